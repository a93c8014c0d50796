/*
 * Plays whole battles through GameHarness, from entering a stage to its result popup and the way
 * back to the main screen, and compares the flow, the player's stats, the popup and the store.
 * Most tests build a store with StoreWith, enter a battle, then either play it to the win or call
 * PlayerDie and PlayerWin directly, and step frames so that the stage task can react. PlayFloor
 * clears one challenge floor for the run tests. A second class checks that normal and challenge
 * battles each use their own equipment and player movement.
 */
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Time;
using Game.Progression.Achievements;
using Game.Progression.Ads;
using Platform.Services;
using Support;

namespace Game.Tests.Flow;

/// <summary>Normal, training and challenge battles played on the real scenes, with the faults they once had.</summary>
public sealed class BattleFlowTests
{
    /// <summary>
    /// Looked up again at each use, so after a second harness is built in the same test it reads
    /// the player stats of that moment and not a kept reference.
    /// </summary>
    private static PlayerStat Stat => PlayerStat.GetInstance!;

    // Regression: on the defeat popup the back key un-paused the battle behind it, and a second
    // press opened the pause panel over the popup.
    [Fact]
    public void The_back_key_leaves_the_battle_behind_the_result_popup_still()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Enter();
        game.StepSeconds(3);
        // The damage is far above the hit points, so the player surely dies; the second that
        // follows gives the popup time to open.
        Game.Battle.Player.PlayerManager.GetInstance!.HpSend(-100000f, false);
        game.StepSeconds(1);
        Assert.True(game.Shown(GameHarness.ResultPopup));

