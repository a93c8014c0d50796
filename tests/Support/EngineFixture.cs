using Platform;
using Platform.Backend;
using Platform.Headless;

namespace Support;

/// <summary>
/// The engine on the headless backend with a manual clock. Frames are stepped by hand; nothing sleeps.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    public const double DefaultStep = 1.0 / 60.0;

    /// <summary>On the real assets folder (found next to the test binaries), or on the given one.</summary>
    /// <param name="wrap">Puts a backend over the headless one (the window's script player, say).</param>
    public EngineFixture(string? assetsRoot = null, Func<IBackend, IBackend>? wrap = null)
    {
        Backend = new HeadlessBackend();
        Engine = new EngineHost(wrap?.Invoke(Backend) ?? Backend, Clock, assetsRoot ?? AssetsLocator.Find());
        Engine.Random = new SeededRandom(12345);
    }

    public ManualClock Clock { get; } = new();

    public HeadlessBackend Backend { get; }

    public ScriptedInput Input => Backend.ScriptedInput;

    public EngineHost Engine { get; }

    public SceneManager Scenes => Engine.Scenes;

    /// <summary>Runs frames, each after moving the clock by dt real seconds.</summary>
    public void Step(int frames = 1, double dt = DefaultStep)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames of dt until at least the given real seconds have passed.</summary>
    public void StepSeconds(double seconds, double dt = DefaultStep) =>
        Step((int)Math.Ceiling((seconds / dt) - 1e-9), dt);

    public Scene Load(string name, Action<Scene> build) => Engine.Scenes.Load(name, build);

    public void Dispose()
    {
        Engine.Shutdown();
        Backend.Dispose();
    }
}
