using Game.Foundation.App;
using Game.Foundation.Core;
using Platform;
using Platform.Device;
using Platform.Services;
using Platform.Storage;

namespace Game.Scenes;

/// <summary>The program's way into the game: points the game at the engine and loads the main scene.</summary>
public static class Boot
{
    /// <summary>
    /// With the desktop services: the preference file in the user's data folder (the engine commits
    /// it; the program disposes <see cref="EngineHost.Preferences"/> after shutting the engine down).
    /// </summary>
    public static void Start(EngineHost host)
    {
        var store = SqlitePreferenceStore.OpenDefault(PreferenceStoreOptions.ToLog());
        Start(host, store, new DesktopDeviceInfo(store), new LogAnalytics());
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
