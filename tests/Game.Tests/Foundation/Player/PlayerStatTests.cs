/*
 * Covers the player's currencies, time banks and stage progress: what loading accepts, what each
 * grant or spend changes, and which changes reach the store at once. Tests go through Start, which
 * builds the managers in a scene, loads the state unless told not to and then opens the save
 * chain. Most then call PlayerStat and compare its fields with the raw store, because the two may
 * differ on purpose. A log sink is in place before Start so that errors raised while loading are
 * caught too.
 */
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Platform;
using Platform.Storage;
using Support;

namespace Game.Tests.Foundation.Player;

public sealed class PlayerStatTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _logScope;
    /// <summary>
    /// These three stay null until Start has run. Dispose uses the game without a check, so a test
    /// has to call Start.
    /// </summary>
    private GameFixture _game = null!;
    private SaveManager _save = null!;
    private PlayerStat _stat = null!;

    public PlayerStatTests() => _logScope = Log.AddSink(_log);

    public void Dispose()
    {
        // The game goes first, so that lines logged while it shuts down still reach the sink.
        _game.Dispose();
        _logScope.Dispose();
    }

    private MemoryPreferenceStore Store => _game.Store;

    // The notice on screen, or nothing when none shows.
    private static string? Notice =>
        Game.Foundation.App.NoticeManager.GetInstance is { popup.ActiveInHierarchy: true } n ? n.notice!.Text : null;

    /// <summary>The three managers on the real tables, started as the start-up sequencer would.</summary>
    private PlayerStat Start(MemoryPreferenceStore? store = null, bool init = true)
    {
        _game = new GameFixture(store: store);
        // The scene also gets a notice panel, because the checking spends report a shortage
        // through it.
        _game.Load("Main", s =>
        {
            var managers = s.CreateNode("Managers");
            _save = managers.CreateChild("SaveManager").AddComponent<SaveManager>();
            managers.CreateChild("UIStringData").AddComponent<UIStringData>();
            _stat = managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
            Game.Scenes.NoticePanel.Build(s.CreateNode("UI"));
        });
        // Passing false leaves the player state unloaded, which is what the refused-save test
        // needs.
        if (init)
        {
            UIStringData.GetInstance!.Init();
            _stat.Init();
        }

        // Without this the save and load chains stay shut and RaiseSave would do nothing. It comes
        // after loading, as it would in a real start.
        _save.StartupFinished = true;
        return _stat;
    }

    [Fact]
    public void A_first_start_gives_30_gems_no_gold_three_minutes_of_auto_play_and_stage_1_on_both_buttons()
    {
        var stat = Start();

        Assert.Equal(30, stat.Gem);
        Assert.Equal("0", stat.Gold.ToString());
        Assert.Equal(180L, stat.GetTime("auto"));
        Assert.Equal(0L, stat.GetTime("speed"));
        Assert.Equal(0, stat.g_BestStage);
        Assert.False(stat.GetAuto());
        // The label names the next stage to play, one above the best: a best stage of 0 shows as
        // 1.
        Assert.Equal("<1 Stage>", stat.StageText);
        Assert.Equal("<1 Stage>", stat.PreviousStageText);
    }

    /// <summary>
    /// The start label is best + 1 and the training label is best - 4, held at 1. So 7 gives 8 and
    /// 3, while 4 would give 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(7, "<8 Stage>", "<3 Stage>")]
    [InlineData(5, "<6 Stage>", "<1 Stage>")]
    [InlineData(4, "<5 Stage>", "<1 Stage>")]
    public void The_training_button_shows_the_best_stage_less_four_but_never_below_one(int best, string start, string training)
    {
        var stat = Start();
        stat.g_BestStage = best;

        // Setting the field does not refresh the labels, so this call rebuilds them.
        stat.BestStage();

        Assert.Equal(start, stat.StageText);
        Assert.Equal(training, stat.PreviousStageText);
    }

    [Fact]
    public void Every_key_round_trips_with_its_own_type_and_loading_writes_nothing()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Stage", 4);
        store.SetInt("BESTLEVEL", 9);
        store.SetInt("CHALLENGELEVEL", 3);
        store.SetString("stGold", "12,345");
        store.SetInt("Gem", 77);
        store.SetInt("wood", 5);
        store.SetInt("cToken", 6);
        store.SetBool("infiAuto", true);
        store.SetBool("infiSpeed", true);
        store.SetInt("auto", 500); // restored from a backup as an int
        store.SetLong("speed", 60L);
        store.SetLong("autoMin", 121L);
        // Clears the pending mark left by the seeding, so that a pending change seen after Start
        // can only come from loading.
        store.Commit();

        var stat = Start(store);

        // Loading applies the unlimited switches without saving a half-read state.
        Assert.False(store.HasPendingChanges);
        Assert.Equal((9, 3, "12,345", 77, 5, 6), (stat.g_BestStage, stat.g_ChallengeStage, stat.Gold.GetString(), stat.Gem, stat.wood, stat.cToken));
        Assert.Equal((true, true, 500L, 60L, 121L), (stat.IsInfi, stat.IsSpeed, stat.autoTime, stat.speedTime, stat.totalMin));

        stat.Save();

        Assert.True(store.TryGetRaw("auto", out var auto));
        // The value was seeded as an int, and saving writes it back in the bank's own 64-bit kind.
        Assert.Equal(PreferenceValue.FromLong(500), auto);
        // "Gold" was not seeded. Save writes it as a long beside the text under "stGold", which is
        // the one holding the formatted amount.
        Assert.True(store.TryGetRaw("Gold", out var haveGold));
        Assert.Equal(PreferenceKind.Long, haveGold.Kind);
        // "Stage" and "BESTLEVEL" are separate keys: the first keeps its 4 although the best stage
        // is 9.
        Assert.Equal(4, store.GetInt("Stage", 0));
        Assert.Equal("12,345", store.GetString("stGold", ""));
    }

    [Fact]
    public void Unreadable_saved_gold_falls_back_to_zero_with_an_error_line()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("stGold", "12,abc");

        var stat = Start(store);

        Assert.Equal(new BigInt(0), stat.Gold);
        // The rejected text is quoted in the log, so a lost balance can still be traced.
        Assert.True(_log.Contains(LogLevel.Error, "12,abc"));
    }

    [Fact]
    public void A_huge_unreadable_gold_text_is_quoted_short_in_its_log_line()
    {
        var store = new MemoryPreferenceStore();
        // Ten million characters, so quoting the text whole would make the log line just as long.
        // The limit below leaves room for a short extract.
        store.SetString("stGold", "1," + new string('x', 10_000_000));

        Start(store);

        var line = Assert.Single(_log.Lines, l => l.Message.Contains("saved gold", StringComparison.Ordinal));
        Assert.True(line.Message.Length < 600, $"a log line of {line.Message.Length} characters");
    }

    /// <summary>
    /// Negative counts become 0. The best stage also stops one short of the 32-bit maximum, because
    /// its label shows best + 1 and would otherwise wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData("Gem", -5, 0)]
    [InlineData("BESTLEVEL", -3, 0)]
    [InlineData("CHALLENGELEVEL", -1, 0)]
    [InlineData("wood", -7, 0)]
    [InlineData("cToken", -2, 0)]
    [InlineData("BESTLEVEL", int.MaxValue, int.MaxValue - 1)]
    public void Saved_counts_out_of_range_are_clamped_at_load_with_a_log_line(string key, int saved, int loaded)
    {
        // Once a negative gem count showed "-5" and a best stage of -3 showed "<-2 Stage>".
        var store = new MemoryPreferenceStore();
        store.SetInt(key, saved);

        var stat = Start(store);

        var value = key switch
        {
            "Gem" => stat.Gem,
            "BESTLEVEL" => stat.g_BestStage,
            "CHALLENGELEVEL" => stat.g_ChallengeStage,
            "wood" => stat.wood,
            "cToken" => stat.cToken,
            _ => throw new ArgumentOutOfRangeException(nameof(key)),
        };
        Assert.Equal(loaded, value);
        Assert.True(_log.Contains(LogLevel.Error, key));
        // A minus sign would appear if a negative or wrapped stage number reached the label.
        Assert.DoesNotContain("-", stat.StageText, StringComparison.Ordinal);
    }

    [Fact]
    public void Counts_saturate_at_the_top_instead_of_wrapping()
    {
        // Once Gem at the 32-bit maximum wrapped to -2,147,483,648 on the next grant.
        var store = new MemoryPreferenceStore();
        store.SetInt("Gem", int.MaxValue);
        store.SetInt("wood", int.MaxValue);
        store.SetInt("cToken", int.MaxValue - 1);
        var stat = Start(store);

        stat.GetGem(1);
        stat.GetWood(5);
        // The count is one below the maximum, so this grant overflows by far more than one and
        // must still stop at the top.
        stat.GetToken(int.MaxValue);
        // The bank already holds the 180 of a first start, so adding the largest long overflows 64
        // bits.
        stat.AddTime("auto", long.MaxValue);

        Assert.Equal(int.MaxValue, stat.Gem);
        Assert.Equal(int.MaxValue, stat.wood);
        Assert.Equal(int.MaxValue, stat.cToken);
        Assert.Equal(long.MaxValue, stat.GetTime("auto"));
        Assert.Equal(int.MaxValue, Store.GetInt("Gem", 0));
    }

    [Fact]
    public void A_save_before_the_first_load_is_refused_so_defaults_never_overwrite_the_players_progress()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Gem", 500);
        store.SetString("stGold", "9,000");
        var stat = Start(store, init: false);

        // The grant tries to save a state that was never read. If that were allowed, the 500 gems
        // would be replaced by a count built on the defaults.
        stat.GetGem(5);

        Assert.Equal(500, store.GetInt("Gem", 0));
        Assert.Equal("9,000", store.GetString("stGold", ""));
        Assert.True(_log.Contains(LogLevel.Error, "before the player state was loaded"));
    }

    [Fact]
    public void Gold_grants_and_spends_save_at_once_and_spending_more_than_the_balance_changes_nothing()
    {
        var stat = Start();

        stat.GetMoney(new BigInt(1500));
        Assert.Equal("1,500", Store.GetString("stGold", ""));

        // The plain spend refuses the whole amount when the balance is short; it does not take
        // what is there.
        stat.SpendMoney(new BigInt(2000));
        Assert.Equal("1,500", stat.Gold.GetString());
        Assert.False(stat.CanBuyMoney(new BigInt(2000)));
        Assert.Equal("Not enough gold", Notice);

        // The gold check does not deduct: 1,500 is approved and still there, so spending 500
        // afterwards leaves 1,000.
        Assert.True(stat.CanBuyMoney(new BigInt(1500)));
        stat.SpendMoney(new BigInt(500));
        Assert.Equal(new BigInt(1000).GetString(), Store.GetString("stGold", ""));
    }

    [Fact]
    public void Gem_spend_ignores_a_shortage_silently_while_the_checking_spend_shows_the_notice()
    {
        var stat = Start();
        // 30 gems at first start less 21 leaves 9, one short of the 10 asked for next.
        stat.SpendGem(21);
        Assert.Equal(9, stat.Gem);
        Assert.Equal(9, Store.GetInt("Gem", 0));

        stat.SpendGem(10);
        Assert.Equal(9, stat.Gem);
        Assert.Null(Notice);

        var ten = 10;
        Assert.False(stat.CanBuyGem(ref ten));
        Assert.Equal(9, stat.Gem);
        Assert.Equal("Not enough gems", Notice);

        var five = 5;
        // Unlike the gold check, this one also spends when it succeeds: 9 less 5 leaves 4, and
        // that is already saved.
        Assert.True(stat.CanBuyGem(ref five));
        Assert.Equal(4, Store.GetInt("Gem", 0));
    }

    [Fact]
    public void Wood_and_token_spends_ignore_a_shortage_and_their_checks_show_their_notices()
    {
        var stat = Start();
        stat.GetWood(3);
        stat.GetToken(2);

        stat.SpendWood(4);
        stat.SpendToken(3);
        Assert.Equal((3, 2), (stat.wood, stat.cToken));

        Assert.False(stat.CanBuyWood(4));
        Assert.Equal("Not enough wood", Notice);
        Assert.False(stat.CanBuyToken(3));
        Assert.Equal("Not enough challenge tokens", Notice);

        // Spending exactly the whole balance is allowed. The -1 defaults below would show a
        // missing save, which a default of 0 would hide.
        stat.SpendWood(3);
        stat.SpendToken(2);
        Assert.Equal((0, 0), (Store.GetInt("wood", -1), Store.GetInt("cToken", -1)));
    }

    /// <summary>
    /// Grant, store key and expected value. The type of the value matters as much as its size: it
    /// selects the kind the store must hold. "auto" expects 220 because a first start already holds
    /// 180.
    /// </summary>
    public static TheoryData<string, string, object> Grants => new()
    {
        { "wood", "wood", 40 },
        { "token", "cToken", 40 },
        { "auto", "auto", 220L },
        { "speed", "speed", 40L },
        { "infiAuto", "infiAuto", true },
        { "infiSpeed", "infiSpeed", true },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Server_granted_rewards_reach_the_store_at_once_so_a_crash_cannot_lose_them(string grant, string key, object stored)
    {
        var stat = Start();
        switch (grant)
        {
            case "wood": stat.GetWood(40); break;
            case "token": stat.GetToken(40); break;
            case "auto": stat.AddTime("auto", 40); break;
            case "speed": stat.AddTime("speed", 40); break;
            case "infiAuto": stat.SetAuto(true); break;
            case "infiSpeed": stat.SetSpeed(true); break;
        }

        Assert.True(Store.TryGetRaw(key, out var raw));
        // Compared as typed values, so an amount stored in the wrong kind fails even when the
        // number is right.
        var expected = stored switch
        {
            int i => PreferenceValue.FromInt(i),
            long l => PreferenceValue.FromLong(l),
            _ => PreferenceValue.FromBool((bool)stored),
        };
        Assert.Equal(expected, raw);
    }

    [Fact]
    public void Time_banks_take_only_auto_and_speed_and_may_go_below_zero()
    {
        var stat = Start();
        stat.AddTime("gold", 60);
        // A save would have written the gem count as well, so the missing key shows that the
        // unknown bank name was dropped before saving.
        Assert.False(Store.HasKey("Gem")); // not even a save

        // The auto bank is emptied and then overdrawn to -1. Both spends count toward the total,
        // 180 + 1 = 181, while the speed spend does not. Adding 19 directly brings it to 200.
        Assert.Equal(0L, stat.SpendTime("auto", 180));
        Assert.Equal(-1L, stat.SpendTime("auto", 1));
        Assert.Equal(181L, stat.totalMin);
        Assert.Equal(-30L, stat.SpendTime("speed", 30));
        Assert.Equal(0L, stat.SpendTime("gold", 30));
        Assert.Equal(0L, stat.GetTime("gold"));
        stat.UpTotalTime(19);
        Assert.Equal(200L, stat.totalMin);
    }

    [Fact]
    public void Only_the_next_unplayed_stage_advances_the_best_stage_and_sends_its_event_without_saving()
    {
        var stat = Start();
        stat.g_BestStage = 6;

        // A stage below the best is a replay and changes nothing. With a best of 6, clearing 6 is
        // what moves it on to 7.
        stat.ClearStage(5);
        Assert.Equal(6, stat.g_BestStage);
        Assert.Empty(_game.Analytics.Events);

        stat.ClearStage(6);
        Assert.Equal(7, stat.g_BestStage);
        var sent = Assert.Single(_game.Analytics.Events);
        Assert.Equal("normalBest", sent.Name);
        // The event carries the stage just cleared, not the new best of 7.
        Assert.Equal(6, sent.Members["level"]);
        // Nothing is written here, so a caller that needs the progress kept has to save or wrap
        // the call in a settlement.
        Assert.False(Store.HasKey(PlayerStat.BEST_LEVEL));
    }

    [Fact]
    public void Only_a_higher_challenge_level_is_recorded_saved_at_once_and_sent()
    {
        var stat = Start();
        // The first call records level 3; the equal and the lower level that follow are ignored,
        // which is why one event is expected.
        stat.ClearChallenge(3);
        stat.ClearChallenge(3);
        stat.ClearChallenge(2);

        Assert.Equal(3, stat.g_ChallengeStage);
        Assert.Equal(3, Store.GetInt(PlayerStat.CHALLENGE_LEVEL, 0));
        var sent = Assert.Single(_game.Analytics.Events);
        Assert.Equal(("challengeBest", 3), (sent.Name, (int)sent.Members["level"]));
        Assert.Equal("Best Challenge\r\n3F", stat.ChallengeLevelText());
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("twelve", 4)]
    public void SetStage_takes_a_decimal_text_or_keeps_the_current_stage(string text, int expected)
    {
        var store = new MemoryPreferenceStore();
        // "Stage" is the one key seeded, so the 4 expected for an unreadable text comes from it
        // and not from a stored best stage.
        store.SetInt("Stage", 4);
        var stat = Start(store);

        stat.SetStage(text);

        Assert.Equal(expected, stat.g_BestStage);
    }

    [Fact]
    public void The_player_state_joins_the_save_chain_and_reloads_through_the_load_chain()
    {
        var stat = Start();
        stat.g_BestStage = 3;

        _save.RaiseSave();
        Assert.Equal(3, Store.GetInt(PlayerStat.BEST_LEVEL, 0));
        // The chain's save goes through SaveManager, so the mirror must agree with the store.
        Assert.Equal(3, _save.GetData(PlayerStat.BEST_LEVEL));

        // Written behind the player state's back. Memory keeps its old count until the load chain
        // reads the store again.
        Store.SetInt("Gem", 999);
        _save.RaiseLoad();
        Assert.Equal(999, stat.Gem);
    }
}
