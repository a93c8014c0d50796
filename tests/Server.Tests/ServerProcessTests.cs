/*
 * Tests the server from the outside, as an operator and a client meet it. Command runs operator
 * commands inside the test process and captures their output, while StartServer launches the built
 * server as a child process. A test that talks to such a process first calls ListeningUrl, which
 * waits for the announced address, and then sends enciphered requests with Post. Commands and
 * servers share nothing but the connection string, so what one writes the other must find in the
 * database.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using OrvUtil;

namespace Server.Tests;

/// <summary>The standalone server as its own process, the operator commands, and two processes on one database.</summary>
public sealed class ServerProcessTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public void Operator_commands_change_what_the_server_serves_and_refuse_bad_input()
    {
        // Only the folder exists at this point; the first command has to create the database in
        // it.
        var db = Stores.NewSqlite();
        var (code, _, _) = Command(db, "coupon", "add", "WELCOME", "{\"gem\":5}", "--uses", "2");
        Assert.Equal(0, code);
        Assert.Equal(0, Command(db, "mail", "send", "p1", "안녕", "선물", "{\"gold\":1}", "--forced").Code);
        Assert.Equal(0, Command(db, "clock", "offset", "-3600").Code);
        Assert.Equal(0, Command(db, "rank", "seed", "Best", "3").Code);

        (string[] Args, int Code, string Says)[] refused =
        [
            (["coupon", "add", "BAD", "[1,2]"], 1, "not a JSON object"),
            (["coupon", "add", "BAD", "{oops"], 1, "error"),
            (["coupon", "add", "BAD", "{}", "--uses", "0"], 2, "--uses"),
            (["mail", "send", "p1", "title"], 2, "usage"),
            (["clock", "offset", "soon"], 2, "usage"),
            (["rank", "seed", "Gold", "3"], 1, "Score or Best"),
            (["coupon", "remove", "X"], 2, "usage"),
        ];
        // The code is 1 when a value is rejected and 2 when the command line itself is, and a
        // --uses of 0 counts as the latter. The message must appear on the error writer.
        foreach (var (args, expected, says) in refused)
        {
            var (c, _, err) = Command(db, args);
            Assert.True(expected == c, string.Join(' ', args) + " gave " + c);
            Assert.Contains(says, err, StringComparison.Ordinal);
        }

        // Read straight from the storage once the commands are done. WELCOME has two uses, so the
        // third player is refused.
        using var store = Storage.GameStore.Open(db);
        Assert.Equal(Storage.CouponResult.Granted, store.UseCoupon("WELCOME", "a").Result);
        Assert.Equal(Storage.CouponResult.Granted, store.UseCoupon("WELCOME", "b").Result);
        Assert.Equal(Storage.CouponResult.UnknownOrUsedUp, store.UseCoupon("WELCOME", "c").Result);
        var mail = Assert.Single(store.ListMails("p1"));
        Assert.True(mail is { Title: "안녕", Forced: true, Item: "{\"gold\":1}" });
        Assert.Equal(-3600, store.ClockOffset());
        // Seeded as "Best" and read as "best". Ten rows are asked for, but the seed of 3 made only
        // three, with scores 9, 6 and 3.
        Assert.Equal([9L, 6, 3], store.Top("best", 10).Select(r => r.Score));
    }

    [Fact]
    public void The_standalone_server_refuses_to_start_without_a_key()
    {
        // With a null key StartServer also removes any key variable the child would inherit, so
        // the machine's own settings can't make this pass or fail.
        using var process = StartServer(Stores.NewSqlite(), key: null);
        // WaitForExit returns false if the process still runs after 30 seconds, which would mean
        // it started without a key.
        Assert.True(process.WaitForExit(30_000));
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("GameServer:Key", process.StandardError.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_standalone_server_serves_on_the_address_it_is_given()
    {
        using var process = StartServer(Stores.NewSqlite(), TestServer.Key);
        try
        {
            var url = ListeningUrl(process);
            var answer = await Post(url, "time", "");
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            Assert.Contains("serverTime", answer.Plain, StringComparison.Ordinal);
        }
        finally
        {
            // Disposing a Process only releases the handle, so the server must be killed or it
            // would outlive the test.
            process.Kill(entireProcessTree: true);
        }
    }

    [PostgresFact]
    public async Task Two_processes_on_one_postgres_database_serve_the_same_players()
    {
        var db = Stores.NewPostgres();
        // Added before either server starts, so both find the coupon there.
        Assert.Equal(0, Command(db, "coupon", "add", "SHARED", "{\"gem\":3}", "--uses", "10").Code);
        using var a = StartServer(db, TestServer.Key);
        using var b = StartServer(db, TestServer.Key);
        try
        {
            var urls = new[] { ListeningUrl(a), ListeningUrl(b) };

            // i % 2 sends eight requests to each process, all for one player. A single success is
            // possible only if the rule is kept in the database, not in one process's memory.
            var uses = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
                Post(urls[i % 2], "couponApi", JsonSerializer.Serialize(new { service = "use", coupon = "SHARED", id = "twice" }))));
            Assert.Single(uses, u => JsonDocument.Parse(u.Plain).RootElement.GetProperty("result").GetInt32() == 0);

            // Saved through one process and loaded through the other, so a backup cached in the
            // first would not be enough.
            await Post(urls[0], "dataApi", JsonSerializer.Serialize(new { id = "moving", service = "save", column = "backup", json = "{\"Gem\":77}" }));
            var loaded = await Post(urls[1], "dataApi", JsonSerializer.Serialize(new { id = "moving", service = "load", column = "backup" }));
            Assert.Equal("{\"Gem\":77}", JsonDocument.Parse(loaded.Plain).RootElement.GetProperty("data").GetString());
        }
        finally
        {
            a.Kill(entireProcessTree: true);
            b.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Appends the connection string as a configuration argument after the command's own words, and
    /// returns the exit code with what was written to each writer.
    /// </summary>
    private static (int Code, string Out, string Err) Command(string connectionString, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = OperatorCommands.Run([.. args, "--ConnectionStrings:Game=" + connectionString], output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static Process StartServer(string connectionString, string? key)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BombLanes.Server.dll"));
        start.ArgumentList.Add("--urls");
        // Port 0 lets the system pick a free port, so parallel servers don't collide; the real one
        // is known only from the output.
        start.ArgumentList.Add("http://127.0.0.1:0");
        // In environment variables a double underscore stands for the colon of a configuration
        // key.
        start.Environment["ConnectionStrings__Game"] = connectionString;
        start.Environment.Remove("GameServer__Key");
        if (key is not null)
        {
            start.Environment["GameServer__Key"] = key;
        }

        return Process.Start(start)!;
    }

    // The host announces where it listens once it has bound.
    private static string ListeningUrl(Process process)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            // ReadLine gives null once the output is closed, so a server that died early fails
            // here with its own error text.
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server ended: " + process.StandardError.ReadToEnd());
            var at = line.IndexOf("Now listening on: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                // 18 is the length of "Now listening on: ". What follows is the address, brought
                // to exactly one closing slash so that a service name can be appended.
                return line[(at + 18)..].Trim().TrimEnd('/') + "/";
            }
        }

        throw new TimeoutException("the server did not say where it listens");
    }

    /// <summary>
    /// Sends the envelope as form fields. Only a 200 reply is deciphered and freed of its NUL
    /// padding; for other statuses Plain is empty.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Plain)> Post(string url, string service, string plain)
    {
        using var content = new FormUrlEncodedContent([new("data", MyCrypt.AESEncrypt256(plain, TestServer.Key, 32)), new("key", TestServer.Key)]);
        using var response = await Http.PostAsync(url + service + ".php", content);
        var raw = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, response.StatusCode == HttpStatusCode.OK ? MyCrypt.AESDecrypt256(raw, TestServer.Key, 32).TrimEnd('\0') : "");
    }
}
