/*
 * Exercises the two ways of gaining items, crafting from pieces and drawing with gold or gems,
 * from button press to stored balance. A draw is paid for first and its keys are written to the
 * store as pending; the reveal then walks through the cards and grants the items, which empties
 * the pending entry. Tests steer the outcome by giving the engine a ScriptedRandom before the draw
 * button is clicked, because the rolls are taken at that moment. Paths, store building and lookups
 * such as Items, Result and Notice come from ItemTestKit.
 */
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Loadout.Gacha;
using Game.Loadout.Items;
using Support;
using static Game.Tests.Loadout.ItemTestKit;

namespace Game.Tests.Loadout;

public class CraftAndGachaTests
{
    private const string Bar = Screen + "/Panel/CraftBar/CraftToggle";
    private const string Accept = Screen + "/CraftPopup/Frame/CraftAccept";
    private const string Popup = Screen + "/CraftPopup";

    /// <summary>
    /// The price of grade A is 40, so 40 pieces leave 0 and 39 stay 39. A refusal also keeps the
    /// popup open.
    /// </summary>
    [Theory]
    [InlineData(40, true)]   // the make amount of grade A exactly
    [InlineData(39, false)]  // one short
    public void Crafting_spends_the_grade_price_or_refuses_a_short_balance(int pieces, bool made)
    {
        using var game = new GameHarness(Store(pieces, owned: [Head(0, 0)]));
        var items = Items;
        var target = Head(1, 2); // grade A
        Assert.Equal(40, ItemData.GetRequire(EGrade.A));
        game.OpenItems();
        game.Click(Bar);
        Assert.True(items.IsMakeMode);
        Assert.True(Masked(Head(0, 0)));  // crafting masks what is owned
        Assert.False(Masked(target));

        game.PressCell(Head(0, 0));        // owned: opens nothing
        Assert.False(game.Shown(Popup));
        game.PressCell(target);
        Assert.True(game.Shown(Popup));
        game.Click(Accept);

        Assert.Equal(made, items.GetItem(target).IsHave);
        Assert.Equal(made ? 0 : pieces, game.Store.GetInt(ItemManager.INGREDIENT_KEY, -1));
        Assert.Equal(made ? UIStringData.GetString(ItemMakeUI.MADE_TEXT) : ItemMakeUI.SHORTAGE, Notice);
        Assert.Equal(!made, game.Shown(Popup));
        Assert.Equal(made, Masked(target)); // owned now: masked while crafting
        game.CloseNotice();
        // After a refusal the popup is still open, so it is cancelled before the craft toggle is
        // clicked again.
        if (game.Shown(Popup))
        {
            game.Click(Popup + "/Frame/CraftCancel");
        }

        game.Click(Bar); // off: unowned items masked again, owned ones clear
        Assert.False(items.IsMakeMode);
        Assert.Equal(!made, Masked(target));
        Assert.False(Masked(Head(0, 0)));
    }

    [Fact]
    public void A_second_popup_replaces_the_first_and_an_item_owned_meanwhile_costs_nothing()
    {
        using var game = new GameHarness(Store(500));
        var items = Items;
        game.OpenItems();
        game.Click(Bar);
        game.PressCell(Head(1, 0));
        // The first popup is cancelled, so the accept below must act on Head(2, 0) and charge for
        // it alone.
        game.Click(Popup + "/Frame/CraftCancel");
        game.PressCell(Head(2, 0));
        game.Click(Accept);
        Assert.False(items.GetItem(Head(1, 0)).IsHave);
        Assert.True(items.GetItem(Head(2, 0)).IsHave);
        Assert.Equal(500 - ItemData.GetRequire(EGrade.C), items._itemInGredient);
        game.CloseNotice();

        game.PressCell(Head(3, 0));
        items.Acquire(Head(3, 0)); // granted while the popup is open
        // Accepting now finds the item owned, so the balance stays where the earlier craft left
        // it.
        game.Click(Accept);
        Assert.Equal(500 - ItemData.GetRequire(EGrade.C), items._itemInGredient);
    }

