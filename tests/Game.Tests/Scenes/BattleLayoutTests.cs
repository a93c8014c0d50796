/*
 * Runs the battle scene in a headless game and checks it by positions, sounds and timing: what the
 * HUD covers, where bombs can land, how the result popup is laid out, and what still works while a
 * lesson holds game time. The layout tests use a game entered in the constructor, and xunit builds
 * a new instance for each test, so damage or aim set in one does not reach another. World points
 * go through WorldToCanvas before they are compared with controls. The lesson tests first press
 * through the tutorial and require the WAIT state with objTime at 0, otherwise they would prove
 * nothing about held time.
 */
using System.Numerics;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Scenes;
using Platform;
using Platform.Backend;
using Platform.UI;
using Support;

namespace Game.Tests.Scenes;

public sealed class BattleLayoutTests : IDisposable
{
    // A monster at the house door stands this far right of it; the field runs from there to the spawn points.
    private const float DoorStand = -4.7f;
    /// <summary>
    /// Added to a lane's Y to get the height where the bars begin; with BarHeight on top, a lane's
    /// band ends 1.5 units above the lane.
    /// </summary>
    private const float MonsterTop = 1.25f;
    private const float BarHeight = 0.25f;
    private const float LessonFarthest = 8f;

    private readonly GameHarness _game = new(GameHarness.StoreWith());

    public BattleLayoutTests() => _game.Enter();

    public void Dispose() => _game.Dispose();

    // Regression: lanes 3 and 4 spawned under the charge gauge and the attack button, and lane 1's
    // HP bars sat under the pause button and the wave bar.
    [Fact]
    public void No_HUD_control_covers_a_lane_its_spawn_point_or_a_bar_above_its_monsters()
    {
        // Graphics is lazy, so ToList walks the tree once for all lanes. The NotEmpty check stops
        // the test from passing just because nothing was found to compare.
        var hud = Graphics("BattleHUD").Concat(Graphics("Player/PlayerSide/PlayerCanvas")).ToList();
        Assert.NotEmpty(hud);
        var camera = _game.Engine.Camera;
        foreach (var lane in BattleScene.LaneY)
        {
            // The lower left corner of the lane's band; b is the upper right one. Canvas Y grows
            // downward, so the band's top is b.Y and its height is a.Y - b.Y.
            var a = camera.WorldToCanvas(new Vector2(DoorStand - BattleScene.MonsterRadius, lane));
            // The lessons place monsters up to 8 units out, a little past the spawn points.
            var b = camera.WorldToCanvas(new Vector2(MathF.Max(BattleScene.SpawnX, LessonFarthest) + BattleScene.MonsterRadius, lane + MonsterTop + BarHeight));
            var band = new RectF(a.X, b.Y, b.X - a.X, a.Y - b.Y);
            // A band partly off the canvas could avoid the controls without being usable, so this
            // comes first. The bottom edge has one canvas unit of slack.
            Assert.True(band.X >= 0f && band.Y >= 0f && band.X + band.Width <= BattleLayout.CanvasWidth && band.Y + band.Height <= BattleLayout.CanvasHeight + 1f, $"lane {lane} is off the screen: {band}");
            foreach (var (name, rect) in hud)
            {
                Assert.False(Overlap(band, rect), $"{name} {rect} covers lane {lane} {band}");
            }
        }
    }

    // Regression: a bottom-lane monster near the houses could not be hit by any charge, and the
    // arcs that hit far out left the top of the screen.
    [Fact]
    public void Every_lane_can_be_hit_from_its_house_to_its_spawn_point_by_an_arc_that_stays_in_view()
    {
        var player = _game.Get<GPlayer>("Player/PlayerSide/Player");
        var origin = player._line!.Transform.Position;
        var camera = _game.Engine.Camera;
        // Bomb and monster count as touching when their centres are closer than the sum of their
        // radii.
        var reach = BattleScene.MonsterRadius + PlayerLayer.BombRadius;
        foreach (var lane in BattleScene.LaneY)
        {
            for (var x = DoorStand; x <= BattleScene.SpawnX; x += 0.25f)
            {
                var target = new Vector2(x, lane + BattleScene.BodyLift);
                var hit = false;
                // Tries throws from an empty to a full gauge in steps of 0.005 and stops at the
                // first that hits, so one workable charge is enough for each spot.
                for (var gage = 0f; gage <= 1f && !hit; gage += 0.005f)
                {
                    var power = GPlayer.Power(gage);
                    for (var t = 0f; t < 3f; t += 0.01f)
                    {
                        var p = origin + player.ArcPoint(power, t);
                        var c = camera.WorldToCanvas(p + new Vector2(PlayerLayer.BombRadius, PlayerLayer.BombRadius));
                        // The point checked is the bomb's upper right corner, so its whole body
                        // must stay below the top band and left of the field's right edge. This
                        // comes before the hit check, so a hit outside the view does not count.
                        // The break gives up this throw only; the next gauge value is still tried.
                        if (c.Y < BattleLayout.TopBandHeight || c.X > BattleLayout.FieldRight || p.Y < BattleScene.ViewBottom)
                        {
                            break;
                        }

                        if (Vector2.Distance(p, target) < reach)
                        {
                            hit = true;
                            break;
                        }
                    }
                }

                Assert.True(hit, $"lane {lane} at x {x} cannot be hit in view");
            }
        }
    }

