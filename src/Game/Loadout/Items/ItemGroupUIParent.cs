using System.Numerics;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Loadout.Items;

/// <summary>One socket's scrolling grid: a row per stat kind, columns C to SS. Rows are made once, from the row factory.</summary>
public sealed class ItemGroupUIParent : Component, IItemGroupViewer
{
    public const string UI_START_KEY = "Item";

    /// <summary>Makes one row under the given parent (the scene's row template).</summary>
    public Func<Node, ItemGroupUI>? rowTemplate;
    public RectTransform? contents;
    public ScrollView? scrollView;
    public GridLayout? gridSystem;
    public int g_UiStatIndex = 101;
    public bool IsInit;
    public ItemGroupUI[] _uiGroupArray = [];

    /// <summary>Builds (first time) or refreshes the grid from the socket's list: its default item first, then its items grade by grade.</summary>
    public void Init(ItemData[] datas)
    {
        var cell = gridSystem?.CellSize.Y ?? 0f;
        var spacing = gridSystem?.Spacing.Y ?? 0f;
        var items = datas.Skip(1).ToArray();
        var rows = items.Length / 5;
        if (contents is not null)
        {
            contents.SizeDelta = new Vector2(0f, (cell + spacing) * rows);
        }

        g_UiStatIndex = UIStringData.GetStartIndex(UI_START_KEY);
        if (!IsInit)
        {
            _uiGroupArray = new ItemGroupUI[rows];
        }

        if (items.Length > 4)
        {
            for (var c = 0; c < 5; c++)
            {
                for (var r = 0; r < rows && r < _uiGroupArray.Length; r++)
                {
                    if (c == 0 && !IsInit)
                    {
                        var parent = contents?.Node ?? Node;
                        var row = rowTemplate?.Invoke(parent);
                        if (row is null)
                        {
                            Log.Error("ItemGroupUIParent: no row template; the grid stays empty.");
                            return;
                        }

                        row.Transform.LocalScale = Vector2.One;
                        row.Node.Name = "Row" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
                        _uiGroupArray[r] = row;
                        row.line = r;
                        if (row._statText is not null)
                        {
                            row._statText.Text = UIStringData.GetString(g_UiStatIndex + items[r]._statIndex)
                                .Replace("#nline", "\r\n", StringComparison.Ordinal);
                        }
                    }

                    _uiGroupArray[r].Init(c, items[(c * rows) + r]);
                }
            }
        }

        IsInit = true;
        gridSystem?.LayoutNow();
    }

    /// <summary>Scrolls so that row <paramref name="line"/> is in view; with one row or none, to the top.</summary>
    public void GoScroll(int line)
    {
        if (scrollView is null)
        {
            return;
        }

        var rows = _uiGroupArray.Length;
        var y = rows <= 1 ? 1f : Math.Clamp(1f - ((float)line / (rows - 1)), 0f, 1f);
        scrollView.SetNormalizedPosition(new Vector2(0f, y));
    }

    /// <summary>The current vertical scroll position (1 top, 0 bottom).</summary>
    public float ScrollPosition => scrollView?.NormalizedPosition.Y ?? 1f;

    public void GoLine(int line) => GoScroll(line);
}