    /// <summary>
    /// The price starts at 1000 and rises 200 per draw made, so after 5 draws one costs 1000 + 5 *
    /// 200 = 2000. Ten cost 2000 + 2200 + ... + 3800 = 29000, which is 10 * 2000 plus 200 times the
    /// sum of 0 to 9, 45.
    /// </summary>
    [Fact]
    public void Normal_prices_rise_per_draw_made_and_a_ten_draw_costs_ten_consecutive_prices()
    {
        using var game = new GameHarness(Store(gold: "900,0,0"));
        var items = Items;
        items.g_normGotcStPri = 1000;
        items.g_normGotcPriPow = "200";
        items.g_normGotcha_time = 5;
        Assert.Equal(2000, (double)items.GetNormalPrice(1));
        var ten = (double)items.GetNormalPrice(10);
        Assert.Equal((10 * 2000) + (45 * 200), ten);

        game.Engine.Random = new ScriptedRandom([0.9f]);
        game.OpenShop();
        var gold = (double)PlayerStat.GetInstance!.Gold;
        game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawTenButton");
        Assert.Equal(gold - ten, (double)PlayerStat.GetInstance.Gold);
        // The counter moves from 5 to 15 although eleven items come out: the extra item neither
        // costs anything nor raises the next price.
        Assert.Equal(15, game.Store.GetInt(ItemManager.NORMAL_TIMES_KEY, -1));
        Assert.Equal(1000 + (15 * 200), (double)items.GetNormalPrice(1));
        Assert.Equal(11, Result.g_ResultData.Count);
        // Paid and pending in the same frame: the eleven keys wait in the store until granted.
        Assert.Equal(11, game.Store.GetString(ItemManager.PENDING_DRAW_KEY, "").Split(',').Length);
    }

    /// <summary>
    /// A roll picks the first grade whose cumulative limit lies above it. With limits 0.02, 0.1,
    /// 0.35 and 1, a roll of 0.05 passes S and lands in A, and 0.2 passes A and lands in B.
    /// </summary>
    [Theory]
    [InlineData(0.005f, EGrade.S)]
    [InlineData(0.05f, EGrade.A)]
    [InlineData(0.2f, EGrade.B)]
    [InlineData(0.99f, EGrade.C)]
    public void Grades_follow_the_cumulative_chances_and_the_weekday_limits_the_socket(float roll, EGrade grade)
    {
        // The clock is set between construction and boot so the game starts up on the chosen
        // weekday.
        using var game = new GameHarness(Store(), boot: false);
        game.Game.Host.Clock.LocalStart = new DateTime(2026, 3, 4, 12, 0, 0, DateTimeKind.Local); // a Wednesday: legs
        game.Step(GameHarness.BootFrames);
        var items = Items;
        // Shipped N_S 0.02, N_A 0.08, N_B 0.25, N_C 0.65 made cumulative.
        Assert.Equal((0.02f, 0.1f, 0.35f, 1f), (items.g_f_NGS, items.g_f_NGA, items.g_f_NGB, items.g_f_NGC), new ChanceComparer());
        // Each drawn item takes a grade roll and then a bonus roll. The first item's bonus roll of
        // 0 sends it to the day's leg socket, 2; the second item's 0.99 misses the bonus, so its
        // socket is not checked.
        game.Engine.Random = new ScriptedRandom([roll, 0f, roll, 0.99f]);
        var drawn = items.Draw(2, EGotchaMode.NORMAL);

        Assert.All(drawn, i => Assert.Equal((int)grade, i._grade));
        Assert.Equal(ETodayBonus.LEG, items.GetTodayBonus());
        Assert.Equal(2, drawn[0]._socket); // the bonus roll 0 is under GB_L
        // A roll of 0.99 gives C in a normal draw, so it is the one to show that a premium draw
        // ends at B.
        game.Engine.Random = new ScriptedRandom([0.99f]);
        Assert.All(items.Draw(20, EGotchaMode.PREMIUM), i => Assert.Equal((int)EGrade.B, i._grade)); // never C
    }

    /// <summary>
    /// The numbers follow DayOfWeek, with 0 for Sunday: the date below starts on a Sunday and adds
    /// the day, so 3 gives Wednesday and the leg socket.
    /// </summary>
    [Theory]
    [InlineData(0, ETodayBonus.HEAD)]
    [InlineData(1, ETodayBonus.HEAD)]
    [InlineData(2, ETodayBonus.TOP)]
    [InlineData(3, ETodayBonus.LEG)]
    [InlineData(4, ETodayBonus.HEAD)]
    [InlineData(5, ETodayBonus.TOP)]
    [InlineData(6, ETodayBonus.LEG)]
    public void Each_weekday_favours_its_socket(int day, ETodayBonus socket)
    {
        using var game = new GameHarness(Store(), boot: false);
        game.Game.Host.Clock.LocalStart = new DateTime(2026, 3, 1 + day, 9, 0, 0, DateTimeKind.Local); // 1 March 2026 is a Sunday
        game.Step(GameHarness.BootFrames);
        Assert.Equal(socket, Items.GetTodayBonus());
    }

