using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Scenes;
using Platform;
using Platform.Backend;
using Platform.Device;
using Platform.Net;
using Platform.Services;
using Platform.Storage;

namespace Support;

/// <summary>
/// The engine fixture with the game's static engine pointer set to it, so managers' GetInstance
/// find the objects this test loads, and the game's services set to an in-memory store, a fake
/// device and recorded analytics. Game tests run one at a time for the same reason.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly Action<string>? _previousCoreLog = CoreLog.Error;
    private readonly Func<string, string?>? _previousTextSource = CSVReader.TextSource;

    private readonly MemoryPreferenceStore? _memory;

    /// <summary>On the real assets (or the given folder), with an empty store unless one is given.</summary>
    public GameFixture(string? assetsRoot = null, MemoryPreferenceStore? store = null)
        : this(store ?? new MemoryPreferenceStore(PreferenceStoreOptions.ToLog()), assetsRoot)
    {
    }

    /// <summary>On any store: a file store for the kill and damage tests (the fixture does not dispose it).</summary>
    /// <param name="wrap">Puts a backend over the headless one (the window's script player, say).</param>
    public GameFixture(IPreferenceStore store, string? assetsRoot = null, Func<IBackend, IBackend>? wrap = null)
    {
        Host = new EngineFixture(assetsRoot, wrap);
        Preferences = store;
        _memory = store as MemoryPreferenceStore;
        Boot.Wire(Host.Engine, store, Device, Analytics);
        GameServices.Http = Http;
        GameServices.Uri = Uri;
        GameServices.Social = Social;
        Host.Engine.FrameAdvancers.Add(Social);
        // A stalled server must not hold a test for the player's five seconds.
        if (NetworkManager.Timeout == NetworkManager.DefaultTimeout)
        {
            NetworkManager.Timeout = TimeSpan.FromSeconds(1);
            _shortenedTimeout = true;
        }
        GameServices.Server = Server;
    }

    /// <summary>The key the fixture's server link carries.</summary>
    public const string ServerKey = "fixture-key-0123";

    /// <summary>Answers every request with a refused connection until a test scripts it.</summary>
    public ScriptedHttp Http { get; } = new();

    public RecordingUriOpener Uri { get; } = new();

    public FakeGameServices Social { get; } = new();

    /// <summary>Where the game posts; nothing listens there unless a test points it elsewhere.</summary>
    public ServerLink Server { get; } = new("http://127.0.0.1:9/", ServerKey);

    /// <summary>The in-memory store; a fixture on a file store has none (use <see cref="Preferences"/>).</summary>
    public MemoryPreferenceStore Store => _memory ?? throw new InvalidOperationException("this fixture runs on a file store; use Preferences");

    /// <summary>The store the game is wired to.</summary>
    public IPreferenceStore Preferences { get; }

    public FakeDeviceInfo Device { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public EngineFixture Host { get; }

    public EngineHost Engine => Host.Engine;

    public void Step(int frames = 1, double dt = EngineFixture.DefaultStep) => Host.Step(frames, dt);

    public void StepSeconds(double seconds, double dt = EngineFixture.DefaultStep) => Host.StepSeconds(seconds, dt);

    public Scene Load(string name, Action<Scene> build) => Host.Load(name, build);

    /// <summary>Loads a scene with one node carrying a new component of type T, and returns it.</summary>
    public T AddManager<T>(string scene = "Main")
        where T : Component, new()
    {
        T? made = null;
        var existing = Engine.Scenes.Get(scene);
        if (existing is null)
        {
            Load(scene, s => made = s.CreateNode(typeof(T).Name).AddComponent<T>());
        }
        else
        {
            made = existing.CreateNode(typeof(T).Name).AddComponent<T>();
        }

        return made!;
    }

    private readonly bool _shortenedTimeout;

    public void Dispose()
    {
        if (_shortenedTimeout)
        {
            NetworkManager.Timeout = NetworkManager.DefaultTimeout;
        }

        Host.Dispose();
        GameHost.Engine = null;
        GameServices.Clear();
        CoreLog.Error = _previousCoreLog;
        CSVReader.TextSource = _previousTextSource;
    }
}
