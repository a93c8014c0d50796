/*
 * Checks the list of challenge runs: which entries are cleared, released or locked for a stored
 * best level, what their labels say, and how pressing an entry leads into battle. The best level
 * is put in the store before the game boots, and the tests then read the list through the
 * ChallengeUIMaker instance.
 */
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Player;
using Support;
using static Game.Battle.Modes.ChallengeUI.EState;

namespace Game.Tests.Loadout;

public class ChallengeListTests
{
    /// <summary>
    /// Runs cover five floors, so best 7 lies in floors 6 to 10: that run already counts as CLEAR,
    /// but the third stays LOCK until floor 10 is reached.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { RELEASE, LOCK, LOCK })]
    [InlineData(7, new[] { CLEAR, CLEAR, LOCK })]   // stopped inside the second run: nothing released
    [InlineData(10, new[] { CLEAR, CLEAR, RELEASE })]
    public void Entries_follow_the_best_challenge_level(int best, ChallengeUI.EState[] first)
    {
        var store = GameHarness.StoreWith();
        store.SetInt(PlayerStat.CHALLENGE_LEVEL, best);
        store.Commit();
        using var game = new GameHarness(store);
        var list = ChallengeUIMaker.GetInstance!;

        Assert.Equal(10, list.uiObj.Count); // 50 floors in runs of five
        Assert.Equal(first, list.uiObj.Take(3).Select(e => e.m_State));
        Assert.Equal("6F ~ 10F", list.uiObj[1]._floorText!.Text);
        Assert.Equal("Lv.2", list.uiObj[1]._levelText!.Text);
        Assert.Contains(best.ToString(System.Globalization.CultureInfo.InvariantCulture) + "F", list._levelText!.Text, StringComparison.Ordinal);
        list.ReleaseLevel(10); // past the last: nothing
        Assert.Equal(first[0], list.uiObj[0].m_State);
    }

    [Fact]
    public void A_locked_run_starts_nothing_and_a_released_one_starts_at_its_first_floor()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: MSceneManager.TUTORIAL7_STAGE));
        game.Click("MainUI/Menu/ChallengeMenuButton");
        var list = ChallengeUIMaker.GetInstance!;
        // Click is called on the button object itself instead of going through a screen path, so
        // the entry's own lock has to refuse it.
        list.uiObj[1]._enterBtn!.Click(); // locked, even if a press reached the button
        game.Step(5);
        Assert.False(game.InBattle);

        game.Click(list.uiObj[0]._enterBtn!.Node.Path);
        game.Step(10);
        Assert.True(game.InBattle);
        Assert.Equal(MSceneManager.FlowState.InBattle, game.Scenes.State);
    }

    [Fact]
    public void An_empty_list_has_only_its_padding()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var list = ChallengeUIMaker.GetInstance!;
        var count = list.uiObj.Count;
        // A count of zero leaves the existing entries in place; the content height alone shrinks,
        // down to the bottom padding.
        list.Init(0);
        Assert.Equal(count, list.uiObj.Count);
        Assert.Equal(list.grid!.Padding.Bottom, list._target!.SizeDelta.Y);
    }
}
