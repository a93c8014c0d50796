/*
 * Checks how table text becomes rows keyed by column name. The first line names the columns, later
 * lines that are not blank become rows, and Parse gives each cell its type at once. ToParse then
 * copies a typed cell into a field by reference, and Read fetches the text through the static
 * TextSource before parsing it. The class sits in the hooks collection because some cases swap
 * TextSource or the error log, which are process-wide.
 */
using Game.Foundation.Core;

namespace Game.Tests.Foundation.Core;

[Collection(CoreHooks.Name)]
public class CSVReaderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Index,Name")]
    [InlineData("Index,Name\n")]
    public void A_table_without_data_lines_has_no_rows(string text) =>
        Assert.Empty(CSVReader.Parse(text, "T"));

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void Every_line_break_form_splits_and_blank_lines_are_skipped(string br)
    {
        // The doubled break in the middle makes a blank line, which must not turn into a row, and
        // the break at the end must not add one either.
        var rows = CSVReader.Parse($"Index{br}1{br}{br}2{br}", "T");
        Assert.Equal([1, 2], rows.Select(r => r["Index"]));
    }

    [Fact]
    public void Quoted_commas_stay_in_the_cell_and_an_empty_cell_is_present_without_value()
    {
        var row = Assert.Single(CSVReader.Parse("Index,Korean,English\n7,\"a, b\",", "UI_Text"));
        Assert.Equal(7, row["Index"]);
        Assert.Equal("a, b", row["Korean"]);
        Assert.True(row.ContainsKey("English"));
        Assert.Null(row["English"]);
        Assert.Equal("UI_Text", row.Table);
        // Row numbers count the header as 1, so the first data line is row 2, as a text editor
        // would show it.
        Assert.Equal(2, row.Row);
    }

    [Fact]
    public void A_short_row_lacks_its_missing_columns_and_extra_cells_are_dropped()
    {
        // A column the line never reaches has no key at all, unlike an empty cell, whose key is
        // present with a null value. The fourth cell has no header to belong to and is dropped.
        var rows = CSVReader.Parse("A,B,C\n1\n1,2,3,4", "T");
        Assert.Equal(["A"], rows[0].Keys);
        Assert.Equal(["A", "B", "C"], rows[1].Keys);
    }

    /// <summary>
    /// NaN and Infinity stay text although float parsing would accept them. The backslash is
    /// removed, so a backslash followed by n gives the letter n and not a line break. Quotes keep
    /// "1,5" in one cell, and a quoted empty cell reads as null, not as an empty string.
    /// </summary>
    public static TheoryData<string, object?> Cells => new()
    {
        { "3", 3 },
        { "-12", -12 },
        { "3.5", 3.5f },
        { "TRUE", true },
        { "false", false },
        { "abc", "abc" },
        { "\\n", "n" },
        { "\"\"quoted\"\"", "quoted" },
        { "한글", "한글" },
        { "NaN", "NaN" },
        { "Infinity", "Infinity" },
        { "-Infinity", "-Infinity" },
        { "\"1,5\"", "1,5" },
        { "\"\"", null },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Cells_are_typed_int_then_float_then_bool_then_text(string cell, object? expected)
    {
        // The cell stands between two others, so a wrong cut at a comma or quote would shift the
        // columns and show up here.
        var row = Assert.Single(CSVReader.Parse("Before,Cell,After\n0," + cell + ",0", "T"));
        Assert.Equal(expected, row["Cell"]);
    }

    [Fact]
    public void Numbers_read_the_same_on_a_decimal_comma_machine()
    {
        // German uses the dot to group thousands and the comma for decimals, so parsing by the
        // current culture would read 3.5 as 35, and formatting by it would give "1,5".
        using var culture = new CultureScope("de-DE");
        var row = Assert.Single(CSVReader.Parse("F,G\n3.5,1.50", "T"));
        Assert.Equal(3.5f, row["F"]);
        var text = "";
        CSVReader.ToParse(ref text, row, "G");
        Assert.Equal("1.5", text);
    }

    [Fact]
    public void A_byte_order_mark_does_not_become_part_of_the_first_column()
    {
        var row = Assert.Single(CSVReader.Parse("\uFEFFIndex,Name\n1,a", "T"));
        Assert.Equal(1, row["Index"]);
    }

    /// <summary>
    /// The text comes from the typed value, not from the raw cell, so the original spelling is
    /// lost: 1.50 becomes the float 1.5 and then "1.5", and 007 becomes 7.
    /// </summary>
    [Theory]
    [InlineData("1.50", "1.5")]
    [InlineData("007", "7")]
    [InlineData("true", "True")]
    [InlineData("abc", "abc")]
    public void Text_form_is_taken_after_typing(string cell, string expected)
    {
        var row = Assert.Single(CSVReader.Parse("C\n" + cell, "T"));
        var field = "";
        CSVReader.ToParse(ref field, row, "C");
        Assert.Equal(expected, field);
    }

    [Fact]
    public void ToParse_fills_fields_from_present_cells_and_leaves_them_alone_otherwise()
    {
        // The cell 2 is typed as int and still fills a float field. The cell 0.7 must reach the
        // double as 0.7, while plain widening of the float would give about 0.69999999.
        var row = Assert.Single(CSVReader.Parse("I,F,D,B,Empty\n5,2,0.7,TRUE,", "T"));
        // The non-zero starting values reveal a write: an empty or missing cell must leave 9 and 8
        // in place, not reset them to 0.
        int i = 0, empty = 9, missing = 8;
        float f = 0;
        double d = 0;
        bool b = false;
        CSVReader.ToParse(ref i, row, "I");
        CSVReader.ToParse(ref f, row, "F");
        CSVReader.ToParse(ref d, row, "D");
        CSVReader.ToParse(ref b, row, "B");
        CSVReader.ToParse(ref empty, row, "Empty");
        CSVReader.ToParse(ref missing, row, "Missing");
        Assert.Equal((5, 2f, 0.7, true, 9, 8), (i, f, d, b, empty, missing));
    }

    [Theory]
    [InlineData("int", "abc")]
    [InlineData("int", "1.5")]
    [InlineData("float", "TRUE")]
    [InlineData("bool", "1")]
    [InlineData("double", "abc")]
    public void A_cell_of_the_wrong_kind_is_logged_with_table_row_and_column(string kind, string cell)
    {
        using var log = new LogCapture();
        // Index 1 is the second data line, which is row 3 once the header is counted, the number
        // the log line must carry.
        var row = CSVReader.Parse("Index,Count\n1,1\n2," + cell, "Items")[1];
        switch (kind)
        {
            case "int":
                var i = 42;
                CSVReader.ToParse(ref i, row, "Count");
                Assert.Equal(42, i);
                break;
            case "float":
                var f = 42f;
                CSVReader.ToParse(ref f, row, "Count");
                Assert.Equal(42f, f);
                break;
            case "bool":
                var b = false;
                CSVReader.ToParse(ref b, row, "Count");
                Assert.False(b);
                break;
            default:
                var d = 42.0;
                CSVReader.ToParse(ref d, row, "Count");
                Assert.Equal(42.0, d);
                break;
        }

        var expected = $"table Items row 3 column Count: expected {kind}, got '";
        Assert.Contains(log.Lines, line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Read_loads_through_the_text_source_and_a_missing_table_is_an_error()
    {
        // TextSource is static, so the previous source is put back in the finally block even when
        // an assertion fails. Otherwise later tests would read their tables from this stub.
        var previous = CSVReader.TextSource;
        try
        {
            CSVReader.TextSource = name => name == "InitData" ? "Key,Value\nGold,100" : null;
            var row = Assert.Single(CSVReader.Read("InitData"));
            Assert.Equal(("InitData", 100), (row.Table, row["Value"]));

            var error = Assert.Throws<FileNotFoundException>(() => CSVReader.Read("NoSuchTable"));
            Assert.Contains("NoSuchTable", error.Message);

            CSVReader.TextSource = null;
            Assert.Throws<InvalidOperationException>(() => CSVReader.Read("InitData"));
        }
        finally
        {
            CSVReader.TextSource = previous;
        }
    }

    /// <summary>
    /// The regular expression is the reference: the faster split must return the same pieces, with
    /// their quotes still on, also for an odd number of quotes and for an empty line.
    /// </summary>
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("7,\"a, b\",")]
    [InlineData("\"x\",\"\"\"y,z\"\"\",w")]
    [InlineData("odd\",quote,count")]
    [InlineData(",,\",\",,")]
    [InlineData("")]
    [InlineData("\"\"")]
    public void The_one_pass_split_cuts_where_the_comma_rule_does(string line) =>
        Assert.Equal(CSVReader.SPLIT_RE.Split(line), CSVReader.SplitCells(line));

    [Fact]
    public void A_line_of_many_quoted_cells_splits_whole()
    {
        // Once quadratic: 64,000 quoted cells took most of a minute.
        var line = string.Join(",", Enumerable.Repeat("\"a,b\"", 64_000));
        var cells = CSVReader.SplitCells(line);
        // Every cell contains a comma of its own, so a split that ignored the quotes would give
        // 128,000 pieces.
        Assert.Equal(64_000, cells.Length);
        Assert.All(cells, c => Assert.Equal("\"a,b\"", c));
    }
}
