/*
 * Works the options panel as a player would, by clicking its controls by scene path, and checks
 * what reaches the store, the sound manager, the server and the link opener. A test opens the
 * panel with OptionButton before it clicks anything inside. Where server replies or Korean texts
 * matter, the harness comes from Korean, which sets the language and a ScriptedServer before the
 * game starts. Results are then read from the managers' static instances, which belong to the
 * harness started last.
 */
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Support;

namespace Game.Tests.Foundation.App;

public sealed class OptionManagerTests
{
    private const string Panel = "OptionsUI/OptionPanel";
    private const string Frame = Panel + "/Frame";
    private const string OptionButton = "MainUI/Menu/OptionMenuButton";

    /// <summary>
    /// Starts a game in Korean with a scripted server. The configure callback runs inside the
    /// harness constructor, so the server is ready when it is handed out; it passes through a local
    /// because a lambda cannot assign an out parameter. The optional extra step runs last, in time
    /// to put values in the store before the game reads them.
    /// </summary>
    private static GameHarness Korean(out ScriptedServer server, Action<GameFixture>? more = null)
    {
        ScriptedServer? made = null;
        var game = new GameHarness(GameHarness.StoreWith(), configure: f =>
        {
            f.Device.SystemLanguage = "ko";
            made = new ScriptedServer(f);
            more?.Invoke(f);
        });
        server = made!;
        return game;
    }

    private static string NoticeText => NoticeManager.GetInstance!.notice!.Text;

    [Fact]
    public void First_start_has_both_switches_on_and_saved_and_a_click_turns_one_off()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var options = OptionManager.GetInstance!;

        // The fallback is the opposite of the expected value, so the check passes only if the key
        // was really written. The check after the click uses true for the same reason.
        Assert.True(game.Store.GetBool(OptionManager.SFX_KEY, false));
        Assert.True(game.Store.GetBool(OptionManager.BGM_KEY, false));
        // The ball's position shows the switch: X is 5 when on and 50 when off.
        Assert.Equal(5f, options.sfxBall!.AnchoredPosition.X);
        Assert.Equal(5f, options.bgmBall!.AnchoredPosition.X);

        game.Click(OptionButton);
        Assert.True(game.Shown(Panel));
        game.Click(Frame + "/SfxSwitch");

        Assert.Equal(50f, options.sfxBall.AnchoredPosition.X);
        Assert.False(game.Store.GetBool(OptionManager.SFX_KEY, true));
        Assert.All(SoundManager.GetInstance!._sfxSource, v => Assert.True(v.Mute));
        Assert.False(SoundManager.GetInstance!._bgmSource!.Mute);

