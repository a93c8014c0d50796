/*
 * Follows equipped items from a press on a grid cell to the worn item, the on-screen marks and
 * texts, the stored sets and finally the counts and sprites in battle. One item is worn per socket
 * in normal mode, while hard modes have a basic slot (index 0) and a bonus slot (index 1); the
 * selected tab decides which of them a press fills. Tests seed ownership through the store, open
 * the item screen and then press cells. StatTotals, which sums effects by kind for the description
 * text, is also tested directly, without a game.
 */
using Game.Battle.Modes;
using Game.Foundation.Player;
using Game.Loadout.Items;
using Game.Progression.MainScreen;
using Support;
using static Game.Tests.Loadout.ItemTestKit;

namespace Game.Tests.Loadout;

public class EquipTests
{
    private static readonly int Dmg = Head(1, 0);      // normal damage +5 %
    private static readonly int DmgB = Head(1, 1);     // normal damage +10 %
    private static readonly int Hp = Head(2, 0);       // hit points +5 %
    private static readonly int Multi = Head(0, 0);    // one more starting multi bomb

    /// <summary>
    /// Item 0 is the default for an empty socket, so taking an item off means index 0 and not null.
    /// The default gives three starting multi bombs and Multi makes it 4. Pressing Dmg while Multi
    /// is worn replaces it in a single step.
    /// </summary>
    [Fact]
    public void A_press_equips_in_normal_mode_a_second_press_takes_it_off_and_unowned_items_are_ignored()
    {
        using var game = new GameHarness(Store(owned: [Dmg, Multi]));
        var stat = PlayerStat.GetInstance!;
        var main = PlayerMainUI.GetInstance!;
        game.OpenItems();

        game.PressCell(Multi);
        Assert.Equal(Multi, stat._equipHead._index);
        Assert.True(Marked(Multi));
        Assert.Equal("4", main._multiBomb!.Text);
        Assert.Equal(Multi, game.Store.GetInt(ItemManager.NORMAL_SET_KEY + "00", -1)); // written at once
        Assert.Contains("+1", main.m_itemDescText!.Text, StringComparison.Ordinal);

        game.PressCell(Multi); // taken off: the counts of the default item
        Assert.Equal("3", main._multiBomb.Text);
        game.PressCell(Multi);

        game.PressCell(Dmg);
        Assert.Equal(Dmg, stat._equipHead._index);
        Assert.False(Marked(Multi));
        Assert.True(Marked(Dmg));
        Assert.Equal("3", main._multiBomb.Text);
        Assert.Equal(ItemData.GetItemStr(3, 0.05f) + "\r\n", main.m_itemDescText.Text);

        game.PressCell(Dmg); // off again: the default, no lines, counts of the default
        Assert.Equal(0, stat._equipHead._index);
        Assert.False(Marked(Dmg));
        Assert.Equal(string.Empty, main.m_itemDescText.Text);
        Assert.Equal(0, Items._normalSet[0, 0]);

        game.PressCell(Hp); // not owned
        Assert.Equal(0, stat._equipHead._index);
    }

