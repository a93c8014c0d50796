/*
 * Checks the arithmetic of one town record: what accrues per hour, how the storage caps it, and
 * what collecting and upgrading do to the clock. Records are built by the Town helper and given a
 * fixed time, so no test depends on the real clock. What a town pays or spends goes through the
 * player state of a booted game, which is why the harness is created even where only a record is
 * examined. Progress is not stored as an amount: it follows from the hours since lastAcquireTime,
 * and many expectations are therefore shifted clock values.
 */
using Game.Foundation.App;
using Game.Foundation.Player;
using Game.Progression.Towns;
using Support;

namespace Game.Tests.Progression.Towns;

/// <summary>The town arithmetic on single records, with the booted game's player state paying and spending.</summary>
public sealed class TownDataTests : IDisposable
{
    /// <summary>
    /// An arbitrary fixed second; tests express their times as offsets from it.
    /// </summary>
    private const long Now = 1_800_000_000;
    private const string GemPrice = """{"wood": 100, "cToken": 5}""";
    private const string WoodPrice = """{"wood": 100}""";

    private readonly GameHarness _game = new(GameHarness.StoreWith(bestStage: 20, gems: 0));

    public void Dispose() => _game.Dispose();

    private static PlayerStat Stat => PlayerStat.GetInstance!;

    /// <summary>
    /// The cells are passed as objects because their runtime type matters: Gem towns take floats
    /// here, while Gold and Wood take whole numbers. The fields are filled before Init, which
    /// derives amounts and prices from them and the levels.
    /// </summary>
    private static TownData Town(string id, object start, object inc, object stStart, object stInc, long lat, int level = 0, int stLevel = 0)
    {
        var gem = id == "Gem";
        var town = new TownData
        {
            upgradeStart = start,
            upgradeInc = inc,
            st_upgradeStart = stStart,
            st_upgradeInc = stInc,
            upgradePriStart = gem ? GemPrice : WoodPrice,
            upgradePriInc = gem ? GemPrice : WoodPrice,
            st_upgradePriStart = gem ? GemPrice : WoodPrice,
            st_upgradePriInc = gem ? GemPrice : WoodPrice,
        };
        town.Init(id, level, stLevel, lat);
        return town;
    }

    [Theory]
    [InlineData(1.5f, 7200, 10f, "3.0 / 10.0")]  // "3" is shorter than three characters
    [InlineData(1.5f, 4320, 10f, "1.8 / 10.0")]  // 1 h 12 min
    [InlineData(0.25f, 3600, 10f, "0.2 / 10.0")]
    [InlineData(12.34567f, 3600, 20f, "12. / 20.0")]
    [InlineData(2f, 36000, 5f, "5.0 / 5.0")]     // over the cap shows the cap twice
    [InlineData(0.001f, 36, 5f, "0.0 / 5.0")]    // no exponent form cut to three characters
    public void Gem_progress_text(float a, long seconds, float cap, string expected) =>
        Assert.Equal(expected, Town("Gem", a, 0.5f, cap, 1f, Now - seconds).GetProcess(Now));

    [Theory]
    [InlineData(-2000L * 3600, 1000f)]
    [InlineData(-5400L, 1.5f)]
    [InlineData(3600L, 0f)] // a clock in the future counts nothing
    public void Hours_elapsed_are_clamped_to_0_and_1000(long offset, float hours) =>
        Assert.Equal(hours, Town("Wood", 1, 0, 3, 1, Now + offset).GetDiffer(Now));

    [Fact]
    public void Collecting_gems_pays_the_whole_ones_and_keeps_the_fraction_on_the_clock()
    {
        // 5760 seconds are 1.6 hours, and 1.6 × 1.5 = 2.4.
        var town = Town("Gem", 1.5f, 0.5f, 10f, 1f, Now - 5760); // 2.4 gems

        town.Acquire(Now);

        Assert.Equal(2, Stat.Gem);
        // The unpaid 0.4 gem is worth 0.4 / 1.5 hours at this rate, which is 960 seconds.
        Assert.Equal(Now - 960, town.lastAcquireTime);
    }

