/*
 * Tests the achievement manager on small inline tables, and once on the shipped one. Start builds
 * the save, text, player and achievement managers in a game scene, initialises them in order and
 * attaches a RecordingView. Tests then report progress through SendMission and SetMission, claim
 * through Reward, and compare counters, gems, view calls and stored keys. Restart tests call Stop
 * and then Start again on the same store. The manager fields are filled by Start, so it comes
 * first in each test.
 */
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Achievements;
using Game.Tests.Battle;
using Platform.Storage;
using Support;

namespace Game.Tests.Progression;

public sealed class AchieveManagerTests : IDisposable
{
    private const string Bombs = "USED_BOMBS";
    private const string Stages = "CLEARED_STAGES";

    // Two achievements: bombs 10/20 paying 5/7 gems, stages 10/20/30 paying 1/2/3.
    private const string Table =
        "id,mission,reward,nameKey,descKey,imageKey\n" +
        "USED_BOMBS,10,5,101,100,4\n" +
        "USED_BOMBS,20,7,102,,\n" +
        "CLEARED_STAGES,10,1,111,110,3\n" +
        "CLEARED_STAGES,20,2,112,,\n" +
        "CLEARED_STAGES,30,3,113,,\n";

    /// <summary>
    /// Only the keys used by the table are present. The assertions expect the English column.
    /// </summary>
    private const string Texts =
        "Index,Korean,English\n" +
        "100,던지기,Throw bombs\n101,초보,Rookie\n102,고수,Master\n" +
        "110,클리어,Clear stages\n111,하나,One\n112,둘,Two\n113,셋,Three\n";

    /// <summary>
    /// Filled in the order things are opened. The test framework makes a new instance of the class
    /// for each test, so this list and the view start empty every time.
    /// </summary>
    private readonly List<IDisposable> _scopes = [];
    private readonly RecordingView _view = new();
    private GameFixture _game = null!;
    private TableScope _tables = null!;
    private SaveManager _save = null!;
    private PlayerStat _stat = null!;
    private AchieveManager _achieve = null!;

    public void Dispose() => Stop();

    // Closes the game down (a quit, or a crash once the frame has committed) so another can start on its store.
    private void Stop()
    {
        // Last opened is closed first, so the table scope goes before the game it was built on.
        // Clearing the list lets Dispose run harmlessly after a test has already called Stop.
        for (var i = _scopes.Count - 1; i >= 0; i--)
        {
            _scopes[i].Dispose();
        }

        _scopes.Clear();
    }

    /// <summary>
    /// Fetched from the current manager on each use, so after a second Start it shows the reloaded
    /// achievement.
    /// </summary>
    private AchieveData Bomb => _achieve.acheievements[Bombs];

    private AchieveData Stage => _achieve.acheievements[Stages];

    /// <summary>The managers on the given tables, started in the start-up order.</summary>
    private AchieveManager Start(MemoryPreferenceStore? store = null, string? table = Table)
    {
        var tables = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["UI_Text"] = Texts,
            ["UI_StartIndex"] = "Item,Friend_name,Friend_Stat\n0,0,0\n",
        };
        // A null table leaves the name out, and the lookup then returns null, which is how the
        // tests play a table that cannot be read.
        if (table is not null)
        {
            tables["AchieveData"] = table;
        }

