using Platform;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Foundation.Widgets;

/// <summary>
/// A filled gauge: its fill set at once or tweened, and its fill colour flashing in a loop.
/// Both tweens run on the scaled clock and belong to the gauge's node.
/// </summary>
public sealed class GaugeBar : Component
{
    public const float FILL_SECONDS = 0.2f;
    public const float FLASH_SECONDS = 0.5f;

    public UIImage? _fillAmountBar;
    public Color _shiningColor = Color.White;
    public Color _defaultColor = Color.White;

    /// <summary>The flash now or last running.</summary>
    public TweenHandle tween;

    /// <summary>The fill animation now or last running.</summary>
    public TweenHandle fillTween;

    // Made once: a gauge on a battle HUD moves on every hit, and a new closure per hit is garbage.
    private readonly Func<float> _getFill;
    private readonly Action<float> _setFill;
    private readonly Func<Color> _getColor;
    private readonly Action<Color> _setColor;
    private readonly Action _flashEnded;
    private bool _flashStarted;

    public GaugeBar()
    {
        _getFill = () => _fillAmountBar?.FillAmount ?? 0f;
        _setFill = v =>
        {
            if (_fillAmountBar is { } bar)
            {
                bar.FillAmount = v;
            }
        };
        _getColor = () => _fillAmountBar?.Color ?? _defaultColor;
        _setColor = SetColor;
        _flashEnded = Dispose;
    }

    /// <summary>The fill becomes the amount at once; a running fill animation keeps running.</summary>
    public void SetAmount(float fAmount) => _setFill(fAmount);

    /// <summary>Completes a running fill animation (its end value shows), then animates to f.</summary>
    public void TwennFillSet(float f)
    {
        if (fillTween.IsActive)
        {
            fillTween.Complete();
        }

        fillTween = Engine.Tweens.To(Node, _getFill, _setFill, f, FILL_SECONDS);
    }

    /// <summary>
    /// Flashes to the shining colour and back, loopTime half-cycles (-1 without end), then rests.
    /// A flash already running stops where it is.
    /// </summary>
    public void Twinkle(int loopTime)
    {
        if (_flashStarted)
        {
            tween.Kill();
        }

        StartFlash(loopTime, FLASH_SECONDS);
    }

    /// <summary>As <see cref="Twinkle(int)"/> with seconds per half-cycle; an earlier flash is reset to the resting colour first.</summary>
    public void Twinkle(int loopTime, float duration)
    {
        if (_flashStarted)
        {
            tween.Kill();
            SetColor(_defaultColor);
        }

        StartFlash(loopTime, duration);
    }

    /// <summary>Stops the flash and leaves the resting colour.</summary>
    public void Dispose()
    {
        if (_flashStarted)
        {
            tween.Kill();
        }

        SetColor(_defaultColor);
    }

    private void StartFlash(int loopTime, float duration)
    {
        _flashStarted = true;
        tween = Engine.Tweens.To(Node, _getColor, _setColor, _shiningColor, duration)
            .SetLoops(loopTime, LoopType.Yoyo)
            .OnComplete(_flashEnded);
    }

    private void SetColor(Color color)
    {
        if (_fillAmountBar is { } bar)
        {
            bar.Color = color;
        }
    }
}
