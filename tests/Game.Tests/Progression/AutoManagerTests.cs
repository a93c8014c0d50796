/*
 * Tests auto play and the battle speed-up, which run on two saved banks of seconds. Enter writes
 * both banks to a store, boots a game over it, goes into a battle and returns the manager under
 * test. Most tests then click the battle buttons and step time, while those about targets and
 * bombs arrange monsters by hand and call the manager directly. The auto bank is spent in game
 * time and the speed bank in real time, so the number of seconds stepped matters in each test that
 * drains one.
 */
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.Player;
using Game.Foundation.Time;
using Game.Progression.Auto;
using Platform;
using Support;

namespace Game.Tests.Progression;

public sealed class AutoManagerTests : IDisposable
{
    private const string AutoButton = "BattleHUD/AutoButton";
    private const string SpeedSwitch = "BattleHUD/SpeedSwitch";
    private const string Popup = "BattlePopups/AutoPopup";
    private const string OnButton = Popup + "/Frame/OnButton";
    private const string OffButton = Popup + "/Frame/OffButton";
    private const string NoTime = "BattlePopups/NoTimePopup";

    /// <summary>
    /// Set by Enter, so it stays null in the time text cases, which boot no game. Dispose checks
    /// for null because of them.
    /// </summary>
    private GameHarness _game = null!;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Both banks are committed before the harness is built, so the game boots with them already
    /// saved. The two extra frames let the battle start before a test touches it.
    /// </summary>
    private AutoManager Enter(long autoSeconds, long speedSeconds = 0, int bestStage = 5)
    {
        var store = GameHarness.StoreWith(bestStage: bestStage);
        store.SetLong(PlayerStat.AUTO_KEY, autoSeconds);
        store.SetLong(PlayerStat.SPEED_KEY, speedSeconds);
        store.Commit();
        _game = new GameHarness(store);
        _game.Enter();
        _game.Step(2);
        return AutoManager.GetInstance!;
    }

    /// <summary>
    /// True if either the timer is paused or the tweens stand still. Asserting that it is false
    /// therefore demands that the timer runs and the tweens move.
    /// </summary>
    private static bool Paused => TimeManager.GetInstance!.IsPause || Engine.Tweens.GlobalTimeScale == 0f;

    private static EngineHost Engine => Game.Foundation.Core.GameHost.Engine!;

    /// <summary>
    /// 754 is 12 * 60 + 34, giving 12:34, and 3723 is 3600 + 2 * 60 + 3, giving 1:02:03 with no
    /// zero before the hour. Zero and negative values give the long 00:00:00, although 59 gives the
    /// short 00:59.
    /// </summary>
    [Theory]
    [InlineData(-5L, "00:00:00")]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:59")]
    [InlineData(754L, "12:34")]
    [InlineData(3723L, "1:02:03")]
    [InlineData(36000L, "10:00:00")]
    public void Time_texts(long seconds, string text) => Assert.Equal(text, AutoManager.GetTimeText(seconds));

    [Fact]
    public void The_auto_button_shows_from_stage_six_only()
    {
        // A best stage of 5 means the sixth stage is the next to play, so 4 and 5 are the two
        // sides of the limit.
        Enter(100, bestStage: 4);
        Assert.False(_game.Shown(AutoButton));
        // Enter overwrites the field, so the first game has to be disposed here; Dispose would
        // only reach the second.
        _game.Dispose();
        Enter(100, bestStage: 5);
        Assert.True(_game.Shown(AutoButton));
    }

