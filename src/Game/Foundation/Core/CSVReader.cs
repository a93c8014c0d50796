using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Foundation.Core;

/// <summary>
/// One row of a table: column name to a typed cell (int, float, bool, string, or null for an empty
/// cell). A row shorter than the header lacks the keys of its missing columns.
/// </summary>
public sealed class CsvRow : Dictionary<string, object?>
{
    public CsvRow(string table, int row)
        : base(StringComparer.Ordinal)
    {
        Table = table;
        Row = row;
    }

    /// <summary>The table the row came from, for error lines.</summary>
    public string Table { get; }

    /// <summary>The row's line number in the table's text (the header is line 1).</summary>
    public int Row { get; }
}

/// <summary>Reads the game's comma-separated resource tables.</summary>
public static partial class CSVReader
{
    /// <summary>
    /// A comma outside double quotes: one followed by an even number of quotes up to the end of the
    /// line. <see cref="SplitCells"/> splits by the same rule in one pass; the lookahead rescans the
    /// rest of the line at every comma, which is quadratic on a long line.
    /// </summary>
    public static readonly Regex SPLIT_RE = SplitRegex();

    /// <summary>Any of the four line-break forms.</summary>
    public static readonly Regex LINE_SPLIT_RE = LineSplitRegex();

    public static readonly char[] TRIM_CHARS = ['"'];

    /// <summary>Loads a text resource by name (no extension); the game sets it at start-up.</summary>
    public static Func<string, string?>? TextSource { get; set; }

    /// <summary>Reads the resource table <paramref name="file"/>; a missing table is an error raised to the caller.</summary>
    public static List<CsvRow> Read(string file)
    {
        var source = TextSource ?? throw new InvalidOperationException("CSVReader.TextSource is not set.");
        var text = source(file) ?? throw new FileNotFoundException($"Table '{file}' is not among the resources.", file);
        return Parse(text, file);
    }

    /// <summary>Turns a table's text into rows in file order.</summary>
    public static List<CsvRow> Parse(string text, string tableName)
    {
        var rows = new List<CsvRow>();
        // A byte-order mark would otherwise become part of the first column's name.
        var lines = LINE_SPLIT_RE.Split(text.TrimStart('\uFEFF'));
        if (lines.Length <= 1)
        {
            return rows;
        }

        var header = SplitCells(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var cells = SplitCells(lines[i]);
            var row = new CsvRow(tableName, i + 1);
            var count = Math.Min(header.Length, cells.Length);
            for (var j = 0; j < count; j++)
            {
                var cell = cells[j].Trim(TRIM_CHARS).Replace("\\", "", StringComparison.Ordinal);
                row[header[j]] = TypeCell(cell);
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>Splits a line at every comma outside double quotes (as <see cref="SPLIT_RE"/> would), in linear time.</summary>
    public static string[] SplitCells(string line)
    {
        var quotesAfter = line.AsSpan().Count('"');
        var cells = new List<string>();
        var start = 0;
        for (var i = 0; i < line.Length; i++)
        {
            switch (line[i])
            {
                case '"':
                    quotesAfter--;
                    break;
                case ',' when (quotesAfter & 1) == 0:
                    cells.Add(line[start..i]);
                    start = i + 1;
                    break;
            }
        }

        cells.Add(line[start..]);
        return [.. cells];
    }

    private static object? TypeCell(string cell)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            return i;
        }

        // No thousands separators: "1,5" must not read as 15. NaN and the infinities stay text.
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            return f;
        }

        if (bool.TryParse(cell, out var b))
        {
            return b;
        }

        return cell.Length == 0 ? null : cell;
    }

    /// <summary>Copies an integer cell into <paramref name="field"/>; a missing or empty cell leaves it alone.</summary>
    public static void ToParse(ref int field, CsvRow row, string column)
    {
        if (!TryGetCell(row, column, out var cell))
        {
            return;
        }

        if (cell is int i)
        {
            field = i;
        }
        else
        {
            ReportWrongKind(row, column, "int", cell);
        }
    }

    /// <summary>Copies a float or integer cell into <paramref name="field"/>; a missing or empty cell leaves it alone.</summary>
    public static void ToParse(ref float field, CsvRow row, string column)
    {
        if (!TryGetCell(row, column, out var cell))
        {
            return;
        }

        switch (cell)
        {
            case float f:
                field = f;
                break;
            case int i:
                field = i;
                break;
            default:
                ReportWrongKind(row, column, "float", cell);
                break;
        }
    }

    /// <summary>Copies a numeric, boolean or numeric-text cell into <paramref name="field"/>; a missing or empty cell leaves it alone.</summary>
    public static void ToParse(ref double field, CsvRow row, string column)
    {
        if (!TryGetCell(row, column, out var cell))
        {
            return;
        }

        switch (cell)
        {
            case int i:
                field = i;
                return;
            // Widening the float itself would turn 0.7 into 0.699999988; the table meant 0.7.
            case float f:
                field = double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
                return;
            case bool b:
                field = b ? 1 : 0;
                return;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d):
                field = d;
                return;
            default:
                ReportWrongKind(row, column, "double", cell);
                return;
        }
    }

    /// <summary>Copies any cell's text form into <paramref name="field"/>; a missing or empty cell leaves it alone.</summary>
    public static void ToParse(ref string field, CsvRow row, string column)
    {
        if (TryGetCell(row, column, out var cell))
        {
            field = Convert.ToString(cell, CultureInfo.InvariantCulture) ?? field;
        }
    }

    /// <summary>Copies a boolean cell into <paramref name="field"/>; a missing or empty cell leaves it alone.</summary>
    public static void ToParse(ref bool field, CsvRow row, string column)
    {
        if (!TryGetCell(row, column, out var cell))
        {
            return;
        }

        if (cell is bool b)
        {
            field = b;
        }
        else
        {
            ReportWrongKind(row, column, "bool", cell);
        }
    }

    private static bool TryGetCell(CsvRow row, string column, out object cell)
    {
        if (row.TryGetValue(column, out var value) && value is not null)
        {
            cell = value;
            return true;
        }

        cell = null!;
        return false;
    }

    private static void ReportWrongKind(CsvRow row, string column, string expected, object cell) =>
        CoreLog.ReportError(string.Create(
            CultureInfo.InvariantCulture,
            $"table {row.Table} row {row.Row} column {column}: expected {expected}, got '{cell}'"));

    [GeneratedRegex(@",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))")]
    private static partial Regex SplitRegex();

    [GeneratedRegex("\r\n|\n\r|\n|\r")]
    private static partial Regex LineSplitRegex();
}
