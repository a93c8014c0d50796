/*
 * These tests follow the floating damage numbers of HudTextManager through their life: a push
 * takes the next pool member, the number rises for one game second, shrinks to nothing, fades and
 * is switched off. Normal and critical numbers share hudArray and index, while player numbers have
 * playerHudArray and playerIndex. Several tests set index by hand to force the next push onto a
 * known member, because reuse of a member that still carries old colour, alpha or motion is what
 * they examine.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle.Hud;
using Platform;
using Platform.Backend;

namespace Game.Tests.Battle.Hud;

public sealed class HudTextTests : IDisposable
{
    private readonly HudFixture _f = new(textPool: 10, playerTextPool: 3);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the renderer on the text's own node, which is where the pushed string, size and
    /// colours end up.
    /// </summary>
    private static TextRenderer Label(HudText t) => t.Node.GetComponent<TextRenderer>()!;

    [Fact]
    public void Numbers_are_handed_out_in_turn_and_the_eleventh_takes_over_the_first()
    {
        var hud = _f.Hud;
        for (var i = 0; i < 10; i++)
        {
            hud.Push(i.ToString(CultureInfo.InvariantCulture), 1f, new Vector2(i, 0f));
        }

        Assert.All(hud.hudArray, t => Assert.True(t.Node.ActiveSelf));
        Assert.Equal("3", Label(hud.hudArray[3]).Text);
        _f.Step(5);

        // The turn counter isn't wrapped: it stands at 10 here, and 10 modulo the pool of ten
        // picks member 0, which is still rising from its first push.
        hud.Push("99", 1f, new Vector2(-3f, 2f));
        var first = hud.hudArray[0];
        Assert.Equal(11u, hud.index);
        Assert.Equal("99", Label(first).Text);
        Assert.Equal(new Vector2(-3f, 2f), first.Transform.Position);
        _f.Step(1);
        // One frame in, the number must have barely left its new height of 2, with nothing carried
        // over from the old rise.
        Assert.InRange(first.Transform.Position.Y, 2f, 2.05f);
    }

    [Fact]
    public void Critical_and_player_numbers_have_their_own_size_colour_and_pool()
    {
        var hud = _f.Hud;
        hud.Push("10", 1f, Vector2.Zero);
        hud.CPush("25", 1f, Vector2.One);

        // Both kinds share one pool and one turn.
        Assert.Equal(2u, hud.index);
        var normal = Label(hud.hudArray[0]);
        var critical = Label(hud.hudArray[1]);
        Assert.Equal((40f, Color.White, hud._defaultOutline), (normal.Size, normal.Color, normal.OutlineColor!.Value));
        Assert.Equal((44f, hud._criticalColor, hud._criticalOutline), (critical.Size, critical.Color, critical.OutlineColor!.Value));

        // A member that showed a critical number is back to normal when it next shows a normal one.
        hud.index = 1;
        hud.Push("7", 1f, Vector2.Zero);
        Assert.Equal((40f, Color.White, hud._defaultOutline), (critical.Size, critical.Color, critical.OutlineColor!.Value));

        // Four pushes into a pool of three come round to member 0 again, while playerIndex goes on
        // to 4.
        for (var i = 0; i < 4; i++)
        {
            hud.PlayerPush("5", 1f, Vector2.Zero);
        }

        Assert.Equal(4u, hud.playerIndex);
        var player = hud.playerHudArray[0];
        Assert.NotEqual(Color.White, player.DefaultColor);
        Assert.Equal(player.DefaultColor, Label(player).Color);
        Assert.Equal(40f, Label(player).Size);
    }

    [Fact]
    public void A_number_pops_rises_for_a_game_second_then_vanishes_and_hides()
    {
        var t = _f.Hud.hudArray[0];
        _f.Hud.Push("42", 1.5f, new Vector2(1f, 1f));

        _f.Seconds(0.5);
        Assert.Equal(new Vector2(1.5f), t.Transform.LocalScale);
        // The whole rise is 0.5. Half-way in time it is already past 0.3, so it starts fast and
        // slows down.
        Assert.InRange(t.Transform.Position.Y, 1.3f, 1.5f);

        _f.Seconds(0.5);
        Assert.Equal(1.5f, t.Transform.Position.Y, 3);
        Assert.Equal(1f, t.Transform.Position.X);

        // Gone from sight at once, then faded and hidden.
        _f.Step(1);
        Assert.Equal(Vector2.Zero, t.Transform.LocalScale);
        // The scale is zero but the node stays active, since the alpha fade still has to run
        // before it is hidden.
        Assert.True(t.Node.ActiveSelf);
        _f.Seconds(0.2);
        Assert.InRange(Label(t).Color.A, 1, 254);
        _f.Seconds(0.1);
        _f.Step(2);
        Assert.False(t.Node.ActiveSelf);
        Assert.Equal(0, Label(t).Color.A);
        Assert.Equal(0, Label(t).OutlineColor!.Value.A);

        // The next push shows it in full again.
        _f.Hud.index = 0;
        // The fade left both the text and the outline at alpha 0, so a push has to restore the two
        // of them.
        _f.Hud.Push("1", 1f, Vector2.Zero);
        Assert.Equal(255, Label(t).Color.A);
        Assert.Equal(255, Label(t).OutlineColor!.Value.A);
    }

    [Fact]
    public void A_pause_freezes_a_number_where_it_is()
    {
        var t = _f.Hud.hudArray[0];
        _f.Hud.Push("42", 1f, Vector2.Zero);
        _f.Seconds(0.4);
        var y = t.Transform.Position.Y;

        _f.Time.PauseTime();
        // Three seconds are longer than a number's whole life, so without the pause it would be
        // hidden by now.
        _f.Seconds(3);
        Assert.Equal(y, t.Transform.Position.Y);
        Assert.True(t.Node.ActiveSelf);

        _f.Time.UnPauseTime();
        // 0.4 s before the pause and 0.7 s after it make 1.1 s, just past the end of the rise.
        _f.Seconds(0.7);
        Assert.Equal(0.5f, t.Transform.Position.Y, 2);
        _f.Seconds(0.4);
        Assert.False(t.Node.ActiveSelf);
    }

    [Fact]
    public void A_reused_number_is_not_faded_by_its_old_rise_ending()
    {
        // Regression: the old rise ending in the frame the new number starts ran the old fade,
        // which hid the new number, and the new rise started from the old height. Every frame
        // around the old rise's end is tried, since which one it ends in depends on rounding.
        var hud = _f.Hud;
        var t = hud.hudArray[0];
        // 46 to 56 frames are 0.92 to 1.12 s, which brackets the rise's end at about frame 50.
        for (var frames = 46; frames <= 56; frames++)
        {
            hud.index = 0;
            hud.Push("1", 1f, new Vector2(0f, 3f));
            _f.Step(frames);

            hud.index = 0;
            hud.Push("2", 1f, new Vector2(2f, -1f));
            _f.Step(1);
            Assert.InRange(t.Transform.Position.Y, -1f, -0.95f);

            // Brings the new number to 0.92 s, still inside its own rise but long enough for a
            // leftover fade to have hidden it.
            _f.Seconds(0.9);
            Assert.True(t.Node.ActiveSelf, $"hidden early after {frames} frames");
            Assert.Equal(Vector2.One, t.Transform.LocalScale);
            Assert.Equal(255, Label(t).Color.A);

            _f.Seconds(0.5);
            Assert.False(t.Node.ActiveSelf);
            // It started at -1 and rises 0.5; a start from the old number's height would end above
            // 3.
            Assert.Equal(-0.5f, t.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void A_push_with_an_empty_pool_is_logged_and_does_nothing()
    {
        var hud = _f.Hud;
        hud.playerHudArray = [];
        var sink = new MemoryLogSink();
        using (Log.AddSink(sink))
        {
            hud.PlayerPush("3", 1f, Vector2.Zero);
        }

        // A push that finds no member must not use up a turn either.
        Assert.Equal(0u, hud.playerIndex);
        Assert.True(sink.Contains(LogLevel.Error, "pool is empty"));
    }
}