    [Fact]
    public void Auto_play_spends_its_bank_on_game_time_and_turns_off_when_it_is_empty()
    {
        var auto = Enter(2);
        _game.Click(AutoButton);
        Assert.True(_game.Shown(Popup));
        Assert.True(Paused);
        _game.Click(OnButton);
        Assert.True(auto.IsAuto);
        Assert.True(PlayerManager.GetInstance!.IsAuto);
        Assert.False(_game.Shown(Popup));
        Assert.True(_game.Shown(SpeedSwitch));

        // A pause holds the bank.
        TimeManager.GetInstance!.PauseTime();
        // Five seconds is longer than the bank of two, so the bank would run dry here if a pause
        // did not hold it.
        _game.StepSeconds(5);
        Assert.Equal(2, PlayerStat.GetInstance!.GetTime(PlayerStat.AUTO_KEY));
        TimeManager.GetInstance.UnPauseTime();

        // Slightly more than the two seconds in the bank, so it empties and auto play must stop by
        // itself.
        _game.StepSeconds(2.3);
        Assert.False(auto.IsAuto);
        Assert.False(PlayerManager.GetInstance.IsAuto);
        Assert.Equal("00:00:00", auto._stateText!.Text);
        Assert.False(_game.Shown(SpeedSwitch));
    }

    [Fact]
    public void The_auto_popup_closes_without_switching_auto_play_either_way()
    {
        var auto = Enter(100);
        _game.Click(AutoButton);
        _game.Click(Popup + "/Frame/Close");
        Assert.False(_game.Shown(Popup));
        Assert.False(Paused);
        Assert.False(auto.IsAuto);

        // The first half closed the popup with auto play off. This half turns it on first, and
        // closing must then leave it on.
        _game.Click(AutoButton);
        _game.Click(OnButton);
        _game.Click(AutoButton);
        Assert.True(Paused);
        _game.Click(Popup + "/Frame/Close");
        Assert.False(_game.Shown(Popup));
        Assert.False(Paused);
        Assert.True(auto.IsAuto);
        Assert.True(PlayerManager.GetInstance!.IsAuto);
    }

    [Fact]
    public void An_empty_bank_opens_only_the_out_of_time_popup_whose_close_resumes_without_auto_play()
    {
        var auto = Enter(0);
        _game.Click(AutoButton);
        Assert.True(_game.Shown(NoTime));
        Assert.False(_game.Shown(Popup));
        Assert.True(Paused);
        Assert.Contains("\r\n", auto._noTimeText!.Text, StringComparison.Ordinal);

        _game.Click(NoTime + "/Frame/CloseButton");
        Assert.False(_game.Shown(NoTime));
        Assert.False(Paused);
        Assert.False(auto.IsAuto);
    }

    [Fact]
    public void A_finished_video_in_the_out_of_time_popup_tops_up_and_opens_the_auto_popup_without_speeding_up()
    {
        // The speed bank has 50 seconds, so a speed-up would be possible. That it stays off after
        // the video shows that the reward does not start it.
        var auto = Enter(0, speedSeconds: 50);
        _game.Click(AutoButton);
        auto.PlayAd(AutoManager.AUTO);
        // Steps up to 600 frames until the auto popup appears. The claim button is pressed only
        // once it is both visible and enabled, which it is not while the video still runs.
        for (var i = 0; i < 600 && !_game.Shown(Popup); i++)
        {
            const string claim = "AdvertPanel/Dim/Frame/Claim";
            if (_game.Find(claim) is { ActiveInHierarchy: true } node && node.GetComponent<Platform.UI.Button>() is { Interactable: true })
            {
                _game.Click(claim);
            }

            _game.Step();
        }

        Assert.True(_game.Shown(Popup));
        Assert.False(_game.Shown(NoTime));
        // The bank started empty, so the whole 300 seconds come from the video.
        Assert.Equal(300, PlayerStat.GetInstance!.GetTime(PlayerStat.AUTO_KEY));
        Assert.False(auto.IsAccelate);
        Assert.Equal(1f, Engine.Time.Scale);

        _game.Click(OnButton);
        _game.Click(SpeedSwitch);
        Assert.True(auto.IsAccelate);
        Assert.Equal(1.5f, Engine.Time.Scale);
        // Turning auto play off must also end the speed-up and bring the time scale back to 1.
        _game.Click(AutoButton);
        _game.Click(OffButton);
        Assert.False(auto.IsAccelate);
        Assert.Equal(1f, Engine.Time.Scale);
    }

