/*
 * Copies a control in two passes. CloneTree walks the source depth first, building nodes and
 * components and recording each original with its copy; Clone then uses those records to set the
 * references between components, which may point to a node the walk has not reached yet. The
 * records last for one Clone call, so calls share no state. TutorialManager calls Clone for a
 * target that has a marker and a rect transform, then places the copy and may replace its
 * listeners.
 */
using Platform;
using Platform.UI;

namespace Game.Foundation.Tutorial;

/// <summary>
/// Duplicates a button-like control for the tutorial: the node and its subtree with their rect
/// transforms, images, texts, canvas groups, buttons, toggles and tutorial markers. Other components
/// are not copied. A copied button runs the original's scene listeners (not those added by code); a
/// copied toggle starts in the original's state, outside its group, and passes its changes to the
/// original's listeners. References inside the subtree (a button's target graphic, a toggle's check
/// mark) point into the copy.
/// </summary>
internal static class ControlCloner
{
    public static Node Clone(Node source, Node parent)
    {
        // Keyed by instance, so two graphics with equal settings still map to their own copies.
        var map = new Dictionary<UIGraphic, UIGraphic>(ReferenceEqualityComparer.Instance);
        var selectables = new List<(Selectable From, Selectable To)>();
        var markers = new List<(TutorialCopyObject From, Node To)>();
        var copy = CloneTree(source, parent, map, selectables, markers);
        var copied = new Dictionary<Selectable, Selectable>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in selectables)
        {
            copied[from] = to;
        }

        // Markers wait until the walk is over because their button or toggle may sit on a child.
        // For a marker on the root whose button is on a child, the root is visited first, when
        // that button has no copy yet.
        foreach (var (from, to) in markers)
        {
            // A button outside the cloned subtree has no entry and gives null, so the marker never
            // holds an original control. With neither button nor toggle, TutorialManager points
            // the arrow at the copy's own rect.
            var button = from._mButton is { } b ? copied.GetValueOrDefault(b) as Button : null;
            var toggle = from._mToggle is { } t ? copied.GetValueOrDefault(t) as Toggle : null;
            to.AddComponent<TutorialCopyObject>().CopySettings(from, button, toggle);
        }

        foreach (var (from, to) in selectables)
        {
            if (from.TargetGraphic is { } target)
            {
                // A target graphic outside the subtree becomes null here, so the copy does not
                // tint or swap a graphic that belongs to the original.
                to.TargetGraphic = map.GetValueOrDefault(target);
            }

            if (from is Toggle { Graphic: { } check } && to is Toggle toggle)
            {
                toggle.Graphic = map.GetValueOrDefault(check);
            }
        }