    /// <summary>
    /// Two items of one stat kind may not share a socket's hard slots, whatever their amounts: with
    /// the 5 % damage item in the bonus slot, both the 10 % one and the same item are refused for
    /// the basic slot. Hit points are another kind and get in.
    /// </summary>
    [Fact]
    public void Hard_slots_of_one_socket_refuse_the_same_stat_kind_and_marks_follow_the_grid_mode()
    {
        using var game = new GameHarness(Store(owned: [Dmg, DmgB, Hp, Multi]));
        var stat = PlayerStat.GetInstance!;
        game.OpenItems();
        game.PressCell(Multi); // normal mode
        game.Click(Screen + "/Panel/ModeBonusTab");
        Assert.False(Marked(Multi)); // the normal item loses its mark in a hard mode

        game.PressCell(Dmg);
        Assert.Equal(Dmg, stat._HardEquipHead[1]._index);
        Assert.True(Marked(Dmg));
        Assert.Equal(Multi, stat._equipHead._index); // normal equipment untouched

        game.Click(Screen + "/Panel/ModeBasicTab");
        game.PressCell(DmgB);
        Assert.Equal(ItemManager.SAME_KIND_NOTICE, Notice);
        game.CloseNotice();
        game.PressCell(Dmg); // the bonus item itself is the same kind too
        Assert.Equal(ItemManager.SAME_KIND_NOTICE, Notice);
        game.CloseNotice();
        Assert.Equal(0, stat._HardEquipHead[0]._index);

        game.PressCell(Hp);
        Assert.Equal(Hp, stat._HardEquipHead[0]._index);
        var hard = HardModeUI.GetInstance!;
        // The text covers both hard slots: kind 3 comes from Dmg in the bonus slot and kind 12
        // from Hp in the basic slot.
        Assert.Contains(ItemData.GetItemStr(3, 0.05f), hard.m_itemDescText!.Text, StringComparison.Ordinal);
        Assert.Contains(ItemData.GetItemStr(12, 0.05f), hard.m_itemDescText.Text, StringComparison.Ordinal);

        game.Click(Screen + "/Panel/ModeNormalTab");
        Assert.True(Marked(Multi));
        Assert.False(Marked(Hp));
        Assert.False(Marked(Dmg));
        Assert.False(Items.g_inter_ItemBtnList[Dmg].IsBonus);
    }

    /// <summary>
    /// Both harnesses use the same store object, so the second one boots from what the first saved.
    /// </summary>
    [Fact]
    public void Sets_keep_their_items_and_the_selection_across_a_restart()
    {
        var store = Store(owned: [Dmg, Hp, Multi]);
        using (var game = new GameHarness(store))
        {
            game.OpenItems();
            game.PressCell(Dmg);                       // set 1 (index 0)
            game.Click(Screen + "/Panel/NormalSets/Set2");
            // Switching to an unused set takes the worn item off, though set 1 keeps it.
            Assert.Equal(0, PlayerStat.GetInstance!._equipHead._index);
            game.PressCell(Hp);                        // set 2 (index 1)
            game.Click(Screen + "/Panel/ModeBasicTab");
            game.Click(Screen + "/Panel/HardSets/Set3");
            game.PressCell(Multi);                     // hard set 3 (index 2)
            // Raises a save and runs one frame before the first game is disposed, so the sets and
            // the selection are in the store for the next boot.
            Game.Foundation.Persistence.SaveManager.GetInstance!.RaiseSave();
            game.Step();
        }

        using (var again = new GameHarness(store))
        {
            var items = Items;
            var stat = PlayerStat.GetInstance!;
            Assert.Equal((1, 2), (items._normalSetSelect, items._hardSetSelect));
            Assert.Equal(Hp, stat._equipHead._index);
            Assert.Equal(Multi, stat._HardEquipHead[0]._index);
            Assert.Equal(Dmg, items._normalSet[0, 0]); // set 1 did not take the worn set's items
            // The third hard set was selected before Multi was pressed, so the first hard set must
            // still be empty.
            Assert.Equal(0, items._hardSet[0, 0]);

            again.OpenItems();
            again.Click(Screen + "/Panel/NormalSets/Set1");
            Assert.Equal(Dmg, stat._equipHead._index);
            Assert.True(Marked(Dmg));
            Assert.False(Marked(Hp));
        }
    }

