/*
 * Drives a text field with simulated taps, typed text and key presses, and checks its text, its
 * focus and the changes it reports. Make builds the field and a button away from it. The tests tap
 * the field to focus it, send input, and step a frame before reading the result.
 */
using Platform.Backend;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. Changes starts empty and gathers
    /// the text passed to each ValueChanged call.
    /// </summary>
    private static (UiFixture Ui, InputField Field, List<string> Changes) Make()
    {
        var ui = new UiFixture();
        InputField field = null!;
        ui.Build(root =>
        {
            // The box spans x 100 to 400 and y 100 to 160, so a tap at (200, 130) hits it, while
            // (650, 450) lands on the button.
            var box = root.Image("Field", 100f, 100f, 300f, 60f);
            field = box.Node.AddComponent<InputField>();
            field.TextView = box.Node.CreateChild("Text").AddComponent<UIText>();
            field.Placeholder = "code";
            field.MaxLength = 8;
            root.Button("Elsewhere", 600f, 400f, 100f, 100f);
        });
        var changes = new List<string>();
        field.ValueChanged.Add(changes.Add);
        return (ui, field, changes);
    }

    [Fact]
    public void Typing_goes_in_only_while_focused_and_backspace_removes_one_character_each_press()
    {
        var (ui, field, changes) = Make();
        using var _ = ui;

        ui.F.Input.Type("lost");
        ui.F.Step();
        Assert.Equal("", field.Text);
        Assert.Equal("code", field.TextView!.Text);

        ui.Tap(200f, 130f);
        ui.F.Input.Type("AB 한");
        ui.F.Step();
        ui.F.Input.KeyDown(Key.Backspace);
        ui.F.Step();
        // Released before the next frame, so that the key counts as one press: only the last
        // character goes and the space before it stays.
        ui.F.Input.KeyUp(Key.Backspace);
        ui.F.Step();

        Assert.Equal("AB ", field.Text);
        Assert.Equal(["AB 한", "AB "], changes);
        Assert.StartsWith("AB ", field.TextView.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_paste_drops_line_breaks_and_stops_at_the_limit_and_a_press_elsewhere_ends_editing()
    {
        var (ui, field, changes) = Make();
        using var _ = ui;
        ui.Tap(200f, 130f);

        // Without the line break and the tab 11 digits remain, and MaxLength cuts them to 8. The
        // whole paste counts as one change.
        ui.F.Input.Type("12\n34\t5678901");
        ui.F.Step();
        Assert.Equal("12345678", field.Text);

        ui.Tap(650f, 450f);
        ui.F.Input.Type("x");
        ui.F.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("12345678", field.Text);
        Assert.Single(changes);
    }

    [Fact]
    public void Enter_ends_editing()
    {
        var (ui, field, _) = Make();
        using var __ = ui;
        ui.Tap(200f, 130f);

        ui.F.Input.KeyDown(Key.Enter);
        ui.F.Step();

        Assert.False(field.IsFocused);
    }
}
