/*
 * Exercises the server backup from the option panel's buttons to the stored keys, and the rules
 * for turning saved values into JSON and back. One test plays a full round trip against an
 * embedded server with a clock it can move. The others script the server's reply, call the load
 * callback directly or look at the backup text, so a single rule can be checked without a network.
 * The games are reached through static GetInstance properties, so one game is disposed before the
 * next is built.
 */
using System.Text.Json;
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Platform.Net;
using Platform.Storage;
using Server;
using Support;

namespace Game.Tests.Foundation.Persistence;

public sealed class ServerBackupTests
{
    private const string Panel = "OptionsUI/OptionPanel";
    private const string Frame = Panel + "/Frame";

    /// <summary>A server clock the test moves.</summary>
    private sealed class ServerClock : TimeProvider
    {
        /// <summary>
        /// Unix seconds. The embedded server is given this clock, so raising the value lets days
        /// pass at once.
        /// </summary>
        public long Now { get; set; } = 1_750_000_000;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Now);
    }

    [Fact]
    public void Backup_then_restore_on_a_wiped_store_three_days_apart_through_the_embedded_server()
    {
        var data = Directory.CreateTempSubdirectory("bl-backup-").FullName;
        var clock = new ServerClock();
        using var server = EmbeddedServer.Start(data, Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"), time: clock);
        using var http = new NetHttpService();
        // Passed as the configure step of both games, so they talk to the same server. The
        // language is fixed because a Korean notice is compared literally further down.
        void Online(GameFixture f)
        {
            f.Device.SystemLanguage = "ko";
            GameServices.Http = http;
            GameServices.Server = new ServerLink(server.BaseUrl, server.Key);
        }

        // The block ends before the second game is built, since both would otherwise share the
        // static managers and services.
        using (var first = new GameHarness(GameHarness.StoreWith(bestStage: 7, gems: 55), configure: Online))
        {
            first.CloseAttendance();
            first.Click("MainUI/Menu/OptionMenuButton");
            // Turns the effects off, away from the state a new store starts in. This is the
            // setting the restore has to bring over.
            first.Click(Frame + "/SfxSwitch");
            first.Click(Frame + "/SaveButton");
            first.Click(Panel + "/SavePanel/Frame/YesButton");
            WaitForNotice(first, Game.Foundation.Resources.UIStringData.GetString(OptionManager.SAVE_DONE_TEXT_INDEX));
            Assert.False(first.Shown(Panel + "/SavePanel"));
        }

        using var wiped = new GameHarness(GameHarness.StoreWith(), configure: Online);
        // Shows that the second store really starts from the defaults, so the 55 gems seen later
        // can only come from the backup.
        Assert.Equal(30, PlayerStat.GetInstance!.Gem);
        wiped.CloseAttendance();
        wiped.Click("MainUI/Menu/OptionMenuButton");
        var options = OptionManager.GetInstance!;
        Assert.True(options.sfxToggle!.IsOn);
        wiped.Click(Frame + "/LoadButton");
        wiped.Click(Panel + "/LoadPanel/Frame/YesButton");
        WaitForNotice(wiped, Game.Foundation.Resources.UIStringData.GetString(OptionManager.LOAD_DONE_TEXT_INDEX));

        // The restored switch shows and sounds at once, not only after a restart.
        Assert.False(options.sfxToggle.IsOn);
        Assert.Equal(OptionManager.KNOB_OFF_X, options.sfxBall!.AnchoredPosition.X);
        Assert.All(Game.Foundation.Resources.SoundManager.GetInstance!._sfxSource, v => Assert.True(v.Mute));
        // The music switch was not touched before the backup, so it must still be on. This catches
        // a restore that mutes both kinds of sound.
        Assert.True(options.bgmToggle!.IsOn);
        Assert.False(Game.Foundation.Resources.SoundManager.GetInstance!._bgmSource!.Mute);
        Assert.Equal(55, PlayerStat.GetInstance!.Gem);
        Assert.Equal(7, PlayerStat.GetInstance!.g_BestStage);
        // The cooldown starts at the server's time, not at the time of the machine running the
        // test.
        Assert.Equal(clock.Now, wiped.Store.GetLong(OptionManager.LOAD_COOL_KEY, 0));
        Assert.False(wiped.Shown(Panel + "/LoadPanel"));

        NoticeManager.GetInstance!.Close();
        clock.Now += 60;
        wiped.Click(Frame + "/LoadButton");
        // The wait is 72 hours, or 259,200 seconds. After 60 of them 259,140 remain, which is 71
        // hours and 59 minutes.
        Assert.Equal("로드 까지 남은 시간 : 71:59", NoticeManager.GetInstance!.notice!.Text);

        NoticeManager.GetInstance!.Close();
        // Together with the earlier minute 259,260 seconds have now passed, so the cooldown is
        // over and the button opens the panel again.
        clock.Now += 259_200;
        wiped.Click(Frame + "/LoadButton");
        Assert.True(wiped.Shown(Panel + "/LoadPanel"));
    }

    [Fact]
    public void An_upload_runs_the_save_chain_first_and_carries_the_joined_managers_keys()
    {
        // Filled in by the configure callback, because the scripted server needs the fixture that
        // the harness creates. It is set by the time the constructor returns.
        ScriptedServer? server = null;
        using var game = new GameHarness(GameHarness.StoreWith(), configure: f => server = new ScriptedServer(f));
        server!.Reply = (_, _) => "{\"result\":0}";

        SaveManager.GetInstance!.SaveToServer();
        game.Step(2);

        // The backup is JSON text inside a JSON request, so it is parsed twice. The filter also
        // looks for "save" because the service name alone does not identify the upload.
        var request = JsonDocument.Parse(server.Requests.Single(r => r.Service == "dataApi" && r.Request.Contains("\"save\"", StringComparison.Ordinal)).Request).RootElement;
        Assert.Equal("backup", request.GetProperty("column").GetString());
        var backup = JsonDocument.Parse(request.GetProperty("json").GetString()!).RootElement;
        // These keys belong to PlayerStat, NetworkManager and OptionManager. The test saves none
        // of them itself; they get into the text because the chain makes their owners save first.
        foreach (var key in (string[])[PlayerStat.GEM_KEY, NetworkManager.LAST_ACCESS_KEY, OptionManager.SFX_KEY, PlayerStat.AUTO_KEY])
        {
            Assert.True(backup.TryGetProperty(key, out _), key);
        }

        // The install id stays on the device: a backup that carried it could give another device
        // the same identity.
        Assert.False(backup.TryGetProperty(Platform.Device.DesktopDeviceInfo.InstallIdKey, out _));
    }

    [Fact]
    public void The_backup_text_keeps_each_kind_and_writes_floats_in_their_shortest_form()
    {
        using var game = new GameFixture();
        var save = game.AddManager<SaveManager>();

        SaveManager.Save("Gem", 30);
        SaveManager.Save("stGold", "0");
        SaveManager.Save("infiAuto", false);
        SaveManager.Save("whole", 3.0f);
        SaveManager.Save("part", 0.45f);
        SaveManager.Save("broken", float.NaN);
        SaveManager.Save("big", 5_000_000_000L);

        // Members follow the order of first saving. A whole float loses its fraction (3.0 becomes
        // 3) and so its kind, and NaN is written as null because JSON has no number for it.
        Assert.Equal("{\"Gem\":30,\"stGold\":\"0\",\"infiAuto\":false,\"whole\":3,\"part\":0.45,\"broken\":null,\"big\":5000000000}", save.BackupText());
    }

    /// <summary>
    /// Has members for the different outcomes: 55 fits an int, 5,000,000,000 needs a long and 0.45
    /// is a float. "huge" is beyond 64 bits and "nested" is an object, so neither can be saved.
    /// </summary>
    private const string Backup =
        "{\"Gem\":55,\"stGold\":\"\",\"auto\":5400,\"big\":5000000000,\"gameAdPoint\":0.45,\"whole\":180,\"flag\":true,\"newKey\":\"x\"," +
        "\"__install_id\":\"hacked\",\"huge\":123456789012345678901234567890,\"nested\":{\"a\":1}}";

    /// <summary>
    /// The second form doubles each quote, as in {""Gem"":55}. The plain form also contains a
    /// doubled quote, the empty stGold text, so a restore cannot simply halve the quotes without
    /// first telling the forms apart.
    /// </summary>
    public static TheoryData<string> BackupForms => [Backup, Backup.Replace("\"", "\"\"", StringComparison.Ordinal)];

    [Theory]
    [MemberData(nameof(BackupForms))]
    public void A_restore_re_saves_each_member_by_its_kind_and_skips_what_no_save_takes(string data)
    {
        var store = GameHarness.StoreWith();
        // Not in the backup. It has to survive, because a restore writes over single keys and does
        // not clear the store first.
        store.SetString("untouched", "kept");
        store.SetString(Platform.Device.DesktopDeviceInfo.InstallIdKey, "0123456789abcdef0123456789abcdef");
        using var game = new GameHarness(store);
        // Serialized so that the backup arrives as an escaped string under "data", not as a nested
        // object.
        var reply = JsonSerializer.Serialize(new Dictionary<string, string> { ["data"] = data });

        SaveManager.GetInstance!.LoadCallBack(reply);

        Assert.Equal(55, store.GetInt("Gem", 0));
        Assert.Equal(55, PlayerStat.GetInstance!.Gem);
        Assert.Equal("", store.GetString("stGold", "unset"));
        Assert.Equal(5400, store.GetLong("auto", 0));
        Assert.True(store.TryGetRaw("big", out var big) && big.Kind == PreferenceKind.Long && big.LongValue == 5_000_000_000);
        Assert.True(store.TryGetRaw("gameAdPoint", out var f) && f.Kind == PreferenceKind.Float && f.FloatValue == 0.45f);
        Assert.True(store.TryGetRaw("whole", out var w) && w.Kind == PreferenceKind.Int && w.IntValue == 180);
        Assert.True(store.GetBool("flag", false));
        Assert.Equal("x", store.GetString("newKey", ""));
        Assert.Equal("x", SaveManager.GetInstance!.GetData("newKey"));
        Assert.Equal("kept", store.GetString("untouched", ""));
        // The backup brings its own value for the install id, and the device's id must win.
        Assert.Equal("0123456789abcdef0123456789abcdef", store.GetString(Platform.Device.DesktopDeviceInfo.InstallIdKey, ""));
        Assert.False(store.HasKey("huge"));
        Assert.False(store.HasKey("nested"));
    }

    [Theory]
    [InlineData("{\"result\":1}")]
    [InlineData("{\"data\":\"not an object\"}")]
    [InlineData("{\"data\":42}")]
    [InlineData("no json")]
    public void A_reply_without_a_backup_changes_nothing_and_the_load_panel_stays_open(string reply)
    {
        using var game = new GameHarness(GameHarness.StoreWith(gems: 44));
        var options = OptionManager.GetInstance!;
        options.loadPanel!.SetActive(true);
        // Set in memory and not saved, so a load chain run by mistake would replace it with the
        // stored value and be noticed.
        PlayerStat.GetInstance!.g_BestStage = 3;

        SaveManager.GetInstance!.LoadCallBack(reply);

        Assert.Equal(44, PlayerStat.GetInstance!.Gem);
        Assert.Equal(3, PlayerStat.GetInstance!.g_BestStage);
        Assert.True(options.loadPanel.ActiveSelf);
    }

    /// <summary>
    /// Steps the game while waiting because the real HTTP reply arrives in its own time and the
    /// game has to run to handle it. The popup must be visible as well as hold the text, since an
    /// old text may remain in a closed one. After ten seconds the wait gives up and the assertion
    /// fails.
    /// </summary>
    private static void WaitForNotice(GameHarness game, string text) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Step();
            return NoticeManager.GetInstance!.popup!.ActiveInHierarchy && NoticeManager.GetInstance!.notice!.Text == text;
        }, TimeSpan.FromSeconds(10)), "no notice " + text);
}
