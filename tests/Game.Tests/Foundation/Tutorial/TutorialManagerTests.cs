/*
 * Plays tutorial scripts through the real manager, overlay, clock and save chain, one simulated
 * frame at a time. A script is an array of step values, and the harness writes it to a temporary
 * table unless the shipped assets are asked for. The usual path is StartTuto, which runs a step,
 * then Type, which lets the line finish, then TapOverlay, which moves to the next step. Tests
 * follow the state from PROCESS (typing) to NEXT (a press is awaited), WAIT (a control or signal
 * is awaited) or NONE. The manager keeps one current step index and one current target, so calls
 * within a test depend on their order.
 */
using System.Numerics;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Platform.Storage;
using Platform.UI;
using State = Game.Foundation.Tutorial.TutorialManager.TutorialState;

namespace Game.Tests.Foundation.Tutorial;

public sealed class TutorialManagerTests
{
    /// <summary>
    /// Negative script values are step kinds, -1 for Tell, -2 for Remain, -3 for Run and -4 for
    /// Hide. Values from zero up pick a control by node name, so 3 finds ShopMenuButton and 5 finds
    /// ItemMenuButton in the tests below.
    /// </summary>
    private const int Tell = TutorialManager.TELL;
    private const int Remain = TutorialManager.REMAIN_DIALOGUE;
    private const int Run = TutorialManager.LET_GAME_RUN;
    private const int Hide = TutorialManager.HIDE_DIALOGUE;

    [Fact]
    public void Shipped_tables_give_eleven_tutorials_and_the_first_one_starts()
    {
        // On the shipped assets the harness does not read the scripts itself, so Init has to load
        // the tables here as well as start tutorial 0.
        using var h = TutorialHarness.Shipped();
        h.Tuto.Init();

        // The position in this list is the zero-based tutorial index, one less than the number in
        // the table's file name. Adding or removing a step in a shipped table changes a count
        // here.
        Assert.Equal([3, 3, 7, 4, 13, 8, 4, 4, 2, 2, 2], h.Tuto.tutorialData.Select(d => d.GetLength()));
        Assert.All(h.Tuto.tutorialData, d => Assert.Equal(Tell, d.targetIndexes[0]));
        Assert.Equal(State.PROCESS, h.State);
        Assert.True(h.OverlayShown);
        Assert.Empty(h.Errors);

        h.Type();
        // The overlay shows its lines with newLine set, so the expected text has to be fetched
        // with the same flag.
        Assert.Equal(UIStringData.GetString(2000, newLine: true), h.Shown);
        Assert.Equal(State.NEXT, h.State);
    }

    [Fact]
    public void A_stored_completion_keeps_the_first_tutorial_from_starting()
    {
        // The flag must be in the store before the manager loads. Stored keys count from one and
        // the API from zero, so TutoComplete1 belongs to tutorial 0.
        var store = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        store.SetBool("TutoComplete1", true);
        using var h = TutorialHarness.Shipped(store);
        h.Tuto.Init();

        Assert.True(h.Tuto.IsCompleteTuto(0));
        Assert.False(h.Tuto.IsCompleteTuto(1));
        Assert.Equal(State.NONE, h.State);
        Assert.False(h.OverlayShown);
    }

    [Fact]
    public void Only_files_named_as_tutorial_scripts_count_as_tutorials()
    {
        // The two extra files hold no usable table. If either were counted there would be more
        // than two tutorials, and the second script might not sit at index 1.
        using var h = TutorialHarness.WithFiles([[Tell], [Tell, Tell]], "Tables/Tutorial/notes.txt", "Tables/Tutorial/TutorialDataOld.csv");
        h.Tuto.Init();

        Assert.Equal(2, h.Tuto.tutorialData.Length);
        Assert.Equal(2, h.Tuto.tutorialData[1].GetLength());
    }

