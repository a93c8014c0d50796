/*
 * Turns a press or drag on a rectangle into a clamped number and shows that number by moving the
 * anchors of two optional rectangles. Pointer events go through FollowPointer, which converts the
 * position to a 0..1 share and assigns NormalizedValue, then Value. These, and changes to the
 * limits or to rounding, all end in Set, which alone writes _value. Set runs UpdateVisuals before
 * raising ValueChanged, so listeners find the anchors already matching the new value.
 */
using System.Numerics;

namespace Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing and dragging along the
/// slider's rectangle. The fill rectangle's anchors cover the part up to the value and the handle's
/// anchors sit at the value, both inside their parents.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fill;
    private RectTransform? _handle;

    public UIEvent<float> ValueChanged { get; } = new();

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public SliderDirection Direction { get; set; }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>Clamped to [Min, Max] (and rounded when whole numbers); setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero when both
        // limits are equal.
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IDragHandler.OnDragStart(in PointerEvent e) => FollowPointer(e.Position);

    void IDragHandler.OnDrag(in PointerEvent e) => FollowPointer(e.Position);

    void IDragHandler.OnDragEnd(in PointerEvent e)
    {
    }

    /// <summary>
    /// The value jumps to the pointer on the press itself, before any drag begins.
    /// </summary>
    protected override void Pressed(in PointerEvent e) => FollowPointer(e.Position);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    /// <summary>
    /// Takes the share of the rectangle's length along Direction; a rectangle without length gives
    /// 0, and a pointer outside is clamped by NormalizedValue. Left to right with X 100 and width
    /// 200, a pointer at 150 gives 0.25, so a 0..10 range yields 2.5. Canvas y grows downwards,
    /// hence the inversion for BottomToTop.
    /// </summary>
    private void FollowPointer(Vector2 canvas)
    {
        var r = RectTransform.CanvasRect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0f ? (canvas.X - r.X) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0f ? 1f - ((canvas.X - r.X) / r.Width) : 0f,
            SliderDirection.BottomToTop => r.Height > 0f ? 1f - ((canvas.Y - r.Y) / r.Height) : 0f,
            _ => r.Height > 0f ? (canvas.Y - r.Y) / r.Height : 0f,
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // Sorting the limits lets Min pass Max for a moment while both are being set; Math.Clamp
        // throws when its lower bound exceeds its upper.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        if (_wholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // An unchanged value can still need new anchors: at 5, raising Max from 10 to 20 moves
            // the share from 0.5 to 0.25 without an event.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            ValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Anchor y counts from the top, so BottomToTop at 0.25 fills from 0.75 to 1 and puts the
    /// handle at 0.75.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fill is { } fill)
        {
            (fill.AnchorMin, fill.AnchorMax) = Direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1f)),
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
                SliderDirection.BottomToTop => (new Vector2(0f, 1f - n), Vector2.One),
                _ => (Vector2.Zero, new Vector2(1f, n)),
            };
        }

        if (_handle is { } handle)
        {
            (handle.AnchorMin, handle.AnchorMax) = Direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(n, 0f), new Vector2(n, 1f)),
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), new Vector2(1f - n, 1f)),
                SliderDirection.BottomToTop => (new Vector2(0f, 1f - n), new Vector2(1f, 1f - n)),
                _ => (new Vector2(0f, n), new Vector2(1f, n)),
            };
        }
    }
}
