/*
 * Pins down a non-negative number held as groups of three digits, least significant first in
 * GetList but most significant first in the comma-separated saved text. Most cases build a value
 * from an int or from saved text, apply one operator and compare GetString, which is exact, where
 * ToString cuts the value to three digits and a letter. Zero has no groups at all, so it saves as
 * an empty string and equals default. The class sits in the hooks collection because one case
 * swaps the process-wide error log.
 */
using Game.Foundation.Core;

namespace Game.Tests.Foundation.Core;

[Collection(CoreHooks.Name)]
public class BigIntTests
{
    private static float[] Groups(BigInt value) => [.. value.GetList()];

    /// <summary>
    /// Digits past the third are cut, not rounded, so "99,999" shows 99.9A and not 100A. The letter
    /// counts the groups above the lowest: two groups give A, five give D, 27 give Z, and 28 run on
    /// to the next character code, which is "[".
    /// </summary>
    [Theory]
    [InlineData("", "0")]
    [InlineData("5", "5")]
    [InlineData("999", "999")]
    [InlineData("1,500", "1.50A")]
    [InlineData("9,005", "9.00A")]
    [InlineData("99,999", "99.9A")]
    [InlineData("999,999", "999A")]
    [InlineData("1,000,000", "1.00B")]
    [InlineData("9,876,543", "9.87B")]
    [InlineData("98,765,432", "98.7B")]
    [InlineData("987,654,432", "987B")]
    [InlineData("12,345,0,0,0", "12.3D")]
    [InlineData("1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", "1.00Z")]
    [InlineData("7,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", "7.00[")]
    public void Display_has_three_significant_digits_and_a_suffix_letter(string saved, string shown) =>
        Assert.Equal(shown, new BigInt(saved).ToString());

    /// <summary>
    /// 1,234,567 splits by remainders of 1000 into 567, 234 and 1. Zero yields an empty list, not a
    /// single group of 0, so GetDigit is 0 there.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0], "0")]
    [InlineData(999, new float[] { 999 }, "999")]
    [InlineData(1500, new float[] { 500, 1 }, "1.50A")]
    [InlineData(1_234_567, new float[] { 567, 234, 1 }, "1.23B")]
    [InlineData(int.MaxValue, new float[] { 647, 483, 147, 2 }, "2.14C")]
    public void Integers_become_groups_least_significant_first(int i, float[] groups, string shown)
    {
        var value = new BigInt(i, 0);
        Assert.Equal(groups, Groups(value));
        Assert.Equal(groups.Length, value.GetDigit());
        Assert.Equal(shown, value.ToString());
    }

    /// <summary>
    /// Zero groups below the top one carry place value and must survive: "5,0,999" keeps its middle
    /// 0, or it would read back as 5,999.
    /// </summary>
    [Theory]
    [InlineData("98,765,432", new float[] { 432, 765, 98 })]
    [InlineData("1,0", new float[] { 0, 1 })]
    [InlineData("5,0,999", new float[] { 999, 0, 5 })]
    [InlineData("", new float[0])]
    public void Saved_form_round_trips(string saved, float[] groups)
    {
        var value = new BigInt(saved);
        Assert.Equal(groups, Groups(value));
        Assert.Equal(saved, value.GetString());
        Assert.True(BigInt.TryParse(value.GetString(), out var again));
        Assert.Equal(value, again);
    }

    /// <summary>
    /// Each value needs a single form, because a leftover zero group on top would raise the group
    /// count and upset comparison and display. Groups are read as numbers, which is why "007"
    /// becomes 7.
    /// </summary>
    [Theory]
    [InlineData("0,0,7", "7")]
    [InlineData("0", "")]
    [InlineData("007", "7")]
    public void Reading_drops_most_significant_zero_groups(string saved, string normal) =>
        Assert.Equal(normal, new BigInt(saved).GetString());

    /// <summary>
    /// "1000" fails because a group ends at 999 and larger numbers need a comma. "9999999999" does
    /// not fit an int and must still end in a FormatException, not an overflow. TryParse refuses
    /// the same texts without throwing and hands back zero.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1,,2")]
    [InlineData("1,")]
    [InlineData("1000")]
    [InlineData("1,1000")]
    [InlineData("-1")]
    [InlineData(" 1")]
    [InlineData("1.5")]
    [InlineData("9999999999")]
    public void Saved_form_accepts_only_groups_from_0_to_999(string saved)
    {
        Assert.Throws<FormatException>(() => new BigInt(saved));
        Assert.False(BigInt.TryParse(saved, out var value));
        Assert.Equal(default, value);
    }

