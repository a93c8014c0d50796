/*
 * Checks the weapon bar, the player's sweep between the lanes and the clones that follow it.
 * Clicks are sent through the host's input at the centre of a control, so they pass the same hit
 * test and Interactable check as a real touch. Fades, scaling and shakes run over frames, so tests
 * step far enough to see them finish, or stop in the middle on purpose. Locking has two halves
 * that the tests call together: DisableBtn changes the buttons and LockWeapon changes what the
 * hero may hold.
 */
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Player;
using Platform.UI;
using Support;

namespace Game.Tests.Battle.Player;

public sealed class WeaponBarAndMotionTests : IDisposable
{
    private readonly PlayerBattleFixture _f = new();

    private Swipe Bar => _f.Parts.WeaponBar;

    private GPlayer Hero => _f.Parts.Player;

    public void Dispose() => _f.Dispose();

    private void Click(Selectable target)
    {
        // Press and release each get their own step, so the UI sees them in separate frames and
        // can make a click of them.
        var r = target.RectTransform.CanvasRect;
        var at = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        _f.Game.Host.Input.Press(at);
        _f.Step();
        _f.Game.Host.Input.Release(at);
        _f.Step();
    }

    [Fact]
    public void The_weapon_buttons_pick_the_bomb_kind_and_the_chosen_one_grows()
    {
        Click(Bar.buttons[3]);
        Assert.Equal(AttackType.FIRE, Hero._attackType);
        // The second click on the same button must not switch the choice off again.
        Click(Bar.buttons[1]);
        Click(Bar.buttons[1]);
        Assert.Equal(AttackType.MULTI, Hero._attackType);
        _f.Step(20);

        // The chosen button stands at 1 and the others at 0.8, including button 3, which was
        // chosen before and has to shrink back.
        Assert.Equal([0.8f, 1f, 0.8f, 0.8f], Bar.buttons.Select(b => MathF.Round(b.Transform.LocalScale.X, 3)));
    }

    [Fact]
    public void Locking_fades_and_stops_the_special_buttons_and_leaves_normal_alone()
    {
        Click(Bar.buttons[2]);
        Bar.DisableBtn(true);
        Hero.LockWeapon(true);
        // Long enough for the fade to end; 51 is a fifth of the full alpha of 255.
        _f.Step(110);

        Assert.True(Bar.buttons[0].Interactable);
        Assert.Equal(255, Bar.buttons[0].TargetGraphic!.Color.A);
        Assert.All(Bar.buttons.Skip(1), b => Assert.False(b.Interactable));
        Assert.All(Bar.buttons.Skip(1), b => Assert.Equal(51, b.TargetGraphic!.Color.A));
        Assert.All(Bar.DisableImage, o => Assert.Equal(51, o.Color.A));
        Assert.All(Bar.DisableImage, o => Assert.True(o.Node.ActiveSelf));
        Click(Bar.buttons[3]);
        Assert.Equal(AttackType.NORMAL, Hero._attackType);

        Bar.DisableBtn(false);
        Hero.LockWeapon(false);
        // No step is taken after unlocking, so the colours must be back at once, without a fade.
        Assert.All(Bar.buttons.Skip(1), b => Assert.Equal(Platform.Backend.Color.White, b.TargetGraphic!.Color));
        Assert.All(Bar.DisableImage, o => Assert.False(o.Node.ActiveSelf));
        Click(Bar.buttons[3]);
        Assert.Equal(AttackType.FIRE, Hero._attackType);
    }

    [Fact]
    public void Unlocking_in_the_middle_of_the_fade_does_not_let_the_fade_dim_the_buttons_again()
    {
        Bar.DisableBtn(true);
        _f.Step(20);
        Bar.DisableBtn(false);
        // Longer than a whole fade, so a tween left running by the lock would have dimmed the
        // buttons by now.
        _f.Step(110);
        Assert.All(Bar.buttons.Skip(1), b => Assert.Equal(Platform.Backend.Color.White, b.TargetGraphic!.Color));
    }