    /// <summary>
    /// Three refusals are covered: too little gold, too few gems, and enough gems but no SS item
    /// left to pick. The last one must be noticed before payment, since the balance has to stay at
    /// 10 + 100 = 110 with nothing pending and no result shown.
    /// </summary>
    [Fact]
    public void Shortages_and_an_empty_grade_pool_spend_nothing()
    {
        using var game = new GameHarness(Store(gems: 10));
        var items = Items;
        game.OpenShop();
        game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawOneButton");
        Assert.Equal("Not enough gold", Notice);
        game.CloseNotice();
        game.Click("Screens/ShopScreen/Panel/GemBox/GemDrawOneButton");
        Assert.Equal(ItemManager.GEM_SHORTAGE, Notice);
        game.CloseNotice();
        Assert.Equal(10, PlayerStat.GetInstance!.Gem);

        PlayerStat.GetInstance.GetGem(100);
        // Emptying one grade's pool is enough to stop the whole draw, even though the price could
        // be paid.
        items.grade_SS.Clear();
        game.Click("Screens/ShopScreen/Panel/GemBox/GemDrawOneButton");
        Assert.Equal(110, PlayerStat.GetInstance.Gem);
        Assert.False(game.Shown("GachaCanvas/GachaResult"));
        Assert.Equal("", game.Store.GetString(ItemManager.PENDING_DRAW_KEY, ""));
    }

    [Fact]
    public void A_reveal_shows_each_item_then_lays_all_out_marks_new_ones_and_grants_them_together()
    {
        using var game = new GameHarness(Store(gold: "900,0,0", owned: [Head(0, 0)]));
        var items = Items;
        // Every grade roll C, no bonus; picks: item 0 of grade C (owned), then item 0 again, then items 1.. ; bonus offer roll 0.9.
        game.Engine.Random = new ScriptedRandom([0.99f], [0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9]);
        game.OpenShop();
        game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawTenButton");
        Assert.Equal(ItemGotchaResult.BoxState.READY, Result._currentState);
        // Items are granted when the reveal ends, so the ownership and piece checks below only
        // hold after the taps.
        game.TapThroughReveal();

        Assert.Equal(ItemGotchaResult.BoxState.BONUS, Result._currentState); // a gold draw, roll above 0.5
        var slots = Result.tenTime._UI;
        Assert.Equal("", slots[0]._gradeText!.Text);          // owned before the draw
        // Slot 2 holds the third pick, item 1, which was not owned. Slots 0 and 1 both hold item
        // 0.
        Assert.Equal("New!", slots[2]._gradeText!.Text);
        // The pool index is held at 9 because the eleven picks cover only items 0 to 9, one of
        // them twice.
        Assert.All(Enumerable.Range(0, 11).Select(k => items.grade_C[Math.Min(k, 9)]._index), key => Assert.True(items.GetItem(key).IsHave));
        Assert.Equal("", game.Store.GetString(ItemManager.PENDING_DRAW_KEY, "x"));
        Assert.Equal(ItemData.GetOverlap(EGrade.C) * 2, items._itemInGredient); // item 0 owned before, then drawn twice
        Assert.True(game.Shown("GachaCanvas/GachaResult/ResultPanel/ResultCloseButton"));
    }

    /// <summary>
    /// A tap must finish the running card and stop its animation; a leftover animation would
    /// advance the index a second time. The same check is made at three moments: during the move,
    /// during the scale-up and during the turn. After each, two idle seconds pass and the index
    /// must not have changed.
    /// </summary>
    [Fact]
    public void A_tap_during_a_card_animation_lands_that_card_and_advances_exactly_one_item()
    {
        using var game = new GameHarness(Store(gold: "900,0,0"));
        game.Engine.Random = new ScriptedRandom([0.99f], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 0]);
        game.OpenShop();
        game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawTenButton");
        const string tap = "GachaCanvas/GachaResult/ResultPanel/TapArea";
        // The first tap only gets past the closed box; it takes a second one to bring in a card.
        game.Click(tap);
        game.Click(tap); // the first card starts moving in
        Assert.Equal(ItemGotchaResult.BoxState.PROCESS, Result._currentState);
        game.Click(tap); // during the move
        Assert.Equal((1, ItemGotchaResult.BoxState.REMAIN), (Result.g_resultIndex, Result._currentState));
        game.StepSeconds(2); // nothing left running advances it again
        Assert.Equal(1, Result.g_resultIndex);