    [Fact]
    public void A_press_while_typing_completes_the_line_and_the_next_press_goes_on()
    {
        using var h = new TutorialHarness([Tell, Tell]);
        var ended = 0;
        h.Tuto.StartTuto(0, () => ended++);
        // Five frames are about 0.08 seconds, enough to begin the line but not to finish it, so
        // the next press lands during typing.
        h.Game.Step(5, TutorialHarness.Dt);
        Assert.Equal(State.PROCESS, h.State);
        Assert.NotEqual(TutorialHarness.Line(0, 0), h.Shown);

        h.TapOverlay();
        Assert.Equal(TutorialHarness.Line(0, 0), h.Shown);
        Assert.Equal(State.NEXT, h.State);

        h.TapOverlay();
        Assert.Equal(State.PROCESS, h.State);
        h.Type();
        Assert.Equal(TutorialHarness.Line(0, 1), h.Shown);

        // The press after the last line ends the tutorial.
        h.TapOverlay();
        Assert.Equal(1, ended);
        Assert.Equal(State.NONE, h.State);
        Assert.False(h.OverlayShown);
        // Ending a tutorial puts the index back to 0, which is why starting it again begins with
        // its first line.
        Assert.Equal(0, h.Tuto.GetCurrentIndex());
        Assert.True(h.Tuto.IsCompleteTuto(0));

        // With no tutorial left, a further press must not run the end action a second time.
        h.TapOverlay();
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Step_kinds_set_the_overlay_and_keep_or_change_the_state()
    {
        // Tell steps go through PROCESS and need Type before a tap can move on. Remain and Hide
        // leave the state at NEXT, so the very next tap moves on.
        using var h = new TutorialHarness([Tell, Remain, Tell, Hide, Tell, Run]);
        h.Tuto.StartTuto(0);
        h.Type();

        h.TapOverlay(); // -2: the dialogue stays, the dimming goes
        Assert.Equal((true, false, true, State.NEXT), (h.OverlayShown, h.BackgroundShown, h.DialogueShown, h.State));

        h.TapOverlay(); // -1
        Assert.Equal((true, true, true, State.PROCESS), (h.OverlayShown, h.BackgroundShown, h.DialogueShown, h.State));
        h.Type();

        h.TapOverlay(); // -4
        Assert.Equal((true, false, false, State.NEXT), (h.OverlayShown, h.BackgroundShown, h.DialogueShown, h.State));

        h.TapOverlay(); // -1 shows it all again
        Assert.Equal((true, true, true, State.PROCESS), (h.OverlayShown, h.BackgroundShown, h.DialogueShown, h.State));
        // FullText is the whole line even while it types, so the step can be checked before Type.
        // Steps count from zero here, making this the fifth entry of the script.
        Assert.Equal(TutorialHarness.Line(0, 4), h.Ui.FullText);
        h.Type();

        h.TapOverlay(); // -3: the game runs
        Assert.False(h.OverlayShown);
        Assert.Equal(State.NONE, h.State);
        // Run was the last step, yet reaching it does not complete the tutorial. It stays open
        // until the game reports back through CallBackComplete.
        Assert.False(h.Tuto.IsCompleteTuto(0));

        // The caller ends it: every step has run.
        h.Tuto.CallBackComplete();
        Assert.True(h.Tuto.IsCompleteTuto(0));
        Assert.Equal(State.NONE, h.State);
    }

    [Fact]
    public void A_waiting_step_keeps_WAIT_after_the_typing_until_the_caller_signals()
    {
        using var h = new TutorialHarness([Tell, Tell]);
        var done = false;
        h.Tuto.StartTuto(0);
        // The condition is polled each frame. WaitTarget takes effect at once, as IsTarget shows
        // on the next line, and CallBackComplete runs when the condition turns true.
        h.Tuto.StartTutoCorutine(() => done, h.Tuto.WaitTarget, h.Tuto.CallBackComplete);
        Assert.True(h.Tuto.IsTarget);

        h.Type();
        Assert.Equal(TutorialHarness.Line(0, 0), h.Shown);
        // Without the wait, the end of typing would set NEXT and the tap below would skip ahead of
        // the caller.
        Assert.Equal(State.WAIT, h.State);
        h.TapOverlay();
        Assert.Equal(State.WAIT, h.State);
        Assert.Equal(1, h.Tuto.GetCurrentIndex());

        done = true;
        h.Game.Step(1, TutorialHarness.Dt);
        Assert.False(h.Tuto.IsTarget);
        Assert.Equal(State.PROCESS, h.State);
        Assert.Equal(TutorialHarness.Line(0, 1), h.Ui.FullText);
    }

    [Fact]
    public void Game_time_stands_still_while_a_step_runs()
    {
        using var h = new TutorialHarness([Tell, Run, Tell]);
        h.Game.Step(2, TutorialHarness.Dt);
        // Shows that the clock moves before a tutorial starts, so the zero readings below come
        // from the running step.
        Assert.True(h.Time.objTime > 0f);

        h.Tuto.StartTuto(0);
        h.Game.Step(2, TutorialHarness.Dt);
        Assert.Equal(0f, h.Time.objTime);
        h.Type();
        Assert.Equal(State.NEXT, h.State);
        Assert.Equal(0f, h.Time.objTime);

        // -3 lets the game run, though the tutorial is not over.
        h.TapOverlay();
        h.Game.Step(2, TutorialHarness.Dt);
        Assert.True(h.Time.objTime > 0f);
        // TutorialRunning means that a tutorial is unfinished, not that time is held. It stays
        // true after a Run step even though objTime is moving.
        Assert.True(h.Time.TutorialRunning!());

        // Starting the same tutorial again resumes at step 2, a Tell, which holds the clock once
        // more.
        h.Tuto.StartTuto(0);
        h.Game.Step(1, TutorialHarness.Dt);
        Assert.Equal(0f, h.Time.objTime);
    }

    [Fact]
    public void The_tutorial_that_ran_last_resumes_and_another_starts_at_its_first_step()
    {
        using var h = new TutorialHarness([Tell, Run, Tell, Tell], [Tell]);
        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay();
        // Step 0 (Tell) and step 1 (Run) have run, so the index is 2 and the next start of
        // tutorial 0 picks up there.
        Assert.Equal(2, h.Tuto.GetCurrentIndex());

        h.Tuto.StartTuto(0);
        Assert.Equal(TutorialHarness.Line(0, 2), h.Ui.FullText);
        Assert.Equal(3, h.Tuto.GetCurrentIndex());

        // Regression: the step index left by tutorial 0 (3) is past tutorial 1's only step.
        var ended = 0;
        h.Tuto.StartTuto(1, () => ended++);
        Assert.Equal(TutorialHarness.Line(1, 0), h.Ui.FullText);
        Assert.Empty(h.Errors);
        h.Type();
        h.TapOverlay();
        Assert.Equal(1, ended);
        Assert.True(h.Tuto.IsCompleteTuto(1));
        // Moving to another tutorial leaves the interrupted one incomplete, so only tutorial 1 is
        // marked.
        Assert.False(h.Tuto.IsCompleteTuto(0));
    }

    [Fact]
    public void Resuming_a_tutorial_whose_steps_have_all_run_ends_it()
    {
        using var h = new TutorialHarness([Tell, Run]);
        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay();
        Assert.Equal(State.NONE, h.State);

        var ended = 0;
        // The index equals the script's length, 2, so no step is left to run. The end action
        // therefore runs inside this call, with no frame or press needed.
        h.Tuto.StartTuto(0, () => ended++);
        Assert.Equal(1, ended);
        Assert.True(h.Tuto.IsCompleteTuto(0));
        Assert.False(h.OverlayShown);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_completion_is_known_at_once_and_stored_with_the_next_save_chain()
    {
        using var h = new TutorialHarness([Tell], [Tell], [Tell]);
        h.Tuto.Init();
        h.Type();
        h.TapOverlay();

        Assert.True(h.Tuto.IsCompleteTuto(0));
        // The end of a tutorial changes only the manager's own flag. The store gets it when the
        // save chain is raised.
        Assert.False(h.Store.HasKey("TutoComplete1"));
        h.Save.RaiseSave();
        Assert.True(h.Store.GetBool("TutoComplete1", false));
        // The default is the opposite of the expected value, so this passes only if false was
        // really written for the unfinished tutorial.
        Assert.False(h.Store.GetBool("TutoComplete2", true));

        // CompleteTuto stores at once.
        h.Tuto.CompleteTuto(2);
        Assert.True(h.Store.GetBool("TutoComplete3", false));

        // The load chain (a restore) reads the flags back.
        SaveManager.Save("TutoComplete1", false);
        // The store now holds false for tutorial 0 and true for tutorial 2, and the load chain
        // must replace the manager's flags with those values.
        h.Save.RaiseLoad();
        Assert.False(h.Tuto.IsCompleteTuto(0));
        Assert.True(h.Tuto.IsCompleteTuto(2));
    }

    [Fact]
    public void A_copied_target_runs_the_tutorial_handlers_instead_of_its_own()
    {
        using var h = new TutorialHarness([Tell, 0, Tell]);
        var own = 0;
        var callback = 0;
        var action = 0;
        var button = h.AddButton("AllyMenuButton", new Vector2(300f, 200f), () => own++);
        var marker = button.Node.AddComponent<TutorialCopyObject>();
        // With _IsOrigin set, a press on the copy runs the callback registered under eventKey and
        // the marker's action. The button's own listener is left out.
        marker._IsOrigin = true;
        marker._mButton = button;
        marker.eventKey = 1;
        marker.action.AddListener(() => action++);
        h.Tuto._tutoBtnCallback[1] = () => callback++;

        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay();
        Assert.Equal(State.WAIT, h.State);
        Assert.False(h.DialogueShown);

        var copy = h.Tuto._currentUI;
        Assert.NotNull(copy);
        Assert.Same(h.Ui.liftHolder, copy.Node.Parent);
        // The copy must cover the original exactly, so that a press at the button's centre, (300,
        // 200), reaches the copy instead.
        Assert.Equal(button.RectTransform.CanvasRect, copy.Node.GetComponent<RectTransform>()!.CanvasRect);
        Assert.Equal("AllyMenuButton", copy.Node.FindChild("Label")!.GetComponent<UIText>()!.Text);
        // The tip just above the control: a unit higher it sat on the button above in a column.
        Assert.InRange(h.Ui._arrow!.AnchoredPosition.Y, button.RectTransform.CanvasRect.Y - 20f, button.RectTransform.CanvasRect.Y - 1f);

        // A press on the dimming layer does nothing while a target waits.
        h.TapOverlay();
        Assert.Equal(State.WAIT, h.State);

        h.Tap(new Vector2(300f, 200f));
        // One press gives zero runs of the button's own handler and one each of the callback and
        // the action, then destroys the copy and moves on to step 2.
        Assert.Equal((0, 1, 1), (own, callback, action));
        Assert.True(copy.Node.Destroyed);
        Assert.Null(h.Tuto._currentUI);
        Assert.Equal(State.PROCESS, h.State);
        Assert.Equal(TutorialHarness.Line(0, 2), h.Ui.FullText);
    }

    [Fact]
    public void A_target_without_a_marker_is_lifted_and_a_last_target_step_ends_only_when_it_is_used()
    {
        using var h = new TutorialHarness([Tell, 3]);
        var own = 0;
        var button = h.AddButton("ShopMenuButton", new Vector2(900f, 300f), () => own++);
        var ended = 0;
        h.Tuto.StartTuto(0, () => ended++);
        h.Type();
        h.TapOverlay();

        Assert.Same(button.Node, h.Tuto._currentObj);
        // With no marker to copy, the real button is raised above the overlay by a canvas of its
        // own with a higher sort order. Its own listener therefore runs when pressed.
        var canvas = button.Node.GetComponent<Canvas>()!;
        Assert.True(canvas.Enabled && canvas.OverrideSorting);
        Assert.True(canvas.SortOrder > h.Ui.Node.GetComponent<Canvas>()!.SortOrder);
        // Half a second passes with nothing pressed, to show that a target in the last step does
        // not end the tutorial merely by being shown.
        h.Game.Step(30, TutorialHarness.Dt);
        Assert.Equal((State.WAIT, 0), (h.State, ended));
        Assert.False(h.Tuto.IsCompleteTuto(0));

        h.Tap(new Vector2(900f, 300f));
        Assert.Equal(1, own);
        Assert.Equal((State.NONE, 1), (h.State, ended));
        Assert.True(h.Tuto.IsCompleteTuto(0));
        Assert.Null(h.Tuto._currentObj);
        Assert.False(canvas.Enabled);

        // Put back, it no longer steps a tutorial.
        h.Tuto.StartTuto(0);
        // The button lies under the overlay again, so this press only finishes the typing line.
        // Its own count stays at 1 and the state stops at NEXT.
        h.Tap(new Vector2(900f, 300f));
        Assert.Equal((1, State.NEXT), (own, h.State));
    }

    [Fact]
    public void A_tutorial_whose_target_is_not_in_the_game_is_not_started_nor_stored_and_runs_once_it_is()
    {
        using var h = new TutorialHarness([Tell, 5, Tell], [Tell, 8]);
        var ended = 0;
        // The missing control belongs to step 1, yet the start is refused before step 0 shows. The
        // check looks ahead through the script, so a player is not left at a step that cannot be
        // met.
        h.Tuto.StartTuto(0, () => ended++);
        h.Tuto.StartTuto(1);
        h.Game.Step(1, TutorialHarness.Dt);
        Assert.Equal((State.NONE, false, 0), (h.State, h.OverlayShown, ended));
        Assert.False(h.Tuto.IsCompleteTuto(0));
        Assert.False(h.Tuto.IsCompleteTuto(1));
        // A refused start must not hold the game clock.
        Assert.True(h.Time.objTime > 0f);

        // Its screen comes: the same start now runs it.
        var own = 0;
        h.AddButton("ItemMenuButton", new Vector2(300f, 200f), () => own++);
        h.Tuto.StartTuto(0, () => ended++);
        h.Type();
        h.TapOverlay();
        Assert.Equal(State.WAIT, h.State);
        h.Tap(new Vector2(300f, 200f));
        Assert.Equal((1, State.PROCESS), (own, h.State));
    }

    [Fact]
    public void A_target_step_waits_for_its_control_to_show_and_puts_the_tutorial_off_when_it_never_does()
    {
        using var h = new TutorialHarness([Tell, 5, Tell], [Tell, 5, Tell]);
        var button = h.AddButton("ItemMenuButton", new Vector2(300f, 200f), () => { });
        // A hidden control still counts as present, so the tutorial starts. Only the target step
        // has to wait for it to become active.
        button.Node.SetActive(false);
        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay();
        h.Game.StepSeconds(1, TutorialHarness.Dt);
        Assert.Equal(State.WAIT, h.State);

        button.Node.SetActive(true);
        h.Game.Step(1, TutorialHarness.Dt);
        Assert.Same(button.Node, h.Tuto._currentObj);

        // With the control kept hidden the tutorial goes, not complete, and starts over next time.
        h.Tuto.CompleteWait();
        button.Node.SetActive(false);
        // The wait for tutorial 0 was just completed, so this start replaces a tutorial in
        // mid-course and its own target wait begins afresh.
        h.Tuto.StartTuto(1);
        h.Type();
        h.TapOverlay();
        // The extra 0.2 seconds carry the clock past the limit, so the result does not hang on the
        // exact frame where the wait gives up.
        h.Game.StepSeconds(TutorialManager.TARGET_SHOW_SECONDS + 0.2, TutorialHarness.Dt);
        Assert.Equal((State.NONE, false), (h.State, h.OverlayShown));
        Assert.False(h.Tuto.IsCompleteTuto(1));
        Assert.Contains(h.Errors, e => e.Contains("ItemMenuButton", StringComparison.Ordinal));
        Assert.Equal(0, h.Tuto.GetCurrentIndex());
    }

    [Fact]
    public void A_step_that_drops_the_dimming_while_a_press_is_awaited_keeps_the_layer_that_takes_it()
    {
        // Remain and Hide both remove the dimming but still wait for a press. If the layer stopped
        // taking presses along with its colour, neither step could be left.
        using var h = new TutorialHarness([Tell, Remain, Hide, Tell]);
        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay(); // -2
        Assert.Equal((false, State.NEXT), (h.BackgroundShown, h.State));
        h.TapOverlay(); // -4
        Assert.Equal((false, false, State.NEXT), (h.BackgroundShown, h.DialogueShown, h.State));
        h.TapOverlay(); // -1
        Assert.Equal((true, State.PROCESS), (h.BackgroundShown, h.State));
        Assert.Equal(TutorialHarness.Line(0, 3), h.Ui.FullText);
    }

    [Fact]
    public void The_arrow_action_runs_once_and_hides_the_overlay()
    {
        using var h = new TutorialHarness([Tell]);
        var runs = 0;
        var anchor = h.AddButton("Anchor", new Vector2(640f, 400f), () => { });
        // The arrow works here without any tutorial started: the overlay itself keeps the action
        // and shows the arrow at the anchor.
        h.Ui.ArrowTarget(anchor.Node, () => runs++);
        Assert.True(h.OverlayShown);
        Assert.True(h.Ui.arrowBtn!.RaycastTarget);
        h.Game.Step(1, TutorialHarness.Dt);

        var arrowCentre = h.Ui.arrowBtn.RectTransform.CanvasRect;
        h.Tap(new Vector2(arrowCentre.X + (arrowCentre.Width / 2f), arrowCentre.Y + (arrowCentre.Height / 2f)));
        Assert.Equal(1, runs);
        Assert.False(h.OverlayShown);
        Assert.False(h.Ui.arrowBtn.RaycastTarget);

        // A direct call after the press must find no action left, so the count stays at 1.
        h.Ui.ArrowInvoke();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_copy_that_keeps_its_wiring_acts_like_the_original_and_the_scene_ends_the_step()
    {
        using var h = new TutorialHarness([Tell, 6, Tell]);
        var node = h.Screen.CreateChild("ItemHeadTab");
        node.AddComponent<UIImage>().RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(160f, 80f));
        var check = node.CreateChild("Check").AddComponent<UIImage>();
        check.RectTransform.Stretch();
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.ValueChanged.Add(seen.Add);
        var marker = node.AddComponent<TutorialCopyObject>();
        // The marker is given the toggle but _IsOrigin is not set, and the copy then passes its
        // changes to the existing listeners.
        marker._mToggle = toggle;

        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay();
        var copy = h.Tuto._currentUI!;
        Assert.NotSame(toggle, copy._mToggle);
        Assert.NotSame(check, copy._mToggle!.Graphic);
        // References inside the copied control must point into the copy. A graphic still shared
        // with the original would show the copy's change on the wrong control.
        Assert.Same(copy.Node.FindChild("Check")!.GetComponent<UIImage>(), copy._mToggle.Graphic);

        // The copy's change reaches the original's listeners; the step waits for the screen's word.
        h.Tap(new Vector2(180f, 140f));
        Assert.Equal([true], seen);
        // The listener hears the change from the copy while the original toggle keeps its value,
        // so a listener must rely on the value it is passed.
        Assert.False(toggle.IsOn);
        Assert.Equal(State.WAIT, h.State);

        h.Tuto.CompleteWait();
        Assert.True(copy.Node.Destroyed);
        Assert.Equal(TutorialHarness.Line(0, 2), h.Ui.FullText);
    }

    [Fact]
    public void A_line_hidden_while_typing_does_not_hold_the_clock_when_its_typing_would_have_ended()
    {
        using var h = new TutorialHarness([Tell, Run, Tell]);
        h.Tuto.StartTuto(0);
        // This leaves step 0 during its typing and runs step 1, a Run, so the state drops to NONE
        // and the game clock is released.
        h.Tuto.CallBackComplete(); // the game moves on before the line is typed
        Assert.Equal(State.NONE, h.State);

        // Runs past the moment when the abandoned line would have finished. A leftover typing end
        // would set NEXT and stop the clock again.
        h.Type();
        Assert.Equal(State.NONE, h.State);
        Assert.True(h.Time.objTime > 0f);
    }

    [Fact]
    public void An_end_action_may_start_the_next_tutorial()
    {
        using var h = new TutorialHarness([Tell], [Tell, Tell]);
        // The end action starts tutorial 1 from inside the end of tutorial 0, so the manager has
        // to finish its own reset before it calls the action.
        h.Tuto.StartTuto(0, () => h.Tuto.StartTuto(1));
        h.Type();
        h.TapOverlay();

        // Regression: the end of tutorial 0 used to reset the state after its action had started tutorial 1.
        Assert.Equal(State.PROCESS, h.State);
        // Tutorial 1 has run its step 0, so the index is 1. A reset made after the action would
        // have left it at 0.
        Assert.Equal(1, h.Tuto.GetCurrentIndex());
        Assert.True(h.OverlayShown);
        Assert.Equal(TutorialHarness.Line(1, 0), h.Ui.FullText);
    }

    [Fact]
    public void Unknown_tutorials_and_step_kinds_are_logged_and_hold_nothing()
    {
        using var h = new TutorialHarness([Tell, -7, Tell]);
        // The bad value is reported while the tables are read, before any start. Row 1 is the
        // header, so step 1 is on row 3 of the first table.
        Assert.Contains(h.Errors, e => e.Contains("TutorialData1 row 3 column TargetIndex", StringComparison.Ordinal));

        // Only index 0 exists in this harness, so both calls get an index out of range and must
        // leave the state alone.
        h.Tuto.StartTuto(5);
        h.Tuto.CompleteTuto(5);
        Assert.Equal(State.NONE, h.State);
        Assert.True(h.Tuto.IsCompleteTuto(5)); // nothing waits for a tutorial the tables lack

        h.Tuto.StartTuto(0);
        h.Type();
        h.TapOverlay();
        Assert.Equal(TutorialHarness.Line(0, 2), h.Ui.FullText);
    }
}
