using System.Numerics;
using Platform.Backend;

namespace Platform.UI;

/// <summary>
/// The one event system of an engine (<see cref="EngineHost.UI"/>). Each frame, in the pointer phase
/// right after input is sampled, it lays out the UI and sends the pointer's events: the press to the
/// handler nearest the topmost pointer target under the pointer (topmost = drawn last: highest canvas
/// sort order, then last in hierarchy), the release to the same handler, the click too when released
/// over it; a drag to the drag handler nearest the pressed target once the pointer moved
/// <see cref="DragThreshold"/>; the wheel to the wheel handler under the pointer. Hidden, disabled
/// and non-interactable handlers, and those under a <see cref="CanvasGroup"/> that is not
/// interactable, receive nothing. In the draw phase it lays out again and draws the canvases.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Canvas units the pointer must move from the press before a drag starts.</summary>
    public const float DragThreshold = 10f;

    private static readonly Comparison<Canvas> ByDrawOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : CompareHierarchy(a.Node, b.Node);

    private readonly EngineHost _engine;
    private readonly Registry<Canvas> _canvases = new();
    private readonly Registry<LayoutGroup> _layouts = new();
    private readonly Registry<ScrollView> _scrollViews = new();
    private readonly List<Canvas> _roots = [];
    private Entry[] _entries = new Entry[256];
    private int _count;
    private bool _pressing;
    private bool _dragging;
    private Component? _pressTarget;
    private Component? _dragTarget;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    internal EventSystem(EngineHost engine)
    {
        _engine = engine;
        engine.CanvasDrawables.Add(new CanvasPass(this));
    }

    /// <summary>True when this frame's pointer is over a pointer target of the UI (set in the pointer phase).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>True from a press that began over the UI until the frame of its release (the battle ignores such presses).</summary>
    public bool PressStartedOverUI { get; private set; }

    /// <summary>True when this frame's pointer is over the UI.</summary>
    public bool IsPointerOverUI() => PointerOverUI;

    /// <summary>True when a canvas point is over a pointer target of the UI as it is now.</summary>
    public bool IsPointerOverUI(Vector2 canvasPoint) => Raycast(canvasPoint) is not null;

    /// <summary>The topmost pointer target at a canvas point as the UI is now, or null.</summary>
    public UIGraphic? Raycast(Vector2 canvasPoint)
    {
        Collect();
        var hit = TopAt(canvasPoint);
        Release();
        return hit;
    }

    /// <summary>True unless an enclosing (or the node's own) active canvas group is not interactable.</summary>
    public static bool GroupsAllowInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Interactable: false } g && g.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(LayoutGroup layout) => _layouts.Add(layout);

    internal void Unregister(LayoutGroup layout) => _layouts.Remove(layout);

    internal void Register(ScrollView view) => _scrollViews.Add(view);

    internal void Unregister(ScrollView view) => _scrollViews.Remove(view);

    /// <summary>The pointer phase of the frame.</summary>
    internal void Update()
    {
        var input = _engine.Input;
        RunLayout();
        Collect();
        var p = input.Pointer;
        var hit = TopAt(p);
        Release();
        PointerOverUI = hit is not null;

        if (input.PointerDown)
        {
            _pressing = true;
            _dragging = false;
            _pressPosition = p;
            _lastPosition = p;
            PressStartedOverUI = hit is not null;
            _pressTarget = hit is null ? null : FindHandler<IPressHandler>(hit.Node);
            _dragTarget = hit is null ? null : FindHandler<IDragHandler>(hit.Node);
            if (_pressTarget is not null && CanReceive(_pressTarget))
            {
                Send(_pressTarget, p, Vector2.Zero, 0f, static (c, in e) => ((IPressHandler)c).OnPress(e));
            }
            else
            {
                _pressTarget = null;
            }
        }
        else if (_pressing && input.PointerHeld)
        {
            if (!_dragging && _dragTarget is not null && Vector2.Distance(p, _pressPosition) >= DragThreshold)
            {
                if (CanReceive(_dragTarget))
                {
                    _dragging = true;
                    // The drag takes over the press: a button in a scrolled list must not click.
                    if (_pressTarget is not null && _pressTarget != _dragTarget)
                    {
                        EndPress(p);
                    }

                    _lastPosition = _pressPosition;
                    Send(_dragTarget, p, Vector2.Zero, 0f, static (c, in e) => ((IDragHandler)c).OnDragStart(e));
                }
                else
                {
                    _dragTarget = null;
                }
            }

            if (_dragging && _dragTarget is not null && p != _lastPosition && _dragTarget.IsActiveAndEnabled)
            {
                Send(_dragTarget, p, p - _lastPosition, 0f, static (c, in e) => ((IDragHandler)c).OnDrag(e));
            }

            _lastPosition = p;
        }
        else if (_pressing && !input.PointerHeld)
        {
            var target = _pressTarget;
            EndPress(p);
            if (target is not null && hit is not null && FindHandler<IPressHandler>(hit.Node) == target && CanReceive(target))
            {
                Send(target, p, Vector2.Zero, 0f, static (c, in e) => ((IPressHandler)c).OnClick(e));
            }

            if (_dragging && _dragTarget is { IsActiveAndEnabled: true } drag)
            {
                Send(drag, p, p - _lastPosition, 0f, static (c, in e) => ((IDragHandler)c).OnDragEnd(e));
            }

            _pressing = false;
            _dragging = false;
            _dragTarget = null;
        }
        else if (!input.PointerHeld)
        {
            PressStartedOverUI = false;
        }

        if (input.Wheel != 0f && hit is not null && FindHandler<IWheelHandler>(hit.Node) is { } wheel && CanReceive(wheel))
        {
            Send(wheel, p, Vector2.Zero, input.Wheel, static (c, in e) => ((IWheelHandler)c).OnWheel(e));
        }
    }

    private void EndPress(Vector2 p)
    {
        var target = _pressTarget;
        _pressTarget = null;
        if (target is { IsActiveAndEnabled: true })
        {
            Send(target, p, Vector2.Zero, 0f, static (c, in e) => ((IPressHandler)c).OnRelease(e));
        }
    }

    private delegate void Handler(Component c, in PointerEvent e);

    private void Send(Component target, Vector2 p, Vector2 delta, float wheel, Handler call)
    {
        try
        {
            call(target, new PointerEvent(p, delta, _pressPosition, wheel));
        }
        catch (Exception e)
        {
            Log.Error($"Pointer event of {target} failed: {e}");
        }
    }

    private static bool CanReceive(Component c) =>
        c.IsActiveAndEnabled && (c is not Selectable s || s.Interactable) && GroupsAllowInteraction(c.Node);

    /// <summary>The first active component of type T on the node or its nearest ancestor that has one.</summary>
    private static Component? FindHandler<T>(Node start)
        where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            var components = n.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return components[i];
                }
            }
        }

        return null;
    }

    /// <summary>Lays out the layout groups, then settles the scroll views.</summary>
    internal void RunLayout()
    {
        foreach (var layout in _layouts.Items)
        {
            if (layout.IsActiveAndEnabled)
            {
                try
                {
                    layout.LayoutNow();
                }
                catch (Exception e)
                {
                    Log.Error($"Layout of {layout} failed: {e}");
                }
            }
        }

        foreach (var view in _scrollViews.Items)
        {
            if (view.IsActiveAndEnabled)
            {
                try
                {
                    view.Settle();
                }
                catch (Exception e)
                {
                    Log.Error($"Scroll view {view} failed: {e}");
                }
            }
        }
    }

    /// <summary>Lists what the canvases draw, in drawing order.</summary>
    internal void Collect()
    {
        _count = 0;
        _roots.Clear();
        foreach (var canvas in _canvases.Items)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsSortRoot)
            {
                _roots.Add(canvas);
            }
        }

        _roots.Sort(ByDrawOrder);
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            var alpha = 1f;
            var blocks = true;
            // A lifted canvas still fades and lets the pointer through with the groups above it.
            for (var n = root.Node.Parent; n is not null; n = n.Parent)
            {
                Groups(n, ref alpha, ref blocks);
            }

            Walk(root.Node, root, default, false, alpha, blocks);
        }
    }

    /// <summary>Lets go of the listed graphics, so a destroyed one is not kept alive here.</summary>
    internal void Release()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    internal void Draw(IRenderer renderer)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            switch (e.Kind)
            {
                case EntryKind.PushClip:
                    renderer.PushClip(e.Clip);
                    break;
                case EntryKind.PopClip:
                    renderer.PopClip();
                    break;
                default:
                    if (e.Alpha > 0f)
                    {
                        try
                        {
                            e.Graphic!.DrawUI(renderer, e.Alpha);
                        }
                        catch (Exception ex)
                        {
                            Log.Error($"Drawing {e.Graphic} failed: {ex}");
                        }
                    }

                    break;
            }
        }
    }

    private UIGraphic? TopAt(Vector2 p)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            if (e.Kind == EntryKind.Graphic && e.Blocks && e.Graphic!.RaycastTarget && (!e.HasClip || e.Clip.Contains(p)) && e.Graphic.HitTest(p))
            {
                return e.Graphic;
            }
        }

        return null;
    }

    private static void Groups(Node node, ref float alpha, ref bool blocks)
    {
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                blocks &= g.BlocksPointer;
            }
        }
    }

    private void Walk(Node node, Canvas root, RectF clip, bool hasClip, float alpha, bool blocks)
    {
        if (node.Destroyed || !node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.ComponentList;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas { OverrideSorting: true } nested && nested != root && nested.IsActiveAndEnabled)
            {
                // Drawn on its own at its sort order.
                return;
            }

            if (c is RectMask m && m.IsActiveAndEnabled)
            {
                mask = m;
            }
        }

        Groups(node, ref alpha, ref blocks);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic g && g.IsActiveAndEnabled)
            {
                Add(new Entry(EntryKind.Graphic, g, clip, hasClip, alpha, blocks));
            }
        }

        if (mask is not null)
        {
            var r = mask.RectTransform.CanvasRect;
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
            Add(new Entry(EntryKind.PushClip, null, clip, true, alpha, blocks));
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], root, clip, hasClip, alpha, blocks);
        }

        if (mask is not null)
        {
            Add(new Entry(EntryKind.PopClip, null, clip, true, alpha, blocks));
        }
    }

    private void Add(in Entry entry)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_count++] = entry;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Hierarchy order across the loaded scenes: scenes in load order, parents before children, siblings in order.</summary>
    internal static int CompareHierarchy(Node a, Node b)
    {
        if (a == b)
        {
            return 0;
        }

        if (a.Scene != b.Scene)
        {
            var scenes = a.Scene.Manager.SceneList;
            return scenes.IndexOf(a.Scene).CompareTo(scenes.IndexOf(b.Scene));
        }

        var x = a;
        var y = b;
        var dx = Depth(x);
        var dy = Depth(y);
        while (dx > dy)
        {
            x = x.Parent!;
            dx--;
        }

        while (dy > dx)
        {
            y = y.Parent!;
            dy--;
        }

        if (x == y)
        {
            // One is the other's ancestor, and the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        var siblings = x.Parent?.ChildList ?? x.Scene.RootList;
        return siblings.IndexOf(x).CompareTo(siblings.IndexOf(y));
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private enum EntryKind : byte
    {
        Graphic,
        PushClip,
        PopClip,
    }

    private readonly record struct Entry(EntryKind Kind, UIGraphic? Graphic, RectF Clip, bool HasClip, float Alpha, bool Blocks);

    /// <summary>The UI's place among the canvas drawables: layout, then every canvas in order.</summary>
    private sealed class CanvasPass(EventSystem ui) : ICanvasDrawable
    {
        public void DrawCanvas(IRenderer renderer)
        {
            ui.RunLayout();
            ui.Collect();
            try
            {
                ui.Draw(renderer);
            }
            finally
            {
                ui.Release();
            }
        }
    }
}
