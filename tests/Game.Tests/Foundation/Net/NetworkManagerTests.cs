/*
 * Tests how the game asks its server for the time and for data, and what it does when the answer
 * is late, broken or absent. Some tests run the embedded server or a raw HTTP peer over real
 * sockets; others script the replies inside the harness. Blocking calls return their result
 * directly, while background calls deliver theirs only as the harness steps frames, so those tests
 * must step before they look. The network timeout is static and shared, so it is shortened before
 * each test and put back after it.
 */
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using OrvUtil;
using Platform;
using Platform.Net;
using Server;
using Support;

namespace Game.Tests.Foundation.Net;

/// <summary>
/// xUnit creates a new instance for each test, so the constructor and Dispose bracket every single
/// one.
/// </summary>
public sealed class NetworkManagerTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _sink;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// change.
    /// </summary>
    private readonly TimeSpan _timeout = NetworkManager.Timeout;

    public NetworkManagerTests()
    {
        _sink = Log.AddSink(_log);
        // Keeps the stalled-peer case short. Tests that call PostJson themselves pass their own,
        // longer limit.
        NetworkManager.Timeout = TimeSpan.FromMilliseconds(400);
    }

    public void Dispose()
    {
        NetworkManager.Timeout = _timeout;
        _sink.Dispose();
    }

    [Fact]
    public void A_server_started_in_the_background_answers_a_request_sent_before_it_is_up_and_one_that_cannot_start_refuses()
    {
        var initData = Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv");
        using var http = new NetHttpService();
        // Builds a request by hand, without NetworkManager: JSON with the enciphered data and the
        // key it was enciphered under.
        static string Body(string key) => SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["data"] = MyCrypt.AESEncrypt256("", key, MyCrypt.BLOCK_SIZE),
            ["key"] = key,
        });

        using (var server = EmbeddedServer.StartInBackground(Directory.CreateTempSubdirectory("bl-net-").FullName, initData))
        {
            // Sent at once: it waits in the socket's queue until the server takes it.
            var reply = http.PostJson(server.BaseUrl + "time.php", Body(server.Key), TimeSpan.FromSeconds(60));
            Assert.True(reply.Ok, reply.Error);
            Assert.Equal(OpenResult.Ok, MyCrypt.Open(reply.Text, server.Key, MyCrypt.BLOCK_SIZE, out var plain));
            // The opened text can end in zero characters as padding, which have to go before it is
            // read as JSON.
            Assert.True(NetworkManager.ReadServerTime(plain.TrimEnd('\0')) > 0);
        }

        // Storage that cannot open (the database file is a folder): said, and the port is closed so
        // requests fail at once instead of waiting out their time.
        var broken = Directory.CreateTempSubdirectory("bl-net-").FullName;
        // A folder in the place of the database file makes opening it fail on any platform.
        Directory.CreateDirectory(Path.Combine(broken, EmbeddedServer.DatabaseFile));
        var said = new List<string>();
        // The callback can run on the server's background thread, and List is not thread-safe, so
        // both the write here and the read below take the lock.
        using (var server = EmbeddedServer.StartInBackground(broken, initData, (_, m) =>
        {
            lock (said)
            {
                said.Add(m);
            }
        }))
        {
            var reply = http.PostJson(server.BaseUrl + "time.php", Body(server.Key), TimeSpan.FromSeconds(60));
            Assert.False(reply.Ok);
            // A failed reply alone is not enough: this error text would mean that the request had
            // waited out its 60 seconds.
            Assert.DoesNotContain("no reply within", reply.Error, StringComparison.Ordinal);
        }

        lock (said)
        {
            Assert.Contains(said, m => m.Contains("could not start", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Boots_to_the_embedded_server_time_and_asks_it_again_blocking()
    {
        var data = Directory.CreateTempSubdirectory("bl-net-").FullName;
        using var server = EmbeddedServer.Start(data, Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"));
        using var http = new NetHttpService();
        using var game = new GameHarness(configure: f =>
        {
            GameServices.Http = http;
            GameServices.Server = new ServerLink(server.BaseUrl, server.Key);
        });

        var net = NetworkManager.GetInstance!;
        // Bounded by the clock read around each ask, not by a guess at how long a loaded machine takes.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The start-up request is answered in the background and its result lands during a frame,
        // so the loop has to keep stepping. A non-zero _serverTime marks the arrival.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Step();
            return net._serverTime != 0;
        }, TimeSpan.FromSeconds(60)));
        // One second of slack on each side, since both clocks are cut to whole seconds.
        Assert.InRange(net._serverTime, before - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        var asked = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(net.GetCurrentTime(), asked - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.False(File.Exists(Path.Combine(data, "prefs.db")));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere only the owner may read or
        // write the key file.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, EmbeddedServer.KeyFile)));
        }

        // The key stays with the folder: a restart speaks the same key.
        using var again = EmbeddedServer.Start(data, Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"));
        Assert.Equal(server.Key, again.Key);
        // Checked last, so that it covers the log of both server starts and of the game's
        // requests.
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(server.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_day_changes_once_per_new_server_day_and_never_backwards()
    {
        var store = GameHarness.StoreWith();
        // Days are counted as server seconds divided by 86400. The stored day must be in place
        // before the game starts on this store.
        store.SetInt(NetworkManager.LAST_ACCESS_KEY, 20000);
        ScriptedServer? server = null;
        using var game = new GameHarness(store, configure: f => server = new ScriptedServer(f));
        var net = NetworkManager.GetInstance!;
        var raised = 0;
        net.changeDayCallBack.AddListener(() => raised++);

        server!.ServerTime = 20000L * 86400;
        Assert.False(net.ChangeDay());
        // Five seconds into day 20001, so the division has a remainder to drop. The first ask
        // changes the day and records it; the second finds it already recorded.
        server.ServerTime = (20001L * 86400) + 5;
        Assert.True(net.ChangeDay());
        Assert.False(net.ChangeDay());
        server.ServerTime = 19000L * 86400;
        Assert.False(net.ChangeDay());

        // Going back to day 19000 neither raised the callback nor lowered the stored day.
        Assert.Equal(1, raised);
        Assert.Equal(20001, store.GetInt(NetworkManager.LAST_ACCESS_KEY, 0));
    }

    [Fact]
    public void Without_a_server_time_the_day_does_not_change_and_the_time_is_zero()
    {
        ScriptedServer? server = null;
        using var game = new GameHarness(configure: f => server = new ScriptedServer(f));
        var net = NetworkManager.GetInstance!;
        (string? Reply, long Expected)[] replies = [(null, 0), ("{\"serverTime\":\"123\"}", 123), ("{\"serverTime\":\"soon\"}", 0), ("not json", 0), ("{\"serverTime\":1.5}", 0)];

        foreach (var (reply, expected) in replies)
        {
            server!.Reply = (_, _) => reply;
            Assert.Equal(expected, net.GetCurrentTime());
        }

        server!.Reply = (_, _) => null;
        Assert.False(net.ChangeDay());
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("HttpConnect Fail : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_background_call_sends_nothing_and_TryConnect_shows_the_notice()
    {
        using var game = new GameHarness();
        game.Game.Device.IsNetworkReachable = false;
        var net = NetworkManager.GetInstance!;
        // Starting the game may already have made calls, so the test compares with this count and
        // not with zero.
        var calls = game.Game.Http.Calls.Count;
        var called = false;

        net.Connect("time", "", _ => called = true);
        net.TryConnect(() => called = true);
        // Callbacks arrive in later frames, so a wrong one would only show after some steps.
        game.Step(3);

        Assert.False(called);
        Assert.Equal(calls, game.Game.Http.Calls.Count);
        var notice = NoticeManager.GetInstance!;
        Assert.True(notice.popup!.ActiveInHierarchy);
        Assert.Equal(Game.Foundation.Resources.UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX), notice.notice!.Text);
    }

    [Fact]
    public void Background_reply_reaches_its_callback_in_a_later_frame_deciphered_and_trimmed()
    {
        ScriptedServer? server = null;
        using var game = new GameHarness(configure: f => server = new ScriptedServer(f));
        // Echoing the request puts both directions to the test: the game's text must reach the
        // server readable, and the reply must come back the same way.
        server!.Reply = (service, request) => service == "dataApi" ? "{\"echo\":" + request + "}" : null;
        string? got = null;

        NetworkManager.GetInstance!.Connect("dataApi", "{\"id\":\"a\"}", r => got = r);
        // Even a reply that is ready at once must not run the callback inside Connect.
        Assert.Null(got);
        game.Step(2);

        // An exact match, so padding left at the end would fail it.
        Assert.Equal("{\"echo\":{\"id\":\"a\"}}", got);
        var call = game.Game.Http.Calls[^1];
        Assert.Equal("application/x-www-form-urlencoded", call.ContentType);
        Assert.Equal(GameFixture.ServerKey, call.Fields.Single(f => f.Key == "key").Value);
    }

    /// <summary>
    /// Each name selects a branch of the switch below. "not enciphered" has no case of its own and
    /// uses the default, as would a new name added here without a case.
    /// </summary>
    public static TheoryData<string> Faults => ["closed port", "stall", "forged tag", "non-200", "not enciphered"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void Transport_faults_give_null_blocking_and_no_callback_in_the_background(string fault)
    {
        using var peer = new RawHttpPeer();
        using var http = new NetHttpService();
        var url = peer.BaseUrl;
        switch (fault)
        {
            case "closed port":
                url = RawHttpPeer.ClosedPortUrl();
                break;
            case "stall":
                peer.Stall = true;
                break;
            case "forged tag":
                var bytes = Convert.FromBase64String(MyCrypt.AESEncrypt256("{\"serverTime\":99}", GameFixture.ServerKey, 32));
                // Flipping one bit keeps the text valid Base64 of the same length, so the reply
                // decodes and can only be refused when it is opened.
                bytes[0] ^= 1;
                peer.Body = Convert.ToBase64String(bytes);
                break;
            case "non-200":
                // The body is properly enciphered, so the status alone has to cause the failure.
                peer.Status = 500;
                peer.Body = MyCrypt.AESEncrypt256("{\"serverTime\":99}", GameFixture.ServerKey, 32);
                break;
            default:
                peer.Body = "{\"serverTime\":99}";
                break;
        }

        using var game = new GameHarness(configure: _ =>
        {
            GameServices.Http = http;
            GameServices.Server = new ServerLink(url, GameFixture.ServerKey);
        });
        var net = NetworkManager.GetInstance!;

        Assert.Null(net.HttpConnect("time", ""));
        Assert.Equal(0, net.GetCurrentTime());
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("HttpConnect Fail : ", StringComparison.Ordinal));

        var called = false;
        net.Connect("time", "", _ => called = true);
        // A background failure gives no callback to wait for, so the loop watches the log. Either
        // prefix will do, as the faults strike at different stages.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Step();
            return _log.Lines.Any(l => l.Message.StartsWith("Server Test fail", StringComparison.Ordinal) || l.Message.StartsWith("CallBack Fail", StringComparison.Ordinal));
        }, TimeSpan.FromSeconds(10)));
        // Two more frames give a wrongly queued callback the chance to run before the check.
        game.Step(2);
        Assert.False(called);
        Assert.Equal(0, net._serverTime);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "k", true)]
    [InlineData("http://localhost:5080/", "k", true)]
    [InlineData("https://game.example.org/api/", "k", true)]
    [InlineData("http://game.example.org/", "k", false)]
    [InlineData("http://10.0.0.5:5080/", "k", false)]
    [InlineData("ftp://127.0.0.1/", "k", false)]
    [InlineData("http://127.0.0.1:5080/", "", false)]
    public void Shared_server_settings_need_a_key_and_https_off_this_machine(string url, string key, bool usable)
    {
        var env = new Dictionary<string, string?> { [ServerLink.UrlVariable] = url, [ServerLink.KeyVariable] = key };

        var link = ServerLink.FromSettings(n => env.GetValueOrDefault(n), out var configured);

        // Refused settings still count as configured, so a caller can tell them from settings that
        // were not given.
        Assert.True(configured);
        Assert.Equal(usable, link is not null);
        // The first case has no slash at its end, so it must have been added. Service names are
        // appended straight to this address.
        Assert.True(link is null || link.Url.EndsWith('/'));
        // The key is "k", and so is a letter of the type name, which is why "Link" is removed
        // first. None of the usable addresses contains a "k", so one left over would be the key.
        Assert.DoesNotContain("k", link?.ToString().Replace("Link", "", StringComparison.Ordinal) ?? "", StringComparison.Ordinal);
        if (!usable)
        {
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void LongToTime_counts_from_1970_without_a_time_zone()
    {
        Assert.Equal(new DateTime(1970, 1, 2), NetworkManager.LongToTime(86400));
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Unspecified, NetworkManager.LongToTime(0).Kind);
    }

    [Fact]
    public void The_last_day_seen_joins_the_save_chain()
    {
        using var game = new GameHarness();
        // Set directly, so that only the save step can carry 77 into the store; the default of 0
        // would show that it had not.
        NetworkManager.GetInstance!._lastAccessDay = 77;

        SaveManager.GetInstance!.RaiseSave();

        Assert.Equal(77, game.Store.GetInt(NetworkManager.LAST_ACCESS_KEY, 0));
    }
}
