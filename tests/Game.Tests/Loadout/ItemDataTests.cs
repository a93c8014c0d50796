/*
 * Pins how an item's stat index selects its value, its text and its sign, and how two items add
 * up. The index is the common key: GetAmount formats a given value by it, GetItemStr puts the
 * stat's name in front, GetItemStat reads the matching field and SetOperator stores the sign. Most
 * cases work on plain ItemData values; the stat lines also need the UI texts, which a ShopHarness
 * provides.
 */
using Game.Loadout.Items;
using Game.Tests.Progression;

namespace Game.Tests.Loadout;

public sealed class ItemDataTests
{
    /// <summary>
    /// The index picks sign, scale and rounding. At 14, 0.145 rounds to a whole +15%, while at 13,
    /// 0.025 keeps a decimal as +2.5%; at 10, 0.25 rounds up to +0.3. Indexes 11 and 15 carry no
    /// sign, and -1 and 20 give an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, "+2")]
    [InlineData(9, 1.5f, "+1.5")]
    [InlineData(9, 1.26f, "+1.3")]
    [InlineData(10, 0.25f, "+0.3")]
    [InlineData(3, 0.15f, "+15%")]
    [InlineData(14, 0.145f, "+15%")]
    [InlineData(11, 0.2f, "20%")]
    [InlineData(13, 0.025f, "+2.5%")]
    [InlineData(15, 2f, "2")]
    [InlineData(15, 0.5f, "0.5")]
    [InlineData(20, 1f, "")]
    [InlineData(-1, 0f, "")]
    public void Amount_texts_per_stat_kind(int index, float value, string expected) =>
        Assert.Equal(expected, ItemData.GetAmount(index, value));

    [Fact]
    public void Stat_lines_join_the_name_from_the_item_texts_with_the_plain_amount()
    {
        using var h = new ShopHarness(withShop: false);

        Assert.Equal(101, ItemData.st_itemInfoKey);
        // These lines are not GetAmount's text: 1.25 keeps both decimals, and index 15 gets a
        // minus sign that GetAmount leaves out.
        Assert.Equal("Fire area +1.25", ItemData.GetItemStr(9, 1.25f));
        Assert.Equal("Skill cooldown -3", ItemData.GetItemStr(15, 3f));
        Assert.Equal("Slow 20%", ItemData.GetItemStr(11, 0.2f));
        Assert.Equal("Life steal +2.5%", ItemData.GetItemStr(13, 0.025f));
        Assert.Equal("Critical chance +5%", ItemData.GetItemStr(17, 0.05f));
        // Index -1 names the text just before the group: whatever sits there, alone.
        Assert.Equal(Game.Foundation.Resources.UIStringData.GetString(100), ItemData.GetItemStr(-1, 0f));
        // Names sit at the group key plus the stat index, so keys 101 to 120 must all have a text.
        for (var k = 0; k < 20; k++)
        {
            Assert.NotEqual("Not Found", Game.Foundation.Resources.UIStringData.GetString(ItemData.st_itemInfoKey + k));
        }
    }

    [Fact]
    public void A_sum_adds_every_stat_and_carries_no_identity()
    {
        // Both operands carry non-default identity fields, so the zeros and empty texts asserted
        // on the sum show that neither side's identity is kept.
        var defaultItem = new ItemData { _index = 7, _socket = 2, _statIndex = -1, _grade = -1, IsHave = true };
        var item = new ItemData
        {
            _index = 3, _socket = 1, _statIndex = 11, _grade = 4, IsHave = true, _uiAmount = "0.2", _uiOperator = "",
            _slow = 0.2f, _maxInfi = 2, _criPow = 0.5f, _gemDrop = 0.01f, _startFire = 1,
        };

        var once = defaultItem + item;
        var twice = once + item;

        Assert.Equal(0f, defaultItem.GetItemStat());
        Assert.Equal(0.2f, item.GetItemStat());
        Assert.Equal((0, 0, 0, 0, false, "", ""), (once._index, once._socket, once._statIndex, once._grade, once.IsHave, once._uiAmount, once._uiOperator));
        Assert.Equal((0.2f, 2, 0.5f, 0.01f, 1), (once._slow, once._maxInfi, once._criPow, once._gemDrop, once._startFire));
        // Adding the same item again doubles its stats: 0.2 + 0.2 = 0.4, 2 + 2 = 4 and 1 + 1 = 2.
        Assert.Equal((0.4f, 4, 2), (twice._slow, twice._maxInfi, twice._startFire));
        Assert.Equal("", default(ItemData)._uiAmount);
    }

    [Fact]
    public void Stat_kinds_follow_the_column_order_not_the_field_order()
    {
        // Each field holds a different number, so the list read back shows which field an index
        // selects: 11 reads _slow as 2, 12 reads _hp as 1, 13 reads _restoreHp as 6.
        var data = new ItemData { _hp = 1f, _slow = 2f, _criPow = 3f, _criPercent = 4f, _gold = 5f, _restoreHp = 6f };
        var read = new List<float>();
        foreach (var index in new[] { 11, 12, 13, 14, 17, 18 })
        {
            data._statIndex = index;
            read.Add(data.GetItemStat());
        }

        Assert.Equal([2f, 1f, 6f, 5f, 4f, 3f], read);
    }

    [Fact]
    public void Grade_letters_and_signs()
    {
        Assert.Equal(["", "C", "B", "A", "S", "SS", ""], new[] { -1, 0, 1, 2, 3, 4, 5 }.Select(ItemData.GetGradeUI));
        // The lambda captures this one struct, so each call overwrites the last sign; index 11
        // must clear the "+" that index 0 left behind.
        var item = default(ItemData);
        var signs = new[] { -1, 0, 11, 15, 19 }.Select(i =>
        {
            item.SetOperator(i);
            return item._uiOperator;
        });
        Assert.Equal(["+", "+", "", "", "+"], signs);
    }
}
