/*
 * Runs UIStringData against small tables written to a temporary asset folder, so each odd row is
 * under the test's control. The constructor writes the tables before it builds the fixture on that
 * folder, and each test adds the manager when it needs it. Text lookups always answer with some
 * string, whereas start index lookups throw on a bad column.
 */
using Game.Foundation.Resources;
using Platform;
using Support;

namespace Game.Tests.Foundation.Resources;

public sealed class UIStringDataTests : IDisposable
{
    /// <summary>
    /// Each row stands for a case: markers for line breaks, empty cells, a repeated index, an index
    /// that is no number, a numeric text and a row without its English cell.
    /// </summary>
    private const string TextTable =
        "Index,Korean,English\n" +
        "1,하나#nline둘#nline셋,one#nlinetwo#nlinethree\n" +
        "2,,\n" +
        "3,첫째,first\n" +
        "3,둘째,second\n" +
        "x,잘못,wrong\n" +
        "4,007,007\n" +
        "5,짧은\n";

    private readonly TempAssets _assets = new();
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _logScope;
    private readonly GameFixture _game;

    public UIStringDataTests()
    {
        _logScope = Log.AddSink(_log);
        _assets.WriteText("Tables/UI_Text.csv", TextTable);
        _assets.WriteText("Tables/UI_StartIndex.csv", "Item,Friend_name,Friend_Stat,Odd\n101,300,350,abc\n");
        _game = new GameFixture(_assets.Root);
    }

    public void Dispose()
    {
        // Reverse order of set-up: the game ends while the log sink and its asset folder still
        // exist.
        _game.Dispose();
        _logScope.Dispose();
        _assets.Dispose();
    }

    [Theory]
    [InlineData(1, true, "one\r\ntwo\r\nthree")]
    [InlineData(1, false, "one#nlinetwo#nlinethree")]
    [InlineData(2, false, "Nothing")]
    [InlineData(3, false, "first")] // the first row of a repeated index wins
    [InlineData(4, false, "7")] // a cell that reads as a number comes back in its number form
    [InlineData(5, false, "Nothing")] // a row too short for its language column
    [InlineData(99, false, "Not Found")]
    public void GetString_answers_every_index_without_failing(int index, bool newLine, string expected)
    {
        _game.AddManager<UIStringData>();

        Assert.Equal(expected, UIStringData.GetString(index, newLine));
        // The test never calls Init, yet the manager counts as initialised once a string has been
        // asked for.
        Assert.True(UIStringData.Isinit);
    }

    [Theory]
    [InlineData("ko", "하나")]
    [InlineData("en", "one")]
    [InlineData("fr", "one")]
    [InlineData("ja", "one")]
    public void Korean_devices_get_the_Korean_column_and_every_other_language_English(string language, string expected)
    {
        // Set before the manager is added and initialised, so the language is in place when the
        // column is chosen.
        _game.Device.SystemLanguage = language;
        _game.AddManager<UIStringData>().Init();

        Assert.StartsWith(expected, UIStringData.GetString(1));
    }

    [Fact]
    public void Start_indexes_come_from_the_first_row_and_a_bad_column_is_an_error_to_the_caller()
    {
        _game.AddManager<UIStringData>();

        Assert.Equal(101, UIStringData.GetStartIndex("Item"));
        Assert.Equal(350, UIStringData.GetStartIndex("Friend_Stat"));
        Assert.Throws<KeyNotFoundException>(() => UIStringData.GetStartIndex("Missing"));
        // The column exists, but its cell "abc" is no number, so the error differs from that of a
        // missing column.
        Assert.Throws<InvalidDataException>(() => UIStringData.GetStartIndex("Odd"));
    }

    [Fact]
    public void Without_a_table_or_without_the_manager_lookups_give_fixed_texts_and_log_why()
    {
        // No manager has been added yet, which gives "Null"; with a manager but no table the
        // answer is "Not Found".
        Assert.Equal("Null", UIStringData.GetString(1));

        File.Delete(Path.Combine(_assets.Root, "Tables", "UI_Text.csv"));
        _game.AddManager<UIStringData>();

        Assert.Equal("Not Found", UIStringData.GetString(1));
        Assert.True(_log.Contains(LogLevel.Error, "UI_Text"));
    }

    [Theory]
    [InlineData("abcde", 60f)] // five ASCII characters: three font sizes
    [InlineData("", 10f)]
    [InlineData("골드", 70f)]
    public void SetTextWidth_hands_the_text_and_its_width_to_the_widget(string amount, float expected)
    {
        (string Text, float Width)? applied = null;

        // At size 20 the cases fit 10 × (UTF-8 bytes + 1): five ASCII letters give 60, empty text
        // gives 10, and two Hangul syllables of three bytes each give 70.
        var width = UIStringData.SetTextWidth(amount, 20f, (text, w) => applied = (text, w));

        Assert.Equal(expected, width);
        // The variable starts as null, so this also fails if the callback is never called.
        Assert.Equal((amount, expected), applied);
    }
}
