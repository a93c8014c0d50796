/*
 * Boots the built main scene through start-up and checks its wiring to the screens: that a pointer
 * press on the menu button opens the upgrade screen, and that close and buy buttons carry the
 * right tags. Each test sets the tutorial flag before loading, then steps twenty frames so that
 * the scene is ready.
 */
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Scenes;
using Platform.UI;
using Support;

namespace Game.Tests.Scenes;

public sealed class MainSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_upgrade_button_opens_the_upgrade_screen_after_start_up()
    {
        _game.Store.SetBool("TutoComplete1", true); // past the welcome tutorial
        _game.Load(MainScene.Name, MainScene.Build);
        _game.Step(20);
        Assert.True(InitManager.GetInstance!.Finished);

        var button = _game.Engine.Scenes.FindNode("MainUI/Menu/UpgradeMenuButton")!.GetComponent<Button>()!;
        var rect = button.RectTransform.CanvasRect;
        var centre = new System.Numerics.Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        // Press and release each get their own frame, so the button sees a full click from real
        // input instead of a direct call.
        _game.Host.Input.Press(centre);
        _game.Step();
        _game.Host.Input.Release(centre);
        _game.Step();

        var screen = _game.Engine.Scenes.FindFirst<UpgradeScreen>();
        Assert.NotNull(screen);
        Assert.True(screen!.IsOpen);
    }

    // The touch sound is chosen by the control's tag: untagged, closing a screen or buying a level would sound like any click.
    [Fact]
    public void Screen_close_and_buy_buttons_carry_their_touch_sound_tags()
    {
        _game.Store.SetBool("TutoComplete1", true);
        _game.Load(MainScene.Name, MainScene.Build);
        _game.Step(20);

        var upgrades = _game.Engine.Scenes.FindNode("Screens/UpgradeScreen")!.GetComponent<UpgradeScreen>()!;
        Assert.Equal(GameModeUI.CLOSE_TAG, upgrades.CloseButton.Node.Tag);
        // Assert.All passes on an empty list, so without this check a screen with no buy buttons
        // would go unnoticed.
        Assert.NotEmpty(upgrades.BuyButtons);
        Assert.All(upgrades.BuyButtons, b => Assert.Equal(GameModeUI.LEVEL_UP_TAG, b.Node.Tag));
        Assert.Equal(GameModeUI.CLOSE_TAG, _game.Engine.Scenes.FindNode("Screens/AchieveScreen")!.GetComponent<AchieveScreen>()!.CloseButton.Node.Tag);
    }
}
