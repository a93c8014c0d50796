/*
 * Turns one deciphered request into one reply text. Handle chooses the duty by service and
 * operation; small readers such as Id, Text, Integer, Column and Board check each field and refuse
 * bad ones with a 400, the store does the lasting work, and Json and Write build the reply.
 * Alongside the reply, Handle gives its caller the operation name and a short result text. Calls
 * are independent except for mail: the index in "read" refers to the list kept by the player's
 * last "getAll" or "delete".
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Server.Storage;

namespace Server;

/// <summary>
/// The duties of each service on a deciphered request text. Whitelists stand between the request
/// and storage: "column", "field" and "fName" take only the values the game sends; every other value
/// is a bound parameter. Returns the plain reply text, or throws <see cref="RequestError"/>.
/// </summary>
public sealed class ServiceHandlers(GameStore store, GameServerOptions options)
{
    /// <summary>Most rows a "getSelect" answers.</summary>
    public const int MaxRows = 100;

    /// <summary>Longest "id" or coupon code accepted.</summary>
    public const int MaxIdLength = 200;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All) };

    // The ranking field texts the game sends, with their quotes, and the boards they name.
    private static readonly Dictionary<string, string> Boards = new(StringComparer.Ordinal)
    {
        ["\"$.Score\""] = "score",
        ["\"$.Best\""] = "best",
    };

    /// <summary>
    /// Both spellings lead to the one stored column, so data saved under either loads under the
    /// other.
    /// </summary>
    private static readonly HashSet<string> BackupColumns = new(StringComparer.Ordinal) { "backup", "\"$.backup\"" };

    /// <summary>
    /// Knows answers from this list and Handle from its own branches, so a new service must be
    /// added to both.
    /// </summary>
    private static readonly string[] Names = ["time", "dataApi", "couponApi", "mailApi", "rankApi"];

    public bool Knows(string service) => Array.IndexOf(Names, service) >= 0;

    public string Handle(string service, string plain, out string operation, out string result)
    {
        // Answered before any parsing, so the request text is not looked at and may be empty.
        if (service == "time")
        {
            operation = "-";
            result = "0";
            return Json(w => w.WriteNumber("serverTime", Now()));
        }

        var request = ParseObject(plain);
        operation = Text(request, "service", 32);
        switch (service, operation)
        {
            case ("dataApi", "save"):
                // The json text is stored unparsed, may be empty, and replaces the player's
                // earlier save.
                store.SaveData(Id(request), Column(request), Text(request, "json", int.MaxValue));
                result = "0";
                return Json(w => w.WriteNumber("result", 0));
            case ("dataApi", "load"):
                var data = store.LoadData(Id(request), Column(request));
                result = data is null ? "1" : "0";
                // The two replies differ in shape: a found save has "data" and no "result", a
                // missing one has just "result" 1.
                return data is null ? Json(w => w.WriteNumber("result", 1)) : Json(w => w.WriteString("data", data));
            case ("dataApi", "getUid"):
                result = "0";
                // The bare identifier is the whole reply, not a JSON object.
                return store.GetOrMakeUid(Id(request));
            case ("dataApi", "valid"):
                return Valid(request, out result);
            case ("couponApi", "use"):
                return Coupon(request, out result);
            case ("mailApi", "getAll"):
                result = "0";
                // Listing also writes: the store records each mail's position for a later "read".
                return MailList(0, store.ListMails(Id(request)));
            case ("mailApi", "read"):
                return ReadMail(request, out result);
            case ("mailApi", "delete"):
                result = "0";
                // Positions are renumbered from 0. With mails 0, 1 and 2 and mail 1 read, the old
                // mail 2 becomes index 1.
                return MailList(0, store.DeleteReadMails(Id(request)));
            case ("rankApi", "upload"):
                // The store keeps the higher score, so a lower "val" changes nothing and is still
                // answered with 0.
                store.Upload(Board(request), Id(request), Integer(request, "val"));
                result = "0";
                return Json(w => w.WriteNumber("result", 0));
            case ("rankApi", "getSelect"):
            {
                var id = Id(request);
                // Clamped while still a long, so the cast cannot overflow: 5000000000 becomes 100
                // and -3 becomes 0. Zero rows skips the query and gives the "None" reply.
                var rows = (int)Math.Clamp(Integer(request, "row"), 0, MaxRows);
                var top = rows == 0 ? [] : store.Top(Board(request), rows);
                result = top.Count.ToString(CultureInfo.InvariantCulture);
                return RankReply(top, id);
            }

            case ("rankApi", "getMine"):
            {
                var id = Id(request);
                // At most nine rows: the caller's own and up to four on either side. A caller
                // without a score on the board gets none.
                var around = store.Around(Board(request), id);
                result = around.Count.ToString(CultureInfo.InvariantCulture);
                return RankReply(around, id);
            }

            default:
                throw RequestError.Bad("unknown operation");
        }
    }

    /// <summary>Server seconds since 1970, with the operators' clock offset.</summary>
    public long Now() => options.Time.GetUtcNow().ToUnixTimeSeconds() + store.ClockOffset();

    private string Valid(JsonElement request, out string result)
    {
        if (Text(request, "fName", 64) != "InitData.csv")
        {
            throw RequestError.Bad("fName names no file the server checks");
        }

        var hash = Text(request, "hash", 128);
        // Read on each call, so a replaced file counts without a restart. ReadAllText drops a byte
        // order mark, so the hash covers the text without it.
        var file = File.ReadAllText(options.InitDataPath, Encoding.UTF8);
        var same = string.Equals(Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(file))), hash, StringComparison.OrdinalIgnoreCase);
        result = same ? "true" : "false";
        return Json(w =>
        {
            w.WriteBoolean("result", same);
            // The file is sent whether or not the hash matched.
            w.WriteString("file", file);
        });
    }

    private string Coupon(JsonElement request, out string result)
    {
        var code = Text(request, "coupon", MaxIdLength);
        var (outcome, item) = store.UseCoupon(code, Id(request));
        // The number is the CouponResult value: 0 granted, 1 already used by this player, 2
        // unknown or used up. The store returns an item for 0 alone.
        result = ((int)outcome).ToString(CultureInfo.InvariantCulture);
        return Json(w =>
        {
            w.WriteNumber("result", (int)outcome);
            if (item is not null)
            {
                w.WriteString("item", item);
            }
        });
    }

    private string ReadMail(JsonElement request, out string result)
    {
        var id = Id(request);
        var index = Integer(request, "index");
        // Checked before the cast to int, where 4294967296 would wrap to 0 and mark the first mail
        // read. An index in range but past the end of the list is no error and gets result 2.
        if (index is < 0 or > int.MaxValue)
        {
            throw RequestError.Bad("index out of range");
        }

        var read = store.ReadMail(id, (int)index);
        if (read is not { } found)
        {
            result = "2";
            return Json(w => w.WriteNumber("result", 2));
        }

        // A repeated read still returns the mail, with 1 instead of 0, so the game can tell the
        // first read from later ones.
        result = found.FirstRead ? "0" : "1";
        return Json(w =>
        {
            w.WriteNumber("result", found.FirstRead ? 0 : 1);
            w.WritePropertyName("mail");
            WriteMail(w, found.Mail);
        });
    }

    private static string MailList(int result, List<MailRecord> mails)
    {
        // The array is serialized first and then sent as a string member, so the receiver parses
        // twice. An empty list arrives as "mail":"[]".
        var list = Write(w =>
        {
            w.WriteStartArray();
            foreach (var mail in mails)
            {
                WriteMail(w, mail);
            }

            w.WriteEndArray();
        });
        return Json(w =>
        {
            w.WriteNumber("result", result);
            w.WriteString("mail", list);
        });
    }

    /// <summary>
    /// Shared by the list and the single read so that a mail has the same shape in both. "item" is
    /// JSON carried as text, and "type" appears on forced mails alone.
    /// </summary>
    private static void WriteMail(Utf8JsonWriter w, MailRecord mail)
    {
        w.WriteStartObject();
        w.WriteString("title", mail.Title);
        w.WriteString("desc", mail.Desc);
        w.WriteNumber("createTime", mail.CreateTime);
        w.WriteBoolean("isRead", mail.IsRead);
        w.WriteString("item", mail.Item);
        if (mail.Forced)
        {
            w.WriteString("type", "forced");
        }

        w.WriteEndObject();
    }

    // Other players' ids stay on the server: only the caller's own row carries it.
    private static string RankReply(List<RankRow> rows, string caller)
    {
        if (rows.Count == 0)
        {
            // An empty board is the word None, not an empty array.
            return Json(w => w.WriteString("score", "None"));
        }

        var list = Write(w =>
        {
            w.WriteStartArray();
            foreach (var row in rows)
            {
                w.WriteStartObject();
                w.WriteString("id", row.Player == caller ? caller : "");
                w.WriteString("uid", row.Uid);
                w.WriteNumber("rank", row.Rank);
                w.WriteNumber("amount", row.Score);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        });
        return Json(w => w.WriteString("score", list));
    }

    private static JsonElement ParseObject(string plain)
    {
        try
        {
            using var document = JsonDocument.Parse(plain, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                // The clone stays valid after the document is disposed on return; the root element
                // itself would not.
                return document.RootElement.Clone();
            }
        }
        catch (JsonException)
        {
        }

        // Reached by malformed text, nesting deeper than 16 levels, and valid JSON of another
        // kind, such as [1].
        throw RequestError.Bad("the request is not a JSON object");
    }

    private static string Id(JsonElement request) => Text(request, "id", MaxIdLength);

    private static string Column(JsonElement request)
    {
        var column = Text(request, "column", 32);
        // Returns a fixed name, so the request's own text does not reach the store as a column.
        return BackupColumns.Contains(column) ? "backup" : throw RequestError.Bad("column names no stored column");
    }

    /// <summary>
    /// These are the board names that "rank seed" writes to, so seeded players show up in both
    /// ranking replies.
    /// </summary>
    private static string Board(JsonElement request) =>
        Boards.TryGetValue(Text(request, "field", 32), out var board) ? board : throw RequestError.Bad("field names no board");

    /// <summary>
    /// The request must be an object, as ParseObject ensures, because TryGetProperty throws on
    /// other kinds. Length is counted in UTF-16 units.
    /// </summary>
    private static string Text(JsonElement request, string name, int maxLength)
    {
        if (request.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Empty text passes for "json" alone, so an empty backup can be saved while an empty
            // id or code is refused.
            if (text.Length > 0 && text.Length <= maxLength || (text.Length == 0 && name == "json"))
            {
                return text;
            }
        }

        throw RequestError.Bad($"\"{name}\" is missing, empty, too long or not a text");
    }

    // The game sends integers; an integer written as text is taken too.
    private static long Integer(JsonElement request, string name)
    {
        if (request.TryGetProperty(name, out var value))
        {
            // A fraction such as 1.5 or a number beyond 64 bits fails here and ends in the refusal
            // below. As text, "-5" is taken but " 5" is not.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
            {
                return number;
            }

            if (value.ValueKind == JsonValueKind.String
                && long.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            {
                return number;
            }
        }

        throw RequestError.Bad($"\"{name}\" is not an integer");
    }

    /// <summary>
    /// The callback writes members only; the enclosing braces are added here.
    /// </summary>
    private static string Json(Action<Utf8JsonWriter> members) =>
        Write(w =>
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so this block must close before the
        // buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            body(writer);
        }

        // GetBuffer exposes the whole backing array without copying, and that may be longer than
        // what was written, so Length bounds the text.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