    [Fact]
    public void The_speed_up_runs_the_battle_one_and_a_half_times_faster_and_spends_real_seconds()
    {
        var auto = Enter(100, speedSeconds: 2);
        // Auto play is still off here, so asking for the speed-up must have no effect even with
        // two seconds in its bank.
        auto.AccelateToggle(true);
        Assert.False(auto.IsAccelate);
        _game.Click(AutoButton);
        _game.Click(OnButton);
        _game.Click(SpeedSwitch);
        Assert.Equal(1.5f, Engine.Time.Scale);

        var before = PlayerStat.GetInstance!.GetTime(PlayerStat.AUTO_KEY);
        // 2.2 real seconds outlast the speed bank of two. The auto bank loses 2 * 1.5 + 0.2 = 3.2
        // game seconds meanwhile, which shows as 3 or 4 in whole seconds.
        _game.StepSeconds(2.2);
        Assert.False(auto.IsAccelate);
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.Equal("00:00:00", auto._timeStateText!.Text);

        // Two real seconds at 1.5 cost three game seconds of the auto bank.
        Assert.InRange(before - PlayerStat.GetInstance.GetTime(PlayerStat.AUTO_KEY), 3, 4);
    }

    [Fact]
    public void Unlimited_banks_are_never_spent()
    {
        // The banks hold 5 and 0 seconds. Without the unlimited flags the speed-up could not
        // start, and the eight seconds stepped below would drain the auto bank.
        var auto = Enter(5, speedSeconds: 0);
        PlayerStat.GetInstance!.SetAuto(true);
        PlayerStat.GetInstance.SetSpeed(true);
        _game.Click(AutoButton);
        Assert.Equal(AutoManager.UNLIMITED, auto.remainAutoText!.Text);
        _game.Click(OnButton);
        _game.Click(SpeedSwitch);
        _game.StepSeconds(8);
        Assert.True(auto.IsAuto);
        Assert.True(auto.IsAccelate);
        Assert.Equal((5L, 0L), (PlayerStat.GetInstance.GetTime(PlayerStat.AUTO_KEY), PlayerStat.GetInstance.GetTime(PlayerStat.SPEED_KEY)));
        Assert.Equal(AutoManager.ON, auto._stateText!.Text);
    }

    /// <summary>
    /// In these rows a crowd of 4 earns a bomb and a crowd of 2 does not. At range 0 fire is chosen
    /// first; with one already flying the order is multi, then infinite, then fire once the others
    /// are out. At range 2 infinite is chosen, and multi when infinite and fire are used up.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 2, 2, 2, true, AttackType.MULTI)]
    [InlineData(0f, 4, 0, 2, 2, true, AttackType.INFINITE)]
    [InlineData(0f, 4, 0, 0, 2, true, AttackType.FIRE)]
    [InlineData(0f, 4, 2, 2, 2, false, AttackType.FIRE)]
    [InlineData(0f, 2, 2, 2, 2, false, AttackType.NORMAL)]
    [InlineData(2f, 2, 2, 2, 2, false, AttackType.NORMAL)]
    [InlineData(2f, 4, 2, 2, 2, false, AttackType.INFINITE)]
    [InlineData(2f, 4, 2, 0, 0, false, AttackType.MULTI)]
    public void Bomb_choice(float range, int crowd, int multi, int infi, int fire, bool fireFlying, AttackType expected)
    {
        var auto = Enter(100);
        var pm = PlayerManager.GetInstance!;
        (pm._multiBullet, pm._infiBullet, pm._fireBullet) = (multi, infi, fire);
        // The first monster's distance and crowd are overwritten, so the choice depends on the
        // row's numbers and not on where the battle has placed it.
        var front = GhostManager.GetInstance!.monList[0];
        front._mData._distance = range;
        front._aroundGroup = crowd;
        if (fireFlying)
        {
            // Showing a node from the fire list is enough to make a fire bullet count as flying.
            BulletManager.GetInstance!.fireList[0].Node.SetActive(true);
        }

        // Bombs are only chosen while the weapon is unlocked. Locking it again below must turn the
        // same situation into a normal attack.
        pm._mPlayer!.LockWeapon(false);
        Assert.Equal(expected, auto.Choose(front));
        pm._mPlayer.LockWeapon(true);
        Assert.Equal(AttackType.NORMAL, auto.Choose(front));
    }