    [Fact]
    public void Saved_form_accepts_a_few_hundred_groups_and_no_more()
    {
        // Exactly the maximum number of groups is accepted, and one more is refused with a message
        // that mentions groups.
        var longest = string.Join(",", Enumerable.Repeat("1", BigInt.MAX_SAVED_GROUPS));
        Assert.Equal(BigInt.MAX_SAVED_GROUPS, new BigInt(longest).GetDigit());
        var error = Assert.Throws<FormatException>(() => new BigInt(longest + ",1"));
        Assert.Contains("groups", error.Message);
        Assert.False(BigInt.TryParse(null, out _));
    }

    /// <summary>
    /// 999,999 + 1 carries through both groups and opens a third, which gives 1,0,0.
    /// </summary>
    [Theory]
    [InlineData(600, 600, "1,200")]
    [InlineData(999, 1, "1,0")]
    [InlineData(999_999, 1, "1,0,0")]
    [InlineData(0, 0, "")]
    [InlineData(0, 5, "5")]
    public void Addition_carries(int a, int b, string sum) =>
        Assert.Equal(sum, (new BigInt(a, 0) + new BigInt(b, 0)).GetString());

    /// <summary>
    /// In 2,000,001 - 2 the lowest group borrows through a zero group: 1 + 1000 - 2 = 999, the
    /// middle 0 becomes 999 and the top falls to 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, "999")]
    [InlineData(1_000_500, 1_000_000, "500")]
    [InlineData(500, 500, "")]
    [InlineData(1_000_000, 999_999, "1")]
    [InlineData(2_000_001, 2, "1,999,999")]
    public void Subtraction_borrows_and_drops_zero_groups(int a, int b, string difference) =>
        Assert.Equal(difference, (new BigInt(a, 0) - new BigInt(b, 0)).GetString());

    [Fact]
    public void A_difference_of_zero_shows_and_saves_as_zero_and_compares_small()
    {
        // The difference is 500 with two emptied groups above it. If those stayed, the value would
        // count as three groups and compare above 600.
        var rest = new BigInt(1_000_500, 0) - new BigInt(1_000_000, 0);
        Assert.True(rest < new BigInt(600, 0));

        var zero = new BigInt(500, 0) - new BigInt(500, 0);
        Assert.Equal(("0", "", 0), (zero.ToString(), zero.GetString(), zero.GetDigit()));
        Assert.Equal(default, zero);
    }

    [Fact]
    public void Subtracting_more_than_there_is_throws_and_leaves_the_balance()
    {
        var gold = new BigInt(100, 0);
        Assert.Throws<InvalidOperationException>(() => gold - new BigInt(101, 0));
        Assert.Equal("100", gold.GetString());
    }

    /// <summary>
    /// The fraction of the product is cut: 1999 * 1.5 = 2998.5 gives 2,998. The factor counts as
    /// its short decimal text, not its binary value: 1.15f is stored slightly below 1.15, so 2000
    /// times the stored value would be cut to 2,299 instead of 2,300.
    /// </summary>
    [Theory]
    [InlineData(1400, 1.5f, "2,100", "2.10A")]
    [InlineData(1999, 1.5f, "2,998", "2.99A")]
    [InlineData(1000, 0.5f, "500", "500")]
    [InlineData(100, 50_000f, "5,0,0", "5.00B")]
    [InlineData(2000, 1.15f, "2,300", "2.30A")]
    [InlineData(1000, 0.7f, "700", "700")]
    [InlineData(3, 0.1f, "", "0")]
    [InlineData(123_456, 0f, "", "0")]
    [InlineData(1, 1e20f, "100,0,0,0,0,0,0", "100F")]
    public void Multiplication_is_exact_for_the_factor_as_written(int a, float d, string saved, string shown)
    {
        var product = new BigInt(a, 0) * d;
        Assert.Equal(saved, product.GetString());
        Assert.Equal(shown, product.ToString());
    }

    [Fact]
    public void Half_of_a_thousand_is_five_hundred_and_compares_below_999()
    {
        var half = new BigInt(1000, 0) * 0.5f;
        Assert.Equal(1, half.GetDigit());
        Assert.True(half < new BigInt(999, 0));
    }

    [Theory]
    [InlineData(3000, 4f, "750")]
    [InlineData(1000, 3f, "333")]
    [InlineData(7, 0.5f, "14")]
    public void Division_by_a_factor_truncates(int a, float d, string quotient) =>
        Assert.Equal(quotient, (new BigInt(a, 0) / d).GetString());

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_factors_throw(float d)
    {
        var value = new BigInt(10, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => value * d);
        Assert.Throws<ArgumentOutOfRangeException>(() => value / d);
    }

