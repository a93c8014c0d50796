using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A viewport that clips a larger content rectangle and moves it by dragging and by the mouse wheel,
/// clamped so the content never leaves a gap inside the viewport. The normalised position is 0..1
/// on each axis: x = 0 shows the left end, y = 1 the top. <see cref="ValueChanged"/> is raised with it
/// whenever it changes: at once for a drag, the wheel or <see cref="SetNormalizedPosition"/>, and
/// when a content or viewport change moves it, in the event system's layout pass (before the pointer
/// events and before drawing).
/// </summary>
public sealed class ScrollView : UIComponent, IDragHandler, IWheelHandler
{
    private RectTransform? _viewport;
    private Vector2 _reported = new(float.NaN);

    /// <summary>The clipping rectangle; it gets a <see cref="RectMask"/> when it has none. Null: this node's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value is not null && value.Node.GetComponent<RectMask>() is null)
            {
                value.Node.AddComponent<RectMask>();
            }
        }
    }

    /// <summary>The moving rectangle, normally a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per unit of wheel.</summary>
    public float WheelStep { get; set; } = 60f;

    public UIEvent<Vector2> ValueChanged { get; } = new();

    /// <summary>x = 0 at the left end, y = 1 at the top; an axis whose content fits reads x = 0, y = 1.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is not { } content)
            {
                return new Vector2(0f, 1f);
            }

            var view = (_viewport ?? RectTransform).CanvasRect;
            var c = content.CanvasRect;
            var rangeX = c.Width - view.Width;
            var rangeY = c.Height - view.Height;
            var x = rangeX > 0f ? Math.Clamp((view.X - c.X) / rangeX, 0f, 1f) : 0f;
            var y = rangeY > 0f ? 1f - Math.Clamp((view.Y - c.Y) / rangeY, 0f, 1f) : 1f;
            return new Vector2(x, y);
        }
    }

    /// <summary>Moves the content to a normalised position (each axis clamped to 0..1) on the enabled axes.</summary>
    public void SetNormalizedPosition(Vector2 position)
    {
        if (Content is not { } content)
        {
            return;
        }

        var view = (_viewport ?? RectTransform).CanvasRect;
        var c = content.CanvasRect;
        var delta = Vector2.Zero;
        if (Horizontal)
        {
            var range = MathF.Max(0f, c.Width - view.Width);
            delta.X = view.X - (Math.Clamp(position.X, 0f, 1f) * range) - c.X;
        }

        if (Vertical)
        {
            var range = MathF.Max(0f, c.Height - view.Height);
            delta.Y = view.Y - ((1f - Math.Clamp(position.Y, 0f, 1f)) * range) - c.Y;
        }

        content.MoveOnCanvas(delta);
        Report();
    }

    /// <summary>Moves the content by a canvas distance on the enabled axes, clamped.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is not { } content)
        {
            return;
        }

        content.MoveOnCanvas(new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f));
        Clamp();
        Report();
    }

    void IDragHandler.OnDragStart(in PointerEvent e)
    {
    }

    void IDragHandler.OnDrag(in PointerEvent e) => ScrollBy(e.Delta);

    void IDragHandler.OnDragEnd(in PointerEvent e)
    {
    }

    void IWheelHandler.OnWheel(in PointerEvent e)
    {
        // Wheel away from the user shows what is above: the content moves down.
        var step = e.Wheel * WheelStep;
        ScrollBy(Vertical ? new Vector2(0f, step) : new Vector2(step, 0f));
    }

    protected internal override void OnShown() => UI.Register(this);

    protected internal override void OnHidden() => UI.Unregister(this);

    /// <summary>Clamps the content and reports a changed position; run by the layout pass.</summary>
    internal void Settle()
    {
        Clamp();
        Report();
    }

    private void Clamp()
    {
        if (Content is not { } content)
        {
            return;
        }

        var view = (_viewport ?? RectTransform).CanvasRect;
        var c = content.CanvasRect;
        var delta = Vector2.Zero;
        if (Horizontal)
        {
            // Content left of the view's left edge by at most its spare width.
            var offset = view.X - c.X;
            delta.X = offset - Math.Clamp(offset, 0f, MathF.Max(0f, c.Width - view.Width));
        }

        if (Vertical)
        {
            var offset = view.Y - c.Y;
            delta.Y = offset - Math.Clamp(offset, 0f, MathF.Max(0f, c.Height - view.Height));
        }

        if (delta != Vector2.Zero)
        {
            content.MoveOnCanvas(delta);
        }
    }

    private void Report()
    {
        var now = NormalizedPosition;
        if (now == _reported)
        {
            return;
        }

        // The first position seen is where the list starts, not a scroll.
        var first = float.IsNaN(_reported.X);
        _reported = now;
        if (!first)
        {
            ValueChanged.Invoke(now);
        }
    }
}
