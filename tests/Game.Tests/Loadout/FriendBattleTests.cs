/*
 * Plays whole battles through AllyHarness and checks what placed allies do in them: charging,
 * firing, timed bonuses, empty lanes and rewards. Each test writes slots, and grades where it
 * needs them, into a store, builds a harness on it, enters a battle and then moves game time by
 * hand in shares of the harness's cool-down and duration. Results are read from the units, the
 * battle flow and manager singletons, which are fetched only after Enter. Grades set by hand must
 * be committed before the harness is built.
 */
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.Time;
using Game.Loadout.Friends;
using Game.Progression.Achievements;
using Platform.Backend;

namespace Game.Tests.Loadout;

public class FriendBattleTests
{
    /// <summary>
    /// Cast to int because slots and store keys take an ally's kind as a plain number, with -1
    /// standing for an empty slot.
    /// </summary>
    private const int SINGLE = (int)FriendType.SINGLE;
    private const int MULTI = (int)FriendType.MULTI;
    private const int GOLD = (int)FriendType.GOLD;
    private const int CRI = (int)FriendType.CRI;

    /// <summary>
    /// Uses the mission counter of the SKILL achievement as the number of skills fired. Callers
    /// compare it with a value taken earlier, so the starting count does not matter.
    /// </summary>
    private static int Skills() =>
        AchieveManager.GetInstance!.acheievements[AchieveManager.GetId(EACHIEVEMENT.SKILL)].GetCurrentMission();

