/*
 * Checks small UI widgets by calling them directly and reading what they did to the platform
 * components around them. Each test adds its widget through the shared game fixture, builds the
 * image, toggle or button nodes it needs, then asserts on sprites, enabled flags or recorded
 * events. xUnit creates a new instance of the class for each test, so every test has its own
 * fixture, which Dispose closes.
 */
using Game.Foundation.Widgets;
using Platform;
using Platform.UI;
using Support;

namespace Game.Tests.Foundation.Widgets;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private Sprite Sprite(string name) => _game.Engine.Resources.LoadSprite("Sprites/UI/" + name)!;

    [Fact]
    public void UIAnimation_shows_filled_frames_hides_empty_ones_and_ignores_indexes_outside_the_set()
    {
        // The holder puts a UIImage on the node first, so the animation is added to a node that
        // already has an image to drive.
        var node = _game.AddManager<UIImageHolder>().Node;
        var image = node.GetComponent<UIImage>()!;
        var anim = node.AddComponent<UIAnimation>();
        Sprite a = Sprite("gold0"), b = Sprite("gold1");
        anim.SetSprite([a, null, b]);

        anim.ChangeSprite(2);
        Assert.Same(b, image.Sprite);
        Assert.True(image.Enabled);

        // Valid indexes are 0 to 2, so 5 and -1 must leave both the sprite and the enabled flag
        // from ChangeSprite(2) as they were.
        anim.ChangeSprite(5);
        anim.ChangeSprite(-1);
        Assert.Same(b, image.Sprite);
        Assert.True(image.Enabled);

        anim.ChangeSprite(1);
        Assert.False(image.Enabled);
        anim.ChangeSprite(0);
        Assert.True(image.Enabled);
        Assert.Same(a, image.Sprite);

        // The image is enabled and shows a at this point, so the disabled state below can only
        // come from dropping the set.
        anim.SetSprite(null);
        anim.ChangeSprite(0);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void GroupToggle_buttons_show_the_first_sprite_on_the_selected_one_and_toggles_the_second_sprite_when_on()
    {
        var strip = _game.AddManager<GroupToggle>();
        Sprite first = Sprite("tab_on"), second = Sprite("tab_off");
        strip._changeState = [first, second];
        var images = Enumerable.Range(0, 3).Select(i => strip.Node.CreateChild("Tab" + i).AddComponent<UIImage>()).ToArray();
        strip._targets = images;
        strip._buttons = [.. images.Select(i => i.Node.AddComponent<Button>())];

        strip.Select(2);
        Assert.Null(images[2].Sprite); // Select does not refresh the images
        strip.ChangeTargetImage();

        Assert.Equal([second, second, first], images.Select(i => i.Sprite));

        // With the button list emptied, the toggles decide which image gets which sprite.
        strip._buttons = [];
        var group = strip.Node.AddComponent<ToggleGroup>();
        strip._toggles = [.. images.Select(i => i.Node.AddComponent<Toggle>())];
        foreach (var t in strip._toggles)
        {
            t.Group = group;
        }

        strip.Select(1);
        strip.ChangeTargetImage();

        Assert.True(strip._toggles[1].IsOn);
        // Toggle 1 is on and gets the second sprite while the others get the first, the reverse of
        // the button case above.
        Assert.Equal([first, second, first], images.Select(i => i.Sprite));
    }

    [Fact]
    public void ExitMethod_Close_raises_the_toggle_change_with_false_without_switching_it_and_clicks_the_button()
    {
        var exit = _game.AddManager<ExitMethod>();
        var toggle = exit.Node.CreateChild("Toggle").AddComponent<Toggle>();
        var button = exit.Node.CreateChild("Button").AddComponent<Button>();
        toggle.IsOn = true;
        var changes = new List<bool>();
        var clicks = 0;
        // The listener joins after IsOn was set to true, so the list holds only what Close raises.
        toggle.ValueChanged.Add(changes.Add);
        button.SceneListeners.Add(() => clicks++);
        exit.toggle = toggle;
        exit.button = button;

        exit.Close();

        Assert.Equal([false], changes);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, clicks);
    }

    /// <summary>A node that already carries an image when the next component is added.</summary>
    private sealed class UIImageHolder : Component
    {
        protected override void OnCreated() => Node.AddComponent<UIImage>();
    }
}
