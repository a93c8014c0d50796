/*
 * Checks how the 1280x720 canvas is scaled and centred in a window, and how window positions are
 * turned back into canvas positions, including those on the bars and in a window of no size.
 */
using System.Numerics;
using Platform.Backend;
using Platform.RaylibBackend;

namespace Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios sets the scale. For 1000x800 that is 1000 / 1280 = 0.78125, so
    /// the height is 720 x 0.78125 = 562.5 and each bar is (800 - 562.5) / 2 = 118.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]
    [InlineData(2560, 1440, 0f, 0f, 2560f, 1440f)]
    [InlineData(1000, 800, 0f, 118.75f, 1000f, 562.5f)]   // bars above and below
    [InlineData(1600, 720, 160f, 0f, 1280f, 720f)]        // bars left and right
    [InlineData(640, 720, 0f, 180f, 640f, 360f)]
    public void FitsTheCanvasCentred(int w, int h, float x, float y, float cw, float ch)
    {
        var box = Letterbox.For(w, h);

        Assert.Equal(new RectF(x, y, cw, ch), box.Destination);
        // The canvas corners and centre come back from their window positions.
        Assert.Equal(Vector2.Zero, box.ToCanvas(new Vector2(x, y)));
        Assert.Equal(new Vector2(1280, 720), box.ToCanvas(new Vector2(x + cw, y + ch)));
        Assert.Equal(new Vector2(640, 360), box.ToCanvas(new Vector2(w / 2f, h / 2f)));
    }

    [Fact]
    public void PointsOnTheBarsFallOutsideTheCanvas()
    {
        var box = Letterbox.For(1600, 720);

        // Positions are not clamped: the canvas starts at x = 160 with scale 1, so 10 becomes -150
        // and 1590 becomes 1430.
        Assert.True(box.ToCanvas(new Vector2(10, 300)).X < 0);
        Assert.True(box.ToCanvas(new Vector2(1590, 300)).X > 1280);
    }

    [Fact]
    public void MinimisedWindowHasNoCanvas()
    {
        var box = Letterbox.For(0, 0);

        Assert.Equal(0f, box.Scale);
        // With a scale of 0 there is nothing to divide by, so the result must be zero rather than
        // NaN or infinity.
        Assert.Equal(Vector2.Zero, box.ToCanvas(new Vector2(5, 5)));
    }
}
