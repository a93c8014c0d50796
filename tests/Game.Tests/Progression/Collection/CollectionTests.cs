/*
 * Checks when collection cards open, when they count as seen, and when the red dot on the menu
 * goes out. Cards open by completed challenge runs, and the dot is lit as long as an open card is
 * unseen. Store prepares the saved challenge level, a harness boots over it, and the tests click
 * cards or call the manager. Seen cards are saved under a key that ends in the card's index in the
 * table, so tests can also set them directly in the store.
 */
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Progression.Collection;
using Platform;
using Platform.Storage;
using Support;

namespace Game.Tests.Progression.Collection;

/// <summary>The collection cards in the booted game, over the shipped table, clicked through the screen.</summary>
public sealed class CollectionTests
{
    private const string Menu = "MainUI/Menu/CollectionMenuButton";
    private const string Screen = "Screens/CollectionScreen";
    private const string Back = Screen + "/Panel/Close";
    private const string Dot = Menu + "/RedDot";

    /// <summary>
    /// The challenge level counts cleared floors, and five make a run: 14 gives two complete runs,
    /// 4 gives none.
    /// </summary>
    private static MemoryPreferenceStore Store(int challengeLevel)
    {
        var store = GameHarness.StoreWith(bestStage: 25);
        store.SetInt(Game.Foundation.Player.PlayerStat.CHALLENGE_LEVEL, challengeLevel);
        store.Commit();
        return store;
    }

    private static CollectionManager Cards => CollectionManager.GetInstance!;

    /// <summary>
    /// Tabs count from 1 and the cards in a strip from 0, so the first card of the first tab is
    /// Strip1, Card0.
    /// </summary>
    private static string Card(int tab, int n) => $"{Screen}/Panel/Strip{tab}/Content/Card{n}";

    [Fact]
    public void Cards_open_by_completed_runs_and_an_empty_release_cell_shares_the_row_before()
    {
        using var game = new GameHarness(Store(challengeLevel: 14)); // two runs of five

        var released = Cards.initData.Select(d => d!.releaseLevel).ToArray();
        // Two runs open release levels 0 to 2, so the seventh card, with level 3, is the first
        // locked one.
        Assert.Equal([0, 0, 1, 1, 2, 2, 3], released[..7]);
        Assert.Equal([false, false, false, false, false, false, true], Cards.initData[..7].Select(d => d!.targetUI!.IsLocked));
        Assert.False(Cards.initData[12]!.targetUI!.IsLocked); // release 0 is open from the start
        Assert.True(game.Shown(Dot));
    }

    [Fact]
    public void Looking_at_every_open_card_clears_the_red_dot_and_is_kept_across_a_restart()
    {
        var store = Store(challengeLevel: 4); // no run complete: the release-0 cards only
        using (var game = new GameHarness(store))
        {
            Assert.True(game.Shown(Dot));
            game.Click(Menu);
            game.Click(Screen + "/Panel/Tabs/Tab1");
            game.Click(Card(1, 0));
            Assert.True(game.Shown(Card(1, 0) + "/Back"));
            game.Click(Card(1, 1));
            game.Click(Card(1, 2)); // locked: nothing happens
            Assert.True(game.Shown(Dot)); // the hero's card on the third tab is still unseen

            // The close button goes back one level at a time: from a tab to the tab list, and from
            // there out of the screen. That is why it is clicked twice further down.
            game.Click(Back);
            Assert.False(game.Shown(Card(1, 0) + "/Back")); // closing the tab turns every card to its front
            Assert.True(game.Shown(Screen + "/Panel/Tabs"));
            game.Click(Screen + "/Panel/Tabs/Tab3");
            game.Click(Card(3, 0));
            Assert.False(game.Shown(Dot));

            game.Click(Back);
            game.Click(Back);
            Assert.False(game.Shown(Screen));
            // The locked card was clicked above, and that click must not have saved it as seen.
            Assert.False(game.Store.GetBool(CollectionManager.CONFIRM_KEY + "2", false));
        }

        using var again = new GameHarness(store);
        Assert.False(again.Shown(Dot));
        Assert.Equal([true, true, false], Cards.initData[..3].Select(d => d!.IsConfirm));
    }

