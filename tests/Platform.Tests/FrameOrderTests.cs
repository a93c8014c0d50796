/*
 * Pins down the order in which the engine runs its frame phases and calls component hooks, along
 * with quitting and fixed stepping. Small nested components add a word to a shared list from their
 * hooks, and PhaseTrace can add phase names to the same list, so one comparison shows both which
 * calls were made and where they fell. A typical test loads a scene, steps whole frames and
 * compares the list. Where loading or the first frame would add entries of no interest, the list
 * is cleared first.
 */
using Support;

namespace Platform.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// The fixed step, advance and canvas calls come after the test adds the probe to the engine's
    /// lists. The timer phase and the hooks need nothing more than the component being in the
    /// scene.
    /// </summary>
    private sealed class Probe(List<string> log) : Component, ITimerPhase, IFixedStepper, IFrameAdvancer, ICanvasDrawable
    {
        public void OnTimerPhase() => log.Add("timer-phase");

        protected internal override void OnStarted() => log.Add("start");

        protected internal override void OnFrame() => log.Add("frame");

        protected internal override void OnLateFrame() => log.Add("late");

        public void FixedStep(float step) => log.Add("fixed");

        public void AdvanceFrame(Time time) => log.Add("advance");

        public void DrawCanvas(Backend.IRenderer renderer) => log.Add("canvas");

        /// <summary>
        /// The loop has no end: each resume logs once and then waits for the next frame, which
        /// gives exactly one "task" per frame.
        /// </summary>
        public IEnumerator<Wait> Ticks()
        {
            while (true)
            {
                log.Add("task");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Two_frames_run_every_phase_in_the_fixed_order()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        Probe probe = null!;
        f.Load("Main", s => probe = s.CreateNode("Probe").AddComponent(new Probe(log)));
        f.Engine.FixedSteppers.Add(probe);
        f.Engine.FrameAdvancers.Add(probe);
        f.Engine.CanvasDrawables.Add(probe);
        probe.StartTask(probe.Ticks());
        f.Engine.PhaseTrace = p => log.Add(p.ToString());
        // Drops what loading and StartTask may have logged, so the list begins with the first
        // phase of the first stepped frame.
        log.Clear();

        // One fixed step of 0.02 s per frame.
        f.Step(2, EngineHost.FixedStepSeconds);

        // A phase's name is traced before its calls, so "Start" stands before "start". Within
        // TasksAndTimers the timer phase comes before the tasks.
        string[] frame1 =
        [
            "ClocksAndInput", "PointerEvents", "JoinBefore", "Start", "start", "TasksAndTimers", "timer-phase", "task", "Frame", "frame",
            "FixedStep", "fixed", "LateFrame", "late", "Advance", "advance", "JoinAfterAndUnload", "Commit", "Draw", "canvas",
        ];
        // The same as the first frame without "start", because OnStarted runs once in a
        // component's life.
        string[] frame2 =
        [
            "ClocksAndInput", "PointerEvents", "JoinBefore", "Start", "TasksAndTimers", "timer-phase", "task", "Frame", "frame",
            "FixedStep", "fixed", "LateFrame", "late", "Advance", "advance", "JoinAfterAndUnload", "Commit", "Draw", "canvas",
        ];
        Assert.Equal([.. frame1, .. frame2], log);
    }

    private sealed class Spawner(List<string> log) : Component
    {
        public Node? Spawned;

        protected internal override void OnFrame()
        {
            // The guard limits the spawner to one child, so the second frame shows the child's
            // first full frame and no new creation.
            if (Spawned is null)
            {
                Spawned = Scene.CreateNode("Child");
                Spawned.AddComponent(new Named("child", log));
            }
        }
    }

    private sealed class Named(string name, List<string> log) : Component
    {
        public Node? Victim;

        protected internal override void OnCreated() => log.Add(name + ".created");

        protected internal override void OnShown() => log.Add(name + ".shown");

        protected internal override void OnStarted() => log.Add(name + ".start");

        protected internal override void OnFrame()
        {
            log.Add(name + ".frame");
            // Destroys the victim in the middle of the frame walk, after logging its own call,
            // which is the case that the destroy test needs.
            Victim?.Destroy();
        }

        protected internal override void OnHidden() => log.Add(name + ".hidden");

        protected internal override void OnDestroyed() => log.Add(name + ".destroyed");
    }

    [Fact]
    public void Created_during_a_frame_joins_at_the_next_join_point_and_starts_the_next_frame()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Load("Main", s => s.CreateNode("Spawner").AddComponent(new Spawner(log)));
        f.Engine.PhaseTrace = p =>
        {
            // Three phases are enough to place the child's hooks, and leaving out the rest keeps
            // the expected list short.
            if (p is FramePhase.Start or FramePhase.Frame or FramePhase.JoinAfterAndUnload)
            {
                log.Add(p.ToString());
            }
        };

        f.Step(2);

        // Created and shown at once when added; no frame call in the frame that made it.
        Assert.Equal(
            [
                "Start", "Frame", "child.created", "child.shown", "JoinAfterAndUnload",
                "Start", "child.start", "Frame", "child.frame", "JoinAfterAndUnload",
            ],
            log);
    }

    [Fact]
    public void Destroyed_during_a_frame_stops_at_once_and_its_last_hooks_run_at_the_join_point()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        Named killer = null!;
        Node victim = null!;
        f.Load("Main", s =>
        {
            // The killer is created first so that the walk reaches it before the victim. In the
            // other order the victim would already have had its frame call.
            killer = s.CreateNode("Killer").AddComponent(new Named("killer", log));
            victim = s.CreateNode("Victim");
            victim.AddComponent(new Named("victim", log));
        });
        // This frame uses up the created, shown and start hooks, so after the clear the list holds
        // the second frame alone.
        f.Step();
        log.Clear();
        killer.Victim = victim;
        f.Engine.PhaseTrace = p =>
        {
            if (p == FramePhase.JoinAfterAndUnload)
            {
                log.Add(p.ToString());
            }
        };

        f.Step();

        // The victim comes after the killer in the same walk, yet gets no frame call.
        Assert.Equal(["killer.frame", "JoinAfterAndUnload", "victim.hidden", "victim.destroyed"], log);
        Assert.True(victim.Destroyed);
        // Once the join point has run, a search by name does not find the node either.
        Assert.Null(f.Scenes.FindNode("Victim"));
    }

    [Fact]
    public void Disabled_component_gets_no_frame_calls_and_hooks_follow_its_enabled_state()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        Named c = null!;
        f.Load("Main", s => c = s.CreateNode("N").AddComponent(new Named("c", log)));
        f.Step();
        c.Enabled = false;
        f.Step();
        c.Enabled = true;
        f.Step();

        // Disabling gives "hidden" and enabling gives "shown" again, but there is no second
        // "start". The middle frame leaves no "c.frame".
        Assert.Equal(["c.created", "c.shown", "c.start", "c.frame", "c.hidden", "c.shown", "c.frame"], log);
    }

    [Fact]
    public void Inactive_node_starts_only_once_shown_and_hooks_run_on_each_change()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        Node parent = null!;
        f.Load("Main", s =>
        {
            parent = s.CreateNode("Parent");
            // The parent is switched off before the child exists, so the child's component is
            // added while hidden.
            parent.SetActive(false);
            parent.CreateChild("Child").AddComponent(new Named("c", log));
        });
        f.Step();
        // OnCreated runs even on a hidden node. OnShown and OnStarted wait until the parent is
        // active.
        Assert.Equal(["c.created"], log);

        parent.SetActive(true);
        f.Step();
        parent.SetActive(false);
        // Setting the same state again is no change, so "c.hidden" appears once in the list.
        parent.SetActive(false);
        f.Step();

        Assert.Equal(["c.created", "c.shown", "c.start", "c.frame", "c.hidden"], log);
    }

    [Fact]
    public void Close_request_and_request_quit_set_quit_requested_and_shutdown_raises_quitting_once()
    {
        using var f = new EngineFixture();
        var quits = 0;
        // The failing handler is added first. The count of 1 below therefore shows that its
        // exception neither stops the handlers after it nor leaves Shutdown.
        f.Engine.Quitting += () => throw new InvalidOperationException("first handler fails");
        f.Engine.Quitting += () => quits++;

        f.Step();
        Assert.False(f.Engine.QuitRequested);
        f.Input.RequestClose();
        f.Step();
        Assert.True(f.Engine.QuitRequested);

        f.Engine.Shutdown();
        // A second Shutdown must not raise Quitting again.
        f.Engine.Shutdown();
        Assert.Equal(1, quits);
        // The frame with the close request is still counted, and Shutdown adds no frame of its
        // own.
        Assert.Equal(2, f.Engine.FrameCount);
    }

    private sealed class Stepper : IFixedStepper
    {
        public int Steps;

        public void FixedStep(float step) => Steps++;
    }

    [Theory]
    [InlineData(1.0, 0.05, 2)] // 0.05 s is two full steps of 0.02, the rest carries over
    [InlineData(0.0, 0.05, 0)] // time scale 0 freezes physics
    [InlineData(1.0, 5.0, 5)] // a stall is clamped to 0.1 s: five steps
    public void Fixed_steps_follow_the_scaled_time(double scale, double dt, int expected)
    {
        using var f = new EngineFixture();
        var stepper = new Stepper();
        f.Engine.FixedSteppers.Add(stepper);
        f.Engine.Time.Scale = (float)scale;

        // Everything happens in one engine frame, so the count is the number of fixed steps that
        // fit into that frame. For 0.05 s that is 0.05 / 0.02 = 2.5, hence two.
        f.Step(1, dt);

        Assert.Equal(expected, stepper.Steps);
    }
}
