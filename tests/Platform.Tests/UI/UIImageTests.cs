/*
 * Checks the geometry behind UIImage and then what it draws. Slice, FillLinear and RadialFan are
 * static and are called directly, with plain rectangles in and rectangles or points out; Slice and
 * RadialFan write into a span the caller supplies and return how many entries are valid. The last
 * drawing test goes through a scene instead, steps a frame and reads the headless renderer's
 * record of the calls made.
 */
using System.Numerics;
using Platform.Backend;
using Platform.Headless;
using Platform.UI;

namespace Platform.Tests.UI;

public class UIImageTests
{
    private static readonly RectF Source = new(0f, 0f, 240f, 100f);

    [Fact]
    public void Nine_slices_keep_the_corners_at_sprite_size_and_stretch_the_rest()
    {
        Span<RectF> src = stackalloc RectF[9];
        Span<RectF> dst = stackalloc RectF[9];

        // The insets run left, top, right, bottom, all different here so that a swapped side would
        // show. The flag asks for the centre piece.
        var n = UIImage.Slice(new RectF(10f, 20f, 400f, 300f), Source, new Insets(30f, 20f, 40f, 10f), Vector2.One, true, src, dst);

        Assert.Equal(9, n);
        // Top-left corner, middle, bottom-right corner.
        Assert.Equal((new RectF(0f, 0f, 30f, 20f), new RectF(10f, 20f, 30f, 20f)), (src[0], dst[0]));
        // The middle takes what the borders leave: in the source 240 - 30 - 40 = 170 by 100 - 20 -
        // 10 = 70, in the target 400 - 70 = 330 by 300 - 30 = 270.
        Assert.Equal((new RectF(30f, 20f, 170f, 70f), new RectF(40f, 40f, 330f, 270f)), (src[4], dst[4]));
        // Right and bottom pieces are measured back from the far edges: 10 + 400 - 40 = 370 and 20
        // + 300 - 10 = 310.
        Assert.Equal((new RectF(200f, 90f, 40f, 10f), new RectF(370f, 310f, 40f, 10f)), (src[8], dst[8]));
    }

    [Fact]
    public void Slices_shrink_borders_in_proportion_in_a_small_rectangle_and_can_leave_the_centre_out()
    {
        Span<RectF> src = stackalloc RectF[9];
        Span<RectF> dst = stackalloc RectF[9];

        // Borders 30 + 30 across a width of 40: each drawn 20 wide, no middle column left.
        var n = UIImage.Slice(new RectF(0f, 0f, 40f, 100f), Source, Insets.All(30f), Vector2.One, false, src, dst);

        // Two columns by three rows. Pieces without width are left out of the count, not written
        // as empty entries.
        Assert.Equal(6, n);
        // Each axis shrinks by itself: the width is too small, so 30 becomes 20, but the height of
        // 100 has room for 30 + 30 and keeps them.
        Assert.Equal(new RectF(0f, 0f, 20f, 30f), dst[0]);
        // The right column follows directly in the array, in the slot the middle column would have
        // had.
        Assert.Equal(new RectF(20f, 0f, 20f, 30f), dst[1]);
        // This is the source of the centre piece, 240 - 60 by 100 - 60. Only the first n entries
        // are searched, since the rest of the span was not filled.
        Assert.DoesNotContain(new RectF(30f, 30f, 180f, 40f), src[..n].ToArray());
    }

