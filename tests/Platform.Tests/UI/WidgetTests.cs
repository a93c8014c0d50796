/*
 * Checks toggles, toggle groups, the slider and the grid and stack layouts. Toggles and the slider
 * are driven by the fixture's pointer, which steps a frame for each action, and their listeners
 * write to lists whose order is then compared. The layouts are checked by the rectangles they give
 * their children, after a stepped frame or a direct LayoutNow call.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Toggles lie along the top edge, 100x100 at the given x, so a tap at x + 50, 50 hits the
    /// centre. A null group makes a toggle that stands alone.
    /// </summary>
    private static Toggle MakeToggle(Node parent, string name, float x, ToggleGroup? group, List<string> log)
    {
        var node = parent.Box(name, x, 0f, 100f, 100f);
        node.AddComponent<UIImage>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = node.Image("Check", 0f, 0f, 50f, 50f);
        toggle.Group = group;
        // The log holds only what is notified, in order, so a silent change shows up as a missing
        // entry.
        toggle.ValueChanged.Add(on => log.Add($"{name}={on}"));
        return toggle;
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_an_on_toggle_stays_on_unless_switching_off_is_allowed()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Toggle a = null!;
        Toggle b = null!;
        ToggleGroup group = null!;
        ui.Build(root =>
        {
            group = root.AddComponent<ToggleGroup>();
            a = MakeToggle(root, "A", 0f, group, log);
            b = MakeToggle(root, "B", 200f, group, log);
        });

        ui.Tap(50f, 50f);
        ui.Tap(250f, 50f);
        ui.Tap(250f, 50f); // on, and the group does not allow off
        // The old toggle reports off before the new one reports on, and the third tap adds
        // nothing.
        Assert.Equal(["A=True", "A=False", "B=True"], log);
        Assert.Same(b, group.ActiveToggle);
        // The check graphic is shown and hidden through Enabled, in step with the state.
        Assert.True(b.Graphic!.Enabled);
        Assert.False(a.Graphic!.Enabled);

        group.AllowSwitchOff = true;
        ui.Tap(250f, 50f);
        Assert.Null(group.ActiveToggle);

        // Sets the state without calling the listener: the only new entry below is B=False, from
        // the tap before.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(["A=True", "A=False", "B=True", "B=False"], log);
    }

    [Fact]
    public void A_toggle_raises_its_event_without_a_group_only_when_the_state_changes()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Toggle t = null!;
        ui.Build(root => t = MakeToggle(root, "T", 0f, null, log));

        ui.Tap(50f, 50f);
        // Already on after the tap, so setting the same value raises nothing.
        t.IsOn = true;
        ui.Tap(50f, 50f);
        t.ValueChanged.Invoke(false); // raised from outside: the state stays

        // First tap, second tap, then the direct Invoke, which runs the listeners like any other
        // call.
        Assert.Equal(["T=True", "T=False", "T=False"], log);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void A_slider_follows_the_press_and_the_drag_clamped_and_in_whole_numbers()
    {
        using var ui = new UiFixture();
        var values = new List<float>();
        Slider slider = null!;
        RectTransform fill = null!;
        RectTransform handle = null!;
        ui.Build(root =>
        {
            var node = root.Box("Slider", 100f, 100f, 200f, 20f);
            node.AddComponent<UIImage>();
            slider = node.AddComponent<Slider>();
            slider.Max = 10f;
            slider.WholeNumbers = true;
            fill = node.CreateChild("Fill").AddComponent<RectTransform>();
            // With no size delta the fill adds nothing to its anchor box, so at the maximum it
            // covers exactly the slider's 200x20.
            fill.SizeDelta = Vector2.Zero;
            handle = node.CreateChild("Handle").AddComponent<RectTransform>();
            handle.SizeDelta = new Vector2(20f, 0f);
            slider.FillRect = fill;
            slider.HandleRect = handle;
            slider.ValueChanged.Add(values.Add);
        });

        // (150 - 100) / 200 = 0.25 of the range of 10. The half goes to the even neighbour, so 2.5
        // gives 2 and not 3.
        ui.Press(150f, 110f);     // a quarter: 2.5 rounds to 2
        ui.MoveTo(251f, 110f);    // past the threshold: 7.55 -> 8
        ui.MoveTo(900f, 300f);    // far outside: clamped to the end
        ui.Release(900f, 300f);

        // The release at the same point adds no entry, as the value did not change.
        Assert.Equal([2f, 8f, 10f], values);
        Assert.Equal(new Platform.Backend.RectF(100f, 100f, 200f, 20f), fill.CanvasRect);
        // The handle is centred on the value's point: the right end at 300 less half its width of
        // 20.
        Assert.Equal(290f, handle.CanvasRect.X);

        // Values set by code are clamped as well, and the fill follows without a step.
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, fill.CanvasRect.Width);
    }

    [Fact]
    public void Grid_cells_follow_the_constraint_the_start_corner_and_skip_inactive_children()
    {
        using var ui = new UiFixture();
        GridLayout grid = null!;
        var cells = new List<RectTransform>();
        ui.Build(root =>
        {
            var node = root.Box("Grid", 100f, 100f, 500f, 400f);
            grid = node.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(100f, 50f);
            grid.Spacing = new Vector2(10f, 5f);
            // Only left (20) and top (10) are padded, so the first cell starts at (120, 110).
            grid.Padding = new Insets(20f, 10f, 0f, 0f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            for (var i = 0; i < 6; i++)
            {
                cells.Add(node.CreateChild("Cell" + i).AddComponent<RectTransform>());
            }
        });
        // Switched off after the first layout, so a further frame is needed before the others
        // close up.
        cells[1].Node.SetActive(false);
        ui.F.Step();

        // Five active cells in rows of three: Cell2 moves up to the second place.
        Assert.Equal(new Platform.Backend.RectF(120f, 110f, 100f, 50f), cells[0].CanvasRect);
        Assert.Equal(new Platform.Backend.RectF(230f, 110f, 100f, 50f), cells[2].CanvasRect);
        // Fifth active cell: second row, second column, 120 + 110 = 230 and 110 + 55 = 165.
        Assert.Equal(new Platform.Backend.RectF(230f, 165f, 100f, 50f), cells[5].CanvasRect);

        // Mirrors the order inside the block of 3 by 2 cells, not against the 500x400 node: the
        // first cell goes to the third column, 120 + 2 x 110 = 340, of the second row.
        grid.StartCorner = GridCorner.LowerRight;
        // Applies the changed settings at once, without stepping a frame.
        grid.LayoutNow();
        Assert.Equal(new Platform.Backend.RectF(340f, 165f, 100f, 50f), cells[0].CanvasRect);
        Assert.Equal(new Platform.Backend.RectF(230f, 110f, 100f, 50f), cells[5].CanvasRect);

        grid.StartCorner = GridCorner.UpperLeft;
        grid.Constraint = GridConstraint.Flexible; // (500 - 20 + 10) / 110 = 4 columns
        grid.LayoutNow();
        // Columns first, then rows: five cells in rows of four need two rows.
        Assert.Equal((4, 2), grid.Shape(5));
        // With four columns the fifth active cell wraps to the start of the second row.
        Assert.Equal(new Platform.Backend.RectF(120f, 165f, 100f, 50f), cells[5].CanvasRect);
    }

    [Fact]
    public void A_stack_places_children_at_their_own_sizes_and_fits_its_height()
    {
        using var ui = new UiFixture();
        RectTransform a = null!;
        RectTransform b = null!;
        StackLayout stack = null!;
        ui.Build(root =>
        {
            // The height of 10 is only a starting value, replaced by the fitted height.
            var node = root.Box("Stack", 0f, 0f, 300f, 10f);
            stack = node.AddComponent<StackLayout>();
            stack.Spacing = 8f;
            stack.Padding = Insets.All(4f);
            stack.FitHeight = true;
            a = node.Box("A", 0f, 0f, 200f, 40f).GetComponent<RectTransform>()!;
            b = node.Box("B", 0f, 0f, 100f, 60f).GetComponent<RectTransform>()!;
        });

        Assert.Equal(new Platform.Backend.RectF(4f, 4f, 200f, 40f), a.CanvasRect);
        // Top padding 4, A's 40 and the spacing 8 put B at 52.
        Assert.Equal(new Platform.Backend.RectF(4f, 52f, 100f, 60f), b.CanvasRect);
        // 4 + 40 + 8 + 60 + 4 = 116: the spacing goes between children only, and the width is left
        // alone.
        Assert.Equal(new Vector2(300f, 116f), stack.RectTransform.Size);
    }
}
