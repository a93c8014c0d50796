/*
 * Checks how the item manager numbers its items from a table, hands them out, and loads and saves
 * what is worn. Tests about table content build rows with Table and start through Boot, which
 * swaps the item table in before the boot frames run. The others start a GameHarness on the
 * shipped catalogue with a store prepared by ItemTestKit. Assertions read the manager, player and
 * sprite singletons, so each test keeps its harness alive until its last check.
 */
using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Loadout.Items;
using Platform;
using Support;
using static Game.Tests.Loadout.ItemTestKit;

namespace Game.Tests.Loadout;

public class ItemCatalogueTests
{
    /// <summary>
    /// Builds the table text: a header, then one line of 20 cells per row, blank except for the
    /// given (column, value) pairs. A column given twice keeps the later value, and a column of 20
    /// or more throws. Values are joined without quoting, so they must hold no comma.
    /// </summary>
    private static string Table(params (int Column, string Value)[][] rows)
    {
        var lines = new List<string> { string.Join(',', Game.Scenes.ItemScreen.StatColumns) };
        foreach (var row in rows)
        {
            var cells = new string[20];
            Array.Fill(cells, "");
            foreach (var (c, v) in row)
            {
                cells[c] = v;
            }

            lines.Add(string.Join(',', cells));
        }

        return string.Join('\n', lines);
    }

    // A harness that boots on an inline item table (every other table shipped).
    private static GameHarness Boot(string itemTable, Platform.Storage.MemoryPreferenceStore? store = null)
    {
        // The harness must exist but not have booted: only then can its table source be wrapped
        // before the item manager reads it. Booting in the constructor would load the shipped
        // items first.
        var game = new GameHarness(store ?? GameHarness.StoreWith(), boot: false);
        var shipped = CSVReader.TextSource!;
        CSVReader.TextSource = name => name == ItemManager.TABLE ? itemTable : shipped(name);
        game.Step(GameHarness.BootFrames);
        return game;
    }

    [Fact]
    public void Keys_are_dense_by_socket_then_grade_then_column_and_pictures_follow_the_row_position()
    {
        // Only stat kinds 0 and 3 filled: two items a grade in each socket.
        var rows = Enumerable.Range(0, 15).Select(_ => new[] { (0, "1"), (3, "0.1") }).ToArray();
        // Fifteen rows are three sockets of five grades. With two items a row, a socket takes ten
        // keys plus one for its default, so heads are 0 to 10, tops start at 11 and legs at 22.
        using var game = Boot(Table(rows));
        var items = Items;

        Assert.Equal((0, 11, 22), (items._headDefaultIndex, items._topDefaultIndex, items._bottomDefaultIndex));
        Assert.Equal((0, 0), (items.GetItem(1)._statIndex, items.GetItem(1)._grade));
        Assert.Equal((3, 0), (items.GetItem(2)._statIndex, items.GetItem(2)._grade));
        // Key 3 opens the second grade because keys count only filled cells; the empty columns
        // between stats 0 and 3 take none.
        Assert.Equal((0, 1), (items.GetItem(3)._statIndex, items.GetItem(3)._grade));
        Assert.Equal("PlayerTex/Head/p_head_01_02", ItemManager.SpritePath(0, 1, 2));
        // Key 4 is the second item of the second grade. Its stat column is 3, yet its picture is
        // number 02, since pictures count positions in the row. Both numbers in the name start at
        // 1, and 00_00 is kept for a default.
        Assert.Equal("p_head_02_02", SpriteCollector.GetInstance!._itemSprites[4].Name);
        Assert.Equal("p_legs_00_00", SpriteCollector.GetInstance._itemSprites[22].Name);
        Assert.Equal(("1", "+"), (items.GetItem(1)._uiAmount, items.GetItem(1)._uiOperator));
        Assert.Equal(1, items.GetItem(1)._startMulti);
        Assert.Equal(0.1f, items.GetItem(2)._normalDamage);
    }

    [Fact]
    public void A_missing_picture_or_a_cell_of_the_wrong_type_keeps_the_item_with_its_key_and_is_logged()
    {
        // 13 columns in the first head row: the 13th picture is not drawn. "x" is no number of stat 0.
        var first = Enumerable.Range(0, 13).Select(c => (c, c == 0 ? "x" : "1")).ToArray();
        var rows = new[] { first }.Concat(Enumerable.Range(1, 14).Select(_ => new[] { (3, "0.1") })).ToArray();
        var log = new MemoryLogSink();
        // The sink has to be in place before Boot, because the errors checked below are logged
        // while the tables load.
        using var sink = Log.AddSink(log);
        using var game = Boot(Table(rows));
        var items = Items;

        // The unreadable cell leaves a stat of 0, but the item keeps key 1. Dropping it would
        // shift every later key, and saves refer to items by key.
        Assert.Equal(0f, items.GetItem(1).GetItemStat());
        Assert.Equal(0, items.GetItem(1)._statIndex);
        Assert.True(items.Has(13));
        // Key 13 still has a sprite entry although its own picture is absent, so code that indexes
        // sprites by key finds something there.
        Assert.NotNull(SpriteCollector.GetInstance!._itemSprites[13]);
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Error && l.Message.Contains("PlayerTex/Head/p_head_13_01", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Error && l.Message.Contains("column StartMulti", StringComparison.Ordinal));
    }

