namespace Platform.UI;

/// <summary>
/// The root of a UI tree, drawn on top of the world. Its subtree draws in hierarchy order (a node's
/// graphics, then its children). Canvases draw by <see cref="SortOrder"/>, lower first, then in
/// hierarchy order (scenes in load order); later ones lie on top for the pointer too. A canvas
/// inside another draws as part of it unless <see cref="OverrideSorting"/> is set: then its subtree
/// draws separately at its own sort order, which lifts it above overlays of the outer canvas.
/// </summary>
public sealed class Canvas : UIComponent
{
    public int SortOrder { get; set; }

    /// <summary>For a canvas inside another: draw this subtree on its own, at <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>True when this canvas draws on its own: it has no active canvas above it, or it overrides sorting.</summary>
    public bool IsSortRoot => OverrideSorting || ParentCanvas is null;

    /// <summary>The nearest active canvas among the ancestors, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                if (n.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                {
                    return c;
                }
            }

            return null;
        }
    }

    protected internal override void OnShown() => UI.Register(this);

    protected internal override void OnHidden() => UI.Unregister(this);

    protected override void ConfigureNewRect(RectTransform rect) => rect.Stretch();
}

/// <summary>
/// Settings for a whole subtree: alpha multiplies every graphic below; with
/// <see cref="Interactable"/> false no element below takes pointer events (they still block the
/// pointer); with <see cref="BlocksPointer"/> false the graphics below let the pointer through.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;
}

/// <summary>Clips the drawing of the node's children, and the pointer's reach to them, to the node's rectangle.</summary>
public sealed class RectMask : UIComponent
{
}