    [Fact]
    public void Division_by_zero_throws()
    {
        Assert.Throws<DivideByZeroException>(() => new BigInt(10, 0) / 0f);
        // Negative zero once failed inside the decimal reading with a FormatException.
        Assert.Throws<DivideByZeroException>(() => new BigInt(10, 0) / -0f);
        // Negative zero does not count as a negative factor: the product is zero, where -1 throws.
        Assert.Equal(default, new BigInt(10, 0) * -0f);
    }

    /// <summary>
    /// 9,007,199,254,740,993 is 2^53 + 1, the first whole number a double cannot hold, so one early
    /// rounding step can show in the result. Parsing the same digits without commas gives the
    /// reference value.
    /// </summary>
    [Theory]
    [InlineData("1,999,999,999,999,999,999")]
    [InlineData("9,007,199,254,740,993")]
    [InlineData("123,456,789,123,456,789,123")]
    [InlineData("18,446,744,073,709,551,617")]
    public void Conversion_to_double_is_the_nearest_double(string saved)
    {
        // Folding groups in doubles rounded at every step and missed the nearest one.
        var exact = double.Parse(saved.Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(exact, (double)new BigInt(saved));
    }

    /// <summary>
    /// The number of groups decides first, so 1,0,0 beats 999,999 although its top group is
    /// smaller. With equal counts the groups are compared from the top down. One expected sign
    /// checks all five operators.
    /// </summary>
    [Theory]
    [InlineData("5", "5", 0)]
    [InlineData("1,0,0", "999,999", 1)]
    [InlineData("1,0", "1,1", -1)]
    [InlineData("2,0,0", "1,999,999", 1)]
    [InlineData("", "1", -1)]
    [InlineData("", "", 0)]
    public void Comparisons_follow_the_value(string a, string b, int sign)
    {
        var (x, y) = (new BigInt(a), new BigInt(b));
        Assert.Equal(sign > 0, x > y);
        Assert.Equal(sign >= 0, x >= y);
        Assert.Equal(sign < 0, x < y);
        Assert.Equal(sign <= 0, x <= y);
        Assert.Equal(sign == 0, x == y);
    }

    [Fact]
    public void Assignment_does_not_share_groups()
    {
        var a = new BigInt(600, 0);
        var b = a;
        a *= 2;
        Assert.Equal(("1,200", "600"), (a.GetString(), b.GetString()));

        // A balance that took a reward must not follow later changes of the reward.
        var gold = new BigInt(1000, 0);
        var acquire = new BigInt(500, 0);
        gold += acquire;
        acquire *= 10;
        // The sum is thrown away on purpose: adding must not write into its operands or into gold,
        // which took its value from acquire earlier.
        _ = acquire + acquire;
        Assert.Equal("1,500", gold.GetString());
    }

    /// <summary>
    /// The expected values follow the top groups alone: 3,0 over 2,500 is 3 / 2 = 1.5, and 999 over
    /// 1,200 is 999 / 1000 because the counts differ by one group. Values three and one groups
    /// above the lowest give 0 in both directions, and so does zero on either side, with no
    /// exception. The tolerance is relative, with a floor so that an expected 0 still has one.
    /// </summary>
    [Theory]
    [InlineData("600", "600", 1f)]
    [InlineData("999", "1,200", 0.999f)]
    [InlineData("1,0", "999", 1000f / 999f)]
    [InlineData("3,0", "2,500", 1.5f)]
    [InlineData("1,0,0,0", "1,0", 0f)]
    [InlineData("1,0", "1,0,0,0", 0f)]
    [InlineData("", "5", 0f)]
    [InlineData("5", "", 0f)]
    public void Ratio_of_two_values(string a, string b, float ratio) =>
        Assert.Equal(ratio, new BigInt(a) / new BigInt(b), Math.Max(ratio * 1e-5f, 1e-9f));

    [Fact]
    public void A_negative_amount_is_logged_and_reads_as_zero()
    {
        // The constructor does not throw for a negative amount, so the log line is the only sign
        // of it, and it has to contain the amount.
        using var log = new LogCapture();
        Assert.Equal(default, new BigInt(-5, 0));
        Assert.Contains(log.Lines, line => line.Contains("-5"));
    }

    [Fact]
    public void Conversions_and_debug_text()
    {
        var value = new BigInt(1_234_567, 0);
        Assert.Equal(1_234_567.0, (double)value);
        Assert.Equal(value, new BigInt(value));
        Assert.Equal("\"_val\" : [567,234,1] , \"digit\" : 3", value.ToJson());
        Assert.Equal("0", default(BigInt).ToString());
    }
}