        return Start(store, _ => name => tables.GetValueOrDefault(name));
    }

    private AchieveManager Start(MemoryPreferenceStore? store, Func<GameFixture, Func<string, string?>> source)
    {
        // The source is a function of the game because the shipped table is read through the
        // game's own resources, so the game has to exist before the table scope does.
        _game = new GameFixture(store: store);
        _scopes.Add(_game);
        _tables = new TableScope(source(_game));
        _scopes.Add(_tables);
        _game.Load("Main", s =>
        {
            var managers = s.CreateNode("Managers");
            _save = managers.CreateChild("SaveManager").AddComponent<SaveManager>();
            managers.CreateChild("UIStringData").AddComponent<UIStringData>();
            _stat = managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
            _achieve = managers.CreateChild("AchieveManager").AddComponent<AchieveManager>();
        });
        // The achievements come last: they take their names from the texts and pay gems into the
        // player state, so both have to be ready.
        UIStringData.GetInstance!.Init();
        _stat.Init();
        _achieve.Init();
        _save.StartupFinished = true;
        // Attached after Init, so the view's first entries come from registering and not from
        // loading.
        _achieve.SetView(_view);
        return _achieve;
    }

    private static MemoryPreferenceStore StoreWith(params (string Key, int Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        store.Commit();
        return store;
    }

    [Fact]
    public void A_fresh_achievement_shows_level_0_the_first_reward_and_threshold_its_first_name_and_its_lock()
    {
        Start();

        Assert.Equal(new[] { Bombs, Stages }, _achieve.acheievements.Keys);
        var b = Bomb;
        Assert.Equal(("Lv.0", "5", "0 / 10", "Rookie", "Throw bombs", "Achieve_4"), (b.LevelText(), b.StrReward(b.NextReward), b.StrProgress(), b.GetCurrentName(), b.GetDescText(), b.IconName()));
        Assert.Equal(0f, b.GetProgress());
        Assert.True(b.IsLocked());
        // The three numbers start differently. Completed steps are a count from 0, the last
        // claimed step is an index with -1 for none, and the counter is 0. The level shown is that
        // index plus one.
        Assert.Equal((0, -1, 0), (b.GetCurrentStep(), b.GetLastReward(), b.GetCurrentMission()));
        // Registering hands the screen every row and the dot.
        Assert.Equal([Bombs, Stages], _view.Refreshed);
        Assert.Equal([false], _view.Dots);
    }

    [Fact]
    public void One_report_completes_at_most_one_step_however_far_the_counter_jumps()
    {
        Start();

        // 25 is past both 10 and 20, yet only the first step completes. The next report completes
        // the second even though it lowers the counter to 20, because 20 still reaches that
        // threshold.
        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 25);
        Assert.Equal((25, 1), (Stage.GetCurrentMission(), Stage.GetCurrentStep()));

        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 20);
        Assert.Equal((20, 2), (Stage.GetCurrentMission(), Stage.GetCurrentStep()));

        // 29 is short of 30, so the count stays at 2. 31 completes the third step, and 40 finds
        // nothing left to complete.
        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 29);
        Assert.Equal(2, Stage.GetCurrentStep());
        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 31);
        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 40);
        Assert.Equal(3, Stage.GetCurrentStep());
        // The first two entries come from registering. Five follow for five reports, so a row is
        // redrawn even when no step completes.
        Assert.Equal([Stages, Stages, Stages, Stages, Stages], _view.Refreshed.Skip(2));
    }

    [Fact]
    public void SendMission_adds_SetMission_sets_and_a_kind_missing_from_the_table_is_ignored()
    {
        Start();

        // The first 6 stays below 10; the second makes 12 and completes a step.
        _achieve.SendMission(EACHIEVEMENT.TAPBOMB, 6);
        _achieve.SendMission(EACHIEVEMENT.TAPBOMB, 6);
        Assert.Equal((12, 1), (Bomb.GetCurrentMission(), Bomb.GetCurrentStep()));
        // Setting a lower counter does not take back a completed step.
        _achieve.SetMission(EACHIEVEMENT.TAPBOMB, 3);
        Assert.Equal((3, 1), (Bomb.GetCurrentMission(), Bomb.GetCurrentStep()));

        // A counter near the top stays there instead of wrapping below zero.
        _achieve.SetMission(EACHIEVEMENT.TAPBOMB, int.MaxValue - 1);
        _achieve.SendMission(EACHIEVEMENT.TAPBOMB, 5);
        Assert.Equal(int.MaxValue, Bomb.GetCurrentMission());

        // Both kinds are valid but have no row in this table, so the reports are dropped and no
        // entry is created for them. The number 11 further down names no kind and throws.
        _achieve.SendMission(EACHIEVEMENT.KILL, 100);
        _achieve.SetMission(EACHIEVEMENT.OPENBOX, 100);
        Assert.Equal(2, _achieve.acheievements.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => _achieve.SendMission((EACHIEVEMENT)11, 1));
        Assert.Equal(("CLEARED_STAGES", "achievement_cleared_stages"), (AchieveManager.GetId(EACHIEVEMENT.NSTAGE), AchieveManager.GetSocialID(EACHIEVEMENT.NSTAGE)));
    }

    [Fact]
    public void A_claim_pays_the_steps_gems_in_order_and_goes_by_the_counter_not_the_completed_steps()
    {
        Start();
        // The counter is past both bomb thresholds while only one step is completed. That gap is
        // what shows which of the two numbers a claim goes by.
        _achieve.SetMission(EACHIEVEMENT.TAPBOMB, 25);
        Assert.Equal(1, Bomb.GetCurrentStep());

        _achieve.Reward(Bombs);
        var b = Bomb;
        // A new player has 30 gems, so the first claim makes 35 and the second 42.
        Assert.Equal(35, _stat.Gem);
        Assert.Equal(("Lv.1", "7", "25 / 20", "Master"), (b.LevelText(), b.StrReward(b.NextReward), b.StrProgress(), b.GetCurrentName()));
        // Locked means there is nothing to claim now. Here 25 already reaches the second threshold
        // of 20, so the row is open although only one step is completed.
        Assert.False(b.IsLocked());

        _achieve.Reward(Bombs);
        // Three calls for two steps: the last finds no step left and pays nothing.
        _achieve.Reward(Bombs);
        Assert.Equal(42, _stat.Gem);
        Assert.Equal(1, b.GetLastReward());

        // Not reached: nothing is paid.
        _achieve.Reward(Stages);
        // An unknown id is ignored like an unreached step, so a caller need not check it first.
        _achieve.Reward("NO_SUCH_ID");
        Assert.Equal(42, _stat.Gem);
    }

    [Fact]
    public void Once_every_step_is_claimed_the_row_shows_the_last_name_a_full_bar_and_MAX_and_reports_only_count()
    {
        Start();
        // 20 reaches both thresholds, so this one report is enough for both claims.
        _achieve.SetMission(EACHIEVEMENT.TAPBOMB, 20);
        _achieve.Reward(Bombs);
        _achieve.Reward(Bombs);

        var b = Bomb;
        Assert.True(b.IsMax);
        Assert.Equal(("Lv.2", "MAX", "MAX", "Master"), (b.LevelText(), b.StrReward(b.NextReward), b.StrProgress(), b.GetCurrentName()));
        Assert.Equal(1f, b.GetProgress());
        // A finished row counts as locked too, since there is nothing left to claim.
        Assert.True(b.IsLocked());

        _achieve.SendMission(EACHIEVEMENT.TAPBOMB, 1000);
        _achieve.Reward(Bombs);
        // The counter goes on from 20 to 1020, but the last claimed index stays at 1 and no more
        // gems are paid.
        Assert.Equal((1020, 2, 1), (b.GetCurrentMission(), b.GetCurrentStep(), b.GetLastReward()));
        Assert.Equal(42, _stat.Gem);
    }

    [Fact]
    public void A_save_with_every_step_claimed_loads_at_start_up_without_indexing_past_the_steps()
    {
        // Regression: the name of step r was read with r equal to the step count, which threw during Init.
        Start(StoreWith((Bombs + "C", 2), (Bombs + "L", 1), (Bombs + "M", 30)));

        Assert.Equal(("Master", "MAX", 1f), (Bomb.GetCurrentName(), Bomb.StrProgress(), Bomb.GetProgress()));
        Assert.Empty(_tables.Errors);
    }

    [Fact]
    public void The_red_dot_shows_while_any_achievement_has_a_step_to_claim()
    {
        Start();
        // The dot reaches the view only through registering and ConfirmAlarm. Reports and claims
        // add no entry of their own, so the expected list is one value from Start and one for each
        // of the three confirms.
        _achieve.ConfirmAlarm();
        Assert.False(_achieve.RedDot);

        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 10);
        Assert.True(_achieve.CanReward(Stages));
        _achieve.ConfirmAlarm();
        Assert.True(_achieve.RedDot);

        _achieve.Reward(Stages);
        _achieve.ConfirmAlarm();
        Assert.False(_achieve.RedDot);
        Assert.Equal([false, false, true, false], _view.Dots);

        // Without a view the flag is still worked out, but nobody is told: the recorded list stays
        // at four.
        _achieve.SetView(null);
        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 20);
        _achieve.ConfirmAlarm();
        Assert.True(_achieve.RedDot);
        Assert.Equal(4, _view.Dots.Count);
    }

    [Fact]
    public void Progress_waits_for_the_save_chain_and_the_three_int_keys_round_trip_through_the_store()
    {
        var store = new MemoryPreferenceStore();
        Start(store);
        _achieve.SendMission(EACHIEVEMENT.TAPBOMB, 12);
        _achieve.SetMission(EACHIEVEMENT.NSTAGE, 25);
        // A report changes memory only. The keys appear when the save chain runs, so progress made
        // after the last save or claim would be lost in a crash.
        Assert.False(store.HasKey(Bombs + "M"));

        _save.RaiseSave();
        // The suffixes are the save format: C is the count of completed steps, L the index of the
        // last claimed one and M the counter. Bombs at 12 give 1, -1 and 12.
        foreach (var (key, value) in new[] { (Bombs + "C", 1), (Bombs + "L", -1), (Bombs + "M", 12), (Stages + "C", 1), (Stages + "L", -1), (Stages + "M", 25) })
        {
            // Raw values are compared so that the stored kind is checked as well; a number saved
            // as another kind would fail.
            Assert.True(store.TryGetRaw(key, out var raw), key);
            Assert.Equal(PreferenceValue.FromInt(value), raw);
        }

        _game.Step();
        Stop();

        Start(store);
        Assert.Equal((12, 1, -1), (Bomb.GetCurrentMission(), Bomb.GetCurrentStep(), Bomb.GetLastReward()));
        Assert.Equal((25, 1), (Stage.GetCurrentMission(), Stage.GetCurrentStep()));

        // A restore rewrites the store, then the load chain reads it again.
        store.SetInt(Stages + "L", 0);
        _save.RaiseLoad();
        // Claimed index 0 means level 1 with step 1 next, whose name is text 112.
        Assert.Equal(("Lv.1", "Two"), (Stage.LevelText(), Stage.GetCurrentName()));
    }

    [Fact]
    public void A_claim_writes_the_claimed_step_and_the_gems_into_the_same_commit_so_it_cannot_pay_twice()
    {
        var store = new MemoryPreferenceStore();
        Start(store);
        // A frame is run before the commits are counted, so that start-up work does not get mixed
        // up with the claim.
        _game.Step();
        _achieve.SetMission(EACHIEVEMENT.TAPBOMB, 10);
        var commits = store.CommitCount;

        // The claim also writes the counter, which so far existed only in memory. Were it left
        // out, a restart could show a claimed step with no progress behind it.
        _achieve.Reward(Bombs);

        // Both are committed at once, in one transaction.
        Assert.Equal((35, 0, 10), (store.GetInt("Gem", 0), store.GetInt(Bombs + "L", -1), store.GetInt(Bombs + "M", 0)));
        Assert.Equal(commits + 1, store.CommitCount);
        Assert.False(store.HasPendingChanges);

        Stop();
        Start(store);
        // After the restart the next step needs 20 and the counter is 10, so nothing is paid. Had
        // the claimed index been lost, step 0 would pay its 5 gems again.
        _achieve.Reward(Bombs);
        Assert.Equal(35, _stat.Gem);
    }

    [Fact]
    public void The_best_stage_and_auto_play_report_through_the_player_state()
    {
        // The two kinds the player state also reports to are missing from the base table, and
        // reports for missing kinds are dropped, so they need rows here.
        var table = Table + "AUTO_BATTLE_TIME,5,1,101,100,10\nCLEARED_FLOORS,3,1,101,100,4\n";
        Start(table: table);

        // The test never calls the achievement manager itself. Stage argument 0 is reported as 1,
        // while challenge argument 3 is reported as 3.
        _stat.ClearStage(0);
        _stat.ClearChallenge(3);
        _stat.SpendTime("auto", 150);
        _stat.UpTotalTime(30);

        Assert.Equal(1, Stage.GetCurrentMission());
        Assert.Equal(3, _achieve.acheievements["CLEARED_FLOORS"].GetCurrentMission());
        Assert.Equal(3, _achieve.acheievements["AUTO_BATTLE_TIME"].GetCurrentMission());
    }

    [Fact]
    public void A_broken_table_or_save_is_logged_and_the_rest_still_loads()
    {
        // With the header as row 1, these are rows 7 to 9: an id that returns after another one's
        // rows, an empty id, and an empty threshold. The first two are skipped, the third is kept.
        var table = Table + "USED_BOMBS,40,9,102,,\n,5,5,101,,\nUPGRADE_HP,,3,101,100,6\n";
        var store = StoreWith((Stages + "C", 9), (Stages + "L", 7), (Bombs + "L", -5));
        Start(store, table);

        Assert.Equal(new[] { Bombs, Stages, "UPGRADE_HP" }, _achieve.acheievements.Keys);
        Assert.Equal([10, 20], Bomb.missionArray);
        // An empty threshold counts 0: the step is reached at once, and the bar is full, not NaN.
        var hp = _achieve.acheievements["UPGRADE_HP"];
        Assert.Equal((true, 1f), (hp.CanGetReward(), hp.GetProgress()));
        // Saved numbers are pulled back into range: 9 completed steps become 3, claimed index 7
        // becomes 2, and -5 becomes -1. Index 2 is the last stage step, so that row reads as
        // finished although no counter was saved.
        Assert.Equal((3, 2, -1), (Stage.GetCurrentStep(), Stage.GetLastReward(), Bomb.GetLastReward()));
        Assert.Equal("MAX", Stage.StrProgress());

        var errors = _tables.Errors;
        Assert.Contains(errors, e => e.Contains("row 7", StringComparison.Ordinal) && e.Contains("USED_BOMBS comes back", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("row 8 column id: empty", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("CLEARED_STAGES has step 7 saved as claimed", StringComparison.Ordinal));
        // The exact count guards against extra noise as well as against missing messages.
        Assert.Equal(5, errors.Count);
    }

    [Fact]
    public void A_missing_table_leaves_no_achievements_and_reports_change_nothing()
    {
        // Start still returns a working manager when the table text is null. Reports and the dot
        // check then run over an empty set without failing.
        Start(table: null);

        Assert.Empty(_achieve.acheievements);
        _achieve.SendMission(EACHIEVEMENT.KILL, 1);
        _achieve.ConfirmAlarm();
        Assert.False(_achieve.RedDot);
        Assert.Contains(_tables.Errors, e => e.Contains("table AchieveData: could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_table_gives_every_kind_its_rising_steps_with_texts_and_icons()
    {
        Start(null, game => name => game.Engine.Resources.LoadText("Tables/" + name));
        // The collector is not among the managers Start creates, and it needs its Init before
        // icons can be looked up.
        var sprites = _game.AddManager<SpriteCollector>();
        sprites.Init();

        var all = _achieve.acheievements.Values;
        // Compares order as well as content: the table has to list one achievement for each kind,
        // in the order of the enum.
        Assert.Equal(Enum.GetValues<EACHIEVEMENT>().Select(AchieveManager.GetId), _achieve.acheievements.Keys);
        foreach (var a in all)
        {
            // Each threshold is compared with the next one, so equal neighbours fail too. The id
            // passed along names the achievement that broke the rule.
            Assert.True(a.missionArray.Zip(a.missionArray.Skip(1)).All(p => p.First < p.Second), a.acheieveId);
            Assert.All(a.rewardArray, gems => Assert.True(gems > 0, a.acheieveId));
            Assert.NotNull(sprites.GetUISprite(a.IconName()));
            // Both constants are what the text table gives in place of a real text, so either one
            // means a wrong or blank key in the row.
            Assert.DoesNotContain(a.GetDescText(), new[] { UIStringData.NOT_FOUND, UIStringData.NOTHING });
            Assert.DoesNotContain(a.GetCurrentName(), new[] { UIStringData.NOT_FOUND, UIStringData.NOTHING });
        }

        // The tuning promises 72 steps worth 4,950 gems in all.
        Assert.Equal((72, 4950), (all.Sum(a => a.StepCount), all.Sum(a => a.rewardArray.Sum())));
        Assert.Empty(_tables.Errors);
    }

    /// <summary>
    /// Keeps each call in order, repeats included, and is never reset, so expected lists start with
    /// the entries made while registering.
    /// </summary>
    private sealed class RecordingView : IAchieveView
    {
        public List<string> Refreshed { get; } = [];

        public List<bool> Dots { get; } = [];

        public void Refresh(AchieveData achievement) => Refreshed.Add(achievement.acheieveId);

        public void SetRedDot(bool on) => Dots.Add(on);
    }
}
