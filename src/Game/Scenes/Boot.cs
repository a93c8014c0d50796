using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Resources;
using Platform;
using Platform.Device;
using Platform.Net;
using Platform.Services;
using Platform.Storage;
using Server;

namespace Game.Scenes;

/// <summary>The program's way into the game: points the game at the engine and loads the main scene.</summary>
public static class Boot
{
    /// <summary>The scene a copy of the game shows when another copy holds its save.</summary>
    public const string LockedOutScene = "LockedOut";

    /// <summary>
    /// With the desktop services: the preference file in the user's data folder (the engine commits
    /// it; the program disposes <see cref="EngineHost.Preferences"/> after shutting the engine down,
    /// then the returned hold on the data folder), and the game server: the shared one the settings
    /// name, or else one of its own on this machine, started before the game boots and stopped when
    /// it quits. When another copy of the game holds the folder, this one opens nothing there (no
    /// store, no server): it says so on stderr and in the window, and quits on OK
    /// (<see cref="LockedOut"/> is then true).
    /// </summary>
    public static IDisposable? Start(EngineHost host) => Start(host, Open(host.Resources.Root));

    /// <summary>
    /// <see cref="Start(EngineHost)"/> with the data folder opened beforehand by <see cref="Open(string)"/>
    /// (which the program may run on a worker while its window opens).
    /// </summary>
    public static IDisposable? Start(EngineHost host, Opened opened)
    {
        var folder = opened.Folder;
        LockedOut = opened.Outcome == DataFolderLock.Outcome.HeldElsewhere;
        if (LockedOut)
        {
            Console.Error.WriteLine($"Bomb Lanes is already running with the save in {folder}; this copy quits without saving.");
            var nowhere = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog())
            {
                Condition = StoreCondition.HeldByAnotherCopy,
                KeptCopyPath = folder,
            };
            Wire(host, nowhere, new DesktopDeviceInfo(nowhere), new LogAnalytics());
            host.Scenes.Load(LockedOutScene, BuildLockedOut);
            if (host.Backend.IsHeadless)
            {
                // Nobody can press OK without a window.
                host.RequestQuit();
            }

            return null;
        }

        if (opened.Hold is null)
        {
            // A folder that cannot hold a lock file cannot be written either; the store says how it stands.
            Log.Warning($"The data folder {folder} cannot be locked ({opened.LockError}).");
        }