    /// <summary>
    /// Draws the aiming line for a gauge of 0.3 without throwing, then checks that the dots end
    /// just above the aim floor.
    /// </summary>
    [Fact]
    public void The_aiming_dots_follow_the_whole_flight_down_to_the_lowest_lane()
    {
        var player = _game.Get<GPlayer>("Player/PlayerSide/Player");
        var line = player._line!;
        line.Node.SetActive(true);
        player._gage = 0.3f;
        player.DrawLine(0);
        var shown = line.dots.Where(d => d.Node.ActiveSelf).ToList();
        var last = shown[^1].Position;
        // If all dots were in use, the line could have run out of dots before the flight ended,
        // and the last dot would say nothing about the landing.
        Assert.True(shown.Count < line.dots.Length, "the dots run past the landing");
        Assert.InRange(last.Y, BattleScene.AimFloorY, BattleScene.AimFloorY + 1.2f);
        // Shows that the lit dots are the first ones, without a gap: with dots 0, 1 and 3 lit, the
        // count is 3, and the skip lands on dot 3, which fails.
        Assert.All(line.dots.Skip(shown.Count), d => Assert.False(d.Node.ActiveSelf));
    }

    [Fact]
    public void The_gentlest_throw_hits_a_bottom_lane_monster_at_its_house_door()
    {
        var m = _game.Game.Engine.Scenes.FindFirst<GhostManager>()!;
        m.TutoGener(0, 0, 3, DoorStand + 0.3f);
        // The entry just before index, wrapped by the list's length: an index of 5 in a list of 5
        // gives entry 4.
        var monster = m.monList[(m.index - 1) % m.monList.Count];
        var full = monster._remainHp;
        // A click without a hold gives the weakest charge; the 1.5 seconds after it leave time for
        // the flight.
        _game.Click(BattleUi.AttackButtonPath);
        _game.StepSeconds(1.5);
        Assert.True(monster._remainHp < full || monster.IsDie, "the bomb missed");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 10 and one starting at X 10 pass.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Walks the tree under root with a stack and yields the canvas rectangle of what is visible
    /// there.
    /// </summary>
    private IEnumerable<(string Name, RectF Rect)> Graphics(string root)
    {
        var stack = new Stack<Node>();
        stack.Push(_game.Get(root));
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            // Skipping an inactive node also skips its children, which are not pushed.
            if (!n.ActiveInHierarchy)
            {
                continue;
            }

            // Fully transparent graphics cover nothing visible, and those as wide as the canvas
            // would overlap every lane, so both are left out.
            if (n.GetComponent<UIGraphic>() is { } g && n.GetComponent<RectTransform>() is { } r && g.Alpha > 0f && r.CanvasRect.Width < BattleLayout.CanvasWidth)
            {
                yield return (n.Path, r.CanvasRect);
            }

            foreach (var c in n.Children)
            {
                stack.Push(c);
            }
        }
    }
}

public sealed class ThrowSoundTests
{
    // Regression: a throw made no sound.
    [Fact]
    public void A_throw_plays_its_whoosh()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Enter();
        var audio = game.Game.Host.Backend.HeadlessAudio;
        // Recording has to be on before the click, or the throw's sound would be missing from
        // Played.
        audio.Record = true;
        game.Click(BattleUi.AttackButtonPath);
        Assert.Contains(audio.Played, p => p.Clip.Name.Contains(GPlayer.ThrowSound, StringComparison.Ordinal));
    }
}

public sealed class ResultPopupLayoutTests
{
    // Regression: the bonus row's text ran into its amount, and the offer covered the token row.
    [Fact]
    public void The_win_view_rows_the_bonus_offer_and_the_buttons_keep_apart()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Enter();
        const string win = GameHarness.ResultPopup + "/Frame/Win";
        const string offer = GameHarness.ResultPopup + "/Frame/AdOffer";
        // The nodes are switched on by hand instead of by winning, so the token row and both offer
        // amounts are measured together.
        foreach (var path in new[] { GameHarness.ResultPopup, win, offer, win + "/Token", offer + "/Gold", offer + "/Gem" })
        {
            game.Get(path).SetActive(true);
        }

