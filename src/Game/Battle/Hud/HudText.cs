using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.Tweening;

namespace Game.Battle.Hud;

/// <summary>
/// One pooled floating number: it pops to its scale, rises half a unit over a game second, then
/// vanishes and fades out. All of it runs on game time, so a pause holds it where it is.
/// </summary>
public sealed class HudText : Component
{
    public const float ScaleSeconds = 0.5f;
    public const float RiseSeconds = 1f;
    public const float RiseHeight = 0.5f;
    public const float FadeSeconds = 0.3f;

    private TextRenderer? _text;
    private Color _defaultColor;
    private bool _colorTaken;
    private Color _color;
    private Color _outLine;
    private bool _outlineTaken;
    private float _alpha = 1f;

    private TweenHandle _scaleTween;
    private TweenHandle _riseTween;
    private TweenHandle _fadeTween;

    // Made once, so a push in a battle frame allocates nothing.
    private readonly Action _fade;
    private readonly Action _off;
    private readonly Func<float> _getAlpha;
    private readonly Action<float> _setAlpha;

    public HudText()
    {
        _fade = Fade;
        _off = Off;
        _getAlpha = () => _alpha;
        _setAlpha = SetAlpha;
    }

    /// <summary>The widget's colour when it was first used; player numbers show in it.</summary>
    public Color DefaultColor => _defaultColor;

    internal TextRenderer Label => _text ??= Node.GetComponent<TextRenderer>()
        ?? throw new InvalidOperationException($"{Node} has a HudText but no TextRenderer.");

    public void Move(Vector2 pos)
    {
        TakeColor();
        Transform.Position = pos;
    }

    public void SetFontSize(int size) => Label.Size = size;

    public void SetOutLine(Color outColor)
    {
        _outlineTaken = true;
        _outLine = outColor;
        Label.OutlineColor = outColor.WithAlpha(outColor.A / 255f * _alpha);
    }

    /// <summary>Shows the text in its own first colour.</summary>
    public void Push(string str, float targetScale)
    {
        TakeColor();
        Push(str, targetScale, _defaultColor);
    }

    public void Push(string str, float targetScale, Color color)
    {
        TakeColor();

        // The tween runner replaces a transform tween only when the new one takes its first step,
        // after the old one has stepped once more in the same phase. A reused text would then start
        // its rise from where the old rise got to, and an old completion landing in that step would
        // fade the new number out; so the old tweens of this member end here, without completion.
        _scaleTween.Kill();
        _riseTween.Kill();
        _fadeTween.Kill();

        Node.SetActive(true);
        var label = Label;
        label.Text = str;
        label.Color = color;
        _color = color;
        _alpha = 1f;
        if (_outlineTaken)
        {
            label.OutlineColor = _outLine;
        }

        var tweens = Engine.Tweens;
        _scaleTween = tweens.Scale(Transform, targetScale, ScaleSeconds).SetClock(TimeKind.Game);
        _riseTween = tweens.MoveY(Transform, Transform.Position.Y + RiseHeight, RiseSeconds)
            .SetClock(TimeKind.Game)
            .OnComplete(_fade);
    }

    /// <summary>Vanishes at once (scale 0), then lets the alpha run down before hiding.</summary>
    public void Fade()
    {
        Transform.LocalScale = Vector2.Zero;
        _fadeTween = Engine.Tweens.To(Node, _getAlpha, _setAlpha, 0f, FadeSeconds)
            .SetTarget(Label, TweenChannels.Alpha)
            .SetClock(TimeKind.Game)
            .OnComplete(_off);
    }

    public void Off() => Node.SetActive(false);

    private void TakeColor()
    {
        if (!_colorTaken)
        {
            _colorTaken = true;
            _defaultColor = Label.Color;
        }
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        var label = Label;
        label.Color = _color.WithAlpha(_color.A / 255f * alpha);
        if (_outlineTaken)
        {
            label.OutlineColor = _outLine.WithAlpha(_outLine.A / 255f * alpha);
        }
    }
}