    /// <summary>
    /// Describe writes a line for positive totals only. Adding -2 therefore gives no line, yet the
    /// total remains and counts in later additions, as the next test shows; kind -1 is dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, 1, new[] { 1 })]             // a new kind enters
    [InlineData(5, -2f, 0, new int[0])]               // added though not positive: no line, kept
    [InlineData(-1, 3f, 0, new int[0])]               // no kind: ignored
    public void Stat_totals_add_up_by_kind(int kind, float value, int lines, int[] kinds)
    {
        var totals = new StatTotals();
        totals.Change(kind, value);
        Assert.Equal(lines, totals.Describe().Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(kinds, totals.Kinds.Where(k => totals[k] > 0f));
    }

    /// <summary>
    /// Kinds keep the order in which they entered. Kind 5 goes from -2 to 1 and holds its place.
    /// Kind 3 adds up to nearly zero and must be removed, or it would show as a +0% line; when it
    /// returns it stands behind kind 12, which came in meanwhile.
    /// </summary>
    [Fact]
    public void Stat_totals_drop_float_remainders_and_a_kind_coming_back_goes_last()
    {
        var totals = new StatTotals();
        totals.Change(5, -2f);
        totals.Change(5, 3f);
        Assert.Equal(1f, totals[5]);
        totals.Change(3, 0.1f);
        totals.Change(3, 0.2f);
        totals.Change(3, -0.1f);
        totals.Change(3, -0.2f); // 2.98e-8 left in floats
        Assert.False(totals.Contains(3));
        totals.Change(12, 0.05f);
        totals.Change(3, 0.15f);
        Assert.Equal([5, 12, 3], totals.Kinds);
        Assert.DoesNotContain("+0%", totals.Describe(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Position 1 is the top of the list and 0 the bottom. Row -1 is treated as the first row and
    /// 99 as the last, so neither scrolls past an end.
    /// </summary>
    [Fact]
    public void Go_scroll_puts_a_row_in_view_limited_to_the_ends()
    {
        using var game = new GameHarness(Store());
        game.OpenItems();
        var grid = Items._headUI!;
        grid.GoScroll(ItemTestKit.HeadKinds - 1);
        Assert.Equal(0f, grid.ScrollPosition, 3);
        grid.GoScroll(-1);
        Assert.Equal(1f, grid.ScrollPosition, 3);
        grid.GoScroll(99);
        Assert.Equal(0f, grid.ScrollPosition, 3);
        grid.GoScroll(0);
        Assert.Equal(1f, grid.ScrollPosition, 3);
    }
}

/// <summary>
/// Checks that the running mode picks the equipment: a stage uses the normal item, worth four extra
/// multi bombs, and a challenge run uses the hard basic item, worth one. Both come from the same
/// head socket and are worn at once, so a mix-up would show in the bomb count as well as in the
/// head sprite.
/// </summary>
public class WornInBattleTests
{
    [Fact]
    public void Normal_equipment_counts_and_shows_in_a_stage_and_the_hard_basic_set_in_a_challenge_run()
    {
        var multiS = Head(0, 3);  // four more starting multi bombs
        var multiC = Head(0, 0);  // one more
        // The best level is raised in the store because the test later enters a run from the
        // challenge menu.
        using var game = new GameHarness(Store(owned: [multiS, multiC]).With(Game.Foundation.Player.PlayerStat.BEST_LEVEL, Game.Foundation.App.MSceneManager.TUTORIAL7_STAGE));
        game.OpenItems();
        game.PressCell(multiS);
        game.Click(Screen + "/Panel/ModeBasicTab");
        game.PressCell(multiC);
        game.Click(Screen + "/Panel/Close");

        game.Enter();
        var player = Game.Battle.Player.PlayerManager.GetInstance!;
        var body = game.Engine.Scenes.FindFirst<Game.Battle.Player.GPlayer>()!;
        // The starting count without an item is asked from the game, so the checks measure only
        // what the item adds.
        var baseMulti = PlayerStat.GetInstance!.InitStartMulti(ItemData.Empty);
        Assert.Equal(baseMulti + 4, player._multiBullet);
        Assert.Same(Game.Foundation.Resources.SpriteCollector.GetInstance!.GetItemSprite(multiS, 0), body._headRender!.Sprite);
        game.Scenes.GoMain();
        game.WaitForMain();

        game.Click("MainUI/Menu/ChallengeMenuButton");
        game.Click(Game.Battle.Modes.ChallengeUIMaker.GetInstance!.uiObj[0]._enterBtn!.Node.Path);
        game.Step(10);
        // The manager is fetched again because the first battle was left for the main screen; the
        // earlier reference belongs to that battle.
        player = Game.Battle.Player.PlayerManager.GetInstance!;
        Assert.Equal(baseMulti + 1, player._multiBullet);
        Assert.Same(Game.Foundation.Resources.SpriteCollector.GetInstance!.GetItemSprite(multiC, 0), game.Engine.Scenes.FindFirst<Game.Battle.Player.GPlayer>()!._headRender!.Sprite);
    }
}