    [Fact]
    public void Collecting_wood_takes_an_hour_off_the_clock_per_unit_paid()
    {
        var town = Town("Wood", 2, 0, 10, 1, Now - (3 * 3600));

        town.Acquire(Now);

        Assert.Equal(6, Stat.wood);
        // Six units move the clock six hours forward, from three hours ago to three hours ahead.
        // Until that moment the elapsed time is clamped to 0, so nothing accrues.
        Assert.Equal(Now + (3 * 3600), town.lastAcquireTime);
        Assert.Equal("0 / 10", town.GetProcess(Now));
        Assert.Equal("0 / 10", town.GetProcess(Now + (3 * 3600) - 1));

        var full = Town("Wood", 1, 0, 3, 1, Now - (5 * 3600));
        Assert.True(full.IsMax(Now));
        Assert.Equal("3 / 3", full.GetProcess(Now));
        full.Acquire(Now);
        // A full storage restarts the clock at the present instead. Three units at an hour each
        // would have left it two hours back.
        Assert.Equal((9, Now), (Stat.wood, full.lastAcquireTime));
    }

    [Fact]
    public void Collecting_gold_pays_up_to_the_cap()
    {
        var town = Town("Gold", 1000, 500, 1500, 1000, Now - (2 * 3600));
        var before = Stat.Gold;

        // Two hours at 1000 make 2000, and the storage holds 1500.
        Assert.Equal("1.50A / 1.50A", town.GetProcess(Now));
        Assert.False(town.IsMax(Now)); // the Gold town never reports full
        town.Acquire(Now);

        Assert.Equal((before + new Game.Foundation.Core.BigInt(1500)).GetString(), Stat.Gold.GetString());
        Assert.Equal(Now, town.lastAcquireTime);
    }

    [Fact]
    public void Buying_gem_production_keeps_what_has_accrued_and_spends_wood_and_tokens()
    {
        Stat.GetWood(150);
        Stat.GetToken(6);
        var town = Town("Gem", 2f, 0.5f, 100f, 1f, Now - (4 * 3600));
        Assert.Equal("8.0 / 100.0", town.GetProcess(Now));

        Assert.True(town.Purchase(Now));

        Assert.Equal("2.5", town.amount);
        Assert.Equal(1, town.upgradeLevel);
        // The 8 gems accrued at 2 an hour must survive the new rate of 2.5, so the clock is reset
        // to 8 / 2.5 = 3.2 hours ago. Leaving it at four hours would have turned 8 gems into 10.
        Assert.Equal(Now - 11520, town.lastAcquireTime); // 3.2 hours
        Assert.Equal("8.0 / 100.0", town.GetProcess(Now));
        Assert.Equal((50, 1), (Stat.wood, Stat.cToken));
        Assert.Equal("{\"wood\": 100 , \"cToken\": 5 }", town.price); // the start price at every level
    }

    [Fact]
    public void A_purchase_the_player_cannot_pay_changes_nothing_and_shows_the_shortage()
    {
        Stat.GetWood(150);
        var town = Town("Gem", 2f, 0.5f, 100f, 1f, Now - 3600);

        Assert.False(town.Purchase(Now)); // wood enough, tokens short
        Assert.False(town.st_Purchase(Now));

        // The 150 wood would cover its part of the price. That it is untouched shows both parts
        // are checked before either is spent.
        Assert.Equal((0, 0, 150, Now - 3600), (town.upgradeLevel, town.st_upgradeLevel, Stat.wood, town.lastAcquireTime));
        Assert.Equal("Not enough challenge tokens", NoticeManager.GetInstance!.notice!.Text);
        Assert.False(Town("Wood", 1, 0, 3, 1, Now).Purchase(Now)); // wood production has no upgrade
    }