        var store = opened.Store!;
        var link = opened.Link;
        // The client goes first: with its kept-alive connections closed the server has none to drain.
        var http = opened.Http!;
        host.Quitting += http.Dispose;
        if (opened.Server is { } server)
        {
            host.Quitting += server.Dispose;
        }
        GameServices.Http = http;
        GameServices.Uri = new SystemUriOpener();
        GameServices.Social = new LocalGameServices(host, folder);
        GameServices.Server = link;
        GameServices.Support = SupportLinks.FromSettings(Environment.GetEnvironmentVariable);
        Start(host, store, new DesktopDeviceInfo(store, link?.Url), new LogAnalytics());
        return opened.Hold;
    }

    /// <summary>
    /// Takes the data folder: its lock, then (unless another copy holds it) the preference store, the
    /// game's own server when no shared one is set, and the HTTP client. Touches no engine and no
    /// game state, so it may run on any thread; what it opened is handed to <see cref="Start(EngineHost, Opened)"/>.
    /// </summary>
    public static Opened Open(string assetsRoot)
    {
        var folder = DataPaths.DataDirectory();
        var hold = DataFolderLock.TryAcquire(folder, out var outcome, out var error);
        var opened = new Opened(folder, hold, outcome, error);
        if (outcome == DataFolderLock.Outcome.HeldElsewhere)
        {
            return opened;
        }

        try
        {
            opened.Store = SqlitePreferenceStore.OpenDefault(PreferenceStoreOptions.ToLog());
            opened.Link = ServerLink.FromSettings(Environment.GetEnvironmentVariable, out var configured);
            if (!configured)
            {
                opened.Server = StartEmbeddedServer(folder, assetsRoot);
                opened.Link = opened.Server is { } server ? new ServerLink(server.BaseUrl, server.Key) : null;
            }

            opened.Http = new NetHttpService();
            if (opened.Server is not null && opened.Link is not null)
            {
                WarmUp(opened.Http, opened.Link);
            }

            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>What <see cref="Open(string)"/> took in the data folder.</summary>
    public sealed class Opened(string folder, IDisposable? hold, DataFolderLock.Outcome outcome, string? lockError) : IDisposable
    {
        public string Folder { get; } = folder;

        public IDisposable? Hold { get; } = hold;

        public DataFolderLock.Outcome Outcome { get; } = outcome;

        public string? LockError { get; } = lockError;

        public IPreferenceStore? Store { get; internal set; }

        public ServerLink? Link { get; internal set; }

        public EmbeddedServer? Server { get; internal set; }

        public NetHttpService? Http { get; internal set; }

        /// <summary>Closes everything, for a program that does not go on to boot.</summary>
        public void Dispose()
        {
            Server?.Dispose();
            Http?.Dispose();
            (Store as IDisposable)?.Dispose();
            Hold?.Dispose();
        }
    }

    /// <summary>The game's own server on 127.0.0.1, or null (logged) when it cannot start: the game then plays offline.</summary>
    private static EmbeddedServer? StartEmbeddedServer(string dataDirectory, string assetsRoot)
    {
        try
        {
            var initData = Path.Combine(assetsRoot, "Tables", "InitData.csv");
            // Built and started on a worker: the first request waits for it, not the boot.
            return EmbeddedServer.StartInBackground(dataDirectory, initData, ForwardServerLog);
        }
        catch (Exception e)
        {
            Log.Error("the game's own server could not start, the game plays offline: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The first request compiles the HTTP, cipher and server code on its way; sent once from a
    /// worker while the game boots, that cost leaves the main thread's first blocking call. It asks
    /// the read-only "time" and drops the reply.
    /// </summary>
    private static void WarmUp(IHttpService http, ServerLink link) => _ = Task.Run(() =>
    {
        try
        {
            var body = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["data"] = OrvUtil.MyCrypt.AESEncrypt256("", link.Key, OrvUtil.MyCrypt.BLOCK_SIZE),
                ["key"] = link.Key,
            });
            var reply = http.PostJson(link.Url + "time.php", body, NetworkManager.DefaultTimeout);
            if (reply.Ok)
            {
                _ = OrvUtil.MyCrypt.Open(reply.Text, link.Key, OrvUtil.MyCrypt.BLOCK_SIZE, out _);
            }
        }
        catch (Exception e)
        {
            Log.Debug("warm-up request failed: " + e.Message);
        }
    });

    private static void ForwardServerLog(Microsoft.Extensions.Logging.LogLevel level, string message)
    {
        switch (level)
        {
            case Microsoft.Extensions.Logging.LogLevel.Critical or Microsoft.Extensions.Logging.LogLevel.Error:
                Log.Error(message);
                break;
            case Microsoft.Extensions.Logging.LogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Debug(message);
                break;
        }
    }

    /// <summary>True when the last <see cref="Start(EngineHost)"/> found the save held by another copy.</summary>
    public static bool LockedOut { get; private set; }

    /// <summary>With the given services; the test harness boots this way.</summary>
    public static void Start(EngineHost host, IPreferenceStore store, IDeviceInfo device, IAnalytics analytics)
    {
        Wire(host, store, device, analytics);
        host.Scenes.Load(MainScene.Name, MainScene.Build);
    }

    /// <summary>Points the game's statics at the engine and the services, without loading a scene.</summary>
    public static void Wire(EngineHost host, IPreferenceStore store, IDeviceInfo device, IAnalytics analytics)
    {
        GameHost.Engine = host;
        host.Preferences = store;
        GameServices.Store = store;
        GameServices.Device = device;
        GameServices.Analytics = analytics;
        CoreLog.Error = Log.Error;
        CSVReader.TextSource = name => host.Resources.LoadText("Tables/" + name);
    }

    // The main screen's background with the one notice; nothing that saves.
    private static void BuildLockedOut(Scene scene)
    {
        var background = scene.CreateNode("Background");
        background.SortingLayer = -100;
        background.AddComponent<SpriteRenderer>().Sprite = scene.Engine.Resources.LoadSprite("Sprites/Background/main");
        NoticePanel.Build(scene.CreateNode("UI"));
        var managers = scene.CreateNode("Managers");
        managers.CreateChild("UIStringData").AddComponent<UIStringData>().Init();
        var notice = managers.CreateChild("SaveTroubleNotice").AddComponent<SaveTroubleNotice>();
        notice.QuitOnClose = true;
        notice.Ready = static () => true;
    }
}