        return copy;
    }

    /// <summary>
    /// Creates the node, then its components, then its children, adding to the caller's three
    /// collections on the way. The recursive calls' return values are dropped because each child is
    /// already attached to its parent's copy.
    /// </summary>
    private static Node CloneTree(
        Node source,
        Node parent,
        Dictionary<UIGraphic, UIGraphic> map,
        List<(Selectable, Selectable)> selectables,
        List<(TutorialCopyObject, Node)> markers)
    {
        var node = parent.CreateChild(source.Name);
        node.Tag = source.Tag;
        node.SortingLayer = source.SortingLayer;
        node.SortingOrder = source.SortingOrder;
        node.Transform.LocalPosition = source.Transform.LocalPosition;
        node.Transform.LocalRotation = source.Transform.LocalRotation;
        node.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.Destroyed)
            {
                continue;
            }

            switch (c)
            {
                case RectTransform rt:
                    // Reuses a rect transform the new node already has, so it does not get a
                    // second one.
                    CopyRect(rt, node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>());
                    break;
                case UIImage image:
                    map[image] = CopyImage(image, node.AddComponent<UIImage>());
                    break;
                case UIText text:
                    map[text] = CopyText(text, node.AddComponent<UIText>());
                    break;
                case CanvasGroup group:
                    var g = node.AddComponent<CanvasGroup>();
                    g.Alpha = group.Alpha;
                    g.Interactable = group.Interactable;
                    g.BlocksPointer = group.BlocksPointer;
                    g.Enabled = group.Enabled;
                    break;
                case Button b:
                    var button = node.AddComponent<Button>();
                    CopySelectable(b, button);
                    var original = b;
                    // The original's listeners are looked up at press time, so scene listeners
                    // changed after cloning still count.
                    button.SceneListeners.Add(() => original.SceneListeners.Invoke());
                    selectables.Add((b, button));
                    break;
                case Toggle t:
                    var toggle = node.AddComponent<Toggle>();
                    CopySelectable(t, toggle);
                    // Set silently and before the forwarding listener is added, so cloning does
                    // not report a change to the original's listeners.
                    toggle.SetIsOnWithoutNotify(t.IsOn);
                    var originalToggle = t;
                    // Forwards the new value to the listeners only; this line does not change the
                    // original's IsOn.
                    toggle.ValueChanged.Add(v => originalToggle.ValueChanged.Invoke(v));
                    selectables.Add((t, toggle));
                    break;
                case TutorialCopyObject m:
                    markers.Add((m, node));
                    break;
            }
        }

        foreach (var child in source.Children)
        {
            if (!child.Destroyed)
            {
                CloneTree(child, node, map, selectables, markers);
            }
        }

        // Uses the node's own flag, not its state in the hierarchy: a child that is on under a
        // hidden parent stays on in the copy and shows once that parent does.
        node.SetActive(source.ActiveSelf);
        return node;
    }

    /// <summary>
    /// For the root, TutorialManager later overwrites all of these but the pivot, which must match
    /// the source because the new position is computed from the source's pivot point.
    /// </summary>
    private static void CopyRect(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
    }

    private static void CopyGraphic(UIGraphic from, UIGraphic to)
    {
        to.Color = from.Color;
        to.Alpha = from.Alpha;
        to.RaycastTarget = from.RaycastTarget;
        to.Enabled = from.Enabled;
    }

    /// <summary>
    /// Returns the copy so the caller can record it in the map in one statement.
    /// </summary>
    private static UIImage CopyImage(UIImage from, UIImage to)
    {
        CopyGraphic(from, to);
        to.Sprite = from.Sprite;
        to.Type = from.Type;
        to.PreserveAspect = from.PreserveAspect;
        to.Border = from.Border;
        to.FillCenter = from.FillCenter;
        to.FillMethod = from.FillMethod;
        to.FillOrigin = from.FillOrigin;
        to.FillClockwise = from.FillClockwise;
        to.FillAmount = from.FillAmount;
        return to;
    }

    private static UIText CopyText(UIText from, UIText to)
    {
        CopyGraphic(from, to);
        to.Text = from.Text;
        to.Font = from.Font;
        to.FontSize = from.FontSize;
        to.Alignment = from.Alignment;
        to.VerticalAlignment = from.VerticalAlignment;
        to.WordWrap = from.WordWrap;
        to.BestFit = from.BestFit;
        to.MinFontSize = from.MinFontSize;
        to.LineSpacing = from.LineSpacing;
        to.OutlineColor = from.OutlineColor;
        return to;
    }

    /// <summary>
    /// Leaves out the target graphic, whose copy may not exist yet; Clone sets it after the walk.
    /// </summary>
    private static void CopySelectable(Selectable from, Selectable to)
    {
        to.Interactable = from.Interactable;
        to.NormalColor = from.NormalColor;
        to.PressedColor = from.PressedColor;
        to.DisabledColor = from.DisabledColor;
        to.NormalSprite = from.NormalSprite;
        to.PressedSprite = from.PressedSprite;
        to.DisabledSprite = from.DisabledSprite;
        to.PressedScale = from.PressedScale;
    }
}
