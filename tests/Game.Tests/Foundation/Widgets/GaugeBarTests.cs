/*
 * Checks how GaugeBar fills and flashes its bar image, above all what happens when a new tween
 * starts before the old one has ended. The constructor wires a filled image and two colours into
 * the gauge; tests then call it and step the fixture to move the tweens. Assertions made before
 * the next step show what a call does by itself.
 */
using Game.Foundation.Widgets;
using Platform.Backend;
using Platform.UI;
using Support;

namespace Game.Tests.Foundation.Widgets;

public sealed class GaugeBarTests : IDisposable
{
    /// <summary>
    /// Red and blue differ widely between the two colours (40 against 255), so those channels tell
    /// how far a flash has gone.
    /// </summary>
    private static readonly Color Rest = new(40, 200, 40);
    private static readonly Color Shine = new(255, 255, 255);

    private readonly GameFixture _game = new();
    private readonly GaugeBar _gauge;
    private readonly UIImage _fill;

    public GaugeBarTests()
    {
        _gauge = _game.AddManager<GaugeBar>();
        _fill = _gauge.Node.CreateChild("Fill").AddComponent<UIImage>();
        _fill.Type = ImageType.Filled;
        _fill.Color = Rest;
        _gauge._fillAmountBar = _fill;
        _gauge._defaultColor = Rest;
        _gauge._shiningColor = Shine;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_second_fill_completes_the_first_at_its_end_value_and_then_moves_on_to_its_own()
    {
        _gauge.SetAmount(0f);
        _gauge.TwennFillSet(0.5f);
        _game.Step(3);
        Assert.InRange(_fill.FillAmount, 0.01f, 0.49f);
        var first = _gauge.fillTween;

        _gauge.TwennFillSet(0.8f);

        // No frame has passed since the second call, so the call itself put the bar at 0.5.
        Assert.Equal(0.5f, _fill.FillAmount);
        Assert.False(first.IsActive);
        _game.StepSeconds(GaugeBar.FILL_SECONDS + 0.05);
        Assert.Equal(0.8f, _fill.FillAmount, 4);
    }

    [Fact]
    public void An_endless_flash_keeps_flashing_until_Dispose_leaves_the_resting_colour()
    {
        _gauge.Twinkle(-1);
        _game.StepSeconds(10);
        var seen = new HashSet<Color>();
        // Sixty frames are sampled after ten seconds, to catch colours near both ends of the
        // flash.
        for (var i = 0; i < 60; i++)
        {
            _game.Step();
            seen.Add(_fill.Color);
        }

        Assert.True(_gauge.tween.IsActive);
        Assert.Contains(seen, c => c.R > 200 && c.B > 200);
        Assert.Contains(seen, c => c.R < 100);

        _gauge.Dispose();
        _game.StepSeconds(1);

        Assert.False(_gauge.tween.IsActive);
        Assert.Equal(Rest, _fill.Color);
    }

    [Fact]
    public void A_finite_flash_started_from_a_half_flashed_colour_ends_on_the_resting_colour()
    {
        _gauge.Twinkle(-1);
        _game.StepSeconds(0.25);
        var half = _fill.Color;
        Assert.NotEqual(Rest, half);

        _gauge.Twinkle(2);

        Assert.Equal(half, _fill.Color); // the plain flash stops the old one where it is
        _game.StepSeconds((2 * GaugeBar.FLASH_SECONDS) + 0.1);
        Assert.False(_gauge.tween.IsActive);
        Assert.Equal(Rest, _fill.Color);
    }

    [Fact]
    public void A_timed_flash_puts_an_earlier_flash_back_to_the_resting_colour_first()
    {
        _gauge.Twinkle(-1);
        _game.StepSeconds(0.25);

        _gauge.Twinkle(1, 0.1f);

        // Unlike the untimed call, this one resets the colour at once, before any frame.
        Assert.Equal(Rest, _fill.Color);
        _game.StepSeconds(0.2);
        Assert.False(_gauge.tween.IsActive);
        Assert.Equal(Rest, _fill.Color);
    }
}
