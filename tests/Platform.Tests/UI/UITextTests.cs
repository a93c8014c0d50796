using Platform.Backend;
using Platform.Headless;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>The headless renderer measures every character half the size wide.</summary>
public class UITextTests
{
    /// <summary>
    /// The size is set before the callback runs, so a test can override it. The caller owns the
    /// returned fixture and must dispose it.
    /// </summary>
    private static (UiFixture Ui, UIText Text) Make(float width, float height, Action<UIText> set)
    {
        var ui = new UiFixture();
        UIText text = null!;
        ui.Build(root =>
        {
            text = root.Box("Label", 100f, 100f, width, height).AddComponent<UIText>();
            text.FontSize = 20f;
            set(text);
        });
        return (ui, text);
    }

    /// <summary>
    /// "hello world" would be 110 wide and breaks, while "three four" is exactly 100 and fits. The
    /// space at a break is dropped, \r\n counts as one break, and an empty line is kept.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        // 10 units a character; 100 wide holds 10 characters.
        { "hello world again", 100f, ["hello", "world", "again"] },
        { "one two three four", 100f, ["one two", "three four"] },
        { "abcdefghijklmnop", 100f, ["abcdefghij", "klmnop"] },
        { "첫 줄\r\n둘째 줄이 길어서 넘어갑니다", 100f, ["첫 줄", "둘째 줄이 길어서", "넘어갑니다"] },
        { "가나다라마바사아자차카타", 60f, ["가나다라마바", "사아자차카타"] },
        { "a\n\nb", 100f, ["a", "", "b"] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Word_wrap_breaks_at_spaces_inside_the_width_and_inside_a_word_only_when_it_must(string input, float width, string[] lines)
    {
        var (ui, text) = Make(width, 300f, t =>
        {
            t.WordWrap = true;
            t.Text = input;
        });
        using var _ = ui;

        Assert.Equal(lines, text.Lines);
    }

    [Fact]
    public void Without_wrap_lines_break_only_at_line_breaks_and_measure_the_widest()
    {
        var (ui, text) = Make(50f, 50f, t => t.Text = "short\r\nmuch longer line");
        using var _ = ui;

        Assert.Equal(["short", "much longer line"], text.Lines);
        // 16 characters x 10, well past the 50 of the box: the preferred width ignores the box.
        Assert.Equal(160f, text.PreferredWidth);
        Assert.Equal(40f, text.PreferredHeight);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_and_no_further_than_the_minimum()
    {
        var (ui, text) = Make(100f, 20f, t =>
        {
            t.Text = "0123456789ABCDEFGHIJ"; // 20 characters: 200 wide at 20
            t.BestFit = true;
            t.MinFontSize = 8f;
        });
        using var _ = ui;
        // 20 characters at half the size each must fit in 100, so 20 x 10 / 2 = 100 gives size 10.
        Assert.Equal(10f, text.UsedFontSize);

        // 100 characters would need size 2, so the minimum of 8 holds and the text overflows. Read
        // without a step, so the new text must be measured again at once.
        text.Text = new string('x', 100);
        Assert.Equal(8f, text.UsedFontSize);
    }

    [Fact]
    public void Lines_are_placed_by_horizontal_and_vertical_alignment()
    {
        var (ui, text) = Make(200f, 100f, t =>
        {
            t.Text = "ab\nabcd";
            t.Alignment = TextAlign.Right;
            t.VerticalAlignment = VerticalAlign.Middle;
            // The outline puts eight entries ahead of each line's own text, which is why the texts
            // are found at 8 and 17 of 18.
            t.OutlineColor = Color.Black;
        });
        using var _ = ui;
        var renderer = (HeadlessRenderer)ui.Engine.Renderer;
        renderer.Record = true;

        ui.F.Step();

        // Block of two lines is 40 high, centred in 100: top at 130.
        Assert.Equal("text ab 280,130", renderer.Recorded[8]);
        // The right edge is 300: "ab" is 20 wide and starts at 280, "abcd" is 40 wide and starts
        // at 260, one line height lower.
        Assert.Equal("text abcd 260,150", renderer.Recorded[17]);
        Assert.Equal(18, renderer.Recorded.Count);
    }
}