        var time = Game.Foundation.Time.TimeManager.GetInstance!;
        // One press is not enough: the second used to open the pause panel, and the third shows
        // that the state holds.
        foreach (var press in new[] { 1, 2, 3 })
        {
            game.Key(Platform.Backend.Key.Escape);
            Assert.True(time.IsPause, $"press {press} resumed the battle");
            Assert.False(game.Shown("BattlePopups/PausePanel"), $"press {press} opened the pause panel");
            Assert.Equal(0f, time.objTime);
        }
    }

    [Fact]
    public void A_first_clear_pays_gold_and_a_gem_advances_the_best_stage_and_survives_a_restart()
    {
        // The store lives outside the harness block. Disposing the harness stands for closing the
        // program, and the second harness must find the progress in the store alone.
        var store = GameHarness.StoreWith();
        using (var game = new GameHarness(store))
        {
            var flow = game.Enter();
            Assert.Equal(0, flow.g_currentStage);
            // Noted before the win, so the payment is compared with the reward the stage had at
            // its start.
            var reward = new BigInt(flow._rewardGold);
            Assert.True(game.PlayToWin());

            Assert.Equal(reward.ToString(), Stat.Gold.ToString());
            Assert.Equal(PlayerStat.DEFAULT_GEM + 1, Stat.Gem);
            Assert.Equal(1, Stat.g_BestStage);
            Assert.Equal("1", flow._resultUI!._gemText!.Text);
            Assert.True(flow._resultUI.winUiBtn!.ActiveInHierarchy);

            game.Click("BattlePopups/ResultPopup/Frame/Win/Buttons/MainButton");
            game.WaitForMain();
            Assert.True(game.Shown("MainUI"));
            // Read from the store itself, with -1 as the default, so that a value never written
            // differs from a saved 0.
            Assert.Equal(1, store.GetInt(PlayerStat.BEST_LEVEL, -1));
        }

        // The program again, on the same store.
        using var again = new GameHarness(store);
        Assert.Equal(1, Stat.g_BestStage);
        Assert.Equal(PlayerStat.DEFAULT_GEM + 1, Stat.Gem);
        Assert.False(Stat.Gold.ToString() == new BigInt(0).ToString());
        Assert.Equal(1, again.Enter().g_currentStage);
    }

    [Fact]
    public void A_win_is_on_disk_whole_the_frame_it_is_won_with_its_best_stage_and_mission_step()
    {
        // Once the gold and gems were saved at once and the best stage only at the return to the
        // main screen: a kill in between kept the rewards and paid the first-clear gem again.
        var store = GameHarness.StoreWith();
        using var game = new GameHarness(store);
        var flow = game.Enter();
        var reward = new BigInt(flow._rewardGold);
        // Taken just before the win, so the check below proves that a commit came after it and not
        // from entering the stage.
        var commits = store.CommitCount;
        Assert.True(game.PlayToWin());

        // No frame is stepped between the win and these reads. Moving the save to a later moment,
        // such as the return to the main screen, would fail here.
        Assert.False(store.HasPendingChanges);
        Assert.True(store.CommitCount > commits);
        Assert.Equal(1, store.GetInt(PlayerStat.BEST_LEVEL, -1));
        Assert.Equal(PlayerStat.DEFAULT_GEM + 1, store.GetInt(PlayerStat.GEM_KEY, -1));
        Assert.Equal(reward.GetString(), store.GetString(PlayerStat.GOLD_KEY, ""));
        var cleared = AchieveManager.GetInstance!.acheievements[AchieveManager.GetId(EACHIEVEMENT.NSTAGE)];
        Assert.Equal(1, store.GetInt(cleared.MissionKey, -1));
    }

    [Fact]
    public void Training_plays_five_below_the_best_and_pays_gold_without_a_gem()
    {
        // A best stage of 6 gives training stage 6 - 5 = 1.
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 6));
        var flow = game.Enter(GameHarness.TrainingButton);
        Assert.True(flow.IsTrain);
        Assert.Equal(1, flow.g_currentStage);
        Assert.Equal(EGameMode.NORMAL, flow.g_CurrentMODE);

        Assert.True(game.PlayToWin());
        // Gems and best stage must stay as they were, because a training win is no first clear.
        Assert.Equal(PlayerStat.DEFAULT_GEM, Stat.Gem);
        Assert.Equal(6, Stat.g_BestStage);
        Assert.Equal(string.Empty, flow._resultUI!._gemText!.Text);

        // Next replays the training stage.
        game.Click("BattlePopups/ResultPopup/Frame/Win/Buttons/NextButton");
        Assert.Equal(1, flow.g_currentStage);
        Assert.False(flow.Settled);
        Assert.False(game.Shown(GameHarness.ResultPopup));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(12, 7)]
    public void Training_level_is_the_best_minus_five_never_below_zero(int best, int expected) =>
        Assert.Equal(expected, MSceneManager.TrainingLevel(best));

    [Fact]
    public void Revives_cost_three_then_five_gems_and_a_restart_resets_the_price()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        var popup = flow._resultUI!;
        game.StepSeconds(3);

        // PlayerDie is called directly so that the test need not wait for monsters; the step after
        // it lets the popup and the pause take effect.
        flow.PlayerDie();
        game.Step();
        Assert.True(TimeManager.GetInstance!.IsPause);
        Assert.Equal("3", popup.reviveCostTxt!.Text);
        Assert.True(popup._losePopup!.ActiveInHierarchy);
        game.Click("BattlePopups/ResultPopup/Frame/Lose/ReviveButton");
        Assert.Equal(PlayerStat.DEFAULT_GEM - 3, Stat.Gem);
        Assert.False(TimeManager.GetInstance.IsPause);
        Assert.False(game.Shown(GameHarness.ResultPopup));

        flow.PlayerDie();
        game.Step();
        Assert.Equal("5", popup.reviveCostTxt.Text);
        game.Click("BattlePopups/ResultPopup/Frame/Lose/ReviveButton");
        // The two prices add up: 3 + 5 = 8 gems below the starting amount.
        Assert.Equal(PlayerStat.DEFAULT_GEM - 8, Stat.Gem);
        Assert.Equal(2, flow.reviveTime);

        flow.PlayerDie();
        game.Step();
        game.Click("BattlePopups/ResultPopup/Frame/Lose/Buttons/RetryButton");
        // The count of revives sets the next price, so a retry has to bring it back to 0.
        Assert.Equal(0, flow.reviveTime);
        Assert.False(flow.PlayerDead);
        Assert.Equal(0, flow.g_currentStage);
    }

    [Fact]
    public void A_revive_the_player_cannot_pay_does_nothing()
    {
        // Two gems are one short of the first revive's price of 3.
        using var game = new GameHarness(GameHarness.StoreWith(gems: 2));
        var flow = game.Enter();
        flow.PlayerDie();
        game.Step();
        Assert.False(flow._resultUI!.reviveBtn!.Interactable);

        // Called anyway (a scene binding, a script): no gems, no revive.
        flow.Revive();
        // The disabled button is not the only guard: Revive itself must check the gems and leave
        // gems, death, count and popup unchanged.
        Assert.Equal(2, Stat.Gem);
        Assert.True(flow.PlayerDead);
        Assert.Equal(0, flow.reviveTime);
        Assert.True(game.Shown(GameHarness.ResultPopup));
    }

    [Fact]
    public void The_stage_waits_while_the_player_is_dead_and_goes_on_after_a_revive()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();

        // The last monster's strike kills the player: every monster is gone, yet the stage is lost.
        flow.PlayerDie();
        flow.killMonster = flow.makeMonster;
        // All planned monsters count as killed, so only the player's death keeps the stage from
        // being won during these five frames.
        game.Step(5);
        Assert.False(flow.Settled);
        Assert.True(flow._resultUI!._losePopup!.ActiveInHierarchy);

        flow.Revive();
        // The kill counters were not touched again, so the revive alone lets the waiting stage
        // task go on to the win.
        game.Step(3);
        Assert.True(flow.Settled);
        Assert.True(flow._resultUI._winPopup!.ActiveInHierarchy);
    }

    [Fact]
    public void A_stage_is_settled_once_however_often_it_is_won()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        // Both calls come before the next frame. A second settlement would show as two gems or a
        // best stage of 2.
        flow.PlayerWin();
        flow.PlayerWin();
        game.Step(3);
        Assert.Equal(PlayerStat.DEFAULT_GEM + 1, Stat.Gem);
        Assert.Equal(1, Stat.g_BestStage);
    }

    [Fact]
    public void The_boss_wait_ends_when_the_kills_reach_the_plan()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        flow.killMonster = flow.makeMonster;
        flow.bossStage = true;
        flow.makeBoss = 1;
        // More boss kills than planned, so the wait must end at "at least as many"; a test for
        // equality would leave the stage open for good.
        flow.killBoss = 2;
        game.Step(3);
        Assert.True(flow.Settled);
    }

    [Fact]
    public void A_wave_bar_without_planned_monsters_shows_full()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        // With nothing planned the share of monsters made would be 0 divided by 0, so this case
        // needs its own answer: a full bar.
        flow.makeMonster = 0;
        flow.nowMake = 0;
        flow.KillMonster();
        Assert.Equal(1f, GameUIManager.GetInstance!._waveFill!.FillAmount);
    }

    [Fact]
    public void A_start_past_the_last_stage_replays_the_last_one_without_the_first_clear_reward()
    {
        // The number of stages is known only once a game has loaded its tables, so a first harness
        // reads it and is disposed before the real one starts.
        var count = 0;
        using (var probe = new GameHarness(GameHarness.StoreWith()))
        {
            count = LevelManager.GetInstance!.levelDataArray.Count;
        }

        using var game = new GameHarness(GameHarness.StoreWith(bestStage: count));
        var flow = game.Enter();
        // Stages count from 0: with 100 stages, a best stage of 100 has no stage of its own and
        // falls back to 99.
        Assert.Equal(count - 1, flow.g_currentStage);
        flow.PlayerWin();
        Assert.Equal(PlayerStat.DEFAULT_GEM, Stat.Gem);
        Assert.Equal(count, Stat.g_BestStage);
    }

    [Fact]
    public void With_the_fourth_tutorial_open_a_win_returns_to_the_main_screen_by_itself()
    {
        using var game = new GameHarness(GameHarness.StoreWith(tutorialsDone: 4));
        var flow = game.Enter();
        Assert.True(game.PlayToWin());
        Assert.False(flow._resultUI!.winUiBtn!.ActiveInHierarchy);
        Assert.False(flow._resultUI.adPopup!.ActiveInHierarchy);

        // The extra 0.2 seconds put the clock past the moment when the continuation is due.
        game.StepSeconds(GameFrameWork.CONTINUE_SECONDS + 0.2);
        game.WaitForMain();
        Assert.False(game.InBattle);
        Assert.Equal(MSceneManager.FlowState.Main, game.Scenes.State);
    }

    [Fact]
    public void The_win_continuation_dies_with_the_battle_it_belongs_to()
    {
        using var game = new GameHarness(GameHarness.StoreWith(tutorialsDone: 4));
        game.Enter();
        Assert.True(game.PlayToWin());

        // Left by hand before the continuation is due, then straight into a new battle.
        game.Flow!.GoMain();
        game.WaitForMain();

        // The return started tutorial 4 over the main screen; the scene flow is called as its button would.
        game.Scenes.CurrentLoad();
        game.Step(3);
        var next = game.Flow!;
        // Waits longer than the first battle's continuation needed. Had it outlived its battle, it
        // would now send the new one to the main screen, which the three checks below would show.
        game.StepSeconds(GameFrameWork.CONTINUE_SECONDS + 0.5);
        Assert.True(game.InBattle);
        Assert.Same(next, game.Flow);
        Assert.False(next.Settled);
    }

    [Fact]
    public void A_challenge_run_of_five_floors_pays_tokens_and_gems_once_and_returns_to_main()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Scenes.ChallengeLoad(0);
        game.Step(3);
        var flow = game.Flow!;
        Assert.Equal(EGameMode.CHALLENGE, flow.g_CurrentMODE);
        Assert.False(flow.WeaponLocked);

        // Four floors pass through PlayFloor, each raising the floor number; the fifth ends the
        // run and is therefore played with PlayToWin.
        for (var floor = 1; floor < 5; floor++)
        {
            Assert.True(PlayFloor(game, flow));
            Assert.Equal(floor, flow.g_challengeStage);
            Assert.Equal(floor, Stat.g_ChallengeStage);
        }

        Assert.True(game.PlayToWin());
        Assert.Equal(5, flow.g_challengeStage);
        Assert.Equal(2, Stat.cToken);
        Assert.Equal(PlayerStat.DEFAULT_GEM + 10, Stat.Gem);
        var popup = flow._resultUI!;
        Assert.Equal("2", popup._tokenText!.Text);
        Assert.Equal("10", popup._gemText!.Text);
        Assert.False(popup.winUiBtn!.ActiveInHierarchy);
        Assert.False(popup.goldUI!.ActiveInHierarchy);

        game.StepSeconds(GameFrameWork.CONTINUE_SECONDS + 0.2);
        game.WaitForMain();
        Assert.False(game.InBattle);

        // The same run again: no reward the second time.
        game.Scenes.ChallengeLoad(0);
        game.Step(3);
        for (var floor = 0; floor < 5; floor++)
        {
            // The same split as in the first run: floors 0 to 3 move on to the next floor, floor 4
            // wins the run.
            Assert.True(floor == 4 ? game.PlayToWin() : PlayFloor(game, game.Flow!));
        }

        Assert.Equal(2, Stat.cToken);
        Assert.Equal("0", game.Flow!._resultUI!._tokenText!.Text);
    }

    [Fact]
    public void A_challenge_restart_after_a_loss_starts_the_run_again_with_one_stage_task()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        // Starts in the second run of five, so that going back to the run's first floor (5)
        // differs from going back to floor 0. Two cleared floors lead to 7.
        game.Scenes.ChallengeLoad(5);
        game.Step(3);
        var flow = game.Flow!;
        Assert.True(PlayFloor(game, flow));
        Assert.True(PlayFloor(game, flow));
        Assert.Equal(7, flow.g_challengeStage);

        flow.PlayerDie();
        game.Step();
        // One revive brings the count to 1, so the 0 after the retry shows a real reset.
        flow.Revive();
        flow.PlayerDie();
        game.Step();
        game.Click("BattlePopups/ResultPopup/Frame/Lose/Buttons/RetryButton");
        Assert.Equal(5, flow.g_challengeStage);
        Assert.Equal(0, flow.reviveTime);

        // One floor cleared moves one floor on: a second task would settle it twice.
        Assert.True(PlayFloor(game, flow));
        // Ten more frames give a leftover second stage task time to act; the floor must still be
        // 6.
        game.Step(10);
        Assert.Equal(6, flow.g_challengeStage);
    }

    [Fact]
    public void A_challenge_loss_offers_gems_never_worthless_gold()
    {
        var store = GameHarness.StoreWith();
        store.SetFloat(GameResultPopup.AD_POINT_KEY, 0.9f);
        using var game = new GameHarness(store);
        game.Scenes.ChallengeLoad(0);
        game.Step(3);
        var flow = game.Flow!;
        for (var i = 0; i < 8; i++)
        {
            flow.PlayerDie();
            // Each loss may draw another offer, so the check is repeated, and the advert point is
            // put back to 1 before the next loss.
            Assert.NotEqual(GameResultPopup.GOLD, flow._resultUI!.key);
            flow._resultUI.point = 1f;
        }

        Assert.Equal(GameResultPopup.GEM, flow._resultUI!.key);
    }

    [Fact]
    public void The_gold_offer_pays_the_stage_reward_times_its_bonus_whatever_the_gold_bonus()
    {
        var store = GameHarness.StoreWith();
        store.SetFloat(GameResultPopup.AD_POINT_KEY, 0.9f);
        using var game = new GameHarness(store);
        var ads = AdsManager.GetInstance!;
        // Both video services are replaced by test ones, so PlayAd can finish within the few
        // frames stepped below.
        ads.firstService = new InstantVideoService("first");
        ads.secondService = new InstantVideoService("second");
        var flow = game.Enter();
        var popup = flow._resultUI!;

        // Lose until the gold offer comes up (a gem offer is a third of them).
        flow.PlayerDie();
        // The limit of 50 keeps the test from running on if the gold offer does not come; the
        // assertion after the loop then fails.
        for (var i = 0; i < 50 && popup.key != GameResultPopup.GOLD; i++)
        {
            popup.point = 1f;
            flow.PlayerDie();
        }

        Assert.Equal(GameResultPopup.GOLD, popup.key);
        Assert.InRange(popup.bonus, 8, 10);
        // With a stage reward of 100 and a bonus of 9 the offer is 900. The popup's text and the
        // gold added must both match this product.
        var expected = new BigInt(flow._rewardGold) * popup.bonus;
        Assert.Equal(expected.ToString(), popup.adGoldText!.Text);
        var before = new BigInt(Stat.Gold);
        popup.PlayAd();
        game.Step(3);
        Assert.Equal((before + expected).ToString(), Stat.Gold.ToString());
        Assert.False(popup.adPopup!.ActiveInHierarchy);
    }

    [Fact]
    public void Tips_run_in_order_and_wrap_and_only_a_win_saves_the_raised_advert_point()
    {
        var store = GameHarness.StoreWith();
        // Text 1537 is the end of the tips: the next one is 1501, and the one after that 1502.
        store.SetInt(GameResultPopup.TIP_INDEX_KEY, 1537);
        using var game = new GameHarness(store);
        var flow = game.Enter();
        var popup = flow._resultUI!;
        // Fixed so that the popup's random choice comes out the same way on each run; the checks
        // below expect a tip.
        game.Engine.Random = new FixedRandom(0.99f);

        flow.PlayerDie();
        Assert.True(popup.tip!.ActiveInHierarchy);
        Assert.Equal(1501, GameResultPopup.GetTipIndex());
        Assert.Equal(0.15f, popup.point, 3);
        // The loss raised the point to 0.15 in memory only. The win raises it again to 0.3, and
        // that value reaches the store.
        Assert.Equal(0f, store.GetFloat(GameResultPopup.AD_POINT_KEY, 0f));

        flow.Revive();
        flow.PlayerWin();
        Assert.Equal(1502, GameResultPopup.GetTipIndex());
        Assert.Equal(0.3f, store.GetFloat(GameResultPopup.AD_POINT_KEY, 0f), 3);
    }

    /// <summary>
    /// Gives the same answers on each call: a float range yields the same share of its width, so 0
    /// to 10 at 0.99 gives 9.9, and a whole-number range yields its lower bound.
    /// </summary>
    private sealed class FixedRandom(float value) : Platform.IRandom
    {
        public float Value() => value;

        public float Range(float min, float max) => min + (value * (max - min));

        public int Range(int min, int max) => min;
    }

    [Fact]
    public void The_players_death_shows_the_lose_view_and_a_revive_restores_the_hit_points()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        var player = PlayerManager.GetInstance!;
        Assert.Equal(player._maxHp.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), GameUIManager.GetInstance!._hpText!.Text);

        // Takes exactly the full hit points, so the test also covers the edge: reaching 0 is
        // death, not only falling below it.
        player.HpSend((float)-player._maxHp, true);
        game.Step();
        Assert.True(flow.PlayerDead);
        Assert.True(flow._resultUI!._losePopup!.ActiveInHierarchy);
        Assert.Equal("0", GameUIManager.GetInstance._hpText.Text);

        game.Click("BattlePopups/ResultPopup/Frame/Lose/ReviveButton");
        Assert.Equal(player._maxHp, player._playerHP);
        Assert.False(flow.PlayerDead);
    }

    [Fact]
    public void A_win_pays_the_stage_reward_times_the_gold_bonus_but_shows_the_reward()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        var reward = new BigInt(flow._rewardGold);
        // Set just before the win. A reward of 100 then puts 200 into the player's gold, while the
        // popup still shows 100.
        PlayerManager.GetInstance!._goldBonus = 2f;
        flow.PlayerWin();
        Assert.Equal((reward * 2f).ToString(), Stat.Gold.ToString());
        Assert.Equal(reward.ToString(), flow._resultUI!._goldText!.Text);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Special_bombs_are_locked_below_the_fifth_stage_and_free_in_a_challenge(int best, bool locked)
    {
        // A battle starts at the best stage, counted from 0: 3 is the fourth stage and locked, 4
        // is the fifth and free.
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: best));
        var flow = game.Enter();
        Assert.Equal(locked, flow.WeaponLocked);
        Assert.Equal(locked, flow._gPlayer!.LockWeapon());
        flow.GoMain();
        game.WaitForMain();

        game.Scenes.ChallengeLoad(0);
        game.Step(3);
        // Checked for both rows of data, so that a player whose normal stage is locked still has
        // the bombs in a challenge.
        Assert.False(game.Flow!._gPlayer!.LockWeapon());
    }

    // Clears the current challenge floor by its kills, as the stage task sees them.
    private static bool PlayFloor(GameHarness game, GameFrameWork flow)
    {
        var floor = flow.g_challengeStage;
        // Kills are repeated every half second because one sweep reaches just the monsters present
        // at the time. After 600 rounds, 300 seconds of game time, the loop gives up.
        for (var i = 0; i < 600 && flow.g_challengeStage == floor; i++)
        {
            GhostManager.GetInstance?.AllKillMonster();
            game.StepSeconds(0.5);
        }

        // True only for exactly one floor up: a stuck floor and a floor settled twice both give
        // false.
        return flow.g_challengeStage == floor + 1;
    }
}

