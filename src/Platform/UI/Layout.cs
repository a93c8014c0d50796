using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Places the active children of its node (those with a RectTransform). Runs in the event system's
/// layout pass, before the pointer events and before drawing, and at once through <see cref="LayoutNow"/>.
/// </summary>
public abstract class LayoutGroup : UIComponent
{
    private readonly List<RectTransform> _children = [];

    public Insets Padding { get; set; }

    /// <summary>Resizes this node's rectangle to the children's width.</summary>
    public bool FitWidth { get; set; }

    /// <summary>Resizes this node's rectangle to the children's height (the content of a vertical scroll view).</summary>
    public bool FitHeight { get; set; }

    /// <summary>Places the children now.</summary>
    public void LayoutNow()
    {
        _children.Clear();
        var children = Node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.Destroyed && child.GetComponent<RectTransform>() is { } rt)
            {
                _children.Add(rt);
            }
        }

        Arrange(_children);
    }

    protected abstract void Arrange(List<RectTransform> children);

    /// <summary>Puts a child's top-left at a point of this rectangle (from its top-left), with a size.</summary>
    protected static void Put(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + (size * child.Pivot);
    }

    protected void Fit(Vector2 size)
    {
        if (FitWidth || FitHeight)
        {
            var now = RectTransform.Size;
            RectTransform.SetSize(new Vector2(FitWidth ? size.X : now.X, FitHeight ? size.Y : now.Y));
        }
    }

    protected internal override void OnShown() => UI.Register(this);

    protected internal override void OnHidden() => UI.Unregister(this);
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    /// <summary>Fill a row, then the next.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next.</summary>
    Vertical,
}

/// <summary>Cells of one size in rows and columns, from a start corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>The column or row count of a fixed constraint (at least 1).</summary>
    public int ConstraintCount { get; set; } = 2;

    public GridCorner StartCorner { get; set; }

    public GridAxis StartAxis { get; set; }

    /// <summary>Columns and rows that <paramref name="count"/> cells take.</summary>
    public (int Columns, int Rows) Shape(int count)
    {
        if (count <= 0)
        {
            return (0, 0);
        }

        var fixedCount = Math.Max(1, ConstraintCount);
        int columns;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Min(fixedCount, count);
                rows = (count + fixedCount - 1) / fixedCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(fixedCount, count);
                columns = (count + fixedCount - 1) / fixedCount;
                break;
            default:
                var width = RectTransform.Size.X - Padding.Left - Padding.Right;
                var fit = (int)MathF.Floor((width + Spacing.X + 0.001f) / MathF.Max(1f, CellSize.X + Spacing.X));
                columns = Math.Clamp(fit, 1, count);
                rows = (count + columns - 1) / columns;
                break;
        }

        return (columns, rows);
    }

    protected override void Arrange(List<RectTransform> children)
    {
        var (columns, rows) = Shape(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            int col;
            int row;
            if (StartAxis == GridAxis.Horizontal)
            {
                col = i % Math.Max(1, columns);
                row = i / Math.Max(1, columns);
            }
            else
            {
                row = i % Math.Max(1, rows);
                col = i / Math.Max(1, rows);
            }

            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight)
            {
                col = columns - 1 - col;
            }

            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight)
            {
                row = rows - 1 - row;
            }

            var at = new Vector2(
                Padding.Left + (col * (CellSize.X + Spacing.X)),
                Padding.Top + (row * (CellSize.Y + Spacing.Y)));
            Put(children[i], at, CellSize);
        }

        Fit(new Vector2(
            Padding.Left + Padding.Right + (columns * CellSize.X) + (Math.Max(0, columns - 1) * Spacing.X),
            Padding.Top + Padding.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y)));
    }
}

/// <summary>Children one after another, top to bottom or left to right, each at its own size.</summary>
public sealed class StackLayout : LayoutGroup
{
    /// <summary>True: top to bottom; false: left to right.</summary>
    public bool Vertical { get; set; } = true;

    public float Spacing { get; set; }

    protected override void Arrange(List<RectTransform> children)
    {
        var along = Vertical ? Padding.Top : Padding.Left;
        var across = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = child.Size;
            Put(child, Vertical ? new Vector2(Padding.Left, along) : new Vector2(along, Padding.Top), size);
            along += (Vertical ? size.Y : size.X) + (i + 1 < children.Count ? Spacing : 0f);
            across = MathF.Max(across, Vertical ? size.X : size.Y);
        }

        along += Vertical ? Padding.Bottom : Padding.Right;
        Fit(Vertical
            ? new Vector2(Padding.Left + across + Padding.Right, along)
            : new Vector2(along, Padding.Top + across + Padding.Bottom));
    }
}
