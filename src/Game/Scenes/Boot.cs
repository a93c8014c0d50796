using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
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
    /// <summary>
    /// With the desktop services: the preference file in the user's data folder (the engine commits
    /// it; the program disposes <see cref="EngineHost.Preferences"/> after shutting the engine down),
    /// and the game server: the shared one the settings name, or else one of its own on this
    /// machine, started before the game boots and stopped when it quits.
    /// </summary>
    public static void Start(EngineHost host)
    {
        var store = SqlitePreferenceStore.OpenDefault(PreferenceStoreOptions.ToLog());
        var dataDirectory = DataPaths.DataDirectory();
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
}