        // The next run starts with it off.
        using var again = new GameHarness(game.Store);
        // Fetched again, since the options variable still points to the first run's manager.
        Assert.False(OptionManager.GetInstance!.sfxToggle!.IsOn);
        Assert.Equal(50f, OptionManager.GetInstance!.sfxBall!.AnchoredPosition.X);
        Assert.All(SoundManager.GetInstance!._sfxSource, v => Assert.True(v.Mute));
    }

    /// <summary>
    /// The wait is 259,200 seconds, three days. An hour after the last restore 255,600 seconds
    /// remain, shown as 71:0 in hours and minutes. One second before the end shows 0:0 and still
    /// refuses, while the exact end allows it. A stored 0, for no restore yet, allows it too.
    /// </summary>
    public static TheoryData<long, long, string?> CoolDowns => new()
    {
        { 0, 1_700_000_000, null },
        { 1_700_000_000 - 3600, 1_700_000_000, "로드 까지 남은 시간 : 71:0" },
        { 1_700_000_000 - 259_199, 1_700_000_000, "로드 까지 남은 시간 : 0:0" },
        { 1_700_000_000 - 259_200, 1_700_000_000, null },
    };

    [Theory]
    [MemberData(nameof(CoolDowns))]
    public void Restore_waits_three_days_of_server_time(long lastLoad, long now, string? notice)
    {
        using var game = Korean(out var server, f => f.Store.SetLong(OptionManager.LOAD_COOL_KEY, lastLoad));
        server.ServerTime = now;
        game.Click(OptionButton);

        game.Click(Frame + "/LoadButton");

        // The panel opens exactly when no notice is expected, so a row cannot pass with both or
        // neither.
        Assert.Equal(notice is null, game.Shown(Panel + "/LoadPanel"));
        if (notice is not null)
        {
            Assert.Equal(notice, NoticeText);
        }
    }

    [Fact]
    public void Without_a_server_time_restore_says_the_server_cannot_be_reached_and_a_restore_keeps_its_clock()
    {
        using var game = Korean(out _, f => f.Store.SetLong(OptionManager.LOAD_COOL_KEY, 1234));
        game.Click(OptionButton);

        // The server has been given no time to report. The stored 1234 is so old that a
        // present-day time would let the panel open, so only the missing time can keep it shut.
        game.Click(Frame + "/LoadButton");
        Assert.False(game.Shown(Panel + "/LoadPanel"));
        Assert.Equal(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX), NoticeText);

        // A restore whose backup carries an older clock: the clock kept is this device's, in the store too.
        Game.Foundation.Persistence.SaveManager.GetInstance!.LoadCallBack("{\"data\":\"{\\\"loadCoolTime\\\":100}\"}");
        Assert.Equal(1234, OptionManager.GetInstance!.lastLoadTime);
        Assert.Equal(1234, game.Store.GetLong(OptionManager.LOAD_COOL_KEY, 0));
    }

    [Fact]
    public void Offline_backup_and_restore_show_the_connection_notice_and_send_nothing()
    {
        using var game = Korean(out var server);
        game.Game.Device.IsNetworkReachable = false;
        game.Click(OptionButton);
        // Counted after start-up and after the panel has opened, so only requests from the buttons
        // below could raise it.
        var sent = server.Requests.Count;

        game.Click(Frame + "/SaveButton");
        game.Click(Panel + "/SavePanel/Frame/YesButton");
        Assert.Equal(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX), NoticeText);
        game.Click(Frame + "/LoadButton");
        // A few frames for a delayed request to turn up before the counts are compared.
        game.Step(3);

        Assert.Equal(sent, server.Requests.Count);
        Assert.False(game.Shown(Panel + "/LoadPanel"));
    }

    /// <summary>
    /// Gems start at 30, so only the first row grants its 10. The item must be JSON inside a string
    /// and the result a number: an item given as a plain object, or a result of "0" in quotes,
    /// grants nothing. For rows with neither a notice nor a gain, only the gem count is checked.
    /// </summary>
    public static TheoryData<string, string?, int> CouponReplies => new()
    {
        { "{\"result\":0,\"item\":\"{\\\"gem\\\":10}\"}", null, 40 },
        { "{\"result\":1}", "이미 사용한 쿠폰입니다", 30 },
        { "{\"result\":2}", "존재하지 않는 쿠폰입니다", 30 },
        { "{\"result\":0,\"item\":{\"gem\":10}}", null, 30 },
        { "{\"result\":\"0\"}", null, 30 },
        { "not json", null, 30 },
    };

    [Theory]
    [MemberData(nameof(CouponReplies))]
    public void A_typed_coupon_is_sent_and_its_reply_grants_or_explains(string reply, string? notice, int gems)
    {
        using var game = Korean(out var server);
        server.Reply = (service, _) => service == "couponApi" ? reply : null;
        game.Click(OptionButton);

        // The box must be clicked first so that the typed text goes into it.
        game.Click(Frame + "/CouponBox");
        game.Game.Host.Input.Type("SPRING 7");
        game.Step();
        game.Click(Frame + "/CouponButton");
        game.Step(2);

        // The code travels as typed, inner space included.
        Assert.Contains(server.Requests, r => r.Service == "couponApi" && r.Request == "{\"service\":\"use\",\"coupon\":\"SPRING 7\",\"id\":\"local-test\"}");
        Assert.Equal(gems, PlayerStat.GetInstance!.Gem);
        if (notice is not null)
        {
            Assert.Equal(notice, NoticeText);
        }
        else if (gems > 30)
        {
            Assert.True(NoticeManager.GetInstance!.noticeCouponTxt!.Node.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// A space becomes %20 and a plus %2B, so the two stay distinct when read back. Each Korean
    /// character turns into three escaped bytes, and an escaped &amp; cannot start a new field in a
    /// mail link.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("버그 / 문의", "%EB%B2%84%EA%B7%B8%20%2F%20%EB%AC%B8%EC%9D%98")]
    [InlineData("x\ny&z=1", "x%0Ay%26z%3D1")]
    public void EscapeURL_keeps_a_typed_plus_and_turns_spaces_into_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, OptionManager.EscapeURL(text));

    [Fact]
    public void Support_mail_and_page_open_only_the_configured_addresses()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Click(OptionButton);

        game.Click(Frame + "/MailButton");
        game.Click(Frame + "/PageButton");

        var mail = game.Game.Uri.Opened[0];
        Assert.StartsWith("mailto:" + SupportLinks.Default.Mail + "?subject=" + OptionManager.EscapeURL(OptionManager.MAIL_SUBJECT) + "&body=", mail, StringComparison.Ordinal);
        // The 6 skips the length of "&body=", leaving the text alone to be decoded.
        var body = Uri.UnescapeDataString(mail[(mail.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains("Device Model : Test Desktop\n\nDevice OS : Test OS 1.0\n\nPlayer ID : local-test________", body, StringComparison.Ordinal);
        Assert.Equal(SupportLinks.Default.Page, game.Game.Uri.Opened[1]);

        // The mail value carries an extra query and the page value is not a web address, and both
        // fall back to the defaults. The lookup is passed in as a function, so the real
        // environment is left alone.
        var env = new Dictionary<string, string?> { [SupportLinks.MailVariable] = "a@b.c?cc=x@y.z", [SupportLinks.PageVariable] = "javascript:alert(1)" };
        Assert.Equal(SupportLinks.Default, SupportLinks.FromSettings(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_close_button_and_the_options_button_toggle_the_panel()
    {
        using var game = new GameHarness(GameHarness.StoreWith());

        game.Click(OptionButton);
        Assert.True(game.Shown(Panel));
        game.Click(Frame + "/CloseButton");
        Assert.False(game.Shown(Panel));
    }
}
