/*
 * Plays a real battle up to a boss's first lesson and checks in canvas space that the dialogue
 * leaves the boss visible. The boss's rectangle is merged from its drawn sprites and tested
 * against each dialogue part. The lesson is then pressed through to completion.
 */
using Game.Battle.Monsters;
using Game.Foundation.Tutorial;
using Platform;
using Platform.Backend;
using Platform.UI;
using Support;

namespace Game.Tests.Flow;

/// <summary>Where a boss's first-meeting lesson puts its dialogue: clear of the boss it talks about.</summary>
public sealed class BossLessonLayoutTests
{
    [Theory]
    [InlineData(9, 0, GBoss.TUTORIAL)]
    [InlineData(19, 1, GBoss2.TUTORIAL)]
    [InlineData(29, 2, GBoss3.TUTORIAL)]
    public void The_dialogue_does_not_cover_the_boss(int bestStage, int boss, int lesson)
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: bestStage, tutorialsDone: 8));
        game.Enter();
        var monster = GhostManager.GetInstance!.bossMonster[boss]!;
        var tutorial = game.Tutorial!;
        // Reaching the cap does not fail here; the state assert after the loop catches a lesson
        // that never began.
        for (var i = 0; i < 4000 && tutorial._mState == TutorialManager.TutorialState.NONE; i++)
        {
            // Clearing stops once the boss is active, because a boss killed on its way in starts
            // no lesson.
            if (!monster.Node.ActiveSelf)
            {
                game.KillAll();
            }

            game.Step(15);
        }

        Assert.Equal(lesson, tutorial._tutoNumber);
        Assert.NotEqual(TutorialManager.TutorialState.NONE, tutorial._mState);
        var ui = tutorial._tutorialUI!;
        var bossRect = Bounds(monster.Node, game.Engine.Camera);
        // With no sprite drawn the bounds are an empty rectangle, which could pass the overlap
        // checks without testing anything.
        Assert.True(bossRect.Width > 0f);
        foreach (var name in new[] { "Panel", "Narrator" })
        {
            var part = ui._tellGroup!.Children.First(c => c.Name == name).GetComponent<RectTransform>()!.CanvasRect;
            Assert.False(Overlap(part, bossRect), $"the dialogue's {name} {part} covers the boss {bossRect}");
        }

        game.PressThroughTutorial();
        Assert.True(tutorial.IsCompleteTuto(lesson));
    }

    // The union of the shown sprites of the boss, as drawn on the canvas.
    private static RectF Bounds(Node root, Camera camera)
    {
        // Inverted extremes let the first sprite set all four edges; if none is found, right stays
        // below left and the result is default.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var stack = new Stack<Node>([root]);
        while (stack.TryPop(out var node))
        {
            // Skipping before the children are pushed drops the whole inactive branch.
            if (!node.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var child in node.Children)
            {
                stack.Push(child);
            }

            if (node.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite, Alpha: > 0f })
            {
                continue;
            }

            var scale = node.Transform.LossyScale;
            var unit = camera.PixelsPerUnit / sprite.PixelsPerUnit;
            // A mirrored sprite has a negative scale, so the absolute value keeps the width
            // positive: 64 source pixels at unit 2 and scale -0.5 give 64.
            var w = sprite.Source.Width * unit * MathF.Abs(scale.X);
            var h = sprite.Source.Height * unit * MathF.Abs(scale.Y);
            var at = camera.WorldToCanvas(node.Transform.Position);
            var x = at.X - (sprite.Pivot.X * w);
            // The pivot counts up from the sprite's bottom while canvas Y grows downwards, so
            // pivot 0.25 with height 80 puts the top 60 above the position.
            var y = at.Y - ((1f - sprite.Pivot.Y) * h);
            left = MathF.Min(left, x);
            top = MathF.Min(top, y);
            right = MathF.Max(right, x + w);
            bottom = MathF.Max(bottom, y + h);
        }

        return right < left ? default : new RectF(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Strict comparisons let rectangles that only share an edge pass as clear.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
