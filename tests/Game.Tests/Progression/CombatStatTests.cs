/*
 * Verifies how the player's combat stats are put together from base values, shop upgrades and
 * equipped items. Each test builds a ShopHarness, with a small upgrade table or without a shop,
 * and takes its player stat. GetItemData sums the equipment for a game mode, and that sum is
 * passed to the Init methods, whose results are compared with the base fields plus the expected
 * bonuses.
 */
using Game.Battle.Flow;
using Game.Loadout.Items;

namespace Game.Tests.Progression;

public sealed class CombatStatTests : IDisposable
{
    /// <summary>
    /// The fractions in the R_ columns are deliberate: 2.9, 1.9 and 0.5 tell cutting off the
    /// fraction apart from rounding.
    /// </summary>
    private const string Table =
        "Key,Norm,Multi,Infi,Fire,HP,R_M,R_I,R_F\n" +
        "startValue,10,6,8,1,100,2.9,1.9,0.5\n" +
        "incValue,1,0.6,1,0.3,10,1,1,1\n" +
        "startPrice,100,100,100,100,100,5,5,5\n" +
        "incPrice,0,0,0,0,0,0,0,0\n" +
        "priceUpLevel,0,0,0,0,0,0,0,0\n";

    /// <summary>
    /// Each test assigns its own harness because the set-up differs; Dispose relies on that having
    /// happened.
    /// </summary>
    private ShopHarness _h = null!;

    public void Dispose() => _h.Dispose();

    [Fact]
    public void With_no_items_and_no_shop_every_stat_is_its_base_value()
    {
        _h = new ShopHarness(withShop: false);
        var p = _h.Stat;
        var none = p.GetItemData(EGameMode.NORMAL);

        Assert.Equal((p._startMulti, p._startInfi, p._startFire), (p.InitStartMulti(none), p.InitStartInfi(none), p.InitStartFire(none)));
        Assert.Equal((p._maxMulti, p._maxInfi, p._maxFire), (p.InitMaxMulti(none), p.InitMaxInfi(none), p.InitMaxFire(none)));
        Assert.Equal((p._multiAmount, p._infiAmount), (p.InitMultiAmount(none), p.InitInfiAmount(none)));
        Assert.Equal((p._fireRange, p._fireTime, p._criPercent, p._restoreHp), (p.InitFireRange(none), p.InitFireTime(none), p.InitCriPercent(none), p.InitRestore(none)));
        Assert.Equal((p._coolTime, p._reflection, p._slow, p._gem_Drop), (p.InitCoolTime(none), p.InitReflection(none), p.InitSlow(none), p.InitGemDrop(none)));
        // Critical power is the exception among these stats: it comes out 2 above its base field
        // even with no items.
        Assert.Equal(p._criPow + 2, p.InitCriPow(none));
        // Gold bonus is a multiplier, so no bonus reads as 1 and not 0.
        Assert.Equal(1f, p.InitGoldBonus(none));
        Assert.Equal(1.0, p.InitFireDamage(none));
    }

    [Fact]
    public void Ring_upgrades_add_their_whole_part_to_both_the_starting_and_the_maximum_stock()
    {
        _h = new ShopHarness(Table);
        var p = _h.Stat;
        var none = p.GetItemData(EGameMode.NORMAL);

        // Only whole parts count: 2.9 adds 2 and 1.9 adds 1, while the 0.5 for fire adds nothing.
        Assert.Equal((p._startMulti + 2, p._maxMulti + 2), (p.InitStartMulti(none), p.InitMaxMulti(none)));
        Assert.Equal((p._startInfi + 1, p._maxInfi + 1), (p.InitStartInfi(none), p.InitMaxInfi(none)));
        Assert.Equal((p._startFire, p._maxFire), (p.InitStartFire(none), p.InitMaxFire(none)));
        Assert.Equal((10.0, 6.0, 8.0, 100.0), (p.InitNormalDamage(none), p.InitMultiDamage(none), p.InitInfiDamage(none), p.InitHp(none)));
    }

    [Fact]
    public void Item_damage_scales_the_upgrade_and_only_the_fire_bonus_counts_one_more()
    {
        _h = new ShopHarness(Table);
        var p = _h.Stat;
        p._equipTop = new ItemData { _fireDamage = 0.5f, _normalDamage = 0.5f, _hp = 0.25f, _statIndex = 6 };
        p._equipHead = new ItemData { _startMulti = 1, _maxFire = 2, _gold = 0.1f };
        var sum = p.GetItemData(EGameMode.NORMAL);

        // Fire adds one to the upgrade before scaling: (1 + 1) * (1 + 0.5) = 3. Normal damage has
        // no such extra: 10 * 1.5 = 15, and health is 100 * 1.25 = 125.
        Assert.Equal(3.0, p.InitFireDamage(sum), 9);
        Assert.Equal(15.0, p.InitNormalDamage(sum), 9);
        Assert.Equal(125.0, p.InitHp(sum), 9);
        // Item and ring add up separately: 1 from the head item and 2 from the whole part of the
        // 2.9 ring upgrade.
        Assert.Equal(p._startMulti + 1 + 2, p.InitStartMulti(sum));
        Assert.Equal(p._maxFire + 2, p.InitMaxFire(sum));
        Assert.Equal(1.1f, p.InitGoldBonus(sum), 5);
    }

    [Fact]
    public void The_challenge_sum_adds_every_hard_slot_leaves_the_rings_out_and_reset_empties_the_slots()
    {
        _h = new ShopHarness(withShop: false);
        var p = _h.Stat;
        // Each slot type has its own decimal digit, so a slot missed or counted twice shows in the
        // sum: two sets of 1 + 10 + 100 make 222.
        for (var i = 0; i < p._HardEquipHead.Length; i++)
        {
            p._HardEquipHead[i] = new ItemData { _startMulti = 1 };
            p._HardEquipTop[i] = new ItemData { _startMulti = 10 };
            p._HardEquipBottom[i] = new ItemData { _startMulti = 100 };
        }

        p._equipHead = new ItemData { _startMulti = 1000 };
        // Rings get 5000, far above the other values, so one slipping into either mode's sum would
        // be obvious.
        p._HardRing = new ItemData { _startMulti = 5000 };
        p._normalRing = new ItemData { _startMulti = 5000 };

        Assert.Equal(2, p._HardEquipHead.Length);
        Assert.Equal(222, p.GetItemData(EGameMode.CHALLENGE)._startMulti);
        Assert.Equal(1000, p.GetItemData(EGameMode.NORMAL)._startMulti);

        p.Reset();

        Assert.Equal(0, p.GetItemData(EGameMode.CHALLENGE)._startMulti);
        Assert.Equal(0, p.GetItemData(EGameMode.NORMAL)._startMulti);
        // Reset clears the equipment slots of both modes but leaves the challenge ring in place.
        Assert.Equal(5000, p._HardRing._startMulti);
    }
}
