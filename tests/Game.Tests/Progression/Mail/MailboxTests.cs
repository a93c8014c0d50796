/*
 * Checks the mailbox from the server's storage to the player's balance: the red dot, reading,
 * accepting attachments and deleting. Mails are put into storage before the game starts, and the
 * tests then click rows and wait for replies. Those replies arrive on other threads, so Until
 * steps frames until a condition holds instead of counting them. What was granted is read from the
 * player's stats, and what was read is checked on the server as well.
 */
using Game.Foundation.Player;
using Game.Progression.Mail;
using Platform.Storage;
using Support;

namespace Game.Tests.Progression.Mail;

/// <summary>The mailbox against the real server in this process: mails posted by the operator, read and accepted through the screen.</summary>
public sealed class MailboxTests : IDisposable
{
    private const string Player = "local-test"; // the fixture's signed-in player
    private const string Screen = "Screens/MailScreen";
    private const string Row = Screen + "/Panel/List/Content/Mail";
    private const string Popup = Screen + "/Popup";
    private const string Accept = Popup + "/Frame/Accept";
    private const string Dot = "MainUI/Live/MailMenuButton/RedDot";

    private readonly LiveServer _server = new();
    /// <summary>
    /// Starting with no gems lets the tests compare the balance with the exact amount in a mail.
    /// </summary>
    private readonly MemoryPreferenceStore _store = GameHarness.StoreWith(bestStage: 3, gems: 0);

    public MailboxTests()
    {
        // Today's attendance is taken, so it does not open over the main screen.
        _store.SetInt("curAttend", 0);
        _store.SetInt("lasAttend", 0);
        // Today's day number on the server, so the boot counts no new day and the claim of cell 0
        // still holds.
        _store.SetInt("LastDay", (int)(_server.Now / 86400));
        _store.Commit();
    }

    public void Dispose() => _server.Dispose();

    private static MailManager Mail => MailManager.GetInstance!;

    private static PlayerStat Stat => PlayerStat.GetInstance!;

    /// <summary>
    /// Writes straight to the server's storage, without a request from the game. The body is built
    /// from the title, which the popup test relies on when it compares the text.
    /// </summary>
    private void Post(string title, string item, bool forced = false) =>
        _server.Storage.SendMail(Player, title, "본문 " + title, item, forced, _server.Now);

    private GameHarness Start() => new(_store, configure: _server.Wire);

