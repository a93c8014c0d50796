using Game.Battle.Flow;
using Game.Foundation.Tutorial;
using Game.Loadout.Friends;

namespace Game.Tests.Loadout;

public class AllyTutorialTests
{
    [Fact]
    public void The_equip_lesson_places_the_line_ally_and_the_next_battle_teaches_its_skill_button()
    {
        // After the first fight: tutorials 0 and 1 are done.
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 1, tutorialsDone: 2));
        var game = h.Game;
        game.Enter();
        game.Flow!.GoMain();
        game.WaitForMain();
        var tuto = TutorialManager.GetInstance!;
        Assert.Equal(FriendManager.EQUIP_TUTORIAL, tuto._tutoNumber);

        game.PlayThroughTutorial();
        Assert.True(tuto.IsCompleteTuto(FriendManager.EQUIP_TUTORIAL));
        Assert.Equal(TutorialManager.TutorialState.NONE, tuto._mState);
        Assert.Equal(FriendManager.TUTORIAL_ALLY, h.Allies.GetFriendSlot(EGameMode.NORMAL, 0));
        Assert.False(h.FriendScreen.IsOpen);

        // The next battle: the lesson starts with the line ally in lane 1 and waits for its gauge.
        var flow = h.Enter();
        Assert.True(h.Allies.SkillTutorialRunning);
        game.PlayThroughTutorial();
        Assert.True(TutorialManagerHoldsNoTime(tuto));
        game.StepSeconds(AllyHarness.Cool + 0.5);

        // Full: its monsters come, and the arrow waits on the skill button while game time is held.
        Assert.True(flow.makeMonster > 0 || Game.Battle.Monsters.GhostManager.GetInstance!.lineActive!.Any(l => l.Count > 0));
        Assert.True(tuto.GetTimeIndepent());
        var before = Game.Battle.Player.BulletManager.GetInstance!.friendBulletList.Count(b => b.Node.ActiveSelf);
        game.PlayThroughTutorial();
        Assert.True(tuto.IsCompleteTuto(FriendManager.SKILL_TUTORIAL));
        Assert.False(h.Allies.SkillTutorialRunning);
        Assert.True(Game.Battle.Player.BulletManager.GetInstance!.friendBulletList.Count(b => b.Node.ActiveSelf) >= before);
    }

    [Fact]
    public void Leaving_mid_lesson_clears_it_and_the_next_battle_begins_it_again()
    {
        // The equip and shop lessons done, the skill lesson not.
        var store = AllyHarness.Store(bestStage: 1, tutorialsDone: 3, normalSlots: [(int)FriendType.LINE]);
        store.SetBool(TutorialManager.COMPLETE_KEY + "5", true);
        store.Commit();
        using var h = new AllyHarness(store);
        var game = h.Game;
        h.Enter();
        var tuto = TutorialManager.GetInstance!;
        Assert.Equal(FriendManager.SKILL_TUTORIAL, tuto._tutoNumber);
        game.PlayThroughTutorial();
        game.StepSeconds(AllyHarness.Cool + 0.5);
        Assert.Equal(TutorialManager.TutorialState.WAIT, tuto._mState);

        // A restart stops its waits; it begins again from its first line, once.
        game.Flow!.Restart();
        Assert.Equal(TutorialManager.TutorialState.PROCESS, tuto._mState);
        Assert.Equal(1, tuto._currentIndex);
        Assert.True(h.Unit(0).Fill < 1f);

        game.Flow!.GoMain();
        game.WaitForMain();
        Assert.False(h.Allies.SkillTutorialRunning);

        Assert.Equal(TutorialManager.TutorialState.NONE, tuto._mState);
        Assert.False(tuto.GetTimeIndepent());
        Assert.False(tuto.IsCompleteTuto(FriendManager.SKILL_TUTORIAL));

        h.Enter();
        Assert.True(h.Allies.SkillTutorialRunning);
        Assert.Equal(1, tuto._currentIndex);
    }

    private static bool TutorialManagerHoldsNoTime(TutorialManager tuto) => tuto.CanProcessTime();
}
