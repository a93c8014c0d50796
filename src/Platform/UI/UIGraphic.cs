using System.Numerics;
using Platform.Backend;

namespace Platform.UI;

/// <summary>
/// Something the UI draws in its rectangle: colour and alpha (free for tweens to drive), and whether
/// it stops the pointer. Drawn in the draw phase by the event system's canvas pass.
/// </summary>
public abstract class UIGraphic : UIComponent
{
    private float _alpha = 1f;

    protected UIGraphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour's alpha, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>True when the pointer hits this graphic (it blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The tint of the control that owns this graphic (pressed, disabled); kept apart from <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>True when the canvas point lies on this graphic.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => RectTransform.Contains(canvasPoint);

    /// <summary>Once per frame in the draw phase, while active; groupAlpha is the product of the canvas groups above.</summary>
    protected internal abstract void DrawUI(IRenderer renderer, float groupAlpha);

    /// <summary>Colour times state tint, with alpha times <see cref="Alpha"/> and the group alpha.</summary>
    protected Color FinalColor(float groupAlpha)
    {
        var c = Color;
        var t = StateTint;
        var a = c.A / 255f * (t.A / 255f) * _alpha * Math.Clamp(groupAlpha, 0f, 1f);
        return new Color(
            (byte)((c.R * t.R + 127) / 255),
            (byte)((c.G * t.G + 127) / 255),
            (byte)((c.B * t.B + 127) / 255),
            (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));
    }
}