    [Fact]
    public void Without_touch_input_the_weapon_buttons_take_no_clicks()
    {
        Bar.ConRayCast(false);
        Click(Bar.buttons[1]);
        Assert.Equal(AttackType.NORMAL, Hero._attackType);
    }

    [Fact]
    public void A_second_shake_finishes_the_first_and_the_button_comes_home()
    {
        var rect = Bar.buttons[2].RectTransform;
        var home = rect.AnchoredPosition;
        Bar.ShakeBtn(2);
        // Three steps land in the middle of the shake, with the button away from its place.
        _f.Step(3);
        Assert.NotEqual(home, rect.AnchoredPosition);
        var first = Bar.tweens[2];
        // The first shake has to be completed before the second begins. If the second took the
        // displaced position as its start, the button would end up off its place.
        Bar.ShakeBtn(2);
        Assert.False(first.IsActive);
        _f.Step(20);

        Assert.Equal(home, rect.AnchoredPosition);
    }

    [Fact]
    public void Counters_show_the_stock_of_the_special_kinds()
    {
        Bar.SetBulletText(AttackType.INFINITE, 12);
        // The normal kind has no counter, so the call must pass without effect, and its button has
        // no text child.
        Bar.SetBulletText(AttackType.NORMAL, 99);
        Assert.Equal("12", Bar._infiBulletTxt!.Text);
        Assert.DoesNotContain(Bar.buttons[0].Node.Children, c => c.GetComponent<UIText>() is not null);
    }

    [Fact]
    public void The_player_sweeps_between_the_lanes_and_holds_still_while_the_button_is_held()
    {
        var motion = _f.Parts.Motion;
        motion.Enabled = true;
        // By now the sweep has reached the top and turned, so up is false; the check after Shoot
        // relies on that downward direction.
        _f.Step(55);
        Assert.Equal(1.88f, motion.Y, 1);
        Assert.False(motion.up);

        _f.Parts.Manager.Ready();
        var y = motion.Y;
        _f.Step(20);
        Assert.Equal(y, motion.Y);
        Assert.Equal(y, Hero.Transform.LocalPosition.Y);

        _f.Parts.Manager.Shoot();
        _f.Step(10);
        Assert.True(motion.Y < y);
        _f.Step(200);
        // The slack of 0.05 allows for a step that carries the player slightly past a limit before
        // it turns.
        Assert.InRange(motion.Y, PlayerUpDown.Bottom - 0.05f, PlayerUpDown.Top + 0.05f);
    }

    [Fact]
    public void A_clone_starts_behind_the_player_in_its_direction_and_stays_in_a_normal_stage()
    {
        // Behind means against the direction of travel: at 0 moving up with an offset of 1, the
        // clone starts at 0 - 1 = -1.
        var motion = _f.Parts.Motion;
        (motion.Y, motion.up) = (0f, true);
        var clone = _f.Parts.Clones[0];
        clone.offset = 1f;
        Hero.ActiveDummy(1);

        Assert.Equal((-1f, true), (clone.Y, clone.up));
        Assert.Equal(-1f, clone.Transform.LocalPosition.Y);
        _f.Step(30);
        Assert.Equal(-1f, clone.Transform.LocalPosition.Y);
        Assert.False(_f.Parts.Clones[1].Node.ActiveSelf);
    }

    [Fact]
    public void In_a_challenge_run_a_clone_sweeps_and_holds_while_the_button_is_held()
    {
        var clone = _f.Parts.Clones[0];
        // Set before ActiveDummy so that the clone is in challenge mode from its first frame. At 1
        // moving down, behind is above, so it starts at 1 + 1 = 2.
        clone.IsChallenge = () => true;
        (_f.Parts.Motion.Y, _f.Parts.Motion.up) = (1f, false);
        clone.offset = 1f;
        Hero.ActiveDummy(1);
        Assert.Equal((2f, false), (clone.Y, clone.up));

        _f.Step(10);
        Assert.True(clone.Y < 2f);
        _f.Parts.Manager.Ready();
        var y = clone.Y;
        _f.Step(10);
        Assert.Equal(y, clone.Y);
    }
}