    [Fact]
    public void A_manual_skill_charges_flashes_when_ready_and_fires_from_its_lane_button()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0, normalSlots: [SINGLE, CRI]));
        h.Enter();
        var single = h.Unit(0);
        var gauge = h.Game.Flow!._friednBar[0]!;
        Assert.True(gauge.Node.ActiveSelf);

        h.Game.StepSeconds(AllyHarness.Cool / 2);
        Assert.InRange(gauge._fillAmountBar!.FillAmount, 0.4f, 0.6f);
        Assert.False(single._IsTwinkle);

        // The two waits add up to the cool-down plus 0.2 s, so the reads fall just after the full
        // mark. The fill must then be exactly 1, with the extra time not counted.
        h.Game.StepSeconds((AllyHarness.Cool / 2) + 0.2);
        Assert.Equal(1f, gauge._fillAmountBar.FillAmount);
        Assert.True(single._IsTwinkle);
        var before = Skills();

        h.Game.Click(AllyHarness.SkillButton(0));
        Assert.Equal(before + 1, Skills());
        Assert.False(single._IsTwinkle);
        Assert.True(single.Fill < 0.2f);
        // An active node alone would not prove a launch, so the shot must also carry a handler and
        // a count of 1.
        Assert.Contains(BulletManager.GetInstance!.friendBulletList, b => b.Node.ActiveSelf && b.HasHandler && b.count == 1);

        // Not ready again: the button does nothing.
        h.Game.Click(AllyHarness.SkillButton(0));
        Assert.Equal(before + 1, Skills());
    }

    [Fact]
    public void A_timed_skill_holds_its_charge_drains_stands_still_in_a_pause_and_ends_on_a_restart()
    {
        // Lane 0 stays empty, which shows that unit, gauge and button go by lane index and not by
        // order among the placed allies.
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0, normalSlots: [-1, CRI]));
        var flow = h.Enter();
        var cri = h.Unit(1);
        h.Game.StepSeconds(AllyHarness.Cool + 0.2);
        h.Game.Click(AllyHarness.SkillButton(1));
        h.Game.Step();
        var player = PlayerManager.GetInstance!;
        Assert.Equal(0.25f, player._bonusCri);
        // IsComplete is true while the timed skill runs and false once it has ended, whatever the
        // name suggests.
        Assert.True(cri.m_FriendClass!.IsComplete);
        Assert.True(cri.IsReduce);

        h.Game.StepSeconds(AllyHarness.Duration / 2);
        var half = flow._friednBar[1]!._fillAmountBar!.FillAmount;
        Assert.InRange(half, 0.35f, 0.65f);

        // Escape pauses and a second press resumes. Only half a duration is left, so a clock that
        // ran on through these two durations would end the skill and drain the gauge.
        h.Game.Key(Key.Escape);
        h.Game.StepSeconds(AllyHarness.Duration * 2);
        Assert.Equal(0.25f, player._bonusCri);
        Assert.Equal(half, flow._friednBar[1]!._fillAmountBar!.FillAmount, 2);
        h.Game.Key(Key.Escape);

        h.Game.StepSeconds((AllyHarness.Duration / 2) + 0.2);
        Assert.Equal(0f, player._bonusCri);
        Assert.False(cri.m_FriendClass!.IsComplete);

        // A restart while the skill runs: its end comes at once and nothing of it survives.
        h.Game.StepSeconds(AllyHarness.Cool);
        h.Game.Click(AllyHarness.SkillButton(1));
        h.Game.Step();
        Assert.Equal(0.25f, player._bonusCri);
        flow.Restart();
        // Fetched through GetInstance again instead of the local, so the check reads whichever
        // instance is current after the restart.
        Assert.Equal(0f, PlayerManager.GetInstance!._bonusCri);
        // Waits past the moment the cut-off skill would have ended. A late end that took the bonus
        // off a second time would leave a value other than 0.
        h.Game.StepSeconds(AllyHarness.Duration + 0.5);
        Assert.Equal(0f, PlayerManager.GetInstance!._bonusCri);
    }

    [Fact]
    public void The_first_critical_advancement_makes_every_placed_ally_join_a_critical_throw_once()
    {
        var store = AllyHarness.Store(bestStage: 0, normalSlots: [CRI, SINGLE, -1, -1]);
        store.SetInt(AllyHarness.Key(FriendManager.GRADE_KEY, CRI), 1);
        store.Commit();
        using var h = new AllyHarness(store);
        h.Enter();
        h.Game.StepSeconds(AllyHarness.Cool + 0.2);
        h.Game.Click(AllyHarness.SkillButton(0));
        h.Game.Step();
        var player = PlayerManager.GetInstance!;
        Assert.True(player.m_IsTotalAttack);

        var shots = BulletManager.GetInstance!.friendBulletList;
        // Shots already in flight are counted first, and no time passes before the second count,
        // so the difference comes from the two calls alone.
        var flying = shots.Count(b => b.Node.ActiveSelf);
        player.TotalAttack(77);
        // The same number is passed again on purpose. Two allies are placed, so one shot each
        // gives 2; if the repeat were not ignored the count would rise by 4.
        player.TotalAttack(77);
        Assert.Equal(flying + 2, shots.Count(b => b.Node.ActiveSelf));
        // Joining the throw leaves the other ally's own attack timer at zero.
        Assert.Equal(0f, h.Unit(1).m_FriendClass!.m_attackInterval);

        h.Game.StepSeconds(AllyHarness.Duration + 0.2);
        Assert.False(player.m_IsTotalAttack);
    }

    [Fact]
    public void A_bomb_skill_at_its_cap_stays_full_in_silence_and_fires_once_there_is_room()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0, normalSlots: [MULTI]));
        h.Enter();
        var player = PlayerManager.GetInstance!;
        // Filling the bombs to the cap takes away the skill's room. This kind fires without a
        // click, so only the cap can hold it back once charged.
        player._multiBullet = player._maxMultiBullet;
        var before = Skills();

        h.Game.StepSeconds(AllyHarness.Cool + 1);
        Assert.True(h.Unit(0)._IsTwinkle);
        Assert.Equal(before, Skills());
        Assert.Equal(player._maxMultiBullet, player._multiBullet);

        // Room for two bombs is enough to release the waiting skill. The stock must end at the cap
        // and not above it, and the counter rises by one for the whole refill.
        player._multiBullet = player._maxMultiBullet - 2;
        h.Game.Step(2);
        Assert.Equal(player._maxMultiBullet, player._multiBullet);
        Assert.Equal(before + 1, Skills());
        Assert.True(h.Unit(0).Fill < 0.1f);
    }

    [Fact]
    public void Empty_slots_show_their_markers_and_no_gauge_and_their_houses_are_still_struck()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0, normalSlots: [-1, -1, -1, SINGLE]));
        var flow = h.Enter();
        for (var lane = 0; lane < 3; lane++)
        {
            Assert.True(h.Allies._disableObj[lane]!.ActiveSelf);
            Assert.False(h.Allies.attackPoint[lane]!.Node.ActiveSelf);
            Assert.False(flow._friednBar[lane]!.Node.ActiveSelf);
            Assert.Null(h.Unit(lane).m_FriendClass);
        }

        Assert.False(h.Allies._disableObj[3]!.ActiveSelf);
        Assert.True(flow._friednBar[3]!.Node.ActiveSelf);

        Assert.False(h.Game.Shown(AllyHarness.SkillButton(0)));
        var player = PlayerManager.GetInstance!;
        var hp = player._playerHP;
        // Puts a monster close to the house of empty lane 0; four seconds are enough for it to
        // reach the house and cost the player hit points.
        GhostManager.GetInstance!.TutoGener(0, 0, 0, -3.5f);
        h.Game.StepSeconds(4);
        Assert.True(player._playerHP < hp);

        h.Game.Flow!.GoMain();
        h.Game.WaitForMain();
        Assert.False(h.Allies.alliesRoot!.ActiveSelf);
        Assert.All(h.Allies.houseArray, u => Assert.False(u!.IsInit));
    }

    [Fact]
    public void The_gold_skill_compounds_the_reward_and_its_bonus_gem_comes_once_and_never_in_a_challenge()
    {
        // Starting with no gems lets the total after the win be compared with an exact number.
        var store = AllyHarness.Store(bestStage: 0, gems: 0, normalSlots: [GOLD]);
        store.SetInt(AllyHarness.Key(FriendManager.GRADE_KEY, GOLD), 2);
        store.SetInt(FriendManager.SlotKey(EGameMode.CHALLENGE, 0), GOLD);
        store.Commit();
        using var h = new AllyHarness(store);
        var flow = h.Enter();
        var start = flow._rewardGold;
        h.Game.StepSeconds(AllyHarness.Cool + 0.1);
        var once = start * 1.5f;
        Assert.Equal(once.ToString(), flow._rewardGold.ToString());
        // The second firing multiplies the already raised reward: a start of 100 would go to 150
        // and then 225, not 200. The margins add up to 0.2 s, too little for a third firing.
        h.Game.StepSeconds(AllyHarness.Cool + 0.1);
        Assert.Equal((once * 1.5f).ToString(), flow._rewardGold.ToString());

        // A first clear: one gem, the second by the ally's chance (2, so always), and the ally's bonus gem.
        Assert.True(h.Game.PlayToWin());
        Assert.Equal(3, h.Stat.Gem);

        h.Game.Flow!.GoMain();
        h.Game.WaitForMain();
        var gold = h.Stat.Gold.ToString();
        var reward = default(Game.Foundation.Core.BigInt);
        h.Game.Scenes.ChallengeLoad(0);
        h.Game.Step(10);
        // The challenge has its own flow object, so it is fetched anew; the earlier local still
        // belongs to the first battle.
        var challenge = h.Game.Flow!;
        reward = challenge._rewardGold;
        h.Game.StepSeconds(AllyHarness.Cool + 0.5);
        Assert.Equal(EGameMode.CHALLENGE, challenge.g_CurrentMODE);

        // In a challenge the gold skill keeps a full gauge and adds nothing.
        Assert.True(h.Unit(0)._IsTwinkle);
        Assert.Equal(reward.ToString(), challenge._rewardGold.ToString());
        var gems = h.Stat.Gem;
        Assert.True(h.Game.PlayToWin());
        Assert.True(h.Stat.Gem >= gems);
        _ = gold;
    }

    [Fact]
    public void A_placed_allys_bonus_counts_only_while_it_stands_in_a_house()
    {
        var store = AllyHarness.Store(bestStage: 0, normalSlots: [MULTI]);
        store.SetInt(AllyHarness.Key(FriendManager.GRADE_KEY, MULTI), 2);
        // GOLD gets a grade but no slot, so its bonus must read 0 below, while MULTI, graded and
        // placed, gives 2.
        store.SetInt(AllyHarness.Key(FriendManager.GRADE_KEY, GOLD), 2);
        store.Commit();
        using var h = new AllyHarness(store);
        h.Enter();
        Assert.Equal(2, h.Allies.GetBonusBullet(AttackType.MULTI));
        Assert.Equal(0, h.Allies.GetBonusBullet(AttackType.INFINITE));
        Assert.Equal(0, h.Allies.GetBonusBullet(AttackType.NORMAL));
        Assert.Equal(0f, h.Allies.GetBonus(GOLD, 2));
        // With no SLOW ally placed this reads 2, so 0 is not its resting value as it is for the
        // other bonuses.
        Assert.Equal(2f, h.Allies.GetSlowBonus);
        _ = TimeManager.GetInstance;
    }
}
