using System.Globalization;
using System.Text;
using Game.Foundation.App;
using Game.Foundation.Core;
using Platform;

namespace Game.Foundation.Resources;

/// <summary>
/// The localised UI strings by index, in Korean or English after the device language, and the first
/// indexes of the string groups. Lookups never fail: the player sees a fixed text in place of a missing one.
/// </summary>
public sealed class UIStringData : SingleTon<UIStringData>
{
    public const string TEXT_TABLE = "UI_Text";
    public const string START_INDEX_TABLE = "UI_StartIndex";

    public const string NOT_FOUND = "Not Found";
    public const string NOTHING = "Nothing";
    public const string OVER = "Over";
    public const string ERROR = "ERROR!!";
    public const string NULL = "Null";

    private const string NewLineMark = "#nline";

    private Dictionary<int, string> _UI = [];
    private List<CsvRow> keyDic = [];
    private bool _loaded;

    /// <summary>Whether the tables of the running main scene have been loaded.</summary>
    public static bool Isinit => GetInstance is { _loaded: true };

    /// <summary>The table column of the device language: Korean for "ko", English for every other.</summary>
    public static string LanguageColumn(string systemLanguage) =>
        string.Equals(systemLanguage, "ko", StringComparison.OrdinalIgnoreCase) ? "Korean" : "English";

    /// <summary>
    /// Second start-up step (or the first lookup before it): loads both tables. The language is chosen
    /// here, once. A table that cannot be read is logged and leaves its lookups empty.
    /// </summary>
    public void Init()
    {
        keyDic = ReadTable(START_INDEX_TABLE);
        var rows = ReadTable(TEXT_TABLE);
        var column = LanguageColumn(GameServices.Device.SystemLanguage);
        _UI = new Dictionary<int, string>(rows.Count);
        foreach (var row in rows)
        {
            if (!row.TryGetValue("Index", out var index) || index is not int key)
            {
                Log.Warning($"{TEXT_TABLE} line {row.Row.ToString(CultureInfo.InvariantCulture)}: no integer Index; skipped.");
                continue;
            }

            // A row too short for the language column reads as the empty text.
            var text = string.Empty;
            CSVReader.ToParse(ref text, row, column);
            if (!_UI.TryAdd(key, text))
            {
                Log.Warning($"{TEXT_TABLE} line {row.Row.ToString(CultureInfo.InvariantCulture)}: index {key.ToString(CultureInfo.InvariantCulture)} again; the first one is kept.");
            }
        }

        _loaded = true;
    }

    /// <summary>
    /// A fixed text of the game in the chosen language: the UI string of <paramref name="index"/>,
    /// whose Korean row is <paramref name="korean"/>; the Korean itself when the table lacks it.
    /// </summary>
    public static string FixedText(int index, string korean)
    {
        var text = GetString(index, newLine: true);
        return text is NOT_FOUND or NOTHING or NULL or OVER or ERROR ? korean : text;
    }

    /// <summary>
    /// The UI string of <paramref name="index"/>; "#nline" becomes a line break when
    /// <paramref name="newLine"/> is set. "Not Found" for an unknown index, "Nothing" for an empty text.
    /// </summary>
    public static string GetString(int index, bool newLine = false)
    {
        try
        {
            var ui = GetInstance;
            if (ui is null)
            {
                Log.Error($"UIStringData: string {index.ToString(CultureInfo.InvariantCulture)} asked with no UIStringData in the loaded scenes.");
                return NULL;
            }

            if (!ui._loaded)
            {
                ui.Init();
            }

            if (!ui._UI.TryGetValue(index, out var text))
            {
                return NOT_FOUND;
            }

            if (text.Length == 0)
            {
                return NOTHING;
            }

            return newLine && text.Contains(NewLineMark, StringComparison.Ordinal)
                ? text.Replace(NewLineMark, "\r\n", StringComparison.Ordinal)
                : text;
        }
        catch (ArgumentOutOfRangeException)
        {
            return OVER;
        }
        catch (ArgumentException)
        {
            return ERROR;
        }
        catch (NullReferenceException e)
        {
            Log.Error($"UIStringData: string {index.ToString(CultureInfo.InvariantCulture)}: {e.Message}");
            return NULL;
        }
    }

    /// <summary>
    /// The first index of a string group ("Item", "Friend_name", "Friend_Stat") from the first row of
    /// the start-index table. A missing table, row or column, or a cell that is no integer, throws.
    /// </summary>
    public static int GetStartIndex(string key)
    {
        var ui = GetInstance ?? throw new InvalidOperationException("There is no UIStringData in the loaded scenes.");
        if (!ui._loaded)
        {
            ui.Init();
        }

        if (ui.keyDic.Count == 0)
        {
            throw new InvalidDataException($"{START_INDEX_TABLE} has no data row.");
        }

        var row = ui.keyDic[0];
        if (!row.TryGetValue(key, out var cell))
        {
            throw new KeyNotFoundException($"{START_INDEX_TABLE} has no column \"{key}\".");
        }

        return cell is int start
            ? start
            : throw new InvalidDataException($"{START_INDEX_TABLE} column \"{key}\" holds \"{cell}\", not an integer.");
    }

    /// <summary>
    /// Sizes a text box to <paramref name="amount"/>: with B its UTF-8 bytes and L its characters, the
    /// width is (B - L + (2L - B + 1) x 0.5) font sizes, so five ASCII characters take three.
    /// <paramref name="apply"/> receives the text and the width (the text widget sets both and keeps
    /// its height); the width is returned too.
    /// </summary>
    public static float SetTextWidth(string amount, float fontSize, Action<string, float> apply)
    {
        var bytes = Encoding.UTF8.GetByteCount(amount);
        var chars = amount.Length;
        Log.Debug("string : " + amount + " " + string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}",
            bytes, chars, bytes - chars, (2 * chars) - bytes));
        var width = (bytes - chars + (((2 * chars) - bytes + 1) * 0.5f)) * fontSize;
        apply(amount, width);
        return width;
    }

    private static List<CsvRow> ReadTable(string name)
    {
        try
        {
            return CSVReader.Read(name);
        }
        catch (Exception e)
        {
            Log.Error($"UIStringData: table {name} could not be read: {e.Message}");
            return [];
        }
    }
}
