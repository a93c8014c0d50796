/*
 * Checks how anchors, pivot, size, parent, scale and rotation combine into an element's place on
 * the canvas, where y grows downwards from the top-left corner. Each test lays out its elements in
 * the Build callback, then reads CanvasRect and related values, in part after changing the layout.
 * Reads come directly after a change, with no frame stepped, except where the drawing itself is
 * recorded, so the values have to be current as soon as something they depend on changes.
 */
using System.Numerics;
using Platform.Backend;
using Platform.UI;

namespace Platform.Tests.UI;

public class RectTransformTests
{
    // Parent: 400x200 with its top-left at (100, 50) of the canvas.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // Point anchors: size delta is the size, the pivot sits at the anchor plus the offset.
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(10f, 20f), new(50f, 30f), new(110f, 70f, 50f, 30f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50f, 30f), new(275f, 135f, 50f, 30f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-10f, -10f), new(50f, 30f), new(440f, 210f, 50f, 30f) },
        // Stretch: the anchor box plus the size delta, centred by the pivot.
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100f, 50f, 400f, 200f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-20f, -40f), new(110f, 70f, 380f, 160f) },
        // Stretched across, fixed height at the top.
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 5f), new(0f, 40f), new(100f, 55f, 400f, 40f) },
    };

    /// <summary>
    /// Each row gives anchor min, anchor max, pivot, position, size delta and the expected
    /// rectangle. In the second row the anchor is the parent's centre, (300, 150); less half of
    /// 50x30 that gives (275, 135). In the fifth the size is 400 - 20 by 200 - 40, and the centre
    /// pivot splits the loss evenly, so the corner moves by (10, 20).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_size_and_position_give_the_canvas_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var ui = new UiFixture();
        RectTransform child = null!;
        ui.Build(root =>
        {
            var parent = root.Box("Parent", 100f, 50f, 400f, 200f);
            child = parent.CreateChild("Child").AddComponent<RectTransform>();
            child.AnchorMin = min;
            child.AnchorMax = max;
            child.Pivot = pivot;
            child.AnchoredPosition = pos;
            child.SizeDelta = size;
        });

        Assert.Equal(expected, child.CanvasRect);
    }

    [Fact]
    public void A_cached_rectangle_follows_changes_of_the_parent_its_scale_and_a_new_parent()
    {
        using var ui = new UiFixture();
        RectTransform a = null!;
        RectTransform b = null!;
        RectTransform child = null!;
        ui.Build(root =>
        {
            a = root.Box("A", 0f, 0f, 200f, 100f).GetComponent<RectTransform>()!;
            b = root.Box("B", 600f, 300f, 100f, 100f).GetComponent<RectTransform>()!;
            child = a.Node.CreateChild("Child").AddComponent<RectTransform>();
            // The stretched child has no offsets of its own, so its rectangle is the parent's, and
            // each later difference comes from the parent.
            child.Stretch();
        });
        // This first read matters for the rest: a rectangle cached here would be out of date after
        // each change below.
        Assert.Equal(new RectF(0f, 0f, 200f, 100f), child.CanvasRect);

        a.AnchoredPosition = new Vector2(10f, 20f);
        Assert.Equal(new RectF(10f, 20f, 200f, 100f), child.CanvasRect);

        // Scale about the parent's pivot (its top-left here), passed on to the child.
        a.Node.Transform.LocalScale = new Vector2(2f, 2f);
        Assert.Equal(new RectF(10f, 20f, 400f, 200f), child.CanvasRect);
        Assert.Equal(new Vector2(2f, 2f), child.CanvasScale);

        child.Node.SetParent(b.Node);
        // The child keeps its stretched anchors and so fills B. The scale of 2 stays behind with
        // A.
        Assert.Equal(new RectF(600f, 300f, 100f, 100f), child.CanvasRect);
    }

    [Fact]
    public void Scaling_about_a_centre_pivot_keeps_the_centre()
    {
        using var ui = new UiFixture();
        RectTransform box = null!;
        ui.Build(root =>
        {
            box = root.CreateChild("Box").AddComponent<RectTransform>();
            box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f));
        });

        box.Node.Transform.LocalScale = new Vector2(0.5f, 0.5f);

        // The box is centred at (640, 360). Half of 100x50 is 50x25, so the corner lies at 640 -
        // 25 = 615 and 360 - 12.5 = 347.5.
        Assert.Equal(new RectF(615f, 347.5f, 50f, 25f), box.CanvasRect);
    }

    [Fact]
    public void SetSize_and_MoveOnCanvas_work_through_stretched_anchors_and_a_scaled_parent()
    {
        using var ui = new UiFixture();
        RectTransform parent = null!;
        RectTransform child = null!;
        ui.Build(root =>
        {
            parent = root.Box("P", 0f, 0f, 300f, 300f).GetComponent<RectTransform>()!;
            parent.Node.Transform.LocalScale = new Vector2(2f, 2f);
            child = parent.Node.CreateChild("C").AddComponent<RectTransform>();
            child.AnchorMin = Vector2.Zero;
            // Stretched across the parent's width but a single line in height, so SetSize has to
            // deal with both kinds of axis at once.
            child.AnchorMax = new Vector2(1f, 0f);
            child.Pivot = Vector2.Zero;
        });

        // The size is in the element's own units. Across, the anchors already give 300, so the
        // size delta has to be 0 there; down, they give nothing, so it has to be the full 80.
        child.SetSize(new Vector2(300f, 80f));
        // The offset is in canvas units: under the parent's scale of 2 it is a local move of 50.
        // The size on the canvas doubles as well, to 600x160.
        child.MoveOnCanvas(new Vector2(0f, 100f));

        Assert.Equal(new Vector2(300f, 80f), child.Size);
        Assert.Equal(new RectF(0f, 100f, 600f, 160f), child.CanvasRect);
    }

    [Fact]
    public void A_turned_element_carries_its_children_round_its_pivot_and_its_sprite_draws_turned()
    {
        using var ui = new UiFixture();
        RectTransform dial = null!;
        RectTransform arrow = null!;
        ui.Build(root =>
        {
            // A dial centred at (300, 300); its arrow points right, 100 units from the centre.
            dial = root.Box("Dial", 250f, 250f, 100f, 100f).GetComponent<RectTransform>()!;
            dial.Pivot = new Vector2(0.5f);
            // The anchored position places the pivot, so once the pivot is the centre it has to be
            // (300, 300) to keep the box's corner at (250, 250).
            dial.AnchoredPosition = new Vector2(300f, 300f);
            var image = dial.Node.CreateChild("Arrow").AddComponent<UIImage>();
            arrow = image.RectTransform;
            arrow.Place(new Vector2(0.5f), new Vector2(100f, 0f), new Vector2(40f, 20f));
            image.Sprite = ui.Engine.Resources.LoadSprite("Sprites/UI/btn_green");
        });
        Assert.Equal(new Vector2(400f, 300f), arrow.CanvasPivot);

        dial.Node.Transform.LocalRotation = 90f; // counter-clockwise: the arrow swings to the top
        var renderer = (Platform.Headless.HeadlessRenderer)ui.Engine.Renderer;
        // Recording has to be on before the step, since the step draws the frame whose turns are
        // checked.
        renderer.Record = true;
        ui.F.Step();

        Assert.Equal(90f, arrow.CanvasRotation);
        Assert.True(Vector2.Distance(new Vector2(300f, 200f), arrow.CanvasPivot) < 0.01f, arrow.CanvasPivot.ToString());
        // The rectangle leaves out the element's own turn: it is still 40x20 around the new pivot,
        // from (300 - 20, 200 - 10). The turn is told apart from it, by CanvasRotation.
        Assert.Equal(new RectF(280f, 190f, 40f, 20f), arrow.CanvasRect);
        // The renderer gets the angle with its sign flipped, and the point to turn about within
        // the sprite: half of 40x20, its centre.
        Assert.Contains("btn_green -90 about 20,10", renderer.RecordedTurns);

        dial.Node.Transform.LocalRotation = 0f;
        // Turning the dial back has to move the arrow's pivot at once, as no frame is stepped
        // here.
        Assert.Equal(new Vector2(400f, 300f), arrow.CanvasPivot);
    }
}
