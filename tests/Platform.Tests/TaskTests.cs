/*
 * Checks the engine's tasks, which are iterators that yield a Wait and belong to a component, and
 * its one-shot timers. Setup loads a scene with one Owner and steps once, so tests begin with
 * FrameCount at 1. Most tests start the Steps iterator, which logs the frame number each time it
 * is resumed, then step the fixture and compare the log. The tests cover the clocks, the ways a
 * task ends, reuse of slots and changes made while tasks are being run.
 */
using Support;

namespace Platform.Tests;

public class TaskTests
{
    private sealed class Owner : Component
    {
    }

    private static (EngineFixture F, Owner Owner, Node Node) Setup()
    {
        var f = new EngineFixture();
        Owner owner = null!;
        f.Load("Main", s => owner = s.CreateNode("Owner").AddComponent<Owner>());
        // This step brings FrameCount to 1, the first number in the expected logs.
        f.Step();
        return (f, owner, owner.Node);
    }

    /// <summary>
    /// Logs once at the start and once after each wait, so a finished task leaves count + 1
    /// entries.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<long> log, EngineHost engine, Wait wait, int count = 1)
    {
        log.Add(engine.FrameCount);
        for (var i = 0; i < count; i++)
        {
            yield return wait;
            log.Add(engine.FrameCount);
        }
    }

    [Fact]
    public void First_step_runs_inside_start_task_and_next_frame_resumes_once_per_frame()
    {
        var (f, owner, _) = Setup();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var _f = f;
        var log = new List<long>();

        owner.StartTask(Steps(log, f.Engine, Wait.NextFrame, 3));
        Assert.Equal([1], log);

        f.Step(4);
        // The third wait ends in frame 4 and the iterator finishes there; the fourth step, frame
        // 5, adds nothing.
        Assert.Equal([1, 2, 3, 4], log);
        Assert.Equal(0, f.Engine.Tasks.Count);
    }

    [Theory]
    [InlineData(TimeKind.Scaled, 1.0, 0.1, 10)]
    [InlineData(TimeKind.Scaled, 0.5, 0.1, 20)] // half speed: twice the frames
    [InlineData(TimeKind.Real, 0.5, 0.1, 10)] // real time ignores the scale
    [InlineData(TimeKind.Game, 1.0, 0.1, 10)] // game step follows the scaled step until the game sets it
    public void Seconds_waits_count_on_their_own_clock(TimeKind clock, double scale, double dt, int frames)
    {
        var (f, owner, _) = Setup();
        using var _f = f;
        f.Engine.Time.Scale = (float)scale;
        var log = new List<long>();

        owner.StartTask(Steps(log, f.Engine, Wait.Seconds(1.0, clock)));
        // One frame short of the end: with scale 0.5 and 0.1 s frames each frame counts 0.05 s, so
        // 19 frames give 0.95 s and the 20th completes the second.
        f.Step(frames - 1, dt);
        Assert.Single(log);
        f.Step(1, dt);

        Assert.Equal(2, log.Count);
    }

    private sealed class GameClock : Component, ITimerPhase
    {
        public float Step;

        /// <summary>
        /// Sets the game step in every frame, so it no longer follows the scaled step; with Step at
        /// 0 game time stands still.
        /// </summary>
        public void OnTimerPhase() => Time.GameDelta = Step;
    }

    [Fact]
    public void Game_seconds_stand_still_while_the_game_step_is_zero_and_real_seconds_go_on()
    {
        var f = new EngineFixture();
        using var _f = f;
        GameClock clock = null!;
        f.Load("Main", s => clock = s.CreateNode("Clock").AddComponent<GameClock>());
        // One frame before the tasks start, so the clock has already set the game step to 0.
        f.Step();
        var game = new List<long>();
        var real = new List<long>();
        clock.StartTask(Steps(game, f.Engine, Wait.GameSeconds(0.5)));
        clock.StartTask(Steps(real, f.Engine, Wait.RealSeconds(0.5)));

        f.Step(10, 0.1); // paused: game step 0
        Assert.Single(game);
        Assert.Equal(2, real.Count);

        clock.Step = 0.25f;
        // Two steps of 0.25 make exactly 0.5, so the new step has to count in the first of these
        // frames already. That works only if the timer phase comes before the waits are advanced.
        f.Step(2, 0.1);
        Assert.Equal(2, game.Count);
    }

    [Fact]
    public void Until_is_tested_from_the_next_frame_on()
    {
        var (f, owner, _) = Setup();
        using var _f = f;
        // True from the beginning, so a test made inside StartTask would end the wait too early.
        var flag = true;
        var tests = 0;
        var log = new List<long>();
        Func<bool> condition = () =>
        {
            tests++;
            return flag;
        };

        owner.StartTask(Steps(log, f.Engine, Wait.Until(condition)));
        Assert.Equal(0, tests);
        flag = false;
        f.Step(3);
        Assert.Single(log);
        flag = true;
        f.Step();

        Assert.Equal(2, log.Count);
        // Three frames with false and one with true: the condition is tested once per frame.
        Assert.Equal(4, tests);
    }

