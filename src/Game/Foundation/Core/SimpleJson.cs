using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Game.Foundation.Core;

/// <summary>
/// JSON for server requests and replies, backups and reward descriptions. An object reads as a
/// <see cref="JsonObject"/> (a <c>Dictionary&lt;string, object?&gt;</c> that also keeps its members'
/// text order), an array as a <c>List&lt;object?&gt;</c>; numbers written without a fraction or
/// exponent read as <see cref="int"/> when they fit 32 bits and as <see cref="long"/> when they do
/// not, others as <see cref="double"/>.
/// </summary>
public static class SimpleJson
{
    /// <summary>Longest outside text read, in characters.</summary>
    public const int MAX_LENGTH = 4 * 1024 * 1024;

    /// <summary>Deepest nesting read or written.</summary>
    public const int MAX_DEPTH = 64;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = MAX_DEPTH };

    /// <summary>A new empty object; request bodies are built in it.</summary>
    public static Dictionary<string, object?> GetDic => NewDic();

    /// <summary>A new empty object; request bodies are built in it.</summary>
    public static Dictionary<string, object?> NewDic() => new(StringComparer.Ordinal);

    /// <summary>
    /// Reads an object; when that fails, reads it again after <see cref="RawToJson(string)"/>.
    /// Returns null, with a logged error, when neither reads or the text is over the limits.
    /// Trailing NUL padding is ignored.
    /// </summary>
    public static JsonObject? Read(string? json)
    {
        if (!WithinLimits(json, "Read", out var text))
        {
            return null;
        }

        if (TryParse(text, out var value, out _) && value is JsonObject obj)
        {
            return obj;
        }

        if (TryParse(RawToJson(text), out value, out var error) && value is JsonObject retried)
        {
            return retried;
        }

        CoreLog.ReportError($"SimpleJson.Read: not a JSON object ({error ?? "another kind of value"}).");
        return null;
    }

    /// <summary>Reads an array (no retry); null, with a logged error, when it does not read.</summary>
    public static List<object?>? ListRead(string? json)
    {
        if (!WithinLimits(json, "ListRead", out var text))
        {
            return null;
        }

        if (TryParse(text, out var value, out var error) && value is List<object?> list)
        {
            return list;
        }

        CoreLog.ReportError($"SimpleJson.ListRead: not a JSON array ({error ?? "another kind of value"}).");
        return null;
    }

    /// <summary>
    /// The JSON text of an object. Values may be null, text, booleans, numbers, enums (as their
    /// number), maps and sequences of these; anything else, a non-finite number or nesting deeper than
    /// <see cref="MAX_DEPTH"/> throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string Write(IDictionary dic)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteValue(writer, dic, 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Undoes doubled quoting: every run of four double quotes (an empty quoted text) goes, then
    /// every remaining pair becomes one.
    /// </summary>
    public static string RawToJson(string raw) =>
        raw.Replace("\"\"\"\"", "", StringComparison.Ordinal).Replace("\"\"", "\"", StringComparison.Ordinal);

    /// <summary><see cref="RawToJson(string)"/> on the value's text form.</summary>
    public static string RawToJson(object? obj) => RawToJson(Convert.ToString(obj, CultureInfo.InvariantCulture) ?? "");

    /// <summary>SHA-1 of the UTF-8 bytes of <paramref name="input"/>, as 40 lower-case hex digits.</summary>
    public static string GetHash(string input) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(input)));

    private static bool WithinLimits(string? json, string caller, out string text)
    {
        text = "";
        if (json is null)
        {
            CoreLog.ReportError($"SimpleJson.{caller}: no text given.");
            return false;
        }

        if (json.Length > MAX_LENGTH)
        {
            CoreLog.ReportError(string.Create(
                CultureInfo.InvariantCulture,
                $"SimpleJson.{caller}: text of {json.Length} characters is over the limit of {MAX_LENGTH}."));
            return false;
        }

        // A decipher step leaves NUL padding after the value.
        text = json.TrimEnd('\0');
        return true;
    }

    private static bool TryParse(string text, out object? value, out string? error)
    {
        // The reader would quietly turn a raw lone surrogate into U+FFFD; outside text that broken is refused.
        if (LoneSurrogateAt(text) is { } at)
        {
            value = null;
            error = string.Create(CultureInfo.InvariantCulture, $"a lone UTF-16 surrogate at character {at}");
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            value = ToValue(document.RootElement);
            error = null;
            return true;
        }
        // A lone UTF-16 surrogate, raw or escaped, is refused by the transcoder (ArgumentException)
        // or by the string reader (InvalidOperationException): bad input like any other.
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    private static int? LoneSurrogateAt(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return null;
    }

    private static object? ToValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var property in element.EnumerateObject())
                {
                    obj.AddMember(property.Name, ToValue(property.Value));
                }

                return obj;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                {
                    list.Add(ToValue(item));
                }

                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                return ReadNumber(element);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static object ReadNumber(JsonElement element)
    {
        var raw = element.GetRawText();
        var integral = raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
        // Reward amounts must be 32-bit; a larger whole number stays a long so a check can refuse it.
        if (integral && element.TryGetInt32(out var i))
        {
            return i;
        }

        if (integral && element.TryGetInt64(out var l))
        {
            return l;
        }

        if (element.TryGetDouble(out var d) && double.IsFinite(d))
        {
            return d;
        }

        throw new FormatException($"the number {raw} is out of range");
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            throw new ArgumentException($"SimpleJson.Write: nesting deeper than {MAX_DEPTH}.");
        }

        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case char c:
                writer.WriteStringValue(c.ToString());
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                break;
            case float f:
                writer.WriteNumberValue(Finite(f, f));
                break;
            case double d:
                writer.WriteNumberValue(Finite(d, d));
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case ulong u:
                writer.WriteNumberValue(u);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(writer, entry.Value, depth + 1);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(writer, item, depth + 1);
                }

                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"SimpleJson.Write: a {value.GetType().Name} is not a JSON value.");
        }
    }

    private static T Finite<T>(T number, double check) =>
        double.IsFinite(check) ? number : throw new ArgumentException($"SimpleJson.Write: {check} is not a JSON number.");
}

/// <summary>
/// A JSON object as read: a map by key that also keeps the order of its members in the text, so
/// "the first key" of a reward description means the same on every machine.
/// </summary>
public sealed class JsonObject : Dictionary<string, object?>
{
    private readonly List<string> _order = new();

    public JsonObject()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>The keys read, in the order the text held them (a repeated key keeps its first place), skipping any removed since.</summary>
    public IEnumerable<string> MemberOrder => _order.Where(ContainsKey);

    /// <summary>The first member of the text still present, or null.</summary>
    public string? FirstKey => MemberOrder.FirstOrDefault();

    internal void AddMember(string key, object? value)
    {
        if (!ContainsKey(key))
        {
            _order.Add(key);
        }

        this[key] = value;
    }
}
