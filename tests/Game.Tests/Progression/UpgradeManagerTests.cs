/*
 * Checks the upgrade shop from its table to its screen: reading the columns, pricing, buying,
 * saving and restoring levels, and the behaviour on broken tables. Most tests call Start, which
 * builds a small scene with either the inline table or the shipped one, and then use the shop and
 * the player state directly. Only levels are stored; prices and bonuses are worked out from the
 * level and the table. A separate class at the end boots the whole game, because mission counting
 * needs the achievement manager and the menu screens.
 */
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Progression.Upgrades;
using Game.Scenes;
using Platform;
using Platform.Storage;

namespace Game.Tests.Progression;

/// <summary>
/// xUnit creates a new instance for each test case, so shops and stores are not shared between
/// cases.
/// </summary>
public sealed class UpgradeManagerTests : IDisposable
{
    // Norm: gold, 100 a level whatever the increment says; R_M: gems, 5 then 2.5 more a level.
    private const string Table =
        "Key,Norm,Multi,Infi,Fire,HP,R_M,R_I,R_F\n" +
        "startValue,10,6,10,3,100,0,0,0\n" +
        "incValue,1,0.6,1,0.3,10,1,1,1\n" +
        "startPrice,100,100,100,100,100,5,5,5\n" +
        "incPrice,50,0,0,0,0,2.5,2.5,2.5\n" +
        "priceUpLevel,0,0,0,0,0,0,0,0\n";

    /// <summary>
    /// Set by Start or by the test itself. Every test has to do one of the two, since Dispose uses
    /// it.
    /// </summary>
    private ShopHarness _h = null!;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A null table selects the shipped one, while leaving the argument out selects the inline one.
    /// </summary>
    private UpgradeManager Start(string? table = Table, MemoryPreferenceStore? store = null)
    {
        _h = new ShopHarness(table, store);
        return _h.Shop!;
    }