    [Fact]
    public void A_task_ends_with_its_owner_stop_destroy_hide_and_scene_unload()
    {
        var (f, owner, node) = Setup();
        using var _f = f;
        var tasks = f.Engine.Tasks;
        var log = new List<long>();

        var stopped = owner.StartTask(Steps(log, f.Engine, Wait.NextFrame, 100));
        tasks.StopAllTasks(owner);
        Assert.False(tasks.IsRunning(stopped));

        var hidden = owner.StartTask(Steps(log, f.Engine, Wait.NextFrame, 100));
        node.SetActive(false);
        Assert.False(tasks.IsRunning(hidden));
        // Made active again for the next case, since a task cannot be started on an inactive
        // owner.
        node.SetActive(true);

        // Hiding a parent ends the tasks of components below it too.
        var child = node.CreateChild("Child").AddComponent<Owner>();
        var below = child.StartTask(Steps(log, f.Engine, Wait.NextFrame, 100));
        node.SetActive(false);
        Assert.False(tasks.IsRunning(below));
        node.SetActive(true);

        var destroyed = owner.StartTask(Steps(log, f.Engine, Wait.NextFrame, 100));
        var timer = tasks.After(owner, 1.0, TimeKind.Real, () => log.Add(-1));
        node.Destroy();
        // The tasks are gone as soon as Destroy returns; no frame has to pass.
        Assert.False(tasks.IsRunning(destroyed));
        Assert.False(tasks.IsRunning(timer));

        Owner other = null!;
        f.Load("Battle", s => other = s.CreateNode("X").AddComponent<Owner>());
        var battle = other.StartTask(Steps(log, f.Engine, Wait.NextFrame, 100));
        f.Scenes.Unload("Battle");
        Assert.True(tasks.IsRunning(battle)); // the unload happens at the end of the frame
        log.Clear();
        // This is frame 2, the first step since Setup. The battle task is resumed once more before
        // the unload at the end of the frame stops it.
        f.Step(1, 2.0);

        Assert.False(tasks.IsRunning(battle));
        Assert.Equal([2], log); // only the battle task's last step; no timer call
        Assert.Equal(0, tasks.Count);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_task_that_reused_its_slot()
    {
        var (f, owner, _) = Setup();
        using var _f = f;
        var tasks = f.Engine.Tasks;
        var log = new List<long>();

        var first = owner.StartTask(Steps(log, f.Engine, Wait.NextFrame, 1));
        f.Step(2); // finishes, the slot is freed
        var second = owner.StartTask(Steps(log, f.Engine, Wait.NextFrame, 100));
        // Both handles name the same slot, so the slot alone must not decide which task is meant;
        // otherwise Stop(first) would end the second task.
        Assert.Equal(first.Slot, second.Slot);

        tasks.Stop(first);
        tasks.Stop(default);

        Assert.True(tasks.IsRunning(second));
    }

    [Fact]
    public void A_task_may_stop_itself_destroy_its_owner_or_start_others_during_the_pass()
    {
        var (f, owner, node) = Setup();
        using var _f = f;
        var tasks = f.Engine.Tasks;
        var log = new List<string>();

        IEnumerator<Wait> Inner()
        {
            log.Add("inner " + f.Engine.FrameCount);
            yield return Wait.NextFrame;
            log.Add("inner " + f.Engine.FrameCount);
        }

        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            // Inner logs frame 2 here and resumes in frame 3. If the running pass picked it up as
            // well, "inner 2" would be followed by a second entry for frame 2.
            owner.StartTask(Inner()); // first step at once, next one in a later frame
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            // Destroying the owner does not cut off the code that is running: the task goes on to
            // its next yield and is then dropped, so "never" is not logged.
            node.Destroy();
            log.Add("after destroy");
            yield return Wait.NextFrame;
            log.Add("never");
        }

        owner.StartTask(Outer());
        f.Step(4);

        Assert.Equal(["inner 2", "inner 3", "after destroy"], log);
        Assert.Equal(0, tasks.Count);
    }

    [Fact]
    public void Timers_fire_once_on_their_clock_and_can_be_stopped()
    {
        var (f, owner, _) = Setup();
        using var _f = f;
        var tasks = f.Engine.Tasks;
        var fired = new List<string>();
        // With scale 0 the scaled clock stands still, so only the timers on the real clock can run
        // out within the 0.5 s stepped below.
        f.Engine.Time.Scale = 0f;

        tasks.After(owner, 0.3, TimeKind.Real, () => fired.Add("real"));
        tasks.After(owner, 0.3, TimeKind.Scaled, () => fired.Add("scaled"));
        var cancelled = tasks.After(owner, 0.1, TimeKind.Real, () => fired.Add("cancelled"));
        tasks.Stop(cancelled);
        f.Step(5, 0.1);

        Assert.Equal(["real"], fired);
    }

    [Fact]
    public void Start_task_on_an_inactive_owner_is_refused()
    {
        var (f, owner, node) = Setup();
        using var _f = f;
        node.SetActive(false);

        var handle = owner.StartTask(Steps([], f.Engine, Wait.NextFrame));

        Assert.False(handle.IsValid);
    }

    [Fact]
    public void A_throwing_task_ends_with_a_logged_error_and_the_frame_goes_on()
    {
        var (f, owner, _) = Setup();
        using var _f = f;
        // The sink is added to the shared Log, so it is removed again by the using, and the
        // distinctive message tells this error from other entries.
        var sink = new MemoryLogSink();
        using var _s = Log.AddSink(sink);

        IEnumerator<Wait> Broken()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken task 7731");
        }

        var handle = owner.StartTask(Broken());
        // Has to return normally: the exception is caught and logged and must not leave the frame.
        f.Step();

        Assert.False(f.Engine.Tasks.IsRunning(handle));
        Assert.True(sink.Contains(LogLevel.Error, "broken task 7731"));
    }
}
