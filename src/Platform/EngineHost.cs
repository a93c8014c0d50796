using Platform.Backend;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace Platform;

/// <summary>The order of one frame; <see cref="EngineHost.RunFrame"/> is the one place that keeps it.</summary>
public enum FramePhase
{
    ClocksAndInput = 1,
    PointerEvents,
    JoinBefore,
    Start,
    TasksAndTimers,
    Frame,
    FixedStep,
    LateFrame,
    Advance,
    JoinAfterAndUnload,
    Commit,
    Draw,
}

/// <summary>
/// The engine: scenes, clocks, input, tasks, resources, drawing and audio on one backend, stepped one frame
/// at a time by the program (or a test) on the main thread.
/// </summary>
public sealed class EngineHost
{
    /// <summary>Seconds of scaled time per physics step.</summary>
    public const float FixedStepSeconds = 1f / 50f;

    /// <summary>At most this many physics steps a frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Frames drawn after the loaded scenes change (a second at 60 a second) before what they left behind is released (a window only).</summary>
    public const int ReleaseDelayFrames = 60;

    private readonly IBackend _backend;
    private readonly IClock _clock;
    private readonly WorldPass _world = new();
    private double _fixedAccumulator;
    private bool _quitRequested;
    private bool _shutDown;
    private int _seenSceneEpoch;
    private int _releaseIn;

    public EngineHost(IBackend backend, IClock realClock, string assetsRoot)
    {
        _backend = backend;
        _clock = realClock;
        Time = new Time(realClock.Now);
        Tasks = new TaskScheduler(Time);
        Scenes = new SceneManager(this);
        Resources = new Resources(backend.Renderer, assetsRoot, backend.Audio);
        Audio = new Audio(backend.Audio, Resources);
        Tweens = new TweenRunner(this);
        FrameAdvancers.Add(Tweens);
        FixedSteppers.Add(Physics);
        FrameAdvancers.Add(Advancing);
        UI = new EventSystem(this);
    }

    public SceneManager Scenes { get; }

    /// <summary>The device's local date and time, from the clock the engine was given.</summary>
    public DateTime LocalNow => _clock.LocalNow;

    public Resources Resources { get; }

    /// <summary>Effect voices, the music voice and clips by name; fed once a frame at the end of the draw.</summary>
    public Audio Audio { get; }

    public Time Time { get; }

    public Input Input { get; } = new();

    /// <summary>The UI's event system; it sends pointer events right after input and draws the canvases first among the canvas drawables.</summary>
    public EventSystem UI { get; }

    public TaskScheduler Tasks { get; }

    /// <summary>The tweens, advanced first among the frame advancers in phase 8.</summary>
    public TweenRunner Tweens { get; }

    public Camera Camera { get; } = new();

    /// <summary>The 2D physics of every loaded scene, stepped first in phase 6.</summary>
    public Physics.PhysicsWorld Physics { get; } = new();

    /// <summary>Shown particle systems and skeletal animations, advanced in phase 8.</summary>
    internal Animation.AdvanceList Advancing { get; } = new();

    public IRenderer Renderer => _backend.Renderer;

    public IBackend Backend => _backend;

    /// <summary>The uniform random source of the game; tests may put a seeded one in.</summary>
    public IRandom Random { get; set; } = new SeededRandom();

    /// <summary>Stepped in phase 6 for each fixed step of scaled time.</summary>
    public Registry<IFixedStepper> FixedSteppers { get; } = new();

    /// <summary>Advanced in phase 8 (tweens and animations).</summary>
    public Registry<IFrameAdvancer> FrameAdvancers { get; } = new();

    /// <summary>Drawn in phase 10 after the world, in canvas coordinates.</summary>
    public Registry<ICanvasDrawable> CanvasDrawables { get; } = new();

    /// <summary>
    /// The preference store the engine commits: at the end of every frame that changed it (after the
    /// second join point) and once more in <see cref="Shutdown"/> after the quitting handlers. The
    /// engine does not own it; its creator disposes it.
    /// </summary>
    public IPreferenceStore? Preferences { get; set; }

    /// <summary>Colour the canvas is cleared to at the start of the draw.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Frames run so far; raised at the start of each frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True once the window's close button was pressed or <see cref="RequestQuit"/> was called.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Raised once by <see cref="Shutdown"/>, before resources are released (the place to save).</summary>
    public event Action? Quitting;

    /// <summary>Test hook: called as each phase begins.</summary>
    internal Action<FramePhase>? PhaseTrace { get; set; }

