/*
 * Runs the server's duties over real HTTP, one scenario method per duty, each handed a started
 * TestServer. The table All maps a name to a method; its names feed two theories, which start a
 * server on fresh SQLite or PostgreSQL storage, look the method up and await it. Scenarios prepare
 * state through server.Store, send requests with Call, Post or PostContent, and check the status
 * and JSON of the Answer. Storage is new for each case, so ids and coupon codes may repeat between
 * scenarios. Within a scenario the steps build on one another and must keep their order.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using OrvUtil;

namespace Server.Tests;

/// <summary>Every duty of the server, run on SQLite and, when a database is there, on PostgreSQL.</summary>
public sealed class ServerDutyTests
{
    /// <summary>
    /// Only the names go to the theories, as plain strings the test runner can list and show. The
    /// property reads All when asked, so a new entry there becomes a case on both storages.
    /// </summary>
    public static TheoryData<string> Scenarios => [.. All.Keys];

    /// <summary>
    /// A scenario runs only if it is entered here. The entries are set through the indexer, so a
    /// repeated name would silently replace the earlier method instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Func<TestServer, Task>> All = new()
    {
        ["time"] = Time,
        ["backup"] = Backup,
        ["uid"] = Uid,
        ["valid"] = Valid,
        ["coupon"] = Coupon,
        ["parallel coupon"] = ParallelCoupon,
        ["mail"] = Mail,
        ["parallel mail read"] = ParallelMailRead,
        ["rank"] = Rank,
        ["hostile fields"] = HostileFields,
        ["envelopes"] = Envelopes,
        ["storage error"] = StorageError,
        ["restart"] = Restart,
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public async Task On_sqlite(string scenario)
    {
        // The server is disposed even when an assertion throws. Restart has already disposed it by
        // then, which works because a second DisposeAsync returns at once.
        await using var server = await TestServer.Start(Stores.NewSqlite());
        await All[scenario](server);
    }

    /// <summary>
    /// When the attribute sets Skip the body is not run, so NewPostgres, which throws if no
    /// database is named, is not reached.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(Scenarios))]
    public async Task On_postgres(string scenario)
    {
        await using var server = await TestServer.Start(Stores.NewPostgres());
        await All[scenario](server);
    }

    private static async Task Time(TestServer server)
    {
        // TestServer.Start sets the manual clock to 1,700,000,000 when it is given none, and with
        // no offset stored that is the time served.
        var answer = await server.Call("time", "");
        Assert.Equal(1_700_000_000, answer.Json.GetProperty("serverTime").GetInt64());

        // The stored offset and the moving clock must add up: 1,700,000,000 + 86,400 + 5 =
        // 1,700,086,405.
        server.Store.SetClockOffset(86_400);
        server.Time.Now += 5;
        Assert.Equal(1_700_086_405, (await server.Call("time", "")).Json.GetProperty("serverTime").GetInt64());
    }

    private static async Task Backup(TestServer server)
    {
        // A number, a string and Korean text in one backup: the loaded string must equal this one
        // character for character, so the server may not reformat or re-escape it.
        var backup = "{\"Gem\":30,\"stGold\":\"0\",\"이름\":\"용사\"}";
        var saved = await server.Call("dataApi", new { id = "p1", service = "save", column = "backup", json = backup });
        Assert.Equal(0, saved.Json.GetProperty("result").GetInt32());

        // The save named the column bare, the load names it as a quoted path; both spellings must
        // reach the same backup.
        var loaded = await server.Call("dataApi", new { id = "p1", service = "load", column = "\"$.backup\"" });
        Assert.Equal(backup, loaded.Json.GetProperty("data").GetString());

        // A later save replaces; another player has none.
        await server.Call("dataApi", new { id = "p1", service = "save", column = "\"$.backup\"", json = "{}" }, form: true);
        Assert.Equal("{}", (await server.Call("dataApi", new { id = "p1", service = "load", column = "backup" })).Json.GetProperty("data").GetString());
        // A missing backup is told by result 1 and by the absence of data, not by an empty string.
        var none = await server.Call("dataApi", new { id = "p2", service = "load", column = "backup" });
        Assert.Equal(1, none.Json.GetProperty("result").GetInt32());
        Assert.False(none.Json.TryGetProperty("data", out _));
    }

    private static async Task Uid(TestServer server)
    {
        // The same id must give the same uid again, whether it is sent as JSON or as a form, and
        // another id must give another uid.
        var a = (await server.Call("dataApi", new { id = "player-a", service = "getUid" })).Text;
        var again = (await server.Call("dataApi", new { id = "player-a", service = "getUid" }, form: true)).Text;
        var b = (await server.Call("dataApi", new { id = "player-b", service = "getUid" })).Text;

        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
        Assert.InRange(a.Length, 6, 12);
        // Both ids contain "player", so this catches a uid that carries the player id in readable
        // form.
        Assert.DoesNotContain("player", a, StringComparison.OrdinalIgnoreCase);
    }

    private static async Task Valid(TestServer server)
    {
        // This is the path TestServer uses for InitDataPath by default, so both sides work from
        // the same file. The hash is taken over the text encoded again as UTF-8, and reading as
        // text drops a byte order mark if there is one.
        var file = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"));
        var hash = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(file)));

        var same = await server.Call("dataApi", new { fName = "InitData.csv", hash, service = "valid" });
        // Four digits can't equal a 40-digit SHA-1 in hex, so this takes the mismatch branch,
        // where the whole file must come back.
        var other = await server.Call("dataApi", new { fName = "InitData.csv", hash = "0000", service = "valid" });

        Assert.True(same.Json.GetProperty("result").GetBoolean());
        Assert.False(other.Json.GetProperty("result").GetBoolean());
        Assert.Equal(file, other.Json.GetProperty("file").GetString());
    }

    private static async Task Coupon(TestServer server)
    {
        // Two uses are enough for "a" and "b", so "c" must find the coupon used up.
        server.Store.AddCoupon("SPRING", "{\"gem\":10}", uses: 2);
        async Task<JsonElement> Use(string code, string id) =>
            (await server.Call("couponApi", new { service = "use", coupon = code, id })).Json;

        var first = await Use("SPRING", "a");
        Assert.Equal(0, first.GetProperty("result").GetInt32());
        Assert.Equal("{\"gem\":10}", first.GetProperty("item").GetString());
        // A repeat by the same player gives 1 and must not spend a use. If it did, the second use
        // would be gone and "b" below would get 2 instead of 0.
        Assert.Equal(1, (await Use("SPRING", "a")).GetProperty("result").GetInt32());
        Assert.Equal(0, (await Use("SPRING", "b")).GetProperty("result").GetInt32());
        var usedUp = await Use("SPRING", "c");
        Assert.Equal(2, usedUp.GetProperty("result").GetInt32());
        Assert.False(usedUp.TryGetProperty("item", out _));
        // A code that was never added gives the same result 2 as one that is used up.
        Assert.Equal(2, (await Use("AUTUMN", "a")).GetProperty("result").GetInt32());
    }

    private static async Task ParallelCoupon(TestServer server)
    {
        // With 100 uses, 16 requests can't exhaust ONCE, so only the rule of one use per player
        // can refuse them. THREE tests the other limit, with a different id in each request.
        server.Store.AddCoupon("ONCE", "{\"gold\":1}", uses: 100);
        server.Store.AddCoupon("THREE", "{\"gold\":1}", uses: 3);

        // WhenAll starts all the requests before it waits for any, so they compete on the server.
        var sameId = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => server.Call("couponApi", new { service = "use", coupon = "ONCE", id = "same" })));
        var manyIds = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => server.Call("couponApi", new { service = "use", coupon = "THREE", id = "p" + i })));

        Assert.Single(sameId, a => a.Json.GetProperty("result").GetInt32() == 0);
        // Of 16 players 3 are granted and the other 13 get 2. Checking both counts also rules out
        // errors and other results.
        Assert.Equal(3, manyIds.Count(a => a.Json.GetProperty("result").GetInt32() == 0));
        Assert.Equal(13, manyIds.Count(a => a.Json.GetProperty("result").GetInt32() == 2));
    }

    private static async Task Mail(TestServer server)
    {
        // Sent with the later createTime first, so the order "first", "second" in the list shows
        // sorting by createTime and not by arrival.
        server.Store.SendMail("m", "second", "b", "{\"gem\":2}", forced: false, createTime: 200);
        server.Store.SendMail("m", "first", "a", "{\"gem\":1}", forced: true, createTime: 100);
        server.Store.SendMail("other", "not mine", "x", "{}", forced: false, createTime: 50);

        var list = await server.Call("mailApi", new { id = "m", service = "getAll" });
        Assert.Equal(0, list.Json.GetProperty("result").GetInt32());
        // The mail property is a string that itself holds a JSON array, hence the second parse.
        var mails = JsonDocument.Parse(list.Json.GetProperty("mail").GetString()!).RootElement;
        Assert.Equal(["first", "second"], mails.EnumerateArray().Select(m => m.GetProperty("title").GetString()));
        // Only the forced mail carries a type property; for the other the property is absent, not
        // false.
        Assert.True(mails[0].TryGetProperty("type", out _));
        Assert.False(mails[1].TryGetProperty("type", out _));
        Assert.Equal(100, mails[0].GetProperty("createTime").GetInt64());
        Assert.Equal("{\"gem\":1}", mails[0].GetProperty("item").GetString());

        // The index is the place in the list just fetched, counted from 0, so 1 is "second".
        var read = await server.Call("mailApi", new { id = "m", index = 1, service = "read" });
        Assert.Equal(0, read.Json.GetProperty("result").GetInt32());
        Assert.Equal("second", read.Json.GetProperty("mail").GetProperty("title").GetString());
        Assert.True(read.Json.GetProperty("mail").GetProperty("isRead").GetBoolean());
        // Reading the same mail again gives 1, an index past the end gives 2, and an index that
        // isn't a number is refused with 400.
        Assert.Equal(1, (await server.Call("mailApi", new { id = "m", index = 1, service = "read" })).Json.GetProperty("result").GetInt32());
        Assert.Equal(2, (await server.Call("mailApi", new { id = "m", index = 7, service = "read" })).Json.GetProperty("result").GetInt32());
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("mailApi", new { id = "m", index = "x", service = "read" })).Status);

        // A mail that arrives after the list does not move the indexes the list gave.
        server.Store.SendMail("m", "zero", "z", "{}", forced: false, createTime: 10);
        // In a freshly sorted list "zero", with createTime 10, would stand at index 0; here 0 must
        // still mean "first".
        Assert.Equal("first", (await server.Call("mailApi", new { id = "m", index = 0, service = "read" })).Json.GetProperty("mail").GetProperty("title").GetString());

        // Both listed mails have been read by now, so delete removes them and keeps the unread
        // "zero". Its reply is a new list, and from then on index 0 means "zero".
        var deleted = await server.Call("mailApi", new { id = "m", service = "delete" });
        var left = JsonDocument.Parse(deleted.Json.GetProperty("mail").GetString()!).RootElement;
        Assert.Equal(["zero"], left.EnumerateArray().Select(m => m.GetProperty("title").GetString()));
        Assert.Equal("zero", (await server.Call("mailApi", new { id = "m", index = 0, service = "read" })).Json.GetProperty("mail").GetProperty("title").GetString());
    }

    private static async Task ParallelMailRead(TestServer server)
    {
        server.Store.SendMail("p", "gift", "", "{\"gem\":5}", forced: false, createTime: 1);
        // The list has to be fetched first, because the reads below name the mail by its index in
        // it.
        await server.Call("mailApi", new { id = "p", service = "getAll" });

        var reads = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => server.Call("mailApi", new { id = "p", index = 0, service = "read" })));

        // One reader out of 16 may get result 0; a second success would hand out the gift twice.
        Assert.Single(reads, r => r.Json.GetProperty("result").GetInt32() == 0);
    }

    private static async Task Rank(TestServer server)
    {
        // The double quotes belong to the value that is sent; they are not just C# quoting.
        const string score = "\"$.Score\"";
        (string Id, long Val)[] uploads = [("a", 50), ("b", 70), ("c", 70), ("d", 10), ("a", 30), ("e", 90)];
        // Awaited one at a time because the order matters: "a" sends 50 and then 30, and the lower
        // score must not replace the higher.
        foreach (var (id, val) in uploads)
        {
            await server.Call("rankApi", new { id, field = score, val, service = "upload" });
        }

        // If the two fields shared a board, this 999 would lead the Score ranking and break the
        // checks below.
        await server.Call("rankApi", new { id = "x", field = "\"$.Best\"", val = 999, service = "upload" });
        var uidOfB = (await server.Call("dataApi", new { id = "b", service = "getUid" })).Text;

        // The top three are "e" with 90, then "b" and "c" tied at 70. Equal scores share a rank,
        // so the ranks are 1, 2, 2.
        var top = Rows(await server.Call("rankApi", new { id = "b", field = score, row = 3, service = "getSelect" }));
        Assert.Equal([1L, 2, 2], top.Select(r => r.GetProperty("rank").GetInt64()));
        Assert.Equal([90L, 70, 70], top.Select(r => r.GetProperty("amount").GetInt64()));
        // Only the asking player's row shows its id; the others have it blank. The uid in that row
        // must match the one getUid gave.
        Assert.Equal(["", "b", ""], top.Select(r => r.GetProperty("id").GetString()));
        Assert.Equal(uidOfB, top[1].GetProperty("uid").GetString());

        // "a" kept its best (50), and the board of the other field is apart.
        var all = Rows(await server.Call("rankApi", new { id = "a", field = score, row = 500, service = "getSelect" }));
        Assert.Equal([90L, 70, 70, 50, 10], all.Select(r => r.GetProperty("amount").GetInt64()));

        // getMine returns a list that ends with the player's own row. Four scores are above the 10
        // of "d", so its rank is 5.
        var mine = Rows(await server.Call("rankApi", new { id = "d", field = score, service = "getMine" }));
        Assert.Equal(5, mine.Count);
        Assert.Equal("d", mine[^1].GetProperty("id").GetString());
        Assert.Equal(5, mine[^1].GetProperty("rank").GetInt64());

        // For a player without a score the property is the bare word None, which is not JSON, so
        // Rows can't be used here.
        var nobody = await server.Call("rankApi", new { id = "nobody", field = score, service = "getMine" });
        Assert.Equal("None", nobody.Json.GetProperty("score").GetString());
    }

    private static async Task HostileFields(TestServer server)
    {
        // A known backup to compare with at the end, when every refused request has been sent.
        await server.Call("dataApi", new { id = "h", service = "save", column = "backup", json = "{\"Gem\":1}" });
        // Besides SQL and paths the list has near misses: the path without its quotes, the right
        // name in capitals and a different plain word. A column or field must match exactly, not
        // roughly.
        string[] hostile = ["backup'; DROP TABLE backups; --", "\"$.backup\" OR 1=1", "../../etc/passwd", "$.backup", "BACKUP", "data"];
        foreach (var value in hostile)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("dataApi", new { id = "h", service = "save", column = value, json = "{}" })).Status);
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("dataApi", new { id = "h", service = "load", column = value })).Status);
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("rankApi", new { id = "h", field = value, val = 1, service = "upload" })).Status);
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("rankApi", new { id = "h", field = value, row = 5, service = "getSelect" })).Status);
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("dataApi", new { fName = value, hash = "", service = "valid" })).Status);
        }

        // These resemble the served file: a path leading to it, its name followed by a NUL, an
        // absolute path and another table's name. The name must not be resolved or shortened
        // before it is compared.
        string[] hostileFiles = ["../InitData.csv", "InitData.csv\0", "/etc/passwd", "UI_Text.csv"];
        foreach (var value in hostileFiles)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Call("dataApi", new { fName = value, hash = "", service = "valid" })).Status);
        }

        // Quotes and SQL in the free fields are only data.
        const string sneaky = "h'); DELETE FROM backups; --";
        await server.Call("dataApi", new { id = sneaky, service = "save", column = "backup", json = "x'y\"z" });
        Assert.Equal("x'y\"z", (await server.Call("dataApi", new { id = sneaky, service = "load", column = "backup" })).Json.GetProperty("data").GetString());
        // Neither the refused saves of "{}" nor the DELETE text used as an id may have touched the
        // backup of "h".
        Assert.Equal("{\"Gem\":1}", (await server.Call("dataApi", new { id = "h", service = "load", column = "backup" })).Json.GetProperty("data").GetString());
    }

    private static async Task Envelopes(TestServer server)
    {
        // Both body forms carry Base64 with '+' and '/' intact.
        string data;
        // Repeats until the text holds both characters, counting on a different result from each
        // enciphering of the same input. An unescaped '+' in a form body would be read as a space,
        // so a text without one would prove little.
        do
        {
            data = MyCrypt.AESEncrypt256("{\"id\":\"e\",\"service\":\"getUid\"}", TestServer.Key, 32);
        }
        while (!data.Contains('+') || !data.Contains('/'));
        var viaJson = await server.Post("dataApi", data);
        var viaForm = await server.Post("dataApi", data, form: true);
        Assert.Equal(HttpStatusCode.OK, viaJson.Status);
        Assert.Equal(viaJson.Text, viaForm.Text);

        // The reply is padded with NULs like any enciphered text, and the request may be too.
        Assert.Equal(0, Convert.FromBase64String(viaJson.Raw).Length % 32);
        Assert.Equal(HttpStatusCode.OK, (await server.Call("time", "{}\0\0\0")).Status);

        // One changed bit leaves the Base64 and the length valid, so the refusal has to come from
        // a later step than those checks.
        var flipped = Convert.FromBase64String(data);
        flipped[3] ^= 0x40;
        (string Name, Task<Answer> Call, HttpStatusCode Status)[] refused =
        [
            ("not base64", server.Post("dataApi", "%%%not-base64%%%"), HttpStatusCode.BadRequest),
            ("short", server.Post("dataApi", Convert.ToBase64String(new byte[40])), HttpStatusCode.BadRequest),
            ("flipped", server.Post("dataApi", Convert.ToBase64String(flipped)), HttpStatusCode.BadRequest),
            ("enciphered with another key", server.Call("time", "", cipherKey: "other-key"), HttpStatusCode.BadRequest),
            ("wrong key field", server.Call("time", "", key: "other-key"), HttpStatusCode.Forbidden),
            ("unknown service", server.Call("shopApi", "{}"), HttpStatusCode.NotFound),
            ("unknown operation", server.Call("dataApi", "{\"id\":\"e\",\"service\":\"drop\"}"), HttpStatusCode.BadRequest),
            ("not an object", server.Call("dataApi", "[1,2]"), HttpStatusCode.BadRequest),
            ("no key field", server.PostContent("time", new StringContent("{\"data\":\"x\"}", Encoding.UTF8, "application/json")), HttpStatusCode.BadRequest),
            ("plain text body", server.PostContent("time", new StringContent("data=x&key=y")), HttpStatusCode.UnsupportedMediaType),
        ];
        // The requests were already started while the array was built, so this only collects the
        // answers in order. For "wrong key field" Call also enciphers with the other key, and the
        // status is 403; with a correct key field and a foreign cipher key it is 400.
        foreach (var (name, call, status) in refused)
        {
            var answer = await call;
            Assert.True(status == answer.Status, $"{name}: {answer.Status}");
            // A refusal carries no body, so the status is all the client learns.
            Assert.Equal("", answer.Raw);
        }

        // Over a mebibyte: refused with 413, or cut off while the client is still sending.
        try
        {
            // 1,100,000 characters are more than the 1,048,576 bytes of a mebibyte, even before
            // the envelope is added.
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await server.Post("dataApi", new string('A', 1_100_000))).Status);
        }
        catch (HttpRequestException e) when (e.InnerException is IOException)
        {
        }

        // After all the refusals the server must still answer an ordinary request.
        Assert.Equal(HttpStatusCode.OK, (await server.Call("time", "")).Status);
    }

    private static async Task Restart(TestServer first)
    {
        // Five uses, so after the restart a forgotten use would show as result 0 instead of 1.
        first.Store.AddCoupon("ONCE", "{\"gem\":1}", 5);
        await first.Call("dataApi", new { id = "r", service = "save", column = "backup", json = "{\"Gem\":9}" });
        await first.Call("couponApi", new { service = "use", coupon = "ONCE", id = "r" });
        await first.Call("rankApi", new { id = "r", field = "\"$.Best\"", val = 12, service = "upload" });
        var uid = (await first.Call("dataApi", new { id = "r", service = "getUid" })).Text;
        // Stopped before the second server starts, so what that one returns can only come from the
        // storage.
        await first.DisposeAsync();

        await using var second = await TestServer.Start(first.ConnectionString);
        Assert.Equal("{\"Gem\":9}", (await second.Call("dataApi", new { id = "r", service = "load", column = "backup" })).Json.GetProperty("data").GetString());
        Assert.Equal(uid, (await second.Call("dataApi", new { id = "r", service = "getUid" })).Text);
        Assert.Equal(1, (await second.Call("couponApi", new { service = "use", coupon = "ONCE", id = "r" })).Json.GetProperty("result").GetInt32());
        Assert.Equal(12, Rows(await second.Call("rankApi", new { id = "r", field = "\"$.Best\"", service = "getMine" }))[0].GetProperty("amount").GetInt64());
    }

    private static async Task StorageError(TestServer server)
    {
        // Takes the table away over a separate connection while the server runs, so the next load
        // fails inside the storage.
        Stores.Execute(server.ConnectionString, "DROP TABLE backups");

        var failed = await server.Call("dataApi", new { id = "s", service = "load", column = "backup" });

        Assert.Equal(HttpStatusCode.InternalServerError, failed.Status);
        // The failure must stay with the one request: time is still served afterwards.
        Assert.Equal(HttpStatusCode.OK, (await server.Call("time", "")).Status);
    }

    /// <summary>
    /// The score property is a string holding a JSON array, so it is parsed a second time. The
    /// document is not disposed, as the returned elements still read from it.
    /// </summary>
    private static List<JsonElement> Rows(Answer answer) =>
        [.. JsonDocument.Parse(answer.Json.GetProperty("score").GetString()!).RootElement.EnumerateArray()];
}
