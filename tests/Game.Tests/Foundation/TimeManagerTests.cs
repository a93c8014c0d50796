/*
 * Checks the game clock: the step for each frame, the timers run on that step, and the pausing of
 * bodies, particles and tweens. The constructor adds the manager and runs one frame, then each
 * test advances the engine by fixed frames and reads the effect. Timers live in reused slots and
 * are held through handles, so several tests make sure an outdated handle cannot reach the slot's
 * next timer. The platform sides of pausing are replaced by small fakes that keep their state in
 * plain fields.
 */
using System.Numerics;
using Game.Foundation.Time;
using Platform;
using Platform.Backend;
using Platform.Simulation;
using Support;

namespace Game.Tests.Foundation;

public sealed class TimeManagerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. At normal speed the game step equals this, so the expected values below
    /// are multiples of it.
    /// </summary>
    private const double Dt = 0.02;
    private readonly GameFixture _game = new();
    private readonly TimeManager _tm;

    public TimeManagerTests()
    {
        _tm = _game.AddManager<TimeManager>();
        // One frame is run up front, so a test starts with a manager the engine has already
        // stepped.
        _game.Step(1, Dt);
    }

    public void Dispose() => _game.Dispose();

    private sealed class FakeBody : IPausableBody
    {
        public Vector2 LinearVelocity { get; set; }
        public float AngularVelocity { get; set; }
        public bool Simulated { get; set; } = true;
    }

    private sealed class FakeParticles : IPausableParticles
    {
        public string State = "playing";
        public bool IsPlaying => State == "playing";
        public void Play() => State = "playing";
        public void Pause() => State = "paused";
        public void Stop() => State = "stopped";
    }

    private sealed class FakeTweens : ITweenTimeScale
    {
        public float GlobalTimeScale { get; set; } = 1f;
    }

    // Regression: a callback that cancelled an earlier timer shifted the list under the walk, and
    // the timer after it lost its step for that frame.
    [Fact]
    public void A_callback_that_cancels_an_earlier_timer_costs_no_other_timer_its_step()
    {
        var earlier = _tm.Invoke(10f, () => { });
        var later = 0;
        _tm.Invoke(0.01f, () => _tm.CancelInvoke(earlier));
        var next = _tm.Invoke(10f, () => later++);
        _game.Step(1, Dt);

        // The waiting timer must have gained exactly one step. The cancel and the removal of the
        // finished timer both shorten the list ahead of it, which is where a step could be lost.
        Assert.Equal(_tm.objTime, next.time, 5);
        Assert.DoesNotContain(earlier, _tm.callbackList);
        Assert.Equal([next], _tm.callbackList);
        // Cancelling a timer that is already gone must have no effect.
        _tm.CancelInvoke(earlier);
        Assert.Equal(0, later);
    }

    [Fact]
    public void Game_step_is_the_mean_of_frame_times_times_pow_and_zero_while_paused()
    {
        // The step is a mean of frame times, so a run of equal frames lets it settle at 0.02
        // before it is read.
        _game.Step(30, Dt);
        Assert.Equal(0.02f, _tm.objTime, 4);
        Assert.Equal(_tm.objTime, TimeManager.GetManageTime());

        _tm.pow = 2f;
        _game.Step(1, Dt);
        Assert.Equal(0.04f, _tm.objTime, 4);

        _tm.PauseTime();
        _game.Step(1, Dt);
        Assert.Equal(0f, _tm.objTime);
        Assert.Equal(0f, _game.Engine.Time.GameDelta);

        _tm.UnPauseTime();
        // A tutorial can hold the clock through this hook although the pause has been lifted.
        _tm.TutorialHoldsTime = () => true;
        _game.Step(1, Dt);
        Assert.Equal(0f, _tm.objTime);
    }

    [Fact]
    public void Speed_switch_scales_the_engine_time()
    {
        _tm.SetTimeScale(true);
        // The fast setting runs at one and a half times normal speed: 0.02 × 1.5 = 0.03. Switching
        // it off restores the engine scale without needing a frame.
        _game.Step(30, Dt);
        Assert.Equal(0.03f, _tm.objTime, 4);
        _tm.SetTimeScale(false);
        Assert.Equal(1f, _game.Engine.Time.Scale);
    }

    [Fact]
    public void Zero_delay_timer_waits_for_a_running_game_clock()
    {
        var runs = 0;
        _tm.PauseTime();
        // A delay of zero is due at once by its numbers, but it must not fire while the game step
        // is zero.
        _tm.Invoke(0f, () => runs++);
        _game.Step(5, Dt);
        Assert.Equal(0, runs);

        _tm.UnPauseTime();
        _game.Step(1, Dt);
        Assert.Equal(1, runs);
        Assert.Empty(_tm.callbackList);
    }

    [Fact]
    public void Timers_due_together_run_in_order_and_the_one_behind_still_advances()
    {
        var order = new List<string>();
        _tm.Invoke(0.01f, () => order.Add("a"));
        _tm.Invoke(0.01f, () => order.Add("b"));
        var behind = _tm.Invoke(1f, () => order.Add("c"));

        _game.Step(1, Dt);

        Assert.Equal(new[] { "a", "b" }, order);
        // Two timers ahead of it were removed in the same walk, and this one must still get its
        // full step.
        Assert.Equal(_tm.objTime, behind.time, 5);
    }

    [Fact]
    public void A_timer_made_during_the_walk_is_visited_but_a_zero_delay_chain_cannot_stall_the_frame()
    {
        var runs = 0;
        TimeCallBack? made = null;
        void Chain()
        {
            runs++;
            _tm.Invoke(0f, Chain);
        }

        _tm.Invoke(0.01f, () => made = _tm.Invoke(5f, () => { }));
        _tm.Invoke(0.01f, Chain);
        _game.Step(1, Dt);

        Assert.NotNull(made);
        Assert.Equal(_tm.objTime, made!.Value.time, 5);

        // The first link runs, the timer it makes runs in the same walk, the one after waits a frame.
        Assert.Equal(2, runs);
        _game.Step(1, Dt);
        // The link left waiting runs first in this frame and its follower runs in the same walk,
        // so each frame adds two: 2 becomes 4. A chain without such a limit would never let the
        // frame end.
        Assert.Equal(4, runs);
    }

    [Fact]
    public void A_throwing_callback_is_removed_logged_and_does_not_stop_the_others()
    {
        var sink = new MemoryLogSink();
        using var _ = Log.AddSink(sink);
        var ran = 0;
        _tm.Invoke(0.01f, () => throw new InvalidOperationException("boom"));
        _tm.Invoke(0.01f, () => ran++);

        _game.Step(3, Dt);

        // Three frames were run, so a count of 1 shows that the healthy timer ran and was not
        // repeated.
        Assert.Equal(1, ran);
        Assert.Empty(_tm.callbackList);
        Assert.True(sink.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Bonus_timer_is_lengthened_once_and_a_cancelled_one_leaves_the_bonus_event()
    {
        var ran = false;
        var bonus = _tm.Invoke(0.1f, () => ran = true, IsBonus: true);
        var cancelled = _tm.Invoke(0.1f, () => { }, IsBonus: true);
        _tm.CancelInvoke(cancelled);
        // Made without the bonus flag. If cancelling left the slot signed up for the bonus, this
        // timer would be lengthened by mistake.
        var reuse = _tm.Invoke(0.1f, () => { }); // takes the cancelled one's slot

        _tm.BonusAddTime(2f);
        _tm.BonusAddTime(2f);

        Assert.Same(cancelled.Slot, reuse.Slot);
        // 0.1 + 2 = 2.1. The second bonus call adds nothing, otherwise the target would be 4.1.
        Assert.Equal(2.1f, bonus.targetTime, 4);
        Assert.Equal(0.1f, reuse.targetTime, 4);
        _tm.CancelInvoke(reuse);
        _game.StepSeconds(1.0, Dt);
        Assert.False(ran);
        // The total is now 2.3 seconds, past the lengthened target of 2.1.
        _game.StepSeconds(1.3, Dt);
        Assert.True(ran);
        _tm.CancelInvoke(bonus); // no longer listed: nothing happens
    }

    [Fact]
    public void A_handle_of_a_timer_that_ran_or_was_cancelled_cannot_touch_the_timer_reusing_its_slot()
    {
        var runs = new List<string>();
        var ran = _tm.Invoke(0.01f, () => runs.Add("ran"));
        _game.Step(1, Dt);
        var second = _tm.Invoke(0.05f, () => runs.Add("second"));
        // Both handles point to the same slot, so the slot alone cannot tell whether a handle is
        // still current.
        Assert.Same(ran.Slot, second.Slot);

        // Its own callback and any later holder see it as gone.
        Assert.False(ran.IsActive);
        _tm.CancelInvoke(ran);
        ran.AddTime(10f);
        // Neither the cancel nor the ten extra seconds asked for through the old handle may touch
        // the new timer.
        Assert.Equal(0.05f, second.targetTime, 4);

        var cancelled = second;
        _tm.CancelInvoke(cancelled);
        var third = _tm.Invoke(0.05f, () => runs.Add("third"));
        Assert.Same(cancelled.Slot, third.Slot);
        _tm.CancelInvoke(cancelled);
        _game.StepSeconds(0.2, Dt);
        // "second" is missing because it was cancelled while current. "third" ran although the old
        // handle was cancelled again after the slot was taken over.
        Assert.Equal(["ran", "third"], runs);
    }

    [Fact]
    public void A_callback_that_cancels_its_own_handle_or_makes_a_timer_leaves_the_new_one_alone()
    {
        // Given a value first because the callback captures the variable before Invoke has
        // returned the handle.
        TimeCallBack self = default;
        var later = 0;
        self = _tm.Invoke(0.01f, () =>
        {
            var next = _tm.Invoke(0.05f, () => later++);
            _tm.CancelInvoke(self); // stale inside its own callback
            // The new timer may already sit in the slot of the one now running, so cancelling the
            // old handle must not end it.
            Assert.True(next.IsActive);
        });
        _game.StepSeconds(0.2, Dt);
        Assert.Equal(1, later);
        Assert.Empty(_tm.callbackList);
    }

    [Fact]
    public void Real_time_callback_runs_while_the_game_is_paused()
    {
        var ran = false;
        _tm.PauseTime();
        _tm.RealTimeInvoke(2f, () => ran = true);
        // 1.9 seconds is just short of the delay and the next 0.2 passes it, all with the game
        // clock standing still.
        _game.StepSeconds(1.9, Dt);
        Assert.False(ran);
        _game.StepSeconds(0.2, Dt);
        Assert.True(ran);
    }

    [Fact]
    public void Pause_freezes_and_restores_bodies_particles_and_tweens_and_a_second_pause_keeps_the_snapshot()
    {
        var tweens = new FakeTweens();
        _tm.Tweens = tweens;
        var body = new FakeBody { LinearVelocity = new Vector2(3, 4), AngularVelocity = 2 };
        var fx = new FakeParticles();
        _tm.AddRigidbody(body);
        _tm.AddParitcle(fx);

        _tm.PauseTime();
        // By now the body's velocity is already zero. A second snapshot would record that and the
        // motion would be lost on resume.
        _tm.PauseTime();
        Assert.False(body.Simulated);
        Assert.Equal(Vector2.Zero, body.LinearVelocity);
        Assert.Equal("paused", fx.State);
        Assert.Equal(0f, tweens.GlobalTimeScale);

        _tm.UnPauseTime();
        Assert.True(body.Simulated);
        Assert.Equal(new Vector2(3, 4), body.LinearVelocity);
        Assert.Equal(2f, body.AngularVelocity);
        Assert.Equal("playing", fx.State);
        Assert.Equal(1f, tweens.GlobalTimeScale);
    }

    [Fact]
    public void After_a_win_pause_the_won_stage_is_forgotten()
    {
        var body = new FakeBody { LinearVelocity = new Vector2(1, 1) };
        var fx = new FakeParticles();
        _tm.AddRigidbody(body);
        _tm.AddParitcle(fx);

        _tm.GameWinPasue();
        Assert.True(_tm.IsPause);
        Assert.Equal("stopped", fx.State);

        _tm.UnPauseTime();
        // The win pause drops its registrations, so resuming does not bring back the old velocity
        // of (1, 1) or restart the effect.
        Assert.Equal(Vector2.Zero, body.LinearVelocity);
        Assert.Equal("stopped", fx.State);
    }

    [Fact]
    public void Particles_are_unregistered_only_when_not_playing()
    {
        var fx = new FakeParticles();
        _tm.AddParitcle(fx);
        // Refused while the effect plays: it stays listed, so a pause can still reach it. Once
        // stopped, the same call removes it.
        _tm.RemoveParticle(fx);
        Assert.Single(_tm._particeList.list);
        fx.Stop();
        _tm.RemoveParticle(fx);
        Assert.Empty(_tm._particeList.list);
    }

    [Theory]
    [InlineData(true, false, false, true)]   // battle, no popup, no tutorial: toggles
    [InlineData(false, false, false, false)] // no battle: the menu handles the key
    [InlineData(true, true, false, false)]   // result popup shown
    [InlineData(true, false, true, false)]   // a tutorial runs
    public void Back_key_toggles_the_pause_only_in_a_free_battle(bool battle, bool popup, bool tutorial, bool pauses)
    {
        var pauseUi = _game.Engine.Scenes.Get("Main")!.CreateNode("Pause");
        pauseUi.SetActive(false);
        _tm.pauseUI = pauseUi;
        _tm.ResultPopupShown = () => popup;
        _tm.TutorialRunning = () => tutorial;
        if (battle)
        {
            // Loading a scene of this name, even an empty one, is what counts as being in a
            // battle.
            _game.Load(TimeManager.BattleSceneName, _ => { });
        }

        _game.Step(1, Dt);
        _game.Host.Input.KeyDown(Key.Escape);
        // Press and release are given separate frames, so the engine sees one distinct key press.
        _game.Step(1, Dt);
        _game.Host.Input.KeyUp(Key.Escape);
        _game.Step(1, Dt);

        Assert.Equal(pauses, _tm.IsPause);
        Assert.Equal(pauses, pauseUi.ActiveSelf);

        // In the free battle this second press lifts the pause; in the other cases there was none,
        // so the result is the same.
        _game.Host.Input.KeyDown(Key.Escape);
        _game.Step(1, Dt);
        Assert.False(_tm.IsPause);
    }

    /// <summary>
    /// An empty component, used as the owner of a timer.
    /// </summary>
    private sealed class BattleThing : Component
    {
    }

    [Fact]
    public void Timers_owned_by_battle_objects_end_when_the_battle_unloads()
    {
        BattleThing? thing = null;
        _game.Load("Game", s => thing = s.CreateNode("m").AddComponent<BattleThing>());
        var ranOwned = false;
        var ranFree = false;
        // Both timers are due after one second. The owner is the difference between them, so
        // unloading its scene must end this one and spare the other.
        _tm.Invoke(1f, () => ranOwned = true, owner: thing);
        _tm.Invoke(1f, () => ranFree = true);

        _game.Engine.Scenes.Unload("Game");
        _game.StepSeconds(1.5, Dt);

        Assert.False(ranOwned);
        Assert.True(ranFree);
    }

    [Fact]
    public void GetInstance_forgets_a_destroyed_manager_and_finds_the_next()
    {
        Assert.Same(_tm, TimeManager.GetInstance);
        _tm.Node.Destroy();
        // A frame passes after Destroy before the static access is expected to return null.
        _game.Step(1, Dt);
        Assert.Null(TimeManager.GetInstance);

        var next = _game.AddManager<TimeManager>();
        _game.Step(1, Dt);
        Assert.Same(next, TimeManager.GetInstance);
    }
}