        RectF Rect(string path) => game.Get<RectTransform>(path).CanvasRect;
        string[] rows = [win + "/Gold", win + "/Gem", win + "/Token", offer, win + "/Buttons"];
        // Compared only with one another: they lie inside the offer, so putting them among the
        // rows would report an overlap with their own parent.
        string[] parts = [offer + "/Label", offer + "/Gold/Icon", offer + "/Gold/Amount", offer + "/WatchAdButton"];
        foreach (var group in new[] { rows, parts })
        {
            for (var i = 0; i < group.Length; i++)
            {
                // Starting at i + 1 takes each pair once and never a rectangle with itself; five
                // rows give ten pairs.
                for (var j = i + 1; j < group.Length; j++)
                {
                    var (a, b) = (Rect(group[i]), Rect(group[j]));
                    Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{group[i]} {a} overlaps {group[j]} {b}");
                }
            }
        }
    }
}

public sealed class LessonEffectTests
{
    // Regression: the hit stars stood frozen while a lesson held game time.
    [Fact]
    public void Hit_effects_play_on_while_a_lesson_holds_the_battle()
    {
        using var game = new GameHarness(GameHarness.StoreWith(tutorialsDone: 1));
        game.Enter();
        game.PressThroughTutorial();
        game.Step(2);
        Assert.True(game.Tutorial!._mState == Game.Foundation.Tutorial.TutorialManager.TutorialState.WAIT, game.Tutorial._mState.ToString() + " " + game.Tutorial._tutoNumber);
        Assert.Equal(0f, Game.Foundation.Time.TimeManager.GetInstance!.objTime);

        var monster = GhostManager.GetInstance!.lineActive!.SelectMany(l => l).First();
        // Sends the effect message straight to a monster, so no throw has to hit while the lesson
        // waits.
        Messages.Send(monster.Node, BattleMessages.PLAY_EFFECT, (object)GArrow.HitEffect);
        game.Step();
        var effects = game.Engine.Scenes.FindNode("Effects")!;
        var playing = Descendants(effects).Select(n => n.GetComponent<Platform.Particles.ParticleSystem>()).Where(p => p is { IsPlaying: true }).ToList();
        Assert.NotEmpty(playing);
        // ToList fixes the times now. A lazy query would read PassTime after the steps and make
        // each difference zero.
        var before = playing.Select(p => p!.PassTime).ToList();
        game.Step(5);
        Assert.Contains(playing.Select((p, i) => p!.PassTime - before[i]), d => d > 0f);
    }

    /// <summary>
    /// Yields a node before its own descendants; the starting node is left out.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node n) => n.Children.SelectMany(c => Descendants(c).Prepend(c));
}

public sealed class FirstFightChargeTests
{
    // The first fight's "hold the attack button" step holds game time; the charge and the throw
    // must still work there, or a new player can never leave the lesson.
    [Fact]
    public void The_first_fight_charges_and_throws_while_its_lesson_holds_game_time()
    {
        using var game = new GameHarness(GameHarness.StoreWith(tutorialsDone: 1));
        game.Enter();
        game.PressThroughTutorial();
        game.Step(2);
        Assert.Equal(Game.Foundation.Tutorial.TutorialManager.TutorialState.WAIT, game.Tutorial!._mState);
        Assert.Equal(0f, Game.Foundation.Time.TimeManager.GetInstance!.objTime);

        var player = game.Get<GPlayer>("Player/PlayerSide/Player");
        var r = game.Get<RectTransform>(BattleUi.AttackButtonPath).CanvasRect;
        var centre = new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        game.Game.Host.Input.Press(centre);
        game.StepSeconds(0.3);
        // The hold was 0.3 seconds and the range leaves room for step rounding. With objTime still
        // 0, the charge cannot be counting by it.
        Assert.InRange(player.pressTime, 0.2f, 0.4f);
        Assert.True(player._gageBar!.FillAmount > 0.1f, "the gauge did not fill");
        Assert.Equal(0f, Game.Foundation.Time.TimeManager.GetInstance!.objTime);

        game.Game.Host.Input.Release(centre);
        game.StepSeconds(1.5);

        // The lesson's monster stands far out on the top lane: near full charges bring it down.
        for (var hold = 1.3; hold < 1.5 && !game.Tutorial.IsCompleteTuto(1); hold += 0.02)
        {
            // Each attempt holds 0.02 seconds longer, from 1.3 to just under 1.5, and the wait
            // after the release lets the bomb land before the loop asks again whether tutorial 1
            // is complete.
            game.Game.Host.Input.Press(centre);
            game.StepSeconds(hold);
            game.Game.Host.Input.Release(centre);
            game.StepSeconds(1.5);
        }

        Assert.True(game.Tutorial.IsCompleteTuto(1));
    }
}