    // Background replies come on the server's threads: step until the condition holds.
    private static void Until(GameHarness game, Func<bool> done)
    {
        // A frame is stepped before each check, since a reply only shows once the game has run.
        // The ten seconds are real time, because the server's threads don't follow the stepped
        // clock.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Step();
            return done();
        }, TimeSpan.FromSeconds(10)), "no reply in time");
    }

    /// <summary>
    /// The screen appears only after the server has answered, so the click alone is not enough
    /// before using a row.
    /// </summary>
    private void OpenBox(GameHarness game)
    {
        game.Click("MainUI/Live/MailMenuButton");
        Until(game, () => game.Shown(Screen));
    }

    [Fact]
    public void A_forced_unread_mail_claims_itself_and_its_row_stays_hidden()
    {
        Post("welcome", """{"gem":5}""", forced: true);
        Post("news", """{"wood":2}""");
        using var game = Start();
        Until(game, () => Stat.Gem == 5); // the red-dot pass on start-up claimed it
        Until(game, () => game.Shown(Dot)); // the ordinary one is still unread

        OpenBox(game);
        // The forced mail keeps its place in the list, so the ordinary one is in row 2 and not row
        // 1.
        Assert.False(game.Find(Row + "1")!.ActiveSelf);
        Assert.True(game.Shown(Row + "2/Root"));
        // Scrolling updates which rows are visible, and it must not bring the claimed row back.
        Mail.drawCallManager!.ValueChanged(new System.Numerics.Vector2(0f, 1f));
        Assert.False(game.Find(Row + "1")!.ActiveSelf);
        game.Step(5);
        Assert.Equal(5, Stat.Gem); // not twice
    }

    [Fact]
    public void Accepting_pays_once_and_the_button_is_off_until_the_reply()
    {
        Post("gift", """{"gem":7,"auto":5400,"speed":5400}""");
        using var game = Start();
        OpenBox(game);
        game.Click(Row + "1/Root");
        Assert.True(game.Shown(Popup));
        Assert.Equal("본문 gift", Mail.popupDesc!.Text);
        Assert.Equal(["7", "1", "30"], Mail.attachUIArr.Where(c => c.Node.ActiveSelf).Select(c => c._itemText!.Text));
        // Three attachments make three cells, so the strip is three cell widths plus one pad.
        Assert.Equal((3 * MailManager.ACCEPT_CELL_WIDTH) + MailManager.ACCEPT_STRIP_PAD, Mail.itemScrollBar!.Size.X);

        game.Click(Accept);
        Assert.False(Mail.accepteBtn!.Interactable);
        // Calls the method directly, because the disabled button would swallow a click and leave
        // the manager's own guard untested.
        Mail.Acquire(); // a second press before the reply sends nothing
        Until(game, () => !game.Shown(Accept));
        Assert.Equal(7, Stat.Gem);
        Assert.Same(Mail.openSprite, Mail.mailUIArr[0]!._mainIcon!.Sprite);
        Assert.Single(_server.Storage.ListMails(Player), m => m.IsRead);
    }

    [Fact]
    public void A_read_reply_updates_the_mail_it_was_sent_for_even_after_switching_mail()
    {
        Post("first", """{"gem":1}""");
        Post("second", """{"wood":4}""");
        using var game = Start();
        OpenBox(game);
        game.Click(Row + "1/Root");
        game.Click(Accept);
        game.Click(Popup + "/Frame/Close");
        // The second mail is now the current one while the first request is still open. The reply
        // has to find its mail by what was sent, not by the current selection.
        game.Click(Row + "2/Root"); // before the first reply arrives
        Until(game, () => Stat.Gem == 1);

        Assert.True(Mail.dicList[0]["isRead"] is true);
        Assert.True(Mail.dicList[1]["isRead"] is false);
        Assert.True(game.Shown(Accept)); // the second mail's own button
        // The second mail holds wood, so 0 shows that its attachment was not granted by the first
        // reply.
        Assert.Equal(0, Stat.wood);
    }

    [Fact]
    public void A_mail_whose_attachment_cannot_be_granted_is_not_read_and_a_delete_rebuilds_the_list()
    {
        // Gems must be a whole number, so 1.5 makes this attachment impossible to grant.
        Post("broken", """{"gem":1.5}""");
        Post("fine", """{"gem":2}""");
        using var game = Start();
        OpenBox(game);
        game.Click(Row + "1/Root");
        Assert.False(game.Shown(Popup)); // wrong form: the popup stays closed
        // The popup did not open, so the mail is selected by hand to show that accepting refuses
        // it too. The server must still list it as unread ten frames later.
        Mail.currentIndex = 0;
        Mail.Acquire();
        game.Step(10);
        Assert.DoesNotContain(_server.Storage.ListMails(Player), m => m.IsRead);

        game.Click(Row + "2/Root");
        game.Click(Accept);
        Until(game, () => Stat.Gem == 2);
        game.Click(Popup + "/Frame/Close");
        // Delete removes the mails that were read. Only the broken one is left, and it moves up to
        // row 1 while row 2 is hidden.
        game.Click(Screen + "/Panel/Delete");
        Until(game, () => Mail.dicList.Count == 1);
        Assert.True(game.Shown(Row + "1/Root"));
        Assert.False(game.Find(Row + "2")!.ActiveSelf);

        // A delete answered with result 2 still hands back the list; other results change nothing.
        Mail.DeleteCallBack("""{"result":1,"mail":"[]"}""");
        // Result 1 carries an empty list too, so the mail that is still there shows that the list
        // was ignored.
        Assert.Single(Mail.dicList);
        Mail.DeleteCallBack("""{"result":2,"mail":"[]"}""");
        Assert.Empty(Mail.dicList);
        Assert.False(game.Find(Row + "1")!.ActiveSelf);
    }

    [Fact]
    public void With_the_server_down_nothing_opens_and_nothing_is_granted()
    {
        Post("gift", """{"gem":3}""");
        using var game = Start();
        OpenBox(game);
        game.Click(Row + "1/Root");
        // The server stops after the mail is open, so the accept request is the first thing to
        // fail.
        _server.Stop();
        game.Click(Accept);
        // Long enough for the request to be given up, after which the button must work again and
        // no gems may have been added.
        game.StepSeconds(7); // the read is taken as lost
        Assert.True(Mail.accepteBtn!.Interactable);
        Assert.Equal(0, Stat.Gem);
        var offline = global::Game.Foundation.Resources.UIStringData.GetString(global::Game.Foundation.Net.NetworkManager.OFFLINE_TEXT_INDEX);
        Assert.Equal(offline, global::Game.Foundation.App.NoticeManager.GetInstance!.notice!.Text);

        // The first offline notice is closed, so the same text further down must come from the
        // second failure.
        global::Game.Foundation.App.NoticeManager.GetInstance.Close();
        game.Click(Popup + "/Frame/Close");
        game.Click(Screen + "/Panel/Close");
        game.Click("MainUI/Live/MailMenuButton");
        game.StepSeconds(7);
        Assert.False(game.Shown(Screen));
        Assert.Equal(offline, global::Game.Foundation.App.NoticeManager.GetInstance.notice!.Text);
    }

    [Fact]
    public void The_red_dot_follows_the_first_unread_mail()
    {
        // These mails carry no attachment, yet they are accepted in the same way and count as
        // unread until then.
        Post("a", "{}");
        Post("b", "{}");
        using (var game = Start())
        {
            Until(game, () => game.Shown(Dot));
            OpenBox(game);
            foreach (var row in new[] { "1", "2" })
            {
                game.Click(Row + row + "/Root");
                game.Click(Accept);
                // Waits for each reply before going on, so both mails are marked as read on the
                // server before the restart.
                Until(game, () => !game.Shown(Accept));
                game.Click(Popup + "/Frame/Close");
            }
        }

        using var again = Start();
        // Thirty frames give the check at start-up time to run and light the dot if it still found
        // an unread mail.
        again.Step(30);
        Assert.False(again.Shown(Dot));
    }
}
