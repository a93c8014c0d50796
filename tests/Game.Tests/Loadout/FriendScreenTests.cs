/*
 * Drives the ally screen by clicking its buttons and checks slots, levels, grades, payments and
 * locks, both in memory and in the store. The normal and the challenge mode keep separate slots
 * but share each ally's level and grade. A restart is played by building a second harness on the
 * same store. Levels count from 0 in the data and the store, while the screen shows them from 1.
 */
using Game.Battle.Flow;
using Game.Foundation.Persistence;
using Game.Loadout.Friends;
using Platform;

namespace Game.Tests.Loadout;

public class FriendScreenTests
{
    /// <summary>
    /// Built from the game's own constants, so a change of wording needs no change here. As a
    /// property it is looked up at each use, when a harness is already running.
    /// </summary>
    private static string GoldShortage => Game.Foundation.Resources.UIStringData.FixedText(Game.Foundation.Player.PlayerStat.GOLD_SHORTAGE_TEXT, Game.Foundation.Player.PlayerStat.GoldShortage);

    private static string GemShortage => Game.Foundation.Resources.UIStringData.FixedText(Game.Foundation.Player.PlayerStat.GEM_SHORTAGE_TEXT, Game.Foundation.Player.PlayerStat.GemShortage);

    [Theory]
    [InlineData(EGameMode.NORMAL)]
    [InlineData(EGameMode.CHALLENGE)]
    public void The_equip_rule_moves_an_ally_empties_on_a_second_press_and_saves_each_slot(EGameMode mode)
    {
        using var h = new AllyHarness(AllyHarness.Store());
        // Each mode has its own slot buttons, so the path must match the mode the screen is opened
        // in.
        var slots = mode == EGameMode.CHALLENGE ? AllyHarness.HardSlots : AllyHarness.Slots;
        h.OpenScreen(mode);

        // The screen opens on lane 1: A (kind 0) there; then B (kind 2) into lane 3.
        h.Game.Click(h.EquipPath(0));
        h.Game.Click(slots + "2");
        h.Game.Click(h.EquipPath(2));

        // A into lane 3 while it stands in lane 1 and B in lane 3: A moves, B is out.
        h.Game.Click(h.EquipPath(0));
        // The slots go from [0, -1, -1, -1] to [0, -1, 2, -1] and end here: placing A clears its
        // old lane and drives B out, so an ally never stands in two lanes of a mode.
        Assert.Equal([-1, -1, 0, -1], h.Allies.Slots(mode));
        // Text 203 marks an ally that is placed, 202 one that is not.
        Assert.Equal(h.Allies.RowOf(0)!._equipStateText!.Text, Text(203));
        Assert.Equal(h.Allies.RowOf(2)!._equipStateText!.Text, Text(202));

        // Pressed again on the ally in the selected slot: the slot empties.
        h.Game.Click(h.EquipPath(0));
        h.Game.Step();
        Assert.Equal([-1, -1, -1, -1], h.Allies.Slots(mode));
        for (var s = 0; s < 4; s++)
        {
            // The fallback of 99 tells a saved -1 from a key that was never written.
            Assert.Equal(-1, h.Game.Store.GetInt(FriendManager.SlotKey(mode, s), 99));
        }

        // The other mode's slots never moved.
        var other = mode == EGameMode.CHALLENGE ? EGameMode.NORMAL : EGameMode.CHALLENGE;
        Assert.Equal([-1, -1, -1, -1], h.Allies.Slots(other));
    }

    [Fact]
    public void Placed_allies_levels_and_grades_are_there_after_a_restart()
    {
        var store = AllyHarness.Store(gold: 1000, gems: AllyHarness.Gems);
        // The block disposes the first harness before the second one opens the store, so what is
        // read later can only come from saved values.
        using (var h = new AllyHarness(store))
        {
            h.OpenScreen();
            h.Game.Click(h.EquipPath(2));
            h.Game.Click(h.RowPath(2, "LevelUpButton"));
            h.Game.Click(h.RowPath(2, "AdvanceButton"));
            // Grade 2 can be bought without grade 1. No popup has to be confirmed, because the
            // ally has no grade yet.
            h.Game.Click(h.RowPath(2, "Advance/Grade2/BuyButton"));
            h.Game.Click(FriendScreenClose);
            h.OpenScreen(EGameMode.CHALLENGE);
            h.Game.Click(h.EquipPath(1));
        }

        using var again = new AllyHarness(store);
        Assert.Equal(2, again.Allies.GetFriendSlot(EGameMode.NORMAL, 0));
        Assert.Equal(1, again.Allies.GetFriendSlot(EGameMode.CHALLENGE, 0));
        // One level-up stores 1, which the row shows as Lv2.
        Assert.Equal(1, again.Allies.Data(2)!.m_frinedLevel);
        Assert.Equal(2, again.Allies.Data(2)!.m_grade);
        Assert.Equal("Lv2", again.Allies.RowOf(2)!._levelText!.Text);
    }

