/*
 * Checks which UI element gets the pointer when canvases, groups and texts overlap. UiFixture
 * builds the first canvas, ui.F loads scenes that add further ones, and Tap, Press, MoveTo and
 * Release play the pointer. A button built with a log adds its own name when clicked, so the list
 * shows who was clicked and in which order. Rectangles are given as x, y, width and height, and
 * the tap points are chosen to fall inside one or several of them.
 */
using System.Numerics;
using Platform.Backend;
using Platform.UI;

namespace Platform.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void The_press_goes_to_the_topmost_target_last_in_hierarchy_and_highest_canvas_sort_order()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        ui.Build(root =>
        {
            root.Button("Under", 0f, 0f, 200f, 200f, log);
            root.Button("Over", 100f, 100f, 200f, 200f, log);
        });
        // A second canvas, loaded later but with a lower sort order, lies underneath.
        ui.F.Load("Low", s =>
        {
            var low = s.CreateNode("LowCanvas");
            low.AddComponent<Canvas>().SortOrder = -1;
            low.Button("Low", 0f, 0f, 1280f, 720f, log);
        });

        // The first point lies in both buttons of the upper canvas, the second only in Under, and
        // the third in neither, so it reaches the full-screen button of the canvas below.
        ui.Tap(150f, 150f);
        ui.Tap(50f, 50f);
        ui.Tap(1000f, 600f);

        Assert.Equal(["Over", "Under", "Low"], log);
    }

    [Fact]
    public void A_higher_sort_order_wins_over_hierarchy_and_load_order()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        ui.Build(root => root.Button("Base", 0f, 0f, 400f, 400f, log), sortOrder: 5);
        ui.F.Load("Popup", s =>
        {
            var top = s.CreateNode("Top");
            top.AddComponent<Canvas>().SortOrder = 2;
            top.Button("Later", 0f, 0f, 400f, 400f, log);
        });

        // Both buttons cover this point. Order 5 beats order 2 although the other canvas was
        // loaded later, and Raycast must name the same element as the tap.
        ui.Tap(10f, 10f);

        Assert.Equal(["Base"], log);
        Assert.Equal("Base", ui.Engine.UI.Raycast(new Vector2(10f, 10f))?.Node.Name);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_element_that_took_the_press()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Button a = null!;
        ui.Build(root =>
        {
            a = root.Button("A", 0f, 0f, 100f, 100f, log);
            root.Button("B", 200f, 0f, 100f, 100f, log);
            a.PointerDown.Add(() => log.Add("A down"));
            a.PointerUp.Add(() => log.Add("A up"));
        });

        ui.Press(50f, 50f);
        Assert.True(a.IsPressed);
        ui.Release(250f, 50f); // over B: A is released, nobody clicks
        ui.Press(250f, 50f);
        ui.MoveTo(50f, 50f);
        ui.Release(50f, 50f); // pressed on B, released over A
        ui.Press(50f, 50f);
        ui.MoveTo(500f, 500f);
        ui.MoveTo(60f, 60f);
        ui.Release(60f, 60f); // left and came back: still a click

        // A's release event comes wherever the pointer is let go, so each "A down" has its "A up".
        // The click follows the release, and only the last press ends over the element that took
        // it. B adds nothing, as it logs clicks only.
        Assert.Equal(["A down", "A up", "A down", "A up", "A"], log);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Scene_listeners_run_before_code_listeners_and_survive_RemoveCodeListeners()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Button button = null!;
        ui.Build(root =>
        {
            button = root.Button("OK", 0f, 0f, 100f, 100f);
            button.SceneListeners.Add(() => log.Add("close"));
        });
        button.Listeners.Add(() => log.Add("callback"));
        // A listener that throws must not stop those after it, which is why "after fault" still
        // appears.
        button.Listeners.Add(() => throw new InvalidOperationException("listener fault"));
        button.Listeners.Add(() => log.Add("after fault"));

        ui.Tap(50f, 50f);
        button.RemoveCodeListeners();
        // Click runs the listeners without a pointer. With the code listeners removed, only the
        // scene's "close" is added.
        button.Click();

        Assert.Equal(["close", "callback", "after fault", "close"], log);
        Assert.Equal(1, button.SceneListeners.Count);
    }

    [Fact]
    public void Hidden_disabled_and_non_interactable_elements_get_nothing_and_blocked_ones_still_block()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Button off = null!;
        Button hidden = null!;
        Button disabled = null!;
        CanvasGroup group = null!;
        ui.Build(root =>
        {
            // Built first and as large as the screen, so it lies under the others and logs any
            // press they let through.
            root.Button("Back", 0f, 0f, 1280f, 720f, log);
            off = root.Button("Off", 0f, 0f, 100f, 100f, log);
            hidden = root.Button("Hidden", 200f, 0f, 100f, 100f, log);
            disabled = root.Button("Disabled", 400f, 0f, 100f, 100f, log);
            var panel = root.Box("Panel", 600f, 0f, 200f, 200f);
            group = panel.AddComponent<CanvasGroup>();
            // The position is relative to the panel at x 600, so the taps at (650, 50) fall inside
            // this button.
            panel.Button("InGroup", 0f, 0f, 100f, 100f, log);
        });
        off.Interactable = false;
        hidden.Node.SetActive(false);
        disabled.Enabled = false;
        group.Interactable = false;

        ui.Tap(50f, 50f);   // non-interactable: swallowed, the back button gets nothing
        ui.Tap(250f, 50f);  // hidden: the press falls through to the back button
        ui.Tap(650f, 50f);  // group not interactable: swallowed
        // Made interactable again so that BlocksPointer alone decides the next tap. The press then
        // passes the group's own button too and reaches "Back".
        group.Interactable = true;
        group.BlocksPointer = false;
        ui.Tap(650f, 50f);  // group lets the pointer through

        Assert.Equal(["Back", "Back"], log);
        Assert.True(ui.Engine.UI.IsPointerOverUI(new Vector2(50f, 50f)));
    }

    [Fact]
    public void A_target_lifted_by_a_nested_canvas_takes_the_press_above_a_full_screen_dim()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Button target = null!;
        Button other = null!;
        ui.Build(root =>
        {
            target = root.Button("Target", 100f, 100f, 100f, 100f, log);
            other = root.Button("Other", 300f, 100f, 100f, 100f, log);
        });
        ui.F.Load("Tutorial", s =>
        {
            var overlay = s.CreateNode("Overlay");
            overlay.AddComponent<Canvas>().SortOrder = 10;
            // The dim has no click handler; a stretched image on a canvas of order 10 is enough to
            // swallow presses meant for the buttons below.
            var dim = overlay.CreateChild("Dim").AddComponent<UIImage>();
            dim.RectTransform.Stretch();
            dim.Color = new Color(0, 0, 0, 160);
        });

        ui.Tap(150f, 150f);
        ui.Tap(350f, 350f);
        Assert.Empty(log);

        // Lift: the target draws and takes the pointer above the dim.
        var lift = target.Node.AddComponent<Canvas>();
        // With its own sorting on, the nested canvas competes by its order of 11 against the
        // overlay's 10. Only the target rises: the tap on Other still hits the dim.
        lift.OverrideSorting = true;
        lift.SortOrder = 11;
        ui.Tap(150f, 150f);
        ui.Tap(350f, 150f);
        Assert.Equal(["Target"], log);
        // Adding a canvas to the button must not move it, so its rectangle stays the same in
        // canvas coordinates.
        Assert.Equal(new Platform.Backend.RectF(100f, 100f, 100f, 100f), target.RectTransform.CanvasRect);

        // Put back: the dim blocks it again.
        lift.Enabled = false;
        ui.Tap(150f, 150f);
        Assert.Equal(["Target"], log);
        Assert.False(other.IsPressed);
    }

    [Fact]
    public void Pointer_over_UI_is_known_in_the_frame_of_the_press_and_for_the_press_that_began_there()
    {
        using var ui = new UiFixture();
        var seen = new List<(bool Over, bool Started)>();
        ui.Build(root => root.Button("Attack", 0f, 0f, 200f, 200f));
        ui.F.Load("Battle", s => s.CreateNode("Probe").AddComponent(new PressProbe(seen)));
        ui.F.Step();

        // The press begins on the button and is dragged off before the release; the second begins
        // on empty space and must not inherit the first one's state.
        ui.Press(100f, 100f);
        ui.MoveTo(800f, 400f);
        ui.Release(800f, 400f);
        ui.Press(800f, 400f);
        ui.Release(800f, 400f);

        // One entry per press shows that PointerDown holds for the press frame only, not while the
        // pointer is held and dragged.
        Assert.Equal([(true, true), (false, false)], seen);
    }

    [Fact]
    public void A_text_over_a_button_passes_the_press_to_the_button_and_a_plain_label_lets_it_through()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        ui.Build(root =>
        {
            var button = root.Button("Start", 0f, 0f, 300f, 100f, log);
            var label = button.Node.CreateChild("Label").AddComponent<UIText>();
            label.RectTransform.Stretch();
            label.Text = "시작";
            // As a raycast target stretched over the button, the label is hit first, but it takes
            // no press itself, so its parent button gets it.
            label.RaycastTarget = true;
            var floating = root.Box("Floating", 400f, 0f, 300f, 100f).AddComponent<UIText>();
            floating.Text = "wave 1";
        });

        ui.Tap(150f, 50f);

        Assert.Equal(["Start"], log);
        // The point lies inside the floating text, which keeps its default raycast setting and so
        // does not count as UI under the pointer.
        Assert.False(ui.Engine.UI.IsPointerOverUI(new Vector2(500f, 50f)));
    }

    /// <summary>
    /// Samples the UI state from an ordinary frame call into the caller's list. It sees the right
    /// answer only if the event system has handled the pointer before components run their frame.
    /// </summary>
    private sealed class PressProbe(List<(bool, bool)> seen) : Component
    {
        protected internal override void OnFrame()
        {
            if (Input.PointerDown)
            {
                seen.Add((Engine.UI.PointerOverUI, Engine.UI.PressStartedOverUI));
            }
        }
    }
}
