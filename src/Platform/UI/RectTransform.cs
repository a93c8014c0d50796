using System.Numerics;
using Platform.Backend;

namespace Platform.UI;

/// <summary>
/// Where a UI node sits, in canvas units (1280x720, y down, (0, 0) the top-left). Anchors and pivot
/// are fractions of a rectangle from its top-left: the anchors mark a box inside the parent's
/// rectangle (the nearest ancestor with a RectTransform, else the whole canvas), the pivot a point of
/// this rectangle. <see cref="SizeDelta"/> is the size beyond the anchor box and
/// <see cref="AnchoredPosition"/> moves the pivot from its place in the anchor box. The node's
/// transform scale scales the rectangle about the pivot, and its children with it. The transform's
/// rotation (degrees, counter-clockwise on the screen) turns the element about its pivot and carries
/// its children's pivots round with it; <see cref="CanvasRect"/> stays the unturned rectangle about the
/// pivot (touches use it). <see cref="TurnY"/> squashes it as a turn about the vertical axis. The
/// canvas rectangle is cached and recomputed when this, a parent, a scale or a rotation changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private bool _dirty = true;
    private int _version;
    private RectTransform? _parentSeen;
    private int _parentVersionSeen;
    private Vector2 _scaleSeen;
    private float _rotationSeen;
    private float _canvasRotation;
    private Vector2 _size;
    private Vector2 _canvasPivot;
    private Vector2 _canvasScale;
    private Vector2 _parentSize;
    private Vector2 _parentCanvasScale;
    private float _turnY;
    private float _turnCos = 1f;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle scales about, as a fraction of it from its top-left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The size beyond the anchor box: the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from its place in the anchor box, in the parent's units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>
    /// A turn about the vertical axis through the pivot, in degrees (any value, whole turns
    /// included): drawn as a horizontal squash of this rectangle and its children by its cosine.
    /// </summary>
    public float TurnY
    {
        get => _turnY;
        set
        {
            if (_turnY == value || !float.IsFinite(value))
            {
                return;
            }

            _turnY = value;
            _turnCos = MathF.Cos(value * (MathF.PI / 180f));
            _dirty = true;
        }
    }

    /// <summary>The rectangle's own size, before scale.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
    }

    /// <summary>The parent's rectangle size (the canvas size at the top).</summary>
    public Vector2 ParentSize
    {
        get
        {
            Refresh();
            return _parentSize;
        }
    }

    /// <summary>The product of the scales from the canvas down to this node.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Refresh();
            return _canvasScale;
        }
    }

    /// <summary>The sum of the rotations from the canvas down to this node: degrees, counter-clockwise on the screen.</summary>
    public float CanvasRotation
    {
        get
        {
            Refresh();
            return _canvasRotation;
        }
    }

    /// <summary>Where the pivot lands on the canvas.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            Refresh();
            return _canvasPivot;
        }
    }

    /// <summary>The rectangle on the canvas, scale included.</summary>
    public RectF CanvasRect
    {
        get
        {
            Refresh();
            var a = _canvasPivot - (_canvasScale * _size * _pivot);
            var b = _canvasPivot + (_canvasScale * _size * (Vector2.One - _pivot));
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The nearest ancestor's RectTransform, or null at the top (the canvas).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                if (n.GetComponent<RectTransform>() is { } rt)
                {
                    return rt;
                }
            }

            return null;
        }
    }

    /// <summary>Raised whenever the result changed; lets caches elsewhere see a change cheaply.</summary>
    internal int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no size delta, no offset.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one fraction of the parent (for example (0.5, 0.5), the centre), with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Makes the own size this, whatever the anchors, by changing the size delta.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (_anchorMax - _anchorMin));

    /// <summary>Moves the rectangle by a canvas distance (scroll views, drags).</summary>
    public void MoveOnCanvas(Vector2 delta)
    {
        Refresh();
        var s = _parentCanvasScale;
        AnchoredPosition += new Vector2(s.X != 0f ? delta.X / s.X : 0f, s.Y != 0f ? delta.Y / s.Y : 0f);
    }

    /// <summary>True when the canvas point lies inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => CanvasRect.Contains(canvasPoint);

    /// <summary>An offset turned counter-clockwise on the y-down canvas.</summary>
    internal static Vector2 Turn(Vector2 offset, float degrees)
    {
        if (degrees == 0f)
        {
            return offset;
        }

        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((offset.X * cos) + (offset.Y * sin), (offset.Y * cos) - (offset.X * sin));
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        _dirty = true;
    }

    private void Refresh()
    {
        var parent = ParentRect;
        var parentVersion = 0;
        if (parent is not null)
        {
            parentVersion = parent.Version;
        }

        var scale = Node.Transform.LocalScale;
        var rotation = Node.Transform.LocalRotation;
        if (!_dirty && parent == _parentSeen && parentVersion == _parentVersionSeen && scale == _scaleSeen && rotation == _rotationSeen)
        {
            return;
        }

        Vector2 parentMin;
        Vector2 parentOrigin;
        var parentRotation = 0f;
        if (parent is null)
        {
            _parentSize = new Vector2(Camera.CanvasWidth, Camera.CanvasHeight);
            parentMin = Vector2.Zero;
            parentOrigin = Vector2.Zero;
            _parentCanvasScale = Vector2.One;
        }
        else
        {
            _parentSize = parent._size;
            parentMin = -parent._size * parent._pivot;
            parentOrigin = parent._canvasPivot;
            _parentCanvasScale = parent._canvasScale;
            parentRotation = parent._canvasRotation;
        }

        var boxMin = parentMin + (_anchorMin * _parentSize);
        var boxMax = parentMin + (_anchorMax * _parentSize);
        _size = boxMax - boxMin + _sizeDelta;
        var pivotInParent = boxMin + ((boxMax - boxMin) * _pivot) + _anchoredPosition;
        _canvasPivot = parentOrigin + Turn(_parentCanvasScale * pivotInParent, parentRotation);
        _canvasScale = _parentCanvasScale * scale * new Vector2(_turnCos, 1f);
        _canvasRotation = parentRotation + rotation;
        _parentSeen = parent;
        _parentVersionSeen = parentVersion;
        _scaleSeen = scale;
        _rotationSeen = rotation;
        _dirty = false;
        _version++;
    }
}

/// <summary>Four distances in from the edges of a rectangle (slice borders, padding).</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static readonly Insets Zero = default;

    public static Insets All(float value) => new(value, value, value, value);
}