        game.Click(tap);      // the second card
        game.StepSeconds(0.6); // move done, scale-up running
        game.Click(tap);
        Assert.Equal(2, Result.g_resultIndex);
        game.StepSeconds(2);
        Assert.Equal(2, Result.g_resultIndex);

        game.Click(tap);
        game.StepSeconds(0.9); // into the turn
        // Confirms that an animation really is running, so the next tap is tested mid-turn and not
        // on a card at rest.
        Assert.True(Result.tween.IsActive);
        game.Click(tap);
        Assert.Equal(3, Result.g_resultIndex);
        game.StepSeconds(2);
        Assert.Equal(3, Result.g_resultIndex);

        // Skipping from the fourth item on grants the rest and empties the result list. The
        // further two seconds show that no remaining animation touches the list afterwards.
        game.Click("GachaCanvas/GachaResult/ResultPanel/SkipButton");
        Assert.True(Result._currentState is ItemGotchaResult.BoxState.FINISH or ItemGotchaResult.BoxState.BONUS);
        Assert.Empty(Result.g_ResultData);
        game.StepSeconds(2);
        Assert.Empty(Result.g_ResultData);
    }

    [Fact]
    public void Skipping_a_draw_before_the_box_is_opened_lays_out_every_item_without_the_waiting_notice()
    {
        using var game = new GameHarness(Store(gold: "900,0,0"));
        // The roll of 0.2 also serves the video offer, which needs more than 0.5. No offer is
        // made, so the skip ends in FINISH and not in BONUS.
        game.Engine.Random = new ScriptedRandom([0.2f], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 0]);
        game.OpenShop();
        game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawTenButton");
        const string notice = "GachaCanvas/GachaResult/ResultPanel/WaitNotice";
        Assert.True(game.Shown(notice));
        game.Click("GachaCanvas/GachaResult/ResultPanel/SkipButton");
        Assert.Equal(ItemGotchaResult.BoxState.FINISH, Result._currentState);
        Assert.False(game.Shown(notice));
        Assert.True(game.Shown("GachaCanvas/GachaResult/ResultPanel/ResultCloseButton"));
    }

    /// <summary>
    /// A kill is imitated by copying the store while the eleven items are still pending, then
    /// booting a second game on the copy. That boot must grant them and clear the entry; a third
    /// boot on a copy of the second store shows the grant is not repeated.
    /// </summary>
    [Fact]
    public void Drawn_items_a_kill_leaves_unrevealed_are_granted_once_at_the_next_start()
    {
        var store = Store(gold: "900,0,0");
        MemoryPreferenceStoreCopy killed;
        int[] keys;
        using (var game = new GameHarness(store))
        {
            game.Engine.Random = new ScriptedRandom([0.99f], [3, 4, 5]);
            game.OpenShop();
            game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawTenButton");
            keys = Result.g_ResultData.Select(i => i._index).ToArray();
            // The copy is taken inside the using block, before the harness is disposed, so nothing
            // done at shutdown can reach it.
            killed = new MemoryPreferenceStoreCopy(Snapshot(game.Store));
        }

        using (var again = new GameHarness(killed.Store))
        {
            Assert.All(keys, k => Assert.True(Items.GetItem(k).IsHave));
            Assert.Equal("", again.Store.GetString(ItemManager.PENDING_DRAW_KEY, "x"));
            var pieces = Items._itemInGredient;
            // Nothing was owned at the start, so the first copy of a key becomes the item and each
            // repeat turns into pieces. Eleven keys with three distinct ones, for example, would
            // give 8 times the C overlap amount.
            Assert.Equal(ItemData.GetOverlap(EGrade.C) * (keys.Length - keys.Distinct().Count()), pieces);
            again.Step();
            killed = new MemoryPreferenceStoreCopy(Snapshot(again.Store));
        }

        using var third = new GameHarness(killed.Store);
        Assert.Equal(ItemData.GetOverlap(EGrade.C) * (keys.Length - keys.Distinct().Count()), Items._itemInGredient); // nothing twice
    }

    [Fact]
    public void A_premium_reveal_never_offers_the_video_and_the_video_gives_one_free_draw_once()
    {
        using var game = new GameHarness(Store(gold: "900,0,0", gems: 500));
        // The high roll would bring up the offer in a gold draw, so ending in FINISH here shows
        // that the premium draw is what rules it out.
        game.Engine.Random = new ScriptedRandom([0.99f], [0]);
        game.OpenShop();
        game.Click("Screens/ShopScreen/Panel/GemBox/GemDrawOneButton");
        game.TapThroughReveal();
        Assert.Equal(ItemGotchaResult.BoxState.FINISH, Result._currentState);
        game.Click("GachaCanvas/GachaResult/ResultPanel/ResultCloseButton");

        // Read after the gem draw and before the gold one, so the final count can tell the paid
        // gold draw from the free one.
        var times = Items.g_normGotcha_time;
        game.Click("Screens/ShopScreen/Panel/GoldBox/GoldDrawOneButton");
        game.TapThroughReveal();
        Assert.Equal(ItemGotchaResult.BoxState.BONUS, Result._currentState);
        Assert.True(Result.tenTime.root!.ActiveInHierarchy); // the offer shows in the ten layout's last slot
        Assert.False(Result.tenTime._UI[0].backgroundImage!.Enabled);
        var offer = Result.tenTime._UI[^1];
        offer.btns!.Click();
        const string claim = "AdvertPanel/Dim/Frame/Claim";
        // The claim button becomes usable only after the video has run, so game time is stepped a
        // second at a time. The limit of 60 keeps a video that never ends from hanging the test.
        for (var i = 0; i < 60 && !(game.Shown(claim) && game.Get<Platform.UI.Button>(claim).Interactable); i++)
        {
            game.StepSeconds(1); // the stand-in video
        }

        game.Click(claim);
        game.TapThroughReveal();
        // The rolls are as high as before, so a second offer would appear here if the free draw
        // were allowed to make one.
        Assert.Equal(ItemGotchaResult.BoxState.FINISH, Result._currentState); // only once until closed
        Assert.Equal(times + 1, Items.g_normGotcha_time);                     // the free draw is not counted
    }

    private sealed class MemoryPreferenceStoreCopy(Platform.Storage.MemoryPreferenceStore store)
    {
        public Platform.Storage.MemoryPreferenceStore Store { get; } = store;
    }

    /// <summary>
    /// Compares the four limits within 1e-5, since summing floats such as 0.02 and 0.08 need not
    /// give exactly the literal 0.1. The constant hash keeps tuples that count as equal from ever
    /// having different hashes.
    /// </summary>
    private sealed class ChanceComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5 && Math.Abs(a.Item3 - b.Item3) < 1e-5 && Math.Abs(a.Item4 - b.Item4) < 1e-5;

        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void A_bad_settings_cell_is_logged_by_column_and_the_others_are_still_read()
    {
        var log = new Platform.MemoryLogSink();
        using var sink = Platform.Log.AddSink(log);
        using var game = new GameHarness(Store(), boot: false);
        // The row is changed before the boot frames run, because the item settings are taken from
        // it during boot. The chances mix a text that is no number with whole numbers.
        var row = Game.Foundation.App.InitManager.GetInstance!.GetDefaultData()[0];
        (row["N_S"], row["N_A"], row["N_B"], row["N_C"]) = ("x", 0, 1, 0);
        game.Step(GameHarness.BootFrames);
        var items = Items;

        Assert.Contains(log.Lines, l => l.Level >= Platform.LogLevel.Error && l.Message.Contains("column N_S", StringComparison.Ordinal));
        // The unreadable N_S counts as 0 and the sums go on from there: 0, 0 + 0, 0 + 1, 1 + 0.
        Assert.Equal((0f, 0f, 1f, 1f), (items.g_f_NGS, items.g_f_NGA, items.g_f_NGB, items.g_f_NGC)); // whole numbers accepted
        // A setting from another column still arrives, so one bad cell does not stop the rest of
        // the row from being read.
        Assert.Equal(160, items._requireMake_SS);
    }
}
