/*
 * Checks the JSON layer that turns text into ordered objects, lists and plain values, and back
 * into text. Read takes objects and, if the text does not parse, tries once more with doubled
 * quotes collapsed by RawToJson, while ListRead takes arrays and has no second try. Bad input
 * gives null and a line in the error log instead of an exception, whereas Write throws on values
 * JSON cannot express. The class sits in the hooks collection because many cases capture that
 * process-wide log.
 */
using Game.Foundation.Core;

namespace Game.Tests.Foundation.Core;

[Collection(CoreHooks.Name)]
public class SimpleJsonTests
{
    private const string Reply =
        """{"gold":1,"rate":1.5,"big":12345678901,"exp":1e3,"ok":true,"name":"보상 \"1\"","none":null,"list":[1,"a",false],"sub":{"x":-2}}""";

    [Fact]
    public void Read_keeps_integers_apart_from_fractions_and_nests_maps_and_lists()
    {
        var obj = SimpleJson.Read(Reply)!;
        Assert.Equal(1, obj["gold"]);
        Assert.Equal(1.5, obj["rate"]);
        Assert.Equal(12345678901L, obj["big"]);
        Assert.Equal(1000.0, obj["exp"]);
        Assert.Equal(true, obj["ok"]);
        Assert.Equal("보상 \"1\"", obj["name"]);
        Assert.True(obj.ContainsKey("none"));
        Assert.Null(obj["none"]);
        Assert.Equal([1, "a", false], Assert.IsType<List<object?>>(obj["list"]));
        Assert.Equal(-2, Assert.IsType<JsonObject>(obj["sub"])["x"]);
    }

    /// <summary>
    /// The first four rows stand on both sides of the int limits. 2.0 and 1e2 are whole in value
    /// but are written with a fraction or an exponent, and that spelling makes them double.
    /// </summary>
    [Theory]
    [InlineData("2147483647", typeof(int))]
    [InlineData("-2147483648", typeof(int))]
    [InlineData("2147483648", typeof(long))]
    [InlineData("-2147483649", typeof(long))]
    [InlineData("2.0", typeof(double))]
    [InlineData("1e2", typeof(double))]
    public void Whole_numbers_that_fit_32_bits_read_as_int_and_larger_ones_as_long(string number, Type kind) =>
        Assert.IsType(kind, SimpleJson.Read("{\"n\":" + number + "}")!["n"]);

    [Fact]
    public void Objects_keep_the_order_of_their_members_in_the_text()
    {
        // The repeated "gold" keeps its first place in the order but takes the last value, 4.
        var obj = SimpleJson.Read("""{"token":1,"gold":2,"auto":3,"gold":4,"sub":{"z":0,"a":1}}""")!;
        Assert.Equal(["token", "gold", "auto", "sub"], obj.MemberOrder);
        Assert.Equal(4, obj["gold"]);
        Assert.Equal(["z", "a"], Assert.IsType<JsonObject>(obj["sub"]).MemberOrder);
        // Removing the first member must also take it out of the order, so FirstKey moves on to
        // "gold". An empty object has a null FirstKey.
        obj.Remove("token");
        Assert.Equal("gold", obj.FirstKey);
        Assert.Null(SimpleJson.Read("{}")!.FirstKey);
    }

    [Fact]
    public void Write_then_Read_gives_the_same_object()
    {
        var dic = SimpleJson.NewDic();
        dic["service"] = "dataApi";
        dic["id"] = "플레이어";
        dic["count"] = 3;
        // The float is written in its short form, 0.1, and so reads back as the double 0.1.
        // Widening it before writing would give 0.10000000149011612.
        dic["rate"] = 0.1f;
        dic["flags"] = new[] { true, false };
        dic["nested"] = new Dictionary<string, object?> { ["n"] = null, ["d"] = 2.25 };

        var back = SimpleJson.Read(SimpleJson.Write(dic))!;
        Assert.Equal("dataApi", back["service"]);
        Assert.Equal("플레이어", back["id"]);
        Assert.Equal(3, back["count"]);
        Assert.Equal(0.1, back["rate"]);
        // Container types are not kept: an array comes back as a list of objects, and a dictionary
        // as a JsonObject.
        Assert.Equal([true, false], Assert.IsType<List<object?>>(back["flags"]));
        var nested = Assert.IsType<JsonObject>(back["nested"]);
        Assert.Equal((null, 2.25), (nested["n"], nested["d"]));
    }

