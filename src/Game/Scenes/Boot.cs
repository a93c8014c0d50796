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
    public static IDisposable? Start(EngineHost host)
    {
        var folder = DataPaths.DataDirectory();
        var hold = DataFolderLock.TryAcquire(folder, out var outcome, out var error);
        LockedOut = outcome == DataFolderLock.Outcome.HeldElsewhere;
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

        if (hold is null)
        {
            // A folder that cannot hold a lock file cannot be written either; the store says how it stands.
            Log.Warning($"The data folder {folder} cannot be locked ({error}).");
        }

        var store = SqlitePreferenceStore.OpenDefault(PreferenceStoreOptions.ToLog());
        var dataDirectory = folder;
        var link = ServerLink.FromSettings(Environment.GetEnvironmentVariable, out var configured);
        if (!configured)
        {
            link = StartEmbeddedServer(host, dataDirectory);
        }

        var http = new NetHttpService();
        host.Quitting += http.Dispose;
        GameServices.Http = http;
        GameServices.Uri = new SystemUriOpener();
        GameServices.Social = new LocalGameServices(host, dataDirectory);
        GameServices.Server = link;
        GameServices.Support = SupportLinks.FromSettings(Environment.GetEnvironmentVariable);
        Start(host, store, new DesktopDeviceInfo(store, link?.Url), new LogAnalytics());
        return hold;
    }

    /// <summary>The game's own server on 127.0.0.1, or null (logged) when it cannot start: the game then plays offline.</summary>
    private static ServerLink? StartEmbeddedServer(EngineHost host, string dataDirectory)
    {
        try
        {
            var initData = Path.Combine(host.Resources.Root, "Tables", "InitData.csv");
            var server = EmbeddedServer.Start(dataDirectory, initData, ForwardServerLog);
            host.Quitting += server.Dispose;
            return new ServerLink(server.BaseUrl, server.Key);
        }
        catch (Exception e)
        {
            Log.Error("the game's own server could not start, the game plays offline: " + e.Message);
            return null;
        }
    }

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