    [Fact]
    public void The_shipped_table_is_read_transposed_with_the_eight_keys_in_column_order()
    {
        var shop = Start(table: null);

        Assert.Equal(UpgradeManager.KEYS, shop.DataKeys);
        var norm = shop.GetData("Norm");
        Assert.Equal((10.0, 1.0, 100.0, 0.0, 0), (norm._startValue, norm._incValue, norm._startPrice, norm._incPrice, norm._priceUpLevel));
        var multi = shop.GetData("Multi");
        Assert.Equal((6.0, 0.6), (multi._startValue, multi._incValue));
        var ring = shop.GetData("R_F");
        Assert.Equal((0.0, 1.0, 10.0, 5.0), (ring._startValue, ring._incValue, ring._startPrice, ring._incPrice));
        // At level 0 the bonus is the start value itself.
        Assert.Equal(100.0, shop.GetBonus("HP"));
        Assert.DoesNotContain(_h.LogLines.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void Gold_levels_cost_the_start_price_times_the_next_level_and_are_saved_at_purchase()
    {
        var shop = Start();
        // Exactly enough for the three purchases of 100, 200 and 300, with 400 left over.
        _h.Stat.GetMoney(new BigInt(1000));

        var paid = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            paid.Add(shop.GetData("Norm").GetPrice().ToString());
            shop.UpgradeGoldQuery("Norm");
            // Read without stepping a frame: the purchase itself writes the level.
            Assert.Equal(i + 1, _h.Store.GetInt("Norm", -1));
        }

        Assert.Equal(["100", "200", "300"], paid);
        Assert.Equal("400", _h.Stat.Gold.GetString());
        Assert.Equal("400", shop.GetData("Norm").GetPrice().ToString());
        // 10 + 3 × 1, compared to nine decimals because bonuses are floating-point sums.
        Assert.Equal(13.0, shop.GetBonus("Norm"), 9);
        Assert.Equal("400", _h.Store.GetString("stGold", ""));
    }

    [Fact]
    public void Gem_levels_cost_start_plus_increment_per_level_with_the_fraction_cut()
    {
        var shop = Start();
        // Adds the difference to whatever the player starts with, so the balance is exactly 100.
        _h.Stat.GetGem(100 - _h.Stat.Gem);

        var paid = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            paid.Add(shop.GetData("R_M").GetGemPrice());
            shop.UpgradeQuery("R_M");
        }

        // The exact prices are 5, 7.5, 10 and 12.5. The fraction is cut when the price is asked
        // for and is not carried into the next level, so the total is 34.
        Assert.Equal([5, 7, 10, 12], paid);
        Assert.Equal(100 - 34, _h.Stat.Gem);
        Assert.Equal(4, _h.Store.GetInt("R_M", -1));
        Assert.Equal(4.0, shop.GetBonus("R_M"));
        // A gem level leaves the gold price where it was.
        Assert.Equal("5", shop.GetData("R_M").GetPrice().ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_the_player_cannot_afford_changes_nothing(bool gold)
    {
        var shop = Start();
        // Both balances are one short of the first price: 99 gold against 100, and 4 gems against
        // 5.
        _h.Stat.GetMoney(new BigInt(99));
        _h.Stat.SpendGem(_h.Stat.Gem - 4);

        if (gold)
        {
            shop.UpgradeGoldQuery("HP");
        }
        else
        {
            shop.UpgradeQuery("R_I");
        }

        Assert.Equal("99", _h.Stat.Gold.GetString());
        Assert.Equal(4, _h.Stat.Gem);
        Assert.Equal(0, shop.GetData("HP")._Level);
        Assert.Equal(0, shop.GetData("R_I")._Level);
        // A refused purchase must not even write a level of 0, so the key has to be absent.
        Assert.False(_h.Store.HasKey("HP"));
        Assert.False(_h.Store.HasKey("R_I"));
        Assert.Equal(gold ? "Not enough gold" : "Not enough gems", global::Game.Foundation.App.NoticeManager.GetInstance!.notice!.Text);
    }

    [Fact]
    public void After_a_restart_levels_come_from_their_keys_and_prices_follow_from_the_levels()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Norm", 3);
        store.SetInt("R_F", 2);
        var shop = Start(store: store);

        // Level 3 makes the next gold price 100 × 4, and two gem levels make 5 + 2 × 2.5 = 10.
        Assert.Equal("400", shop.GetData("Norm").GetPrice().ToString());
        Assert.Equal(13.0, shop.GetBonus("Norm"), 9);
        Assert.Equal(10, shop.GetData("R_F").GetGemPrice());
        Assert.Equal(2.0, shop.GetBonus("R_F"));
    }

    [Fact]
    public void The_shop_joins_the_save_and_load_chains_once()
    {
        var shop = Start();
        // Changes the store behind the shop's back: the level can reach the shop only through the
        // load chain.
        _h.Store.SetInt("Multi", 5);

        _h.Save.RaiseLoad();
        Assert.Equal(5, shop.GetData("Multi")._Level);
        Assert.Equal("600", shop.GetData("Multi").GetPrice().ToString());

        // The reverse direction: the saved 0 must be overwritten by the 5 held in memory. Saving
        // also writes keys that were never bought, so "Norm" becomes 0 instead of staying absent.
        _h.Store.SetInt("Multi", 0);
        _h.Save.RaiseSave();
        Assert.Equal(5, _h.Store.GetInt("Multi", -1));
        Assert.Equal(0, _h.Store.GetInt("Norm", -1));
    }

    [Fact]
    public void A_table_without_a_key_is_reported_by_name_and_asking_that_bonus_throws()
    {
        // Three defects at once: two rows are missing, Multi has a start price of 0, and six of
        // the eight columns are absent. Each is logged, and the columns that do exist are still
        // loaded.
        var shop = Start("Key,Norm,Multi\nstartValue,10,6\nincValue,1,0.6\nstartPrice,100,0\n");

        Assert.Equal(["Norm", "Multi"], shop.DataKeys);
        Assert.True(_h.LogLines.Contains(LogLevel.Error, "BombUpgrade: 3 data rows"));
        Assert.True(_h.LogLines.Contains(LogLevel.Error, "column Multi: start price 0"));
        Assert.True(_h.LogLines.Contains(LogLevel.Error, "no column \"R_F\""));
        Assert.Throws<KeyNotFoundException>(() => shop.GetBonus("R_F"));
    }

    [Fact]
    public void A_missing_table_leaves_an_empty_shop_with_an_error_and_buys_nothing()
    {
        // The harness first starts with the shipped table. The second Init then finds no text and
        // has to drop the eight entries loaded before.
        _h = new ShopHarness(bombUpgrade: null);
        var source = CSVReader.TextSource!;
        CSVReader.TextSource = name => name == UpgradeManager.TABLE ? null : source(name);
        var shop = _h.Shop!;
        shop.Init();
        _h.Stat.GetMoney(new BigInt(1000));

        // With no entry for the key, the query neither throws nor takes gold.
        shop.UpgradeGoldQuery("Norm");

        Assert.Empty(shop.DataKeys);
        Assert.Equal(new BigInt(1000), _h.Stat.Gold);
        Assert.True(_h.LogLines.Contains(LogLevel.Error, "BombUpgrade: the table cannot be read"));
    }

    // The first clear of stage index s should pay several times the next "Norm" level of a player who
    // has bought about two a stage. The price grows in a straight line and the reward bends upward, so
    // it runs a little under the ideal 3.5 in the middle of the road; it must never make a level cheaper
    // than a quarter of a clear or dearer than a third.
    [Fact]
    public void A_first_clear_pays_three_to_five_times_the_next_normal_bomb_level_along_the_whole_road()
    {
        var shop = Start(table: null);
        _h.Game.AddManager<MonsterData>().Init();
        var levels = _h.Game.AddManager<LevelManager>();
        levels.Init();
        var norm = shop.GetData("Norm");

        for (var s = 0; s < 150; s++)
        {
            // Places the player at two levels per stage cleared. Init then recalculates the price
            // from the level, which is 100 × (2s + 1): 100 at stage index 0 and 2100 at index 10.
            norm._Level = 2 * s;
            norm.Init();
            var ratio = (double)levels.GetCurrentGold(s) / (double)norm.GetPrice();
            // The first ten stages get a wider band, because there the price is small and one
            // level changes the ratio strongly.
            if (s < 10)
            {
                Assert.InRange(ratio, 3.0, 5.0);
            }
            else
            {
                Assert.InRange(ratio, 3.1, 4.5);
            }
        }
    }

    [Fact]
    public void The_screen_shows_every_row_and_its_buttons_buy_with_gold_or_gems()
    {
        var shop = Start();
        var screen = UpgradeScreen.Build(_h.Canvas, shop);
        screen.Open();
        _h.Game.Step();
        _h.Stat.GetMoney(new BigInt(100));

        Assert.True(screen.IsOpen);
        Assert.Equal(8, screen.BuyButtons.Count);
        var norm = shop.m_normalUI!;
        // The screen counts levels from one, so level 0 reads "Lv.1". The two numbers are the
        // present bonus and the one after the next purchase.
        Assert.Equal(("Lv.1", "10", "11", "100"), (norm.m_levelText!.Text, norm.m_currentText!.Text, norm.m_bonusText!.Text, norm.m_priceText!.Text));
        Assert.Equal("5", shop.m_multiRingUI!.m_priceText!.Text);
        Assert.Equal(("6.0", "6.6"), (shop.m_multiUI!.m_currentText!.Text, shop.m_multiUI.m_bonusText!.Text));

        // Buttons follow the column order of the table: index 0 is Norm, bought with gold, and
        // index 5 is R_M, bought with gems.
        screen.BuyButtons[0].Click();
        screen.BuyButtons[5].Click();

        // Read without another frame, so the purchase itself must refresh the row.
        Assert.Equal(("Lv.2", "11", "12", "200"), (norm.m_levelText.Text, norm.m_currentText.Text, norm.m_bonusText.Text, norm.m_priceText.Text));
        Assert.Equal(("Lv.2", "7"), (shop.m_multiRingUI.m_levelText!.Text, shop.m_multiRingUI.m_priceText.Text));
        Assert.Equal(new BigInt(0), _h.Stat.Gold);
        Assert.Equal(25, _h.Stat.Gem);
        Assert.True(shop.GetData("R_M").IsGem);

        screen.CloseButton.Click();
        Assert.False(screen.IsOpen);
    }
}

/// <summary>
/// Clicks the real upgrade screen in a fully booted game and compares the mission counters. HP
/// feeds one mission, while Multi and Norm both feed the bomb mission. R_M is clicked last, and a
/// gem upgrade that counted would raise one of the expected numbers.
/// </summary>
public sealed class UpgradeMissionTests
{
    // Regression: gold upgrades never reported their missions.
    [Fact]
    public void Gold_upgrades_count_towards_their_missions_and_gem_upgrades_do_not()
    {
        using var game = new Support.GameHarness(Support.GameHarness.StoreWith());
        // Plenty for the three gold purchases, so a missing count cannot be due to a refused one.
        Game.Foundation.Player.PlayerStat.GetInstance!.GetMoney(new BigInt(1_000_000));
        var missions = Game.Progression.Achievements.AchieveManager.GetInstance!;
        int Count(Game.Progression.Achievements.EACHIEVEMENT kind) =>
            missions.acheievements[Game.Progression.Achievements.AchieveManager.GetId(kind)].GetCurrentMission();

        game.Click("MainUI/Menu/UpgradeMenuButton");
        game.Click("Screens/UpgradeScreen/Panel/Row_HP/Buy");
        game.Click("Screens/UpgradeScreen/Panel/Row_Multi/Buy");
        game.Click("Screens/UpgradeScreen/Panel/Row_Norm/Buy");
        game.Click("Screens/UpgradeScreen/Panel/Row_R_M/Buy");

        Assert.Equal(1, Count(Game.Progression.Achievements.EACHIEVEMENT.UPGHP));
        Assert.Equal(2, Count(Game.Progression.Achievements.EACHIEVEMENT.UPGBOMB));
    }
}