    [Fact]
    public void A_storage_upgrade_when_an_hour_fills_the_old_storage_keeps_exactly_the_old_cap()
    {
        Stat.GetWood(500);
        Stat.GetToken(10);
        var gold = Town("Gold", 1000, 500, 1000, 1000, Now - (10 * 3600));
        Assert.True(gold.st_Purchase(Now)); // equal amounts: "at least"
        // One hour of production equals the old storage of 1000, so the clock moves to one hour
        // ago. Otherwise ten hours of waiting would at once fill the larger storage of 2000.
        Assert.Equal(Now - 3600, gold.lastAcquireTime);
        // The storage of 2000 appears as the first three characters of "2,000".
        Assert.Equal("2,0", gold.st_amount);
        Assert.Equal("{\"wood\": 100}", gold.st_price);

        var gem = Town("Gem", 4f, 0.5f, 2f, 1f, Now - (10 * 3600));
        Assert.True(gem.st_Purchase(Now));
        Assert.Equal(Now - 1800, gem.lastAcquireTime); // 2 / 4 hours: the old cap of 2 gems
        Assert.Equal("2.0 / 3.0", gem.GetProcess(Now));

        var slow = Town("Gem", 1f, 0.5f, 2f, 1f, Now - (10 * 3600));
        Assert.True(slow.st_Purchase(Now));
        // One gem an hour is less than the old storage of 2, so this upgrade does not touch the
        // clock.
        Assert.Equal(Now - (10 * 3600), slow.lastAcquireTime); // below the cap the clock stays

        var wood = Town("Wood", 1, 0, 3, 1, Now);
        Assert.True(wood.st_Purchase(Now)); // free
        // The storage grows from 3 to 4. The player began with 500 wood, and the Gold and the two
        // Gem upgrades took 300.
        Assert.Equal(("4", 200), (wood.st_amount, Stat.wood)); // three paid upgrades of 100 wood
    }

    [Fact]
    public void Levels_give_start_plus_increase_and_prices_their_fixed_forms()
    {
        var gold = Town("Gold", 1000, 500, 5000, 1000, Now, level: 3, stLevel: 2);
        // 1000 + 3 × 500 = 2500 an hour, and 5000 + 2 × 1000 = 7000 of storage, whose text is
        // again cut to three characters.
        Assert.Equal(("2,500", "7,0"), (gold.amount, gold.st_amount));
        Assert.Equal(("{ \"wood\": 100 }", "2.50A"), (gold.price, gold.UIAmountString()));

        var gem = Town("Gem", 0.5f, 0.25f, 3, 1, Now, level: 2);
        Assert.Equal(("1.0", "3.0"), (gem.amount, gem.st_UIAmountString()));

        var wood = Town("Wood", 1, 0, 3, 2, Now, stLevel: 4);
        // Storage is 3 + 4 × 2 = 11. The Wood price is the cell's own text, while the Gold price
        // above is written with other spacing.
        Assert.Equal(("1", "11", WoodPrice), (wood.amount, wood.st_amount, wood.price));
    }

    [Fact]
    public void A_broken_price_or_a_fractional_gold_cell_is_an_error()
    {
        var noWood = new TownData { upgradeStart = 1, upgradeInc = 1, st_upgradeStart = 1, st_upgradeInc = 1, upgradePriStart = "{\"gold\":1}", upgradePriInc = WoodPrice, st_upgradePriStart = WoodPrice, st_upgradePriInc = WoodPrice };
        // A price without a "wood" entry is refused already in Init, not at the first purchase.
        Assert.Throws<FormatException>(() => noWood.Init("Gold", 0, 0, Now));

        var fraction = new TownData { upgradeStart = 1.5f, upgradeInc = 1, st_upgradeStart = 1, st_upgradeInc = 1, upgradePriStart = WoodPrice, upgradePriInc = WoodPrice, st_upgradePriStart = WoodPrice, st_upgradePriInc = WoodPrice };
        // A Gold cell must hold a whole number: the boxed float 1.5 is not converted but fails the
        // cast.
        Assert.Throws<InvalidCastException>(() => fraction.Init("Gold", 0, 0, Now));

        // An unknown id does not throw. The record gets the reward NONE, shows fixed texts and
        // refuses to sell.
        var none = Town("Nowhere", 1, 1, 1, 1, Now);
        Assert.Equal((TownReward.NONE, "Fail", (string?)null), (none.rewardType, none.UIAmountString(), none.GetProcess(Now)));
        Assert.False(none.Purchase(Now) || none.st_Purchase(Now) || none.IsMax(Now));
    }
}