    /// <summary>Asks the program to stop after this frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Runs one whole frame: (1) clocks advance and input is sampled, then the UI's pointer events are sent; (2) pending creations and
    /// destructions apply; (3) start hooks; (4) timer-phase hooks, then tasks and timers; (5) frame
    /// calls; (6) fixed steps; (7) late-frame calls; (8) frame advancers; (9) pending creations and
    /// destructions apply again, then scenes asked to unload go, then the preference store commits
    /// what the frame changed; (10) draw: world, then canvas, then audio is fed (music streams,
    /// loops, finished one-shots) with the real frame time.
    /// </summary>
    public void RunFrame()
    {
        if (_shutDown)
        {
            Log.Warning("RunFrame after Shutdown is ignored.");
            return;
        }

        FrameCount++;

        PhaseTrace?.Invoke(FramePhase.ClocksAndInput);
        Time.Advance(_clock.Now);
        Input.Update(_backend.Input);
        if (Input.CloseRequested)
        {
            _quitRequested = true;
        }

        PhaseTrace?.Invoke(FramePhase.PointerEvents);
        UI.Update();

        PhaseTrace?.Invoke(FramePhase.JoinBefore);
        Scenes.ApplyPending();

        PhaseTrace?.Invoke(FramePhase.Start);
        Scenes.RunStarts();

        PhaseTrace?.Invoke(FramePhase.TasksAndTimers);
        Scenes.RunTimerPhase();
        Tasks.Run();

        PhaseTrace?.Invoke(FramePhase.Frame);
        Scenes.RunFrame();

        PhaseTrace?.Invoke(FramePhase.FixedStep);
        _fixedAccumulator += Time.ScaledDelta;
        var steps = 0;
        while (_fixedAccumulator >= FixedStepSeconds && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedStepSeconds;
            steps++;
            foreach (var stepper in FixedSteppers.Items)
            {
                try
                {
                    stepper.FixedStep(FixedStepSeconds);
                }
                catch (Exception e)
                {
                    Log.Error($"Fixed step of {stepper} failed: {e}");
                }
            }
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            _fixedAccumulator = Math.Min(_fixedAccumulator, FixedStepSeconds);
        }

        PhaseTrace?.Invoke(FramePhase.LateFrame);
        Scenes.RunLateFrame();

        PhaseTrace?.Invoke(FramePhase.Advance);
        foreach (var advancer in FrameAdvancers.Items)
        {
            try
            {
                advancer.AdvanceFrame(Time);
            }
            catch (Exception e)
            {
                Log.Error($"Advancing {advancer} failed: {e}");
            }
        }

        PhaseTrace?.Invoke(FramePhase.JoinAfterAndUnload);
        Scenes.ApplyPending();
        Scenes.ApplyUnloads();

        PhaseTrace?.Invoke(FramePhase.Commit);
        CommitPreferences();

        PhaseTrace?.Invoke(FramePhase.Draw);
        var renderer = _backend.Renderer;
        renderer.BeginFrame(ClearColor);
        _world.Draw(Scenes, renderer, Camera);
        foreach (var drawable in CanvasDrawables.Items)
        {
            try
            {
                drawable.DrawCanvas(renderer);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {drawable} failed: {e}");
            }
        }

        renderer.EndFrame();
        ReleaseAfterSceneChange();
        try
        {
            Audio.Update(Time.RealDelta);
        }
        catch (Exception e)
        {
            Log.Error($"Audio update failed: {e}");
        }
    }

    /// <summary>
    /// <see cref="ReleaseDelayFrames"/> frames after the loaded scenes last changed, a window lets go
    /// of what the scenes before left behind: the renderer's textures no frame drew since, and the
    /// managed garbage of the loads (one compacting collection that hands freed memory back). The
    /// headless backend keeps all, as it holds no pixels.
    /// </summary>
    private void ReleaseAfterSceneChange()
    {
        if (Scenes.Epoch != _seenSceneEpoch)
        {
            _seenSceneEpoch = Scenes.Epoch;
            _releaseIn = ReleaseDelayFrames;
        }

        if (_releaseIn == 0 || --_releaseIn > 0 || _backend.IsHeadless)
        {
            return;
        }

        _backend.Renderer.ReleaseUnused();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Raises <see cref="Quitting"/> once, commits the preferences, silences every voice, then releases textures and fonts. The backend stays with its creator.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        // Each handler runs even when one before it fails, so no save is skipped.
        foreach (var handler in Quitting?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"A quitting handler failed: {e}");
            }
        }

        CommitPreferences();
        Audio.StopAll();
        Resources.Dispose();
    }

    private void CommitPreferences()
    {
        var store = Preferences;
        if (store is null || !store.HasPendingChanges)
        {
            return;
        }

        try
        {
            // A failed commit keeps its changes pending and the store logs why; the next frame retries.
            store.Commit();
        }
        catch (Exception e)
        {
            Log.Error($"Committing the preferences failed: {e}");
        }
    }
}