    [Fact]
    public void Acquire_owns_new_items_and_turns_duplicates_into_pieces_saved_at_once()
    {
        using var game = new GameHarness(Store());
        var items = Items;
        var c = Head(0, 0);
        var s = Head(0, 3);

        // The same key twice in one batch: the first copy is owned, the second is already a
        // duplicate and pays the grade C pieces. Ownership must therefore be updated within the
        // batch, not after it.
        items.Acquire([c, c]);
        Assert.True(items.GetItem(c).IsHave);
        Assert.False(Masked(c));
        Assert.Equal(items._overlapItem_C, items._itemInGredient);

        items.Acquire([Head(1, 0)]);
        Assert.Equal(items._overlapItem_C, items._itemInGredient); // nothing new became pieces

        // Grade 3 pays its own amount, added to the C pieces already held. The store is read
        // without stepping a frame, so the total must be written during Acquire.
        items.Acquire(s);
        items.Acquire(s);
        Assert.Equal(items._overlapItem_C + items._overlapItem_S, items._itemInGredient);
        Assert.Equal(items._itemInGredient, game.Store.GetInt(ItemManager.INGREDIENT_KEY, -1));

        items.Acquire(9999); // not in the catalogue: nothing, and no failure
        items.GetItemToken(5);
        Assert.Equal(items._overlapItem_C + items._overlapItem_S + 5, game.Store.GetInt(ItemManager.INGREDIENT_KEY, -1));
        // The key is spelled out here, so the test holds the stored text itself: item 1 is saved
        // as hav1. Changing that text would lose track of items players already own.
        Assert.True(game.Store.GetBool("hav" + c.ToString(CultureInfo.InvariantCulture), false));
    }

    [Fact]
    public void A_fresh_start_wears_the_defaults_in_all_nine_slots_and_fills_every_set_with_them()
    {
        using var game = new GameHarness(Store());
        var stat = PlayerStat.GetInstance!;
        var items = Items;

        Assert.Equal((0, TopDefault, LegDefault), (stat._equipHead._index, stat._equipTop._index, stat._equipBottom._index));
        // Three normal slots and the hard head, top and bottom arrays make up the nine. A hard set
        // row has six columns, head, top and legs twice over, which is why the expected row
        // repeats.
        Assert.All(new[] { stat._HardEquipHead, stat._HardEquipTop, stat._HardEquipBottom }.SelectMany(a => a), i => Assert.True(items.IsDefaultKey(i._index)));
        for (var set = 0; set < 3; set++)
        {
            Assert.Equal([0, TopDefault, LegDefault], Enumerable.Range(0, 3).Select(col => items._normalSet[set, col]));
            Assert.Equal([0, TopDefault, LegDefault, 0, TopDefault, LegDefault], Enumerable.Range(0, 6).Select(col => items._hardSet[set, col]));
        }
    }

    [Fact]
    public void Saved_keys_outside_the_catalogue_or_their_socket_fall_back_to_the_default_and_selections_are_clamped()
    {
        // The head item is owned, so the top slot and legs column can refuse it only for its
        // socket, not for being missing from the player's items.
        var store = Store(owned: [Head(1, 0)]);
        store.SetInt(ItemManager.NORMAL_TOP_SAVE_KEY, Head(1, 0)); // a head item in the top slot
        store.SetInt(ItemManager.NORMAL_HEAD_SAVE_KEY, 5000);
        store.SetInt(ItemManager.HARD_BASIC_HEAD_SAVE_KEY, -3);
        store.SetInt(ItemManager.NORMAL_SET_KEY, 7);
        store.SetInt(ItemManager.HARD_SET_KEY, -1);
        // The suffix is the set number followed by the column: 21 is set 2, column 1 (top), and 05
        // is hard set 0, column 5 (the second legs).
        store.SetInt(ItemManager.NORMAL_SET_KEY + "21", 5000);
        store.SetInt(ItemManager.HARD_SET_KEY + "05", Head(1, 0)); // a head item in the legs column
        store.Commit();
        using var game = new GameHarness(store);
        var stat = PlayerStat.GetInstance!;
        var items = Items;

        Assert.Equal((0, TopDefault), (stat._equipHead._index, stat._equipTop._index));
        Assert.Equal(0, stat._HardEquipHead[0]._index);
        // There are three sets, so a saved selection of 7 becomes 2 and -1 becomes 0.
        Assert.Equal((2, 0), (items._normalSetSelect, items._hardSetSelect));
        Assert.Equal(TopDefault, items._normalSet[2, 1]);
        Assert.Equal(LegDefault, items._hardSet[0, 5]);
    }

    [Fact]
    public void Nothing_is_saved_before_the_first_load()
    {
        // Without the boot frames the manager exists but has loaded nothing. A Save at this point
        // would put empty state over a player's real data, so it must leave the store untouched.
        using var game = new GameHarness(Store(), boot: false);
        var items = Items;
        items.Save();
        Assert.False(game.Store.HasKey(ItemManager.NORMAL_SET_KEY));
        Assert.False(game.Store.HasKey(ItemManager.HAVE_KEY + "0"));
    }
}