    [Fact]
    public void Slots_and_rows_lock_by_the_best_stage_and_hard_slots_are_all_open()
    {
        // Best stage 9 is one short of the 10 that ally 3 and the third normal slot need, so both
        // are tested right at their limit.
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 9, gold: 1000), AllyHarness.Table(release: k => k == 3 ? 10 : 0));
        h.OpenScreen();

        var normal = h.Allies.normalUiParent!;
        Assert.Equal([false, false, true, true], normal.lockArray);
        Assert.True(h.Game.Shown(AllyHarness.Slots + "2/Lock"));
        Assert.Equal("10" + Text(22), normal.realeaseText[2]!.Text);

        // A locked row shows the stage it needs and ignores its buttons.
        var locked = h.Allies.RowOf(3)!;
        // IsRelease is true while the row is still locked, the reverse of what its name suggests.
        Assert.True(locked.IsRelease);
        Assert.Equal("10" + Text(22), locked._levelupNameText!.Text);
        h.Game.Click(h.RowPath(3, "LevelUpButton"));
        h.Game.Click(h.EquipPath(3));
        // The 1000 gold would cover the price, so it is the lock and not a shortage that stops the
        // level-up.
        Assert.Equal(0, h.Allies.Data(3)!.m_frinedLevel);
        Assert.Equal(-1, h.Allies.Slots(EGameMode.NORMAL)[0]);

        h.Game.Click(FriendScreenClose);
        h.OpenScreen(EGameMode.CHALLENGE);
        Assert.Equal([false, false, false, false], h.Allies.hardUiParent!.lockArray);
        Assert.False(h.Game.Shown(AllyHarness.HardSlots + "3/Lock"));
    }

    [Fact]
    public void A_level_up_pays_its_price_saves_the_level_with_the_payment_and_a_shortage_changes_nothing()
    {
        // Covers one level-up and leaves 20: 120 - 100 = 20, while the next level costs 150.
        using var h = new AllyHarness(AllyHarness.Store(gold: AllyHarness.Price + 20));
        h.OpenScreen();
        var row = h.Allies.RowOf(0)!;
        Assert.Equal("Lv1", row._levelText!.Text);
        Assert.Equal("100", row._goldText!.Text);

        h.Game.Click(h.RowPath(0, "LevelUpButton"));
        // Read right after the click with no frame in between, so the level has to be written
        // together with the payment.
        Assert.Equal(1, h.Game.Store.GetInt(AllyHarness.Key(FriendManager.LEVEL_KEY, 0), -1));
        Assert.Equal("20", h.Stat.Gold.ToString());
        Assert.Equal("Lv2", row._levelText.Text);
        Assert.Equal("150", row._goldText.Text);

        h.Game.Click(h.RowPath(0, "LevelUpButton"));
        Assert.True(h.NoticeShown(GoldShortage));
        Assert.Equal(1, h.Allies.Data(0)!.m_frinedLevel);
        Assert.Equal("20", h.Stat.Gold.ToString());
    }

    [Fact]
    public void The_first_advancement_buys_directly_and_a_switch_asks_first()
    {
        using var h = new AllyHarness(AllyHarness.Store(gems: AllyHarness.Gems));
        h.OpenScreen();
        h.Game.Click(h.RowPath(0, "AdvanceButton"));
        h.Game.Click(h.RowPath(0, "Advance/Grade1/BuyButton"));

        // Exactly the price: grade 1, no gems left, saved at once.
        Assert.Equal(1, h.Allies.Data(0)!.m_grade);
        Assert.Equal(0, h.Stat.Gem);
        Assert.Equal(1, h.Game.Store.GetInt(AllyHarness.Key(FriendManager.GRADE_KEY, 0), -1));
        // Entry 0 belongs to grade 1. The button of the grade in use is switched off, so it can't
        // be paid for twice.
        Assert.False(h.Allies.RowOf(0)!.m_advUI[0].m_adv_Btn!.Interactable);

        // A switch to grade 2 asks; cancelling changes nothing.
        h.Game.Click(h.RowPath(0, "Advance/Grade2/BuyButton"));
        // The popup comes up although there are no gems left; the balance is checked only on
        // confirming.
        Assert.True(h.Game.Shown(AllyHarness.Popup));
        h.Game.Click(AllyHarness.Popup + "/Frame/CancelButton");
        Assert.Equal(1, h.Allies.Data(0)!.m_grade);

        // Confirming without the gems: the notice, nothing changes.
        h.Game.Click(h.RowPath(0, "Advance/Grade2/BuyButton"));
        h.Game.Click(AllyHarness.Popup + "/Frame/ConfirmButton");
        Assert.True(h.NoticeShown(GemShortage));
        Assert.Equal(1, h.Allies.Data(0)!.m_grade);

        // GetGem adds to the balance, here exactly the price of one advancement.
        h.Stat.GetGem(AllyHarness.Gems);
        h.Game.Click(NoticeOk);
        h.Game.Click(h.RowPath(0, "Advance/Grade2/BuyButton"));
        h.Game.Click(AllyHarness.Popup + "/Frame/ConfirmButton");
        Assert.Equal(2, h.Allies.Data(0)!.m_grade);
        Assert.Equal(0, h.Stat.Gem);
        Assert.Equal(2, h.Game.Store.GetInt(AllyHarness.Key(FriendManager.GRADE_KEY, 0), -1));
    }

    [Fact]
    public void Bad_stored_values_load_as_defaults_with_a_warning_and_the_rest_loads()
    {
        var store = AllyHarness.Store();
        // Kinds run from 0 to 13, so 99 and -7 name no ally; ally 4 is stored twice, level -3 is
        // below zero and grade 7 doesn't exist. Level 6 of ally 5 is valid and must survive among
        // the bad values.
        store.SetInt(FriendManager.SlotKey(EGameMode.NORMAL, 0), 99);
        store.SetInt(FriendManager.SlotKey(EGameMode.NORMAL, 1), 4);
        store.SetInt(FriendManager.SlotKey(EGameMode.NORMAL, 2), 4);
        store.SetInt(FriendManager.SlotKey(EGameMode.CHALLENGE, 3), -7);
        store.SetInt(AllyHarness.Key(FriendManager.LEVEL_KEY, 1), -3);
        store.SetInt(AllyHarness.Key(FriendManager.GRADE_KEY, 2), 7);
        store.SetInt(AllyHarness.Key(FriendManager.LEVEL_KEY, 5), 6);
        store.Commit();
        using var h = new AllyHarness(store);

        // The same ally twice in one mode stays in the later slot only.
        Assert.Equal([-1, -1, 4, -1], h.Allies.Slots(EGameMode.NORMAL));
        Assert.Equal([-1, -1, -1, -1], h.Allies.Slots(EGameMode.CHALLENGE));
        Assert.Equal(0, h.Allies.Data(1)!.m_frinedLevel);
        Assert.Equal(0, h.Allies.Data(2)!.m_grade);
        Assert.Equal(6, h.Allies.Data(5)!.m_frinedLevel);
        // The price follows the loaded level: 100 + 6 * 50 = 400.
        Assert.Equal("400", h.Allies.Data(5)!.GetPrice().ToString());
        var warnings = h.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Each warning must name the key it is about. The keys are written out here, so renaming
        // one in the game, which would orphan existing saves, fails this test.
        foreach (var key in new[] { "SelectFriend0", "HardSelectFriend3", "FLv1", "FGrade2" })
        {
            Assert.Contains(warnings, w => w.Contains(key, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_second_load_keeps_allies_in_place_and_SetLevel_refuses_what_names_nothing()
    {
        using var h = new AllyHarness(AllyHarness.Store(normalSlots: [1, 0, -1, 2]));
        // Loads over slots that are already filled. An ally found in its own slot must not be
        // taken for a duplicate and removed.
        SaveManager.GetInstance!.RaiseLoad();
        Assert.Equal([1, 0, -1, 2], h.Allies.Slots(EGameMode.NORMAL));

        // 14 is the first number past the last kind and must be ignored without an exception; the
        // level of -1 must leave ally 0 at level 0.
        h.Allies.SetLevel(14, 3);
        h.Allies.SetLevel(0, -1);
        Assert.Equal(0, h.Allies.Data(0)!.m_frinedLevel);

        h.Allies.SetLevel(0, 5);
        // SetLevel is followed by a frame before the store and the row are read.
        h.Game.Step();
        Assert.Equal(5, h.Game.Store.GetInt(AllyHarness.Key(FriendManager.LEVEL_KEY, 0), -1));
        Assert.Equal("Lv6", h.Allies.RowOf(0)!._levelText!.Text);
        Assert.Equal("350", h.Allies.Data(0)!.GetPrice().ToString());
    }

    private const string NoticeOk = "UI/Notice/Popup/Frame/OK";

    private const string FriendScreenClose = AllyHarness.Screen + "/Panel/AllyScreenCloseButton";

    private static string Text(int index) => Game.Foundation.Resources.UIStringData.GetString(index);
}
