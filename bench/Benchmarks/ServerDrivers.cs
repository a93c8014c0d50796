/*
 * Measures how fast the game's server answers and how long the game takes to start, with the
 * server hosted in the measuring process. Load seeds a new database, then sends a warm-up and the
 * measured run through the same paced sender, which gathers one latency per request and marks a
 * failure with a negative number. TimeCall repeats one blocking post, and ColdStart steps a
 * headless engine on a manual clock. Percentiles are read from lists that must be sorted first. A
 * driver that reaches its printed line returns 0, so failed requests show in the text and not in
 * the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Game.Foundation.App;
using Game.Scenes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OrvUtil;
using Platform;
using Platform.Headless;
using Platform.Net;
using Server;

namespace Benchmarks;

/// <summary>Latency drivers for the game server, on loopback only.</summary>
internal static class ServerDrivers
{
    /// <summary>
    /// Given to the server in its options and used by One to encipher the body, to fill the "key"
    /// field and to open the reply, so both sides must keep the same value.
    /// </summary>
    private const string Key = "bench-key-0123456789";

    /// <summary>
    /// A bounded load: a fixed rate of mixed requests (default 1,000 a second for 10 seconds) against a
    /// server on SQLite ("sqlite") or on the PostgreSQL that BOMBLANES_TEST_PG names ("postgres").
    /// </summary>
    public static async Task<int> Load(string[] args)
    {
        // Arguments are read by position, so a rate needs a kind before it: "postgres 500 20"
        // sends 500 a second for 20 seconds, 10,000 requests.
        var kind = args.FirstOrDefault() ?? "sqlite";
        var rate = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        // Any kind but "postgres" uses a SQLite file in a new temporary folder, so a run starts
        // with no earlier data.
        var connection = kind == "postgres"
            ? Environment.GetEnvironmentVariable("BOMBLANES_TEST_PG") ?? throw new InvalidOperationException("BOMBLANES_TEST_PG is not set")
            : "Data Source=" + Path.Combine(Directory.CreateTempSubdirectory("bl-load-").FullName, "server.db");
        if (kind == "postgres")
        {
            connection = FreshSchema(connection);
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = GameServerApp.Build(builder, new GameServerOptions
        {
            Key = Key,
            ConnectionString = connection,
            InitDataPath = Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"),
        });
        await app.StartAsync();
        // One slash is left at the end whatever the server reports, because One appends the
        // service name straight after it.
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
        var store = app.Services.GetRequiredService<Server.Storage.GameStore>();
        for (var p = 0; p < 200; p++)
        {
            // The 200 names match the i % 200 in One, so the mail requests ask for players who
            // have been sent a mail.
            store.SendMail("p" + p, "gift", "", "{\"gem\":1}", false, 1);
        }

        // The code must stay the one that the couponApi requests in One send.
        store.AddCoupon("LOAD", "{\"gem\":1}", 1_000_000);
        // At most 256 connections are open to the server. A request beyond that waits for a free
        // one, and the wait counts in its latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(30) };

        // Warm up the paths, then the measured run.
        await Run(http, url, 200, 1, null);
        // Sized for the whole run in advance, so the list does not have to grow.
        var latencies = new List<double>(rate * seconds);
        var wall = Stopwatch.StartNew();
        var failures = await Run(http, url, rate, seconds, latencies);
        wall.Stop();
        // Pct and the maximum, taken from the last element, both need ascending order.
        latencies.Sort();
        // The request count and the rate cover successes alone, since Run keeps failures out of
        // the list: 10,000 sent with 3 failed prints 9997.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server-load {store.Kind}: {latencies.Count} requests in {wall.Elapsed.TotalSeconds:0.00} s ({latencies.Count / wall.Elapsed.TotalSeconds:0} a second), {failures} failed; " +
            $"p50 {Pct(latencies, 0.50):0.00} ms, p99 {Pct(latencies, 0.99):0.00} ms, max {latencies[^1]:0.00} ms"));
        await app.StopAsync();
        return 0;
    }

    /// <summary>The blocking "time" call the game makes, against its embedded server.</summary>
    public static int TimeCall()
    {
        // Qualified because the imported Microsoft.Extensions.Logging has a LogLevel too.
        Log.MinimumLevel = Platform.LogLevel.Warning;
        var folder = Directory.CreateTempSubdirectory("bl-time-").FullName;
        using var server = EmbeddedServer.Start(folder, Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"));
        using var http = new NetHttpService();
        var body = JsonSerializer.Serialize(new { data = MyCrypt.AESEncrypt256("", server.Key, 32), key = server.Key });
        for (var i = 0; i < 300; i++)
        {
            http.PostJson(server.BaseUrl + "time.php", body, TimeSpan.FromSeconds(5));
        }

        var times = new List<double>();
        for (var i = 0; i < 3000; i++)
        {
            // Started before the body is built, so serialising and enciphering are part of the
            // time.
            var watch = Stopwatch.StartNew();
            // What HttpConnect does: encipher, post, wait, open.
            var request = JsonSerializer.Serialize(new { data = MyCrypt.AESEncrypt256("", server.Key, 32), key = server.Key });
            var reply = http.PostJson(server.BaseUrl + "time.php", request, TimeSpan.FromSeconds(5));
            MyCrypt.Open(reply.Text, server.Key, 32, out _);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"time-call: {times.Count} blocking calls, p50 {Pct(times, 0.5):0.000} ms, p99 {Pct(times, 0.99):0.000} ms, max {times[^1]:0.000} ms"));
        return 0;
    }

    /// <summary>A fresh process booting the game with its embedded server until start-up has finished.</summary>
    public static int ColdStart()
    {
        var watch = Stopwatch.StartNew();
        var folder = Directory.CreateTempSubdirectory("bl-cold-").FullName;
        // Set before the host is made and the game boots, so that code reading the variable from
        // then on gets the new folder.
        Environment.SetEnvironmentVariable(Platform.Storage.DataPaths.DataDirVariable, folder);
        Log.MinimumLevel = Platform.LogLevel.Warning;
        var clock = new ManualClock();
        using var backend = new HeadlessBackend();
        var host = new EngineHost(backend, clock, AssetsLocator.Find());
        Boot.Start(host);
        var serverUp = watch.Elapsed.TotalMilliseconds;
        var frames = 0;
        // A missing InitManager counts as not finished. The limit of 600 frames, ten seconds of
        // game time, ends a boot that never completes; real time is shorter or longer, as nothing
        // paces the loop.
        while (InitManager.GetInstance is not { Finished: true } && frames < 600)
        {
            clock.Advance(1.0 / 60.0);
            host.RunFrame();
            frames++;
        }

        var booted = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cold-start: embedded server and main scene loaded in {serverUp:0} ms; start-up finished after {frames} frames at {booted:0} ms (server at {GameServices.Server?.Url})"));
        host.Shutdown();
        host.Preferences?.Dispose();
        return 0;
    }

    /// <summary>
    /// Starts rate * seconds requests without waiting for replies, then waits for all of them and
    /// returns how many failed. A null list drops the times, as the warm-up does.
    /// </summary>
    private static async Task<int> Run(HttpClient http, string url, int rate, int seconds, List<double>? latencies)
    {
        var total = rate * seconds;
        var tasks = new List<Task<double>>(total);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < total; i++)
        {
            // Paced: request i leaves at i / rate seconds, whatever the replies do.
            var due = TimeSpan.FromSeconds((double)i / rate);
            // Due times count from one clock and not from the previous request, so delays do not
            // add up. At 1,000 a second request 2500 is due at 2.5 s; if the loop is late the wait
            // is negative and the request leaves at once.
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.FromMilliseconds(1))
            {
                await Task.Delay(wait);
            }

            tasks.Add(One(http, url, i));
        }

        var results = await Task.WhenAll(tasks);
        var failed = results.Count(r => r < 0);
        latencies?.AddRange(results.Where(r => r >= 0));
        return failed;
    }

    /// <summary>
    /// Sends request i and returns its milliseconds, or -1 when it fails. Player and service depend
    /// on i alone, so equal runs send the same sequence.
    /// </summary>
    private static async Task<double> One(HttpClient http, string url, int i)
    {
        var player = "p" + (i % 200).ToString(CultureInfo.InvariantCulture);
        // Twenty consecutive requests hold the whole mix, such as four time calls and three saves.
        // As 200 is a multiple of 20, a player keeps one kind: p27 is sent 27, 227 and 427, all
        // loads.
        var (service, plain) = (i % 20) switch
        {
            0 or 1 or 2 or 3 => ("time", ""),
            4 or 5 or 6 => ("dataApi", JsonSerializer.Serialize(new { id = player, service = "save", column = "backup", json = "{\"Gem\":" + i + ",\"stGold\":\"12,345\"}" })),
            7 or 8 or 9 => ("dataApi", JsonSerializer.Serialize(new { id = player, service = "load", column = "backup" })),
            10 => ("dataApi", JsonSerializer.Serialize(new { id = player, service = "getUid" })),
            11 or 12 => ("couponApi", JsonSerializer.Serialize(new { service = "use", coupon = "LOAD", id = player })),
            13 or 14 => ("mailApi", JsonSerializer.Serialize(new { id = player, service = "getAll" })),
            15 => ("mailApi", JsonSerializer.Serialize(new { id = player, index = 0, service = "read" })),
            16 or 17 => ("rankApi", JsonSerializer.Serialize(new { id = player, field = "\"$.Score\"", val = i % 500, service = "upload" })),
            18 => ("rankApi", JsonSerializer.Serialize(new { id = player, field = "\"$.Score\"", row = 100, service = "getSelect" })),
            _ => ("rankApi", JsonSerializer.Serialize(new { id = player, field = "\"$.Score\"", service = "getMine" })),
        };
        var watch = Stopwatch.StartNew();
        try
        {
            using var content = new FormUrlEncodedContent([new("data", MyCrypt.AESEncrypt256(plain, Key, 32)), new("key", Key)]);
            using var response = await http.PostAsync(url + service + ".php", content);
            var text = await response.Content.ReadAsStringAsync();
            // A success status is not enough: the body must also open with the key.
            var ok = response.IsSuccessStatusCode && MyCrypt.Open(text, Key, 32, out _) == OpenResult.Ok;
            return ok ? watch.Elapsed.TotalMilliseconds : -1;
        }
        catch (HttpRequestException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Nearest rank in an ascending list: ten values at 0.99 give rank 10, index 9. An empty list
    /// gives 0.
    /// </summary>
    private static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>
    /// Creates a schema under a new name and returns the connection string with its search path set
    /// there, so unqualified table names resolve inside it. The "N" format has no hyphens, so the
    /// name needs no quoting.
    /// </summary>
    private static string FreshSchema(string baseString)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        using (var c = new Npgsql.NpgsqlConnection(baseString))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE SCHEMA " + schema;
            cmd.ExecuteNonQuery();
        }

        return new Npgsql.NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema }.ToString();
    }
}