/// <summary>
/// Runs the same battle once per mode and checks that critical chance, player movement and clones
/// follow the mode.
/// </summary>
public sealed class BattleModeTests
{
    // Regression: the battle always summed the normal equipment, dressed the player in it and
    // stopped the challenge run's sweep of the player between the lanes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_takes_the_stats_of_its_own_mode_and_a_challenge_run_keeps_the_sweep(bool challenge)
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 40));
        var stat = Game.Foundation.Player.PlayerStat.GetInstance!;
        // The two equipment sets get different values, so the sum in the battle tells which one
        // was used: 0.2 for the normal set, 0.4 for the challenge set.
        stat._equipHead._criPercent = 0.2f;
        stat._HardEquipHead[0]._criPercent = 0.4f;
        if (challenge)
        {
            game.Scenes.ChallengeLoad(0);
            // Loading takes some frames, so the test steps until the battle state is reached, with
            // ten frames as the limit.
            for (var i = 0; i < 10 && game.Scenes.State != Game.Foundation.App.MSceneManager.FlowState.InBattle; i++)
            {
                game.Step();
            }
        }
        else
        {
            game.Enter();
        }

        var pm = Game.Battle.Player.PlayerManager.GetInstance!;
        Assert.Equal(stat._criPercent + (challenge ? 0.4f : 0.2f), pm._criPercent, 4);

        var player = game.Get<Game.Battle.Player.PlayerUpDown>("Player/PlayerSide/Player");
        var y = player.Transform.LocalPosition.Y;
        game.StepSeconds(1);
        Assert.Equal(challenge, player.Enabled);
        // In a challenge the player must have moved by more than 0.5 within the second; in a
        // normal battle the move must stay within that distance.
        Assert.Equal(challenge, MathF.Abs(player.Transform.LocalPosition.Y - y) > 0.5f);
        var clone = game.Get<Game.Battle.Player.Dummy>("Player/PlayerSide/Clone0");
        // A clone whose IsChallenge callback is not set counts as not being in a challenge.
        Assert.Equal(challenge, clone.IsChallenge?.Invoke() ?? false);
    }
}
