/*
 * Checks how a reward description, a JSON object of reward keys, is turned into changes of the
 * player state in a booted game. Tests hand the text to Grant, which calls the inapp manager, and
 * then read the player, ad, item or ally managers that the boot created. Those managers are
 * reached through static instances, so the harness must exist before Stat or Grant is used.
 * Refusals are judged by comparing two snapshots and by searching the captured log. Shipped reward
 * tables go through the check alone, without being granted.
 */
using Game.Battle.Flow;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Progression.Ads;
using Game.Progression.Mail;
using Platform;
using Support;

namespace Game.Tests.Progression.Mail;

/// <summary>The reward grant in the booted game: what each key grants, and what a broken description refuses.</summary>
public sealed class RewardGrantTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _logScope;
    private readonly GameHarness _game;

    public RewardGrantTests()
    {
        // The sink is attached before the boot, so lines logged while the game starts are captured
        // as well.
        _logScope = Log.AddSink(_log);
        _game = new GameHarness(GameHarness.StoreWith(bestStage: 0, gems: 10));
    }

    public void Dispose()
    {
        // The game goes first, so whatever it logs while shutting down still reaches the sink.
        _game.Dispose();
        _logScope.Dispose();
    }

    private static PlayerStat Stat => PlayerStat.GetInstance!;

    private static bool Grant(string json) => InappManager.GetInstance!.GetItmeFromJson(json);

    /// <summary>
    /// A value tuple compares member by member, so one Equal covers the whole state. Gold enters as
    /// its display text. Item pieces and ally levels are not part of it.
    /// </summary>
    private (string Gold, int Gem, long Auto, long Speed, bool Infi, bool InfiSpeed, int Wood, int CToken, bool AdFree) Snapshot() =>
        (Stat.Gold.GetString(), Stat.Gem, Stat.autoTime, Stat.speedTime, Stat.IsInfi, Stat.IsSpeed, Stat.wood, Stat.cToken, AdsManager.GetInstance!.autoPass);

    [Fact]
    public void Every_plain_key_grants_into_the_player_state_and_the_save_chain_runs_once()
    {
        var saves = 0;
        // Joins the save chain only to count its runs: nine recognised keys in one description
        // must still end in a single save.
        SaveManager.GetInstance!.saveFunc += () => saves++;
        var gold = LevelManager.GetInstance!.GetCurrentGold(0) * 2f;
        var autoBefore = Stat.autoTime;
        var pieces = Game.Loadout.Items.ItemManager.GetInstance!._itemInGredient;

        // "Gem" and "golds" are near misses of real keys. They are ignored without failing the
        // grant: gems end at 10 + 5 = 15, not 114, and gold is exactly twice the reward of stage
        // index 0.
        Assert.True(Grant("""{"gold":2,"gem":5,"auto":3600,"speed":"true","token":4,"cToken":3,"wood":40,"st_wood":2,"adFree":true,"Gem":99,"golds":1}"""));

        Assert.Equal(gold.GetString(), Stat.Gold.GetString());
        Assert.Equal(15, Stat.Gem);
        Assert.Equal(autoBefore + 3600, Stat.autoTime);
        Assert.True(Stat.IsSpeed);
        Assert.Equal((3, 40), (Stat.cToken, Stat.wood));
        Assert.Equal(pieces + 4, Game.Loadout.Items.ItemManager.GetInstance._itemInGredient);
        Assert.True(AdsManager.GetInstance!.autoPass);
        Assert.Equal(1, saves);
        // The store is read after one more frame, while the player state above changes within the
        // call.
        _game.Step();
        Assert.Equal(15, _game.Store.GetInt(PlayerStat.GEM_KEY, 0));
        Assert.True(_game.Store.GetBool(AdsManager.AUTO_PASS_KEY, false));
        Assert.Equal(2, _game.Store.GetInt("Wood" + Game.Progression.Towns.TownManager.ST_LEVEL_KEY, 0)); // towns not loaded yet: kept for them
    }

    [Theory]
    [InlineData("""{"auto":true}""", true, 0L)]
    [InlineData("""{"auto":" False "}""", false, 0L)]
    [InlineData("""{"auto":1800.5}""", false, 1800L)] // halves round to even
    [InlineData("""{"auto":"7200"}""", false, 7200L)]
    public void Auto_is_a_switch_or_whole_seconds(string json, bool infinite, long added)
    {
        // Starts the switch on the opposite side, so the grant has to move it: the " False " row
        // begins with auto on, the others with it off. Searching for "alse" matches the word
        // whatever the case of its first letter.
        Stat.SetAuto(!infinite && json.Contains("alse", StringComparison.Ordinal));
        var before = Stat.autoTime;

        Assert.True(Grant(json));

        Assert.Equal(infinite, Stat.IsInfi);
        Assert.Equal(before + added, Stat.autoTime);
    }

    [Theory]
    [InlineData("""{"gem":5,"item":"3"}""", "\"item\" must be a whole number")]
    [InlineData("""{"gem":1.5}""", "\"gem\" must be a whole number")]
    [InlineData("""{"gem":"5"}""", "\"gem\" must be a whole number")]
    [InlineData("""{"gem":2147483648}""", "\"gem\" must be a whole number")]
    [InlineData("""{"gem":-1}""", "must not be negative")]
    [InlineData("""{"wood":5,"gem":2147483647}""", "would overflow")]
    [InlineData("""{"gold":-1}""", "\"gold\"")]
    [InlineData("""{"gold":"NaN"}""", "\"gold\"")]
    [InlineData("""{"gold":{"x":1}}""", "\"gold\"")]
    [InlineData("""{"auto":-60}""", "must not be negative")]
    [InlineData("""{"speed":[1]}""", "\"speed\"")]
    [InlineData("""{"adFree":"true"}""", "\"adFree\"")]
    [InlineData("""{"wood":3,"friend":"{\"friIndex\":99,\"friLevel\":2}"}""", "\"friend\" 99 is no ally")]
    [InlineData("""{"wood":3,"friend":{"friIndex":0,"friLevel":2}}""", "\"friend\" must be a text")]
    [InlineData("""{"wood":3,"friend":"{\"friIndex\":0}"}""", "\"friLevel\"")]
    [InlineData("""{"wood":3,"friend":"{\"friIndex\":0,\"friLevel\":5000}"}""", "above")]
    [InlineData("""{"cToken":1,"item":99999}""", "\"item\" 99999")]
    [InlineData("not json", "not a JSON object")]
    public void A_description_that_fails_anywhere_grants_nothing_and_logs_why(string json, string reason)
    {
        // Several rows put a valid key before the broken one, such as wood 5 before a gem amount
        // that overflows when added to the 10 held. An unchanged snapshot therefore shows that
        // checking is finished before anything is paid.
        var before = Snapshot();

        Assert.False(Grant(json));

        Assert.Equal(before, Snapshot());
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(InappManager.FAIL_LOG, StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AttendData")]
    [InlineData("AdsData")]
    public void Every_shipped_attendance_and_mission_reward_passes_the_grant_check(string table)
    {
        var rows = Game.Foundation.Core.CSVReader.Read(table);
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var item = Game.Foundation.Core.SimpleJson.RawToJson(Assert.IsType<string>(row["item"]));
            // The check runs without paying, so a bad row is reported with its table, line and
            // reason.
            Assert.True(InappManager.Check(item, out var why), $"{table} line {row.Row}: {why}");
            Assert.Contains(Game.Foundation.Core.SimpleJson.Read(item)!.FirstKey, new[] { "gold", "gem", "auto", "token" });
        }
    }

    [Fact]
    public void A_friend_reward_sets_the_ally_to_its_level_even_below_the_one_it_has()
    {
        var allies = Game.Loadout.Friends.FriendManager.GetInstance!;
        // Level 8 is set first so that a reward of 3 tells the rules apart: adding would give 11
        // and keeping the higher would give 8.
        allies.SetLevel(1, 8);

        Assert.True(Grant("""{"friend":"{\"friIndex\":1,\"friLevel\":3}"}"""));

        Assert.Equal(3, allies.Data(1)!.m_frinedLevel);
    }

    [Fact]
    public void An_empty_description_grants_nothing_and_succeeds()
    {
        var before = Snapshot();
        Assert.True(Grant("{}"));
        Assert.Equal(before, Snapshot());
    }
}
