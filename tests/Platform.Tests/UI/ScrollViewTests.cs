/*
 * Drives a ScrollView through its normalised position, the wheel and dragging, and checks where
 * the content lands, what is reported and which rows get clicks. Make builds the same scene for
 * each test and returns lists that fill up as listeners fire. The list is 500 high in a view of
 * 200, so it can travel 300, and most expected numbers are the view's top, 100, minus the distance
 * scrolled. Input takes effect in a stepped frame, so each wheel or pointer change needs a step
 * before its result is read.
 */
using System.Numerics;
using Platform.Headless;
using Platform.UI;

namespace Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 300x200 view at (100, 100) over a list of 10 rows of 50 (content 500 high).</summary>
    private static (UiFixture Ui, ScrollView View, RectTransform Content, List<Vector2> Changes, List<string> Clicks) Make()
    {
        // Not disposed here: the caller receives the fixture and must dispose it, as the tests do
        // with "using var _ = ui".
        var ui = new UiFixture();
        ScrollView view = null!;
        RectTransform content = null!;
        var changes = new List<Vector2>();
        var clicks = new List<string>();
        ui.Build(root =>
        {
            var node = root.Box("Scroll", 100f, 100f, 300f, 200f);
            node.AddComponent<UIImage>().Color = Platform.Backend.Color.Transparent;
            view = node.AddComponent<ScrollView>();
            var viewport = node.CreateChild("Viewport").AddComponent<RectTransform>();
            viewport.Stretch();
            var list = viewport.Node.CreateChild("Content");
            content = list.AddComponent<RectTransform>();
            // Anchored across the top edge with a top-left pivot, the content takes the viewport's
            // width and grows downwards when its height changes, so its top stays put.
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(1f, 0f);
            content.Pivot = Vector2.Zero;
            var stack = list.AddComponent<StackLayout>();
            // Gives the content its height from the rows, 10 x 50 = 500. The scroll range of 500 -
            // 200 = 300 rests on it.
            stack.FitHeight = true;
            for (var i = 0; i < 10; i++)
            {
                list.Button("Row" + i, 0f, 0f, 300f, 50f, clicks);
            }

            view.Viewport = viewport;
            view.Content = content;
            view.ValueChanged.Add(changes.Add);
        });
        return (ui, view, content, changes, clicks);
    }

    [Fact]
    public void The_normalised_position_is_one_at_the_top_and_setting_it_moves_the_content_and_reports()
    {
        var (ui, view, content, changes, _) = Make();
        using var _ = ui;
        Assert.Equal(new Vector2(0f, 1f), view.NormalizedPosition);
        // The listener was there during the first layout, so building the view must not count as a
        // change.
        Assert.Empty(changes);

        view.SetNormalizedPosition(new Vector2(0f, 0f));
        Assert.Equal(100f - 300f, content.CanvasRect.Y);
        view.SetNormalizedPosition(new Vector2(0f, 0.25f));
        // The share scrolled is one minus the position: (1 - 0.25) x 300 = 225.
        Assert.Equal(100f - 225f, content.CanvasRect.Y);
        view.SetNormalizedPosition(new Vector2(0f, 7f)); // clamped to the top

        // The last entry is 1 and not 7: the listener gets the clamped position.
        Assert.Equal([new Vector2(0f, 0f), new Vector2(0f, 0.25f), new Vector2(0f, 1f)], changes);
        Assert.Equal(100f, content.CanvasRect.Y);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_stops_at_the_ends()
    {
        var (ui, view, content, changes, _) = Make();
        using var _ = ui;
        ui.F.Input.SetPointer(new Vector2(200f, 200f));

        ui.F.Input.Scroll(-2f); // towards the user: further down the list
        ui.F.Step();
        // Two notches move 120, so one notch is 60 units.
        Assert.Equal(100f - 120f, content.CanvasRect.Y);
        ui.F.Input.Scroll(-10f);
        ui.F.Step();
        // Ten notches would add 600 to the 120 already scrolled; the content stops at its limit of
        // 300.
        Assert.Equal(new Vector2(0f, 0f), view.NormalizedPosition);
        ui.F.Input.Scroll(1f);
        ui.F.Step();
        // One notch back from the end leaves 300 - 60 = 240 scrolled, which is position 0.2; the
        // tolerance absorbs float rounding.
        Assert.Equal(1f - (240f / 300f), view.NormalizedPosition.Y, 0.0001f);

        ui.F.Input.SetPointer(new Vector2(900f, 600f)); // outside: nothing scrolls
        ui.F.Input.Scroll(5f);
        ui.F.Step();

        // One report for each of the three wheel steps over the view, none for the one outside.
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void Dragging_scrolls_and_takes_the_press_from_the_row_so_it_does_not_click()
    {
        var (ui, view, content, _, clicks) = Make();
        using var _ = ui;

        // 280 is 180 below the top of the unscrolled list, within Row3's 150 to 200.
        ui.Press(200f, 280f);       // on Row3
        ui.MoveTo(200f, 270f);      // at the threshold: the drag starts and moves 10
        // The whole way from the press counts, 280 - 130 = 150, including the 10 used to reach the
        // threshold.
        ui.MoveTo(200f, 130f);
        ui.Release(200f, 130f);
        Assert.Empty(clicks);
        Assert.Equal(100f - 150f, content.CanvasRect.Y);

        // The button is up, so this move must not scroll; the position checked at the end is still
        // that of the drag.
        ui.MoveTo(200f, 120f);
        ui.Press(200f, 120f);       // a still press and release clicks the row under it
        ui.Release(200f, 120f);
        // The content's top is now at -50, so 120 is 170 down the list: Row3 again, though at
        // another place on the screen.
        Assert.Equal(["Row3"], clicks);
        Assert.Equal(0.5f, view.NormalizedPosition.Y, 0.0001f);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_into_the_view_and_rows_outside_do_not_take_the_pointer()
    {
        var (ui, view, content, changes, clicks) = Make();
        using var _ = ui;
        // At the bottom the content's top is at -200. The point tested next, y = 60, then lies on
        // Row5 (50 to 100), which ends just where the view begins, so only the clip can reject it.
        view.SetNormalizedPosition(Vector2.Zero);

        // Rows 0-4 scroll out above the view; the view's clip keeps them from the pointer.
        Assert.Null(ui.Engine.UI.Raycast(new Vector2(200f, 60f)));
        // Five rows stay active, so the content drops to 250 and the range from 300 to 50, less
        // than the 300 already scrolled.
        for (var i = 5; i < 10; i++)
        {
            content.Node.Find("Row" + i)!.SetActive(false);
        }

        // The new height and the pull back to the end of the range are both read after this frame.
        ui.F.Step();

        Assert.Equal(100f - 50f, content.CanvasRect.Y);
        Assert.Equal(new Vector2(0f, 0f), view.NormalizedPosition);
        // Still at the bottom: the position did not change, so nothing is reported.
        Assert.Equal([new Vector2(0f, 0f)], changes);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_viewport_clips_the_drawing_of_the_rows()
    {
        var (ui, _, _, _, _) = Make();
        using var _ = ui;
        var renderer = (HeadlessRenderer)ui.Engine.Renderer;
        // Switched on after Build has stepped its frame, so the indices below belong to a single
        // frame.
        renderer.Record = true;

        ui.F.Step();

        var clip = renderer.Recorded.IndexOf("clip 100,100 300x200");
        var unclip = renderer.Recorded.IndexOf("unclip");
        // The unclip has to be the last entry, so nothing is drawn after the clip is lifted.
        Assert.True(clip >= 0 && unclip == renderer.Recorded.Count - 1);
        // Leaves out the clip and unclip entries. All ten rows are still recorded though only four
        // fit the view: clipping cuts the drawing, it does not skip rows.
        Assert.Equal(10, renderer.Recorded.Count - clip - 2);
    }
}