    [Fact]
    public void A_completed_challenge_run_opens_the_next_cards_at_once()
    {
        var store = Store(challengeLevel: 0);
        // These are the cards with release level 0. Marking them as seen makes the dot start dark,
        // so it can only light up through newly opened cards.
        foreach (var i in new[] { 0, 1, 12 })
        {
            store.SetBool(CollectionManager.CONFIRM_KEY + i, true);
        }

        store.Commit();
        using var game = new GameHarness(store);
        Assert.False(game.Shown(Dot));
        Assert.True(Cards.initData[2]!.targetUI!.IsLocked);

        game.Scenes.ChallengeLoad(0);
        game.Step(3);
        var flow = game.Flow!;
        for (var floor = 0; floor < 5; floor++)
        {
            // Kills whatever has appeared every half second until the floor number moves on. The
            // limit of 600 rounds keeps a stuck floor from looping forever.
            for (var i = 0; i < 600 && flow.g_challengeStage == floor; i++)
            {
                game.KillAll();
                game.StepSeconds(0.5);
            }
        }

        Assert.Equal(5, Game.Foundation.Player.PlayerStat.GetInstance!.g_ChallengeStage);
        Assert.False(Cards.initData[2]!.targetUI!.IsLocked); // one run: release level 1
        Assert.True(Cards.initData[4]!.targetUI!.IsLocked);
        // Reads the node's own flag, because the main screen around it is hidden during the battle
        // and Shown would not do.
        Assert.True(game.Get(Dot).ActiveSelf); // lit for the return to the main screen
    }

    [Fact]
    public void A_restore_refreshes_the_confirmations_and_the_red_dot()
    {
        using var game = new GameHarness(Store(challengeLevel: 0));
        Assert.True(game.Shown(Dot));
        foreach (var i in new[] { 0, 1, 12 })
        {
            // Written to the store behind the running manager's back, as a restore would do; the
            // manager picks the values up only when the load is raised.
            game.Store.SetBool(CollectionManager.CONFIRM_KEY + i, true);
        }

        SaveManager.GetInstance!.RaiseLoad();

        Assert.False(game.Shown(Dot));
        Assert.True(Cards.initData[12]!.IsConfirm);
    }

    [Fact]
    public void A_broken_row_is_skipped_and_every_walk_steps_over_it()
    {
        var log = new MemoryLogSink();
        using var scope = Log.AddSink(log);
        // The boot is held back so that the table text can be replaced before the game reads it.
        using var game = new GameHarness(Store(challengeLevel: 5), boot: false);
        var shipped = CSVReader.TextSource!;
        // Of the four rows, the second has a name key that is not a number and the fourth names
        // tab 9. Other tables still come from the shipped source.
        CSVReader.TextSource = name => name == CollectionManager.TABLE
            ? "NameKey,DescKey,ReleaseLevel,Tap\n2810,2830,0,1\nname,2831,,1\n2812,2832,1,1\n2813,2833,,9"
            : shipped(name);
        game.Step(GameHarness.BootFrames);

        // A skipped row leaves a null at its place, so the later cards keep their index and with
        // it their saved key.
        Assert.Equal([true, false, true, false], Cards.initData.Select(d => d is not null));
        Assert.Equal(1, Cards.initData[2]!.releaseLevel);
        Assert.Equal(2, log.Lines.Count(l => l.Message.StartsWith(CollectionManager.TABLE + " row", StringComparison.Ordinal)));
        // These calls go over the list with its gaps, and Confirm is even given the index of a
        // skipped row; none of them may throw.
        Cards.ConfirmAlarm();
        Cards.Confirm(1);
        Cards.Close();
        Cards.Load();
        Assert.True(game.Shown(Dot));
    }
}
