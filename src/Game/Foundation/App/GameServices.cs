using Game.Foundation.Net;
using Platform.Device;
using Platform.Net;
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
    private static IHttpService? _http;
    private static IUriOpener? _uri;
    private static IGameServicesPlatform? _social;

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

    /// <summary>HTTP to the game server.</summary>
    public static IHttpService Http
    {
        get => _http ?? throw NotSet(nameof(Http));
        set => _http = value;
    }

    /// <summary>Opens web pages and the mail composer.</summary>
    public static IUriOpener Uri
    {
        get => _uri ?? throw NotSet(nameof(Uri));
        set => _uri = value;
    }

    /// <summary>The platform's game services (sign-in, achievements).</summary>
    public static IGameServicesPlatform Social
    {
        get => _social ?? throw NotSet(nameof(Social));
        set => _social = value;
    }

    /// <summary>The game server's address and key; null when none is usable, and the game plays offline.</summary>
    public static ServerLink? Server { get; set; }

    /// <summary>Where the options panel's support buttons lead.</summary>
    public static SupportLinks Support { get; set; } = SupportLinks.Default;

    /// <summary>Forgets every service (a test harness closing down).</summary>
    public static void Clear()
    {
        _store = null;
        _device = null;
        _analytics = null;
        _http = null;
        _uri = null;
        _social = null;
        Server = null;
        Support = SupportLinks.Default;
    }

    private static InvalidOperationException NotSet(string name) =>
        new($"GameServices.{name} is not set; Boot (or the test harness) sets it before the main scene loads.");
}
