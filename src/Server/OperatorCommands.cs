/*
 * Parses an operator's command line and makes one change to the game database, reporting through
 * the two writers and an exit code. Run sorts the arguments into positional words, its own two
 * options and configuration switches, builds the configuration from those switches, opens the
 * store, and only then matches the positional words against the known command shapes. A connection
 * error is therefore reported ahead of a usage error. Exit code 2 means the words or options were
 * wrong, 1 that the store or a value failed.
 */
using System.Globalization;
using System.Text.Json;
using Server.Storage;

namespace Server;

/// <summary>
/// Operator commands on the server's storage, with the server's own settings (environment,
/// appsettings, --ConnectionStrings:Game=...). Exit 0 on success; else an error line and non-zero.
/// </summary>
public static class OperatorCommands
{
    private const string Usage =
        "usage: coupon add <code> <reward-json> [--uses N] | mail send <id> <title> <desc> <reward-json> [--forced] | clock offset <seconds> | rank seed <Score|Best> <count>";

    public static bool IsCommand(string word) => word is "coupon" or "mail" or "clock" or "rank";

    public static int Run(string[] args, TextWriter output, TextWriter error, TimeProvider? time = null)
    {
        var positional = new List<string>();
        var switches = new List<string>();
        var uses = 1L;
        var forced = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--uses" && i + 1 < args.Length)
            {
                if (!long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out uses) || uses < 1)
                {
                    error.WriteLine("--uses takes a whole number of at least 1");
                    return 2;
                }
            }
            else if (args[i] == "--forced")
            {
                forced = true;
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                switches.Add(args[i]);
                // "--name=value" is one argument, but in "--name value" the value is the next one.
                // It is taken here so that it does not end up among the positional words and spoil
                // the match below.
                if (!args[i].Contains('=', StringComparison.Ordinal) && i + 1 < args.Length)
                {
                    switches.Add(args[++i]);
                }
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine([.. switches])
            .Build();
        try
        {
            using var store = GameStore.Open(Program.ConnectionString(config));
            switch (positional)
            {
                // The same limit as for requests: ServiceHandlers refuses a longer code, so no
                // player could use such a coupon.
                case ["coupon", "add", var code, var reward] when code.Length is > 0 and <= ServiceHandlers.MaxIdLength:
                    // Adding an existing code replaces its reward and uses left. Players already
                    // marked as having used it stay marked and still get AlreadyUsed.
                    store.AddCoupon(code, Reward(reward), uses);
                    output.WriteLine($"coupon {code}: {uses} use(s)");
                    return 0;
                case ["mail", "send", var id, var title, var desc, var reward] when id.Length is > 0 and <= ServiceHandlers.MaxIdLength:
                    // Adds the stored offset just as ServiceHandlers.Now does, so createTime
                    // agrees with the time the game is told.
                    var now = (time ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds() + store.ClockOffset();
                    var mailId = store.SendMail(id, title, desc, Reward(reward), forced, now);
                    output.WriteLine($"mail {mailId} sent{(forced ? " (forced)" : "")}");
                    return 0;
                // The sign is allowed because the clock may run behind. The new offset replaces
                // the old one and is not added to it.
                case ["clock", "offset", var seconds] when long.TryParse(seconds, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var offset):
                    store.SetClockOffset(offset);
                    output.WriteLine($"clock offset {offset} s");
                    return 0;
                case ["rank", "seed", var field, var count] when int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 1000:
                    var board = field switch
                    {
                        "Score" => "score",
                        "Best" => "best",
                        _ => throw new ArgumentException("the board is Score or Best"),
                    };
                    for (var i = 0; i < n; i++)
                    {
                        // Scores fall in steps of 3, so seeds do not tie: a count of 3 gives
                        // seed-0 9, seed-1 6 and seed-2 3. Upload keeps the higher score, so
                        // seeding 10 and then 3 leaves seed-0 at 30.
                        store.Upload(board, "seed-" + i.ToString(CultureInfo.InvariantCulture), (n - i) * 3L);
                    }

                    output.WriteLine($"{n} players seeded on {field}");
                    return 0;
                default:
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is ArgumentException or JsonException or InvalidOperationException or System.Data.Common.DbException or IOException)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    // Stored as the player's reward description: it must be a JSON object.
    private static string Reward(string json)
    {
        using var document = JsonDocument.Parse(json);
        // GetRawText makes a string of its own, so the result outlives the disposed document.
        // Malformed JSON throws from Parse instead, and Run turns either failure into exit code 1.
        return document.RootElement.ValueKind == JsonValueKind.Object
            ? document.RootElement.GetRawText()
            : throw new ArgumentException("the reward is not a JSON object");
    }
}