    [Fact]
    public void With_nothing_on_screen_nothing_is_thrown_and_the_first_monster_in_view_is_attacked_at_once()
    {
        var auto = Enter(100);
        _game.Click(AutoButton);
        _game.Click(OnButton);
        var ghosts = GhostManager.GetInstance!;
        // With no generators and the living monsters killed, the stage stays empty until the test
        // places one itself.
        ghosts.GeneratorArray = [];
        _game.KillAll();
        _game.StepSeconds(3);
        Assert.True(auto.f > 2.5f);

        ghosts.TutoGener(0, 0, 1, 5f);
        // Read just before the single frame, so that a rise of exactly one shows that one throw
        // was made in that frame.
        var entity = PlayerManager.GetInstance!._mPlayer!._entity;
        _game.Step();
        Assert.True(auto.f < 0.1f);
        Assert.Equal(entity + 1, PlayerManager.GetInstance._mPlayer._entity);
    }

    [Fact]
    public void Auto_play_aims_only_at_shown_living_monsters()
    {
        var auto = Enter(100);
        var ghosts = GhostManager.GetInstance!;
        ghosts.GeneratorArray = [];
        _game.KillAll();
        var minion = ghosts.Summon()!;
        minion.Transform.Position = new Vector2(-4f, 0f);
        minion.Respone(7, 0, 1);
        minion.Attack();
        _game.StepSeconds(2);
        // The minion is in the lane but its node is hidden, which is the state that Sort has to
        // leave out.
        Assert.True(minion.InLane);
        Assert.False(minion.Node.ActiveSelf);

        // Picks a monster that is not in the lane, so it can't be the minion, and then places and
        // starts it as the one valid target.
        var walker = ghosts.monList.First(m => !m.InLane);
        walker.Transform.Position = new Vector2(3f, 0f);
        walker.Init(0, 0, 1);
        auto.Sort();
        Assert.Equal([walker], auto.monList);
    }

    [Fact]
    public void A_target_at_zero_is_not_thrown_at_and_the_choice_is_made_again_next_frame()
    {
        var auto = Enter(100);
        var snake = (GBoss2)GhostManager.GetInstance!.bossMonster[1]!;
        snake.Init(5, 0, 2);
        snake.Transform.Position = new Vector2(3f, -2f);
        // The boss is added to the target list by hand, so Attack has it as a target without a
        // call to Sort.
        auto.monList.Add(snake);
        auto.f = 2f;
        auto.Attack(AttackType.NORMAL);
        Assert.Equal(2f, auto.f);
    }

    [Fact]
    public void A_stage_is_won_by_auto_play_alone()
    {
        var auto = Enter(600);

        // A strong player: the throws alone must clear the stage, whatever the monsters deal.
        var pm = PlayerManager.GetInstance!;
        pm.SetMaxHp(1e7);
        pm._normalDamage = pm._multiDamage = pm._infiDamage = 1000;
        _game.Click(AutoButton);
        _game.Click(OnButton);
        // Steps at most 240 * 0.5 = 120 seconds and stops early once the stage is settled. The
        // bank of 600 seconds outlasts that, so auto play cannot end for lack of time.
        for (var i = 0; i < 240 && _game.Flow is not { Settled: true }; i++)
        {
            _game.StepSeconds(0.5);
        }

        var f = _game.Flow!;
        // Running out of steps alone would not tell why the stage is unfinished, so the message
        // carries the kill counts and the player's state.
        Assert.True(f.Settled, $"made {f.makeMonster} killed {f.killMonster} dead {f.PlayerDead} hp {PlayerManager.GetInstance!._playerHP} entity {PlayerManager.GetInstance._mPlayer!._entity} auto {auto.IsAuto} lock {PlayerManager.GetInstance.IsLock}");
        Assert.True(auto.IsAuto);
    }
}
