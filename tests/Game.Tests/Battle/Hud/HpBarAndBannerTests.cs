/*
 * These tests cover the HUD's monster health bars, its fading banner and its number formatting,
 * with HudFixture supplying the scene, the pools and the game clock. A bar is tied to a monster's
 * transform by ImageOn, follows it each frame and tells the monster when ImageOff hides it. The
 * banner tests read the alpha of its graphics at chosen moments, so their step lengths add up to
 * one timeline and can't be changed singly.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle.Hud;
using Game.Scenes;
using Platform;
using Platform.UI;

namespace Game.Tests.Battle.Hud;

public sealed class HpBarAndBannerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so pools and clock start fresh every
    /// time and Dispose tears them down afterwards.
    /// </summary>
    private readonly HudFixture _f = new(barPool: 4);

    public void Dispose() => _f.Dispose();

    /// <summary>Stands in for a monster: counts the bar's "HpBarOff" message.</summary>
    private sealed class BarHolder : Component
    {
        public int Offs;

        /// <summary>
        /// Reached by its name as a message, which is why nothing here calls it. Under another
        /// name, Offs would stay at 0.
        /// </summary>
        private void HpBarOff() => Offs++;
    }

    private BarHolder Monster(Vector2 at)
    {
        var node = _f.Battle.CreateChild("Monster");
        node.Transform.Position = at;
        return node.AddComponent<BarHolder>();
    }

    /// <summary>
    /// Expected positions go through the engine's own camera, so they hold whatever its size or
    /// place.
    /// </summary>
    private Vector2 CanvasAt(Vector2 world) => _f.Game.Engine.Camera.WorldToCanvas(world);

    [Fact]
    public void A_bar_follows_its_monster_shows_the_fill_and_hides_on_request()
    {
        var bar = _f.Parts.HpBars[1];
        Assert.All(_f.Parts.HpBars, b => Assert.False(b.Node.ActiveSelf));
        var monster = Monster(new Vector2(3f, -2f));
        var offset = new Vector2(0f, 1f);

        bar.ImageOn(monster.Transform, offset);
        Assert.True(bar.Node.ActiveSelf);
        // The monster at (3, -2) plus the offset (0, 1) gives (3, -1). No frame has run yet, so
        // ImageOn itself must place the bar.
        Assert.Equal(CanvasAt(new Vector2(3f, -1f)), bar.RectTransform.CanvasPivot);

        // It sits where the monster ended the frame, whatever moved it in that frame.
        for (var i = 1; i <= 5; i++)
        {
            monster.Transform.Position = new Vector2(3f - (i * 0.1f), -2f);
            _f.Step();
            Assert.Equal(CanvasAt(monster.Transform.Position + offset), bar.RectTransform.CanvasPivot);
        }

        bar.SetAmount(0.25f);
        Assert.Equal(0.25f, bar._image!.FillAmount);
        // A fill above 1 is held at 1.
        bar.SetAmount(1.7f);
        Assert.Equal(1f, bar.Amount);

        // A bar never takes a touch meant for the battle.
        var graphics = new List<UIGraphic>();
        foreach (var child in bar.Node.Children)
        {
            child.GetComponents(graphics);
        }

        // Assert.All passes on an empty list, so this makes sure there was something to check.
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.False(g.RaycastTarget));

        bar.ImageOff();
        Assert.False(bar.Node.ActiveSelf);
        Assert.Equal(1, monster.Offs);
    }

    [Fact]
    public void A_bar_whose_monster_is_gone_hides_itself()
    {
        var bar = _f.Parts.HpBars[0];
        var monster = Monster(Vector2.Zero);
        bar.ImageOn(monster.Transform, Vector2.UnitY);
        _f.Step();

        monster.Node.Destroy();
        _f.Step();
        Assert.False(bar.Node.ActiveSelf);
        // Switching off a bar whose monster is gone must neither throw nor send the message.
        bar.ImageOff();
        Assert.Equal(0, monster.Offs);
    }

    [Fact]
    public void Banner_fades_in_holds_two_game_seconds_and_fades_out_and_a_pause_holds_it()
    {
        var hud = _f.Hud;
        UIGraphic[] parts = [hud.stateText!, hud.subText!, hud.backImage!];
        Assert.All(parts, g => Assert.Equal(0, g.Color.A));

        // Each fade takes 1 s with a 2 s hold between, so the banner is full from 1 s to 3 s and
        // clear at 4 s. The checks fall at 0.5, 1.1, 2.9, 3.5 and 4.1 s of game time, with the
        // paused 5 s left out.
        hud.StatePush("보스 등장", "조심하세요", 1f, 1f);
        Assert.Equal("보스 등장", hud.stateText!.Text);
        Assert.Equal("조심하세요", hud.subText!.Text);
        _f.Seconds(0.5);
        Assert.All(parts, g => Assert.InRange(g.Color.A, 1, 254));

        _f.Time.PauseTime();
        var frozen = hud.backImage!.Color.A;
        _f.Seconds(5);
        Assert.Equal(frozen, hud.backImage.Color.A);
        _f.Time.UnPauseTime();

        _f.Seconds(0.6);
        Assert.All(parts, g => Assert.Equal(255, g.Color.A));
        _f.Seconds(1.8);
        Assert.All(parts, g => Assert.Equal(255, g.Color.A));
        _f.Seconds(0.6);
        Assert.All(parts, g => Assert.InRange(g.Color.A, 1, 254));
        _f.Seconds(0.6);
        Assert.All(parts, g => Assert.Equal(0, g.Color.A));
        // Only the alpha goes; the text stays set after the fade.
        Assert.Equal("보스 등장", hud.stateText.Text);
    }

    [Fact]
    public void Banner_called_again_restarts_from_transparent_and_the_first_fade_out_keeps_its_time()
    {
        var hud = _f.Hud;

        // Called again while fading in, it starts again from transparent, not from where the old fade got to.
        hud.StatePush("0층", "", 1f, 1f);
        _f.Seconds(0.5);
        hud.StatePush("1층", "", 1f, 1f);
        _f.Step();
        // One frame of a 1 s fade is about 5 of 255. Going on from the half-finished fade would
        // give a value far above 20.
        Assert.InRange(hud.stateText!.Color.A, 1, 20);

        _f.Seconds(1.5);
        Assert.Equal(255, hud.stateText!.Color.A);

        hud.StatePush("2층", "", 1f, 1f);
        Assert.Equal(0, hud.stateText.Color.A);
        Assert.Equal("2층", hud.stateText.Text);
        // Counted from the "1층" push, "2층" came at 1.52 s and this reaches 2.62 s. The fade-out of
        // "0층" would have been due at 2.5 s, so full alpha here shows that the push during its
        // fade-in dropped it.
        _f.Seconds(1.1);
        Assert.Equal(255, hud.stateText.Color.A);

        // The first call's fade-out was due at 3 s (1 s in, 2 s held) and still comes then; the
        // second's, due at 4.5 s, finds the banner already transparent.
        _f.Seconds(0.6);
        Assert.InRange(hud.stateText.Color.A, 1, 254);
        _f.Seconds(0.9);
        Assert.Equal(0, hud.stateText.Color.A);
        _f.Seconds(1);
        Assert.Equal(0, hud.stateText.Color.A);
    }

    /// <summary>
    /// Each row empties one pool and leaves the other two valid, so every size is shown to be
    /// checked by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]
    public void Every_pool_needs_a_member(int texts, int bars, int playerTexts)
    {
        _f.Game.Load("Other", s =>
            Assert.Throws<ArgumentOutOfRangeException>(() => HudLayer.Build(s.CreateNode("Battle"), texts, bars, playerTexts)));
    }

    [Fact]
    public void Number_texts_read_as_F0_and_repeat_without_a_new_string()
    {
        // Takes in ties such as 0.5 and 2.5, negatives, large values and NaN. The expected text
        // comes from the runtime's own formatter, so its rounding is the rule.
        float[] values = [0f, 0.49f, 0.5f, 1.5f, 2.5f, 3.5f, 7f, 12.49f, 12345.5f, 99999.6f, 3.4e6f, -0.4f, -12.5f, float.NaN];
        foreach (var v in values)
        {
            Assert.Equal(v.ToString("F0", CultureInfo.InvariantCulture), HudNumbers.F0(v));
        }

        // 320.7 rounds to 321, and both calls must return the very same string object.
        Assert.Same(HudNumbers.F0(321f), HudNumbers.F0(320.7f));
    }
}