    /// <summary>
    /// Half of a 200x50 target and a 120x100 source. Origin 0 keeps the left or the bottom part,
    /// origin 1 the right or the top; the source is cut on the same side, so the picture is
    /// uncovered and not squeezed.
    /// </summary>
    public static TheoryData<FillMethod, int, RectF, RectF> LinearFills => new()
    {
        { FillMethod.Horizontal, 0, new RectF(0f, 0f, 100f, 50f), new RectF(0f, 0f, 60f, 100f) },
        { FillMethod.Horizontal, 1, new RectF(100f, 0f, 100f, 50f), new RectF(60f, 0f, 60f, 100f) },
        { FillMethod.Vertical, 0, new RectF(0f, 25f, 200f, 25f), new RectF(0f, 50f, 120f, 50f) },
        { FillMethod.Vertical, 1, new RectF(0f, 0f, 200f, 25f), new RectF(0f, 0f, 120f, 50f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fills_cut_the_rectangle_and_the_source_alike(FillMethod method, int origin, RectF dest, RectF source)
    {
        var (d, s) = UIImage.FillLinear(new RectF(0f, 0f, 200f, 50f), new RectF(0f, 0f, 120f, 100f), method, origin, 0.5f);

        Assert.Equal(dest, d);
        Assert.Equal(source, s);
    }

    [Theory]
    [InlineData(0, true, 0.1f)]
    [InlineData(0, true, 0.25f)]
    [InlineData(2, true, 0.6f)]
    [InlineData(1, false, 0.375f)]
    [InlineData(3, true, 0.9f)]
    [InlineData(2, false, 1f)]
    public void A_radial_fan_covers_the_share_of_a_square_that_the_fill_amount_asks(int origin, bool clockwise, float amount)
    {
        // A full turn passes four corners, so centre, start, corners and end come to seven points,
        // within the eight slots.
        Span<Vector2> fan = stackalloc Vector2[8];
        var rect = new RectF(0f, 0f, 100f, 100f);

        var n = UIImage.RadialFan(rect, origin, clockwise, amount, fan);

        // Adds up the triangles that share the centre, fan[0], each half the cross product of its
        // two sides. The absolute value makes both turning directions count as positive.
        var area = 0f;
        for (var i = 1; i + 1 < n; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            area += MathF.Abs((u.X * v.Y) - (u.Y * v.X)) / 2f;
        }

        // Equal angles cover equal areas only on the square's corner diagonals; 0.25 steps hit them exactly.
        if (amount * 8f % 1f == 0f)
        {
            // Reached for whole eighths of a turn, here 0.25, 0.375 and 1. From the middle of an
            // edge each eighth covers 1250 of the 10000, so 0.375 must give 3750.
            Assert.Equal(10000f * amount, area, 0.5f);
        }

        // The other amounts have no simple exact area, so they are only held between nothing and
        // the whole square.
        Assert.True(area > 0f && area <= 10000.5f);
        for (var i = 1; i < n; i++)
        {
            var p = fan[i];
            Assert.True(p.X is >= -0.01f and <= 100.01f && p.Y is >= -0.01f and <= 100.01f, $"point {p} off the rectangle");
        }
    }

    [Fact]
    public void A_quarter_sweep_clockwise_from_the_top_ends_at_the_right_edge_through_the_corner()
    {
        Span<Vector2> fan = stackalloc Vector2[8];

        var n = UIImage.RadialFan(new RectF(0f, 0f, 100f, 100f), 2, true, 0.25f, fan);

        // Centre, start, one corner and end, which makes two triangles. Without the corner point
        // the fan would cut it off.
        Assert.Equal(4, n);
        Assert.Equal(new Vector2(50f, 50f), fan[0]);
        AssertNear(new Vector2(50f, 0f), fan[1]);
        AssertNear(new Vector2(100f, 0f), fan[2]);
        AssertNear(new Vector2(100f, 50f), fan[3]);
        // A zero amount returns no points, so there is nothing to draw.
        Assert.Equal(0, UIImage.RadialFan(new RectF(0f, 0f, 100f, 100f), 2, true, 0f, fan));
    }

    [Fact]
    public void Images_draw_by_type_and_preserve_aspect_centres_the_sprite()
    {
        using var ui = new UiFixture();
        var renderer = (HeadlessRenderer)ui.Engine.Renderer;
        ui.Build(root =>
        {
            var sprite = ui.Engine.Resources.LoadSprite("Sprites/UI/btn_green")!; // 240x100
            var simple = root.Image("Simple", 0f, 0f, 480f, 400f);
            simple.Sprite = sprite;
            // The smaller scale wins, 480 / 240 = 2 against 400 / 100 = 4, giving 480x200. The 200
            // left over in height is split, so the sprite starts at y = 100.
            simple.PreserveAspect = true;
            var sliced = root.Image("Sliced", 500f, 0f, 300f, 120f);
            sliced.Sprite = sprite;
            sliced.Type = ImageType.Sliced;
            sliced.Border = Insets.All(30f);
            var radial = root.Image("Radial", 900f, 0f, 100f, 100f);
            radial.Type = ImageType.Filled;
            radial.FillMethod = FillMethod.Radial360;
            radial.FillAmount = 0.5f;
            var hidden = root.Image("Clear", 0f, 500f, 10f, 10f);
            // Put in to show that a fully transparent image records nothing.
            hidden.Color = Color.Transparent;
        });
        renderer.Record = true;

        ui.F.Step();

        var drawn = renderer.Recorded;
        Assert.Equal("sprite btn_green 0,100 480x200", drawn[0]);
        // Ten entries name the sprite: the simple image's one, taken off here, and nine slices.
        Assert.Equal(9, drawn.Count(d => d.StartsWith("sprite btn_green", StringComparison.Ordinal)) - 1);
        // Half a turn from the middle of an edge passes two corners, so four outer points make
        // three triangles.
        Assert.Equal(3, drawn.Count(d => d.StartsWith("triangle", StringComparison.Ordinal)));
        Assert.DoesNotContain(drawn, d => d.StartsWith("rect", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares by distance, because fan points worked out from angles may carry small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
