/*
 * Checks that LocalizeText looks up its string by number on the first frame, writes it to a UIText
 * and then leaves that text alone.
 */
using Game.Foundation.Resources;
using Platform.UI;
using Support;

namespace Game.Tests.Foundation.Resources;

public sealed class LocalizeTextTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_text_gets_its_string_once_when_it_starts_with_line_breaks_when_asked()
    {
        _game.AddManager<UIStringData>();
        var node = _game.AddManager<UIText>().Node;
        var label = node.GetComponent<UIText>()!;
        // No target is assigned, so the component has to use the UIText on its own node.
        var localize = node.AddComponent<LocalizeText>();
        localize.num = 2020;
        localize._newLine = true;
        var other = node.Scene.CreateNode("Other").AddComponent<LocalizeText>();
        other.num = 2020;
        other.text = node.Scene.CreateNode("Target").AddComponent<UIText>();

        _game.Step();

        Assert.Equal("Here they come! Hold the attack button to charge the gauge.\r\nLet go to throw your bomb!", label.Text);
        // _newLine is left unset here, so the line-break marker stays in the text.
        Assert.Contains("#nline", other.text.Text, StringComparison.Ordinal);

        label.Text = "changed";
        _game.Step();
        // A second frame does not write the string again.
        Assert.Equal("changed", label.Text);
    }
}
