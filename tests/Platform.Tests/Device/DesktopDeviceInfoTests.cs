/*
 * Checks what the desktop device information reports: system language, install id, network
 * reachability and model text. Make builds the object with its preference store, environment
 * lookup, route test and name resolver passed in, so a test can set each of them without touching
 * the machine. The locale parsers are static and are called directly. The install id tests put
 * several objects on one store to show what outlives an object.
 */
using System.Net;
using Platform.Device;
using Platform.Storage;

namespace Platform.Tests.Device;

public class DesktopDeviceInfoTests
{
    /// <summary>
    /// The defaults describe a bare machine: no variables, an empty store, no server, no route, and
    /// a resolver that finds nothing. A variable that is not in the map reads as null.
    /// </summary>
    private static DesktopDeviceInfo Make(
        Dictionary<string, string>? env = null, IPreferenceStore? store = null, string? server = null,
        bool route = false, Func<string, IPAddress[]>? resolve = null) =>
        new(store ?? new MemoryPreferenceStore(), server,
            name => env is not null && env.TryGetValue(name, out var v) ? v : null,
            () => route,
            resolve ?? (_ => []));

    /// <summary>
    /// The part before the first separator decides, in either case. C and POSIX count as English
    /// and the three-letter "kor" becomes "ko", while an empty name, digits or a long word such as
    /// "korean" give null.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", "ko")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("ko-KR", "ko")]
    [InlineData("KO", "ko")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("kor", "ko")]
    [InlineData("", null)]
    [InlineData("1234", null)]
    [InlineData("korean_KR", null)]
    public void Locale_names_give_their_language(string locale, string? expected) =>
        Assert.Equal(expected, DesktopDeviceInfo.LanguageFromLocale(locale));

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG. An empty value counts as not set, so the
    /// third row falls through to LANG.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "ko")]
    [InlineData(null, "ko_KR.UTF-8", "en_US.UTF-8", "ko")]
    [InlineData("", null, "ko_KR.UTF-8", "ko")]
    [InlineData(null, null, null, null)]
    public void Posix_variables_are_read_in_the_C_library_order(string? lcAll, string? lcMessages, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopDeviceInfo.LanguageFromPosix(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_language_setting_overrides_the_system_and_an_unreadable_one_is_ignored()
    {
        var forced = Make(new() { [DesktopDeviceInfo.LanguageVariable] = "ko", ["LC_ALL"] = "en_US.UTF-8", ["LANG"] = "en_US.UTF-8" });
        Assert.Equal("ko", forced.SystemLanguage);

        var unreadable = Make(new() { [DesktopDeviceInfo.LanguageVariable] = "???" });
        // With "???" ignored and no other variable given, the test does not pin down which
        // language comes out, just that it has the form of a language code.
        Assert.Matches("^[a-z]{2,3}$", unreadable.SystemLanguage);
    }

    [Fact]
    public void The_install_id_is_made_once_and_kept_in_the_store()
    {
        var store = new MemoryPreferenceStore();
        var first = Make(store: store).InstallId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, store.GetString(DesktopDeviceInfo.InstallIdKey, ""));
        // A second object on the same store must read the id back, while a fresh store, checked
        // next, leads to a different one.
        Assert.Equal(first, Make(store: store).InstallId);
        Assert.NotEqual(first, Make().InstallId);
    }

    [Fact]
    public void A_damaged_install_id_is_replaced()
    {
        var store = new MemoryPreferenceStore(new PreferenceStoreOptions { Warning = _ => { } });
        // The damage is a value of the wrong type: an integer under the key where a string is
        // expected.
        store.SetInt(DesktopDeviceInfo.InstallIdKey, 7);

        var id = Make(store: store).InstallId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new id must also overwrite the integer in the store, or each later start would make
        // yet another one.
        Assert.Equal(id, store.GetString(DesktopDeviceInfo.InstallIdKey, ""));
    }

    [Theory]
    [InlineData("online", false, null, true)]
    [InlineData("OFFLINE", true, null, false)]
    [InlineData(null, true, "https://game.example.com/api/", true)]
    [InlineData(null, false, "https://game.example.com/api/", false)]
    [InlineData(null, false, "http://127.0.0.1:5000/", true)]
    [InlineData(null, false, "http://[::1]:5000/", true)]
    [InlineData(null, false, "localhost:8080", true)]
    [InlineData(null, false, "http://10.1.2.3/", false)]
    [InlineData(null, false, "http://loop.test/", true)]
    [InlineData(null, false, null, false)]
    public void Reachability_comes_from_the_setting_a_route_or_a_local_server(string? setting, bool route, string? server, bool expected)
    {
        var env = setting is null ? null : new Dictionary<string, string> { [DesktopDeviceInfo.NetworkVariable] = setting };
        // A literal address must never go to the resolver.
        IPAddress[] Resolve(string host) =>
            IPAddress.TryParse(host, out _) ? throw new InvalidOperationException(host)
            : host == "loop.test" ? [IPAddress.Loopback]
            : [];

        Assert.Equal(expected, Make(env, server: server, route: route, resolve: Resolve).IsNetworkReachable);
    }

    [Fact]
    public void Model_and_system_carry_no_machine_name()
    {
        var info = Make();
        Assert.EndsWith(" Desktop", info.DeviceModel, StringComparison.Ordinal);
        Assert.DoesNotContain(Environment.MachineName, info.DeviceModel, StringComparison.OrdinalIgnoreCase);
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystem));
    }
}
