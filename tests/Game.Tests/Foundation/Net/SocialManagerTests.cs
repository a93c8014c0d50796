/*
 * Tests signing in to the platform's game services, the player identifier fetched from the server,
 * and the achievement steps passed on to those services. The harness signs in while it starts the
 * game, so sign-in results, language and reachability must be set in its configure callback. Most
 * checks then compare the manager's state with what the options panel or the notice shows.
 */
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Resources;
using Game.Progression.Achievements;
using Support;

namespace Game.Tests.Foundation.Net;

public sealed class SocialManagerTests
{
    private const string IdLabel = "OptionsUI/OptionPanel/Frame/IdBox/UserId";

    [Fact]
    public void Signed_in_the_server_identifier_is_fetched_once_and_every_request_carries_the_signed_in_id()
    {
        ScriptedServer? server = null;
        using var game = new GameHarness(configure: f =>
        {
            server = new ScriptedServer(f);
            // Only the getUid request is answered; every other one gets null, which counts as a
            // failed request.
            server.Reply = (service, request) => service == "dataApi" && request.Contains("\"getUid\"", StringComparison.Ordinal) ? "K7Q2MX9D" : null;
        });
        var social = SocialManager.GetInstance!;

        social.Init();

        // Start-up has already signed in, so the extra Init above must not authenticate again.
        Assert.Equal(1, game.Game.Social.AuthenticateCalls);
        Assert.True(SocialManager.IsLogin);
        Assert.Equal("K7Q2MX9D", social.GetPlayerID());
        Assert.Equal("K7Q2MX9D", game.Get<Platform.UI.UIText>(IdLabel).Text);
        Assert.Equal("local-test", social.GetID());
        Assert.Contains(server!.Requests, r => r is ("dataApi", "{\"id\":\"local-test\",\"service\":\"getUid\"}"));
    }

    [Fact]
    public void Signed_out_the_install_id_is_sent_and_the_panel_asks_to_sign_in()
    {
        using var game = new GameHarness(configure: f =>
        {
            f.Social.SignInResult = false;
            // The expected prompt is the Korean text, so the language has to be fixed.
            f.Device.SystemLanguage = "ko";
        });
        var social = SocialManager.GetInstance!;
        // An identifier left from an earlier sign-in must not be returned while signed out.
        social.playerId = "OLD12345";

        Assert.False(SocialManager.IsLogin);
        Assert.Equal(game.Game.Device.InstallId, social.GetID());
        Assert.Equal("로그인 해주세요", social.GetPlayerID());
        Assert.Equal("로그인 해주세요", game.Get<Platform.UI.UIText>(IdLabel).Text);
    }

    [Fact]
    public void A_failed_identifier_request_leaves_the_panel_empty()
    {
        // No Reply is set on this server, so the identifier request fails although the sign-in
        // succeeds.
        using var game = new GameHarness(configure: f => _ = new ScriptedServer(f));

        Assert.True(SocialManager.IsLogin);
        Assert.Null(SocialManager.GetInstance!.playerId);
        Assert.Equal("", game.Get<Platform.UI.UIText>(IdLabel).Text);
    }

    [Fact]
    public void Offline_at_start_up_the_sign_in_and_the_attendance_leave_the_notice_that_quits_up()
    {
        // Their connection notices used to replace it, and the player could play on offline.
        using var game = new GameHarness(configure: f => f.Device.IsNetworkReachable = false);
        var notice = NoticeManager.GetInstance!;

        Assert.True(SocialManager.IsLogin);
        Assert.True(string.IsNullOrEmpty(SocialManager.GetInstance!.playerId));
        Assert.True(notice.popup!.ActiveInHierarchy);
        Assert.Equal(UIStringData.FixedText(InitManager.OFFLINE_NOTICE_TEXT, InitManager.OfflineNotice), notice.notice!.Text);
        // The notice's own button must still quit the game, which shows that no other notice has
        // taken over its action.
        game.Click(notice.btn!.Node);
        Assert.True(game.Game.Engine.QuitRequested);
    }

    /// <summary>
    /// Below, at and above the step: 100 rises to 120, stays at 100, and is not pulled down to 90.
    /// </summary>
    [Theory]
    [InlineData(100, 120, 120)]
    [InlineData(100, 100, 100)]
    [InlineData(100, 90, 100)]
    public void PassStep_only_moves_an_achievement_up_to_the_step(long at, int step, long after)
    {
        using var game = new GameHarness();
        game.Game.Social.Steps["a"] = at;

        SocialManager.GetInstance!.PassStep("a", step);

        Assert.Equal(after, game.Game.Social.Steps["a"]);
    }

    [Fact]
    public void A_completed_achievement_step_reaches_the_game_services()
    {
        using var game = new GameHarness();

        AchieveManager.GetInstance!.SendMission(EACHIEVEMENT.KILL, 1_000_000);

        // GetValueOrDefault gives 0 if no step arrived, so the check fails without a missing-key
        // exception.
        Assert.True(game.Game.Social.Steps.GetValueOrDefault(AchieveManager.GetSocialID(EACHIEVEMENT.KILL)) > 0);
    }
}
