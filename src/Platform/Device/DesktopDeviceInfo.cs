/*
 * Answers the questions of IDeviceInfo from environment settings, the operating system and the
 * preference store. The public constructor passes the real environment, route check and resolver
 * to the internal one, which accepts any functions in their place. A language read takes the
 * forced setting, then the system locale, and both end in LanguageFromLocale. A reachability read
 * takes the forced setting, then the route check, then ServerIsLocal, which relies on HostOf and
 * the resolver. Only the install id is cached; the other values are worked out on each read.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Platform.Storage;

namespace Platform.Device;

/// <summary>Device information of a desktop computer.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    /// <summary>Setting that forces <see cref="SystemLanguage"/> ("ko", "en_US", ...).</summary>
    public const string LanguageVariable = "BOMBLANES_LANGUAGE";

    /// <summary>Setting that forces <see cref="IsNetworkReachable"/>: "online" or "offline".</summary>
    public const string NetworkVariable = "BOMBLANES_NETWORK";

    /// <summary>Preference key that holds <see cref="InstallId"/>.</summary>
    public const string InstallIdKey = "__install_id";

    /// <summary>
    /// Bounds how long one read of IsNetworkReachable can wait for a name lookup, because the wait
    /// blocks the calling thread.
    /// </summary>
    private static readonly TimeSpan ResolveTimeout = TimeSpan.FromSeconds(1);

    private readonly IPreferenceStore _store;
    private readonly string? _serverAddress;
    private readonly Func<string, string?> _env;
    private readonly Func<bool> _hasNetworkRoute;
    private readonly Func<string, IPAddress[]> _resolve;
    /// <summary>
    /// Null until InstallId is first read; after that the store is not asked again.
    /// </summary>
    private string? _installId;

    /// <summary>At start-up. <paramref name="serverAddress"/> is the game server's base address (URL or host), if any.</summary>
    public DesktopDeviceInfo(IPreferenceStore store, string? serverAddress = null)
        : this(store, serverAddress, Environment.GetEnvironmentVariable, HasNetworkRoute, ResolveWithTimeout)
    {
    }

    internal DesktopDeviceInfo(IPreferenceStore store, string? serverAddress, Func<string, string?> env,
        Func<bool> hasNetworkRoute, Func<string, IPAddress[]> resolve)
    {
        _store = store;
        _serverAddress = serverAddress;
        _env = env;
        _hasNetworkRoute = hasNetworkRoute;
        _resolve = resolve;
    }

    /// <summary>
    /// A forced value that cannot be read as a language yields null, so it falls through to the
    /// system's locale instead of being returned. The final "en" keeps the result from being null.
    /// </summary>
    public string SystemLanguage =>
        LanguageFromLocale(_env(LanguageVariable))
        ?? (RuntimeInformation.IsOSPlatform(OSPlatform.Linux) || RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD)
            ? LanguageFromPosix(_env)
            : LanguageFromLocale(System.Globalization.CultureInfo.CurrentUICulture.Name))
        ?? "en";

    public string DeviceModel => RuntimeInformation.OSArchitecture + " Desktop";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string InstallId
    {
        get
        {
            if (_installId is not null)
            {
                return _installId;
            }

            var stored = _store.GetString(InstallIdKey, string.Empty);
            // Accepts just the form written below, 32 hex digits without dashes. Stored text of
            // another shape is replaced by a new id, while a valid one is returned exactly as
            // stored.
            if (!Guid.TryParseExact(stored, "N", out _))
            {
                // The store commits it with the frame's other changes.
                stored = Guid.NewGuid().ToString("N");
                _store.SetString(InstallIdKey, stored);
            }

            return _installId = stored;
        }
    }

    public bool IsNetworkReachable
    {
        get
        {
            // A value other than the two words, whatever its case, is ignored and the real check
            // runs.
            var forced = _env(NetworkVariable)?.Trim();
            if (string.Equals(forced, "online", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            if (string.Equals(forced, "offline", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            // The route check comes first, so the name lookup, which can block, runs only when no
            // route was found. A server on this same machine counts as reachable even with no
            // network.
            return _hasNetworkRoute() || ServerIsLocal();
        }
    }

    /// <summary>
    /// The language of a POSIX locale: LC_ALL, then LC_MESSAGES, then LANG, as the C library
    /// chooses; "C" and "POSIX" mean English.
    /// </summary>
    internal static string? LanguageFromPosix(Func<string, string?> env)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = env(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                // The first variable that is set decides, even when its value is unreadable:
                // LC_ALL="1234" with LANG="ko_KR" gives null, not "ko".
                return LanguageFromLocale(value);
            }
        }

        return null;
    }

    /// <summary>"ko_KR.UTF-8", "ko-KR", "ko" give "ko"; "C", "POSIX" give "en"; anything else unreadable gives null.</summary>
    internal static string? LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var text = locale.Trim();
        // Cuts at the first separator: "ko_KR.UTF-8" has it at index 2 and leaves "ko", and
        // "C.UTF-8" leaves "C".
        var end = text.AsSpan().IndexOfAny("_-.@");
        var language = end < 0 ? text : text[..end];
        // Must come before the length check, which would reject both names. The match is
        // case-sensitive.
        if (language is "C" or "POSIX")
        {
            return "en";
        }

        // Null tells the caller to try its next source: "korean" has six letters and is refused,
        // "KO" passes and is lowered below.
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter))
        {
            return null;
        }

        return language.ToLowerInvariant() switch
        {
            // Three-letter forms of the two languages the game shows map to their two-letter codes.
            "kor" => "ko",
            "eng" => "en",
            var code => code,
        };
    }

    private bool ServerIsLocal()
    {
        var host = HostOf(_serverAddress);
        if (host is null)
        {
            return false;
        }

        if (IPAddress.TryParse(host, out var literal))
        {
            return IPAddress.IsLoopback(literal);
        }

        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        var addresses = _resolve(host);
        // All is true for an empty array, so without the length test a failed lookup would count
        // as local. One address outside loopback is enough to make the answer false.
        return addresses.Length > 0 && addresses.All(IPAddress.IsLoopback);
    }

    internal static string? HostOf(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return null;
        }

        var text = address.Trim();
        // Without a scheme, "localhost:8080" would parse with "localhost" as the scheme and leave
        // no host; the prefix makes it the host.
        if (!text.Contains("://", StringComparison.Ordinal))
        {
            text = "http://" + text;
        }

        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Host.Length > 0
            ? uri.Host.Trim('[', ']')
            : null;
    }

    private static bool HasNetworkRoute()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                var properties = nic.GetIPProperties();
                if (properties.GatewayAddresses.Any(g => !g.Address.Equals(IPAddress.Any) && !g.Address.Equals(IPAddress.IPv6Any)))
                {
                    return true;
                }

                // An interface without a usable gateway still counts when it holds at least one
                // routable address.
                if (properties.UnicastAddresses.Any(u => IsRoutable(u.Address)))
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No way to tell: the server address check still decides.
        }

        return false;
    }

    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
        {
            return false;
        }

        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            // IPv6 link-local addresses are self-assigned too, so they say nothing about a
            // network.
            return !address.IsIPv6LinkLocal;
        }

        // 169.254/16 is what a machine gives itself with no network to ask.
        var bytes = address.GetAddressBytes();
        return !(bytes[0] == 169 && bytes[1] == 254);
    }

    private static IPAddress[] ResolveWithTimeout(string host)
    {
        try
        {
            var lookup = Dns.GetHostAddressesAsync(host);
            // Wait throws a failed lookup as an AggregateException. Failure and timeout both end
            // as an empty array, which ServerIsLocal reads as not local.
            return lookup.Wait(ResolveTimeout) ? lookup.Result : [];
        }
        catch (AggregateException)
        {
            return [];
        }
        catch (SocketException)
        {
            return [];
        }
    }
}
