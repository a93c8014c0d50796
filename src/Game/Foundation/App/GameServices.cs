using Platform.Device;
using Platform.Services;
using Platform.Storage;

namespace Game.Foundation.App;

/// <summary>
/// The platform services the game runs on. Boot sets the desktop ones, the test harness its fakes;
/// reading one that was never set is a start-up fault and throws.
/// </summary>
public static class GameServices
{
    private static IPreferenceStore? _store;
    private static IDeviceInfo? _device;
    private static IAnalytics? _analytics;

    /// <summary>The player's saved values.</summary>
    public static IPreferenceStore Store
    {
        get => _store ?? throw NotSet(nameof(Store));
        set => _store = value;
    }

    public static IDeviceInfo Device
    {
        get => _device ?? throw NotSet(nameof(Device));
        set => _device = value;
    }

    public static IAnalytics Analytics
    {
        get => _analytics ?? throw NotSet(nameof(Analytics));
        set => _analytics = value;
    }

    /// <summary>Forgets every service (a test harness closing down).</summary>
    public static void Clear()
    {
        _store = null;
        _device = null;
        _analytics = null;
    }

    private static InvalidOperationException NotSet(string name) =>
        new($"GameServices.{name} is not set; Boot (or the test harness) sets it before the main scene loads.");
}