    [Fact]
    public void Numbers_read_and_write_the_same_on_a_decimal_comma_machine()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(1.5, SimpleJson.Read("""{"a":1.5}""")!["a"]);

        var dic = SimpleJson.NewDic();
        dic["a"] = 1.5;
        dic["b"] = 2.5f;
        Assert.Equal("""{"a":1.5,"b":2.5}""", SimpleJson.Write(dic));
    }

    [Fact]
    public void Read_retries_once_with_doubled_quotes_collapsed()
    {
        var plain = SimpleJson.Read("""{"gold":"1,500","list":[1,2],"n":2}""")!;
        // The literal has four quotes as its delimiter, so the text inside really contains pairs
        // of quotes. That is not valid JSON, so the first parse fails and the second one works on
        // the collapsed text.
        var doubled = SimpleJson.Read(""""{""gold"":""1,500"",""list"":[1,2],""n"":2}"""")!;
        Assert.Equal(plain["gold"], doubled["gold"]);
        Assert.Equal(plain["n"], doubled["n"]);
        Assert.Equal([1, 2], Assert.IsType<List<object?>>(doubled["list"]));
    }

    [Fact]
    public void Plain_text_is_read_before_any_collapsing_so_empty_texts_survive()
    {
        // Collapsing first would turn the empty text's two quotes into one and break the object,
        // so valid JSON must be parsed as it stands.
        var obj = SimpleJson.Read("""{"name":"","quote":"\"\""}""")!;
        Assert.Equal(("", "\"\""), (obj["name"], obj["quote"]));
    }

    /// <summary>
    /// The order of the two steps shows in the first row: of six quotes, a run of four is removed
    /// and the remaining pair collapses to one. Collapsing pairs first would leave three.
    /// </summary>
    [Theory]
    [InlineData("\"\"\"\"\"\"", "\"")]
    [InlineData("a\"\"\"\"b", "ab")]
    [InlineData("\"\"x\"\"", "\"x\"")]
    [InlineData("plain", "plain")]
    public void RawToJson_removes_runs_of_four_then_collapses_pairs(string raw, string expected)
    {
        Assert.Equal(expected, SimpleJson.RawToJson(raw));
        Assert.Equal(expected, SimpleJson.RawToJson((object)raw));
    }

    [Fact]
    public void Trailing_NUL_padding_after_a_value_is_accepted()
    {
        // NUL characters are tolerated only as padding at the end. With other text after them, as
        // in the last row of the next test, the input is refused.
        Assert.Equal(7, SimpleJson.Read("{\"a\":7}\0\0\0")!["a"]);
        Assert.Single(SimpleJson.ListRead("[1]\0")!);
    }

    /// <summary>
    /// "[1,2]" is valid JSON but not an object, so Read refuses it. 1e999 is well-formed but too
    /// large for a double, and it counts as bad input instead of reading as infinity.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"a\":1e999}")]
    [InlineData("{\"a\":1}\0x")]
    public void Text_that_is_not_an_object_gives_no_value_and_a_logged_error(string json)
    {
        using var log = new LogCapture();
        Assert.Null(SimpleJson.Read(json));
        Assert.Contains(log.Lines, line => line.StartsWith("SimpleJson.Read", StringComparison.Ordinal));
    }

    [Fact]
    public void ListRead_reads_arrays_only_and_does_not_retry()
    {
        using var log = new LogCapture();
        Assert.Equal([1, "x"], SimpleJson.ListRead("""[1,"x"]""")!);
        Assert.Null(SimpleJson.ListRead("""{"a":1}"""));
        Assert.Null(SimpleJson.ListRead("""[""x""]"""));
        // One line for each of the two failures. The second text would parse if its doubled quotes
        // were collapsed, so its null shows that no retry took place.
        Assert.Equal(2, log.Lines.Count);
    }

    // Raw surrogates survive neither attribute data nor the runner's case names, so cases go by number.
    private static readonly string[] LoneSurrogates =
    [
        "{\"a\":\"" + (char)0xD800 + "\"}",
        "{\"a\":\"x" + (char)0xDC00 + "y\"}",
        "{\"" + (char)0xD800 + "\":1}",
        "{\"a\":\"\\ud800\"}",
        "{\"\\udfff\":1}",
        "[\"\\ud800\\u0041\"]",
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_lone_surrogate_raw_or_escaped_is_bad_input_not_a_crash(int index)
    {
        // Both readers get each text, whether it holds an object or an array, and each must log
        // exactly one line and return null without letting an exception out.
        var json = LoneSurrogates[index];
        using var log = new LogCapture();
        Assert.Null(SimpleJson.Read(json));
        Assert.Null(SimpleJson.ListRead(json));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Outside_text_over_the_size_or_depth_limit_gives_no_value()
    {
        using var log = new LogCapture();
        // The text value alone has MAX_LENGTH characters, and the object around it adds eight
        // more, which takes the whole over the limit.
        var huge = "{\"a\":\"" + new string('x', SimpleJson.MAX_LENGTH) + "\"}";
        Assert.Null(SimpleJson.Read(huge));
        Assert.Contains(log.Lines, line => line.Contains("over the limit"));

        // The enclosing object counts as a level itself, so MAX_DEPTH nested arrays inside it are
        // one too many and MAX_DEPTH - 1 fit exactly.
        var deep = "{\"a\":" + new string('[', SimpleJson.MAX_DEPTH) + new string(']', SimpleJson.MAX_DEPTH) + "}";
        var fits = "{\"a\":" + new string('[', SimpleJson.MAX_DEPTH - 1) + new string(']', SimpleJson.MAX_DEPTH - 1) + "}";
        Assert.Null(SimpleJson.Read(deep));
        Assert.NotNull(SimpleJson.Read(fits));
    }

    [Fact]
    public void Write_refuses_values_that_are_not_json()
    {
        Assert.Throws<ArgumentException>(() => SimpleJson.Write(new Dictionary<string, object?> { ["a"] = double.NaN }));
        Assert.Throws<ArgumentException>(() => SimpleJson.Write(new Dictionary<string, object?> { ["a"] = new object() }));

        // A dictionary that contains itself has no end. Write must stop with an ArgumentException,
        // because a stack overflow in .NET cannot be caught and would end the process.
        var cycle = new Dictionary<string, object?>();
        cycle["self"] = cycle;
        Assert.Throws<ArgumentException>(() => SimpleJson.Write(cycle));
    }

    [Theory]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    public void GetHash_is_lower_case_hex_sha1_of_the_utf8_bytes(string input, string digest) =>
        Assert.Equal(digest, SimpleJson.GetHash(input));

    [Fact]
    public void NewDic_and_GetDic_give_a_new_object_each_time()
    {
        // The member added to the first object must not appear in later ones, which it would if a
        // shared instance were handed out. GetDic is a property, yet each read creates a new
        // object.
        var first = SimpleJson.NewDic();
        first["a"] = 1;
        Assert.Empty(SimpleJson.NewDic());
        Assert.Empty(SimpleJson.GetDic);
        Assert.NotSame(SimpleJson.GetDic, SimpleJson.GetDic);
    }
}
