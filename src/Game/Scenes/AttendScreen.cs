/*
 * Builds the attendance popup as a node tree and wires it to an AttendManager. Build makes the
 * frame, the dial with its arrow and the bonus text, then calls Cell once per day and stores the
 * results in the manager's arrays. From then on control runs the other way: a press on a cell
 * calls the manager's Acquire, and the frame is given the manager's ClosePopup. Nothing is kept
 * here between calls, so the manager holds the references.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.Resources;
using Game.Progression.Attendance;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The attendance popup: the weekday dial with its arrow and bonus text at the left, the day cells
/// in rows of seven at the right. Hidden until the day check or the attendance button opens it.
/// </summary>
public static class AttendScreen
{
    public const int TITLE_TEXT_INDEX = 2804;
    public const int Columns = 7;

    private static readonly Vector2 CellSize = new(104f, 118f);
    private static readonly Vector2 CellGap = new(6f, 6f);
    private const float GridLeft = 318f;
    private const float GridTop = 78f;
    private static readonly Vector2 DialSize = new(250f);

    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color Cover = new(40, 30, 50, 150);
    private static readonly Color Glow = new(255, 214, 64);

    public static Node Build(Node canvasRoot, AttendManager manager, int cells)
    {
        var (root, panel) = ScreenFrame.Build(canvasRoot, "AttendScreen", TITLE_TEXT_INDEX, manager.ClosePopup);

        var dial = UiKit.Image(panel, "Dial", UiKit.TopLeft, new Vector2(34f, 110f), DialSize, "attend_dial");
        dial.PreserveAspect = true;
        // The arrow's size is a share of the dial's (60/260 wide, 220/260 high, here about 58 by
        // 212), so changing DialSize scales both together.
        var arrow = UiKit.Image(dial.Node, "Arrow", UiKit.Center, Vector2.Zero, new Vector2(DialSize.X * 60f / 260f, DialSize.Y * 220f / 260f), "attend_arrow");
        arrow.RaycastTarget = false;
        manager.bonusArrow = arrow.RectTransform;
        var bonus = UiKit.Text(panel, "Bonus", UiKit.TopLeft, new Vector2(24f, 380f), new Vector2(270f, 120f), string.Empty, 26f, Ink);
        bonus.WordWrap = true;
        manager.bonusText = bonus;

        // Seven columns of 104 + 6 make the grid 770 wide. Four rows need 4 * 118 + 3 * 6 = 490 of
        // the 500 height, so a 29th cell would start a row beyond it.
        var grid = UiKit.Rect(panel, "Days", UiKit.TopLeft, new Vector2(GridLeft, GridTop), new Vector2((CellSize.X + CellGap.X) * Columns, 500f));
        // Both arrays share one index: entry i of each belongs to the same cell, the one that
        // passes i to Acquire.
        var uis = new AttendUI?[cells];
        var buttons = new Button?[cells];
        for (var i = 0; i < cells; i++)
        {
            (uis[i], buttons[i]) = Cell(grid, i, manager);
        }

        manager.popup = root;
        manager.attendUIs = uis;
        manager.attend = buttons;
        root.SetActive(false);
        return root;
    }

    private static (AttendUI, Button) Cell(Node grid, int index, AttendManager manager)
    {
        // Integer division gives the row and the remainder the column: index 8 is column 1, row 1,
        // so it sits at (110, 124) and its node is named "Day9".
        var at = new Vector2(index % Columns * (CellSize.X + CellGap.X), index / Columns * (CellSize.Y + CellGap.Y));
        var back = UiKit.Panel(grid, "Day" + (index + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, at, CellSize, "slot", 30f);
        var node = back.Node;
        var ui = node.AddComponent<AttendUI>();
        var button = node.AddComponent<Button>();
        button.TargetGraphic = back;
        button.PressedScale = 0.95f;
        button.SceneListeners.Add(() => SoundManager.GetInstance?.PlaySfx("button"));
        // Acquire gets the zero-based index, one less than the number in the node's name.
        button.SceneListeners.Add(() => manager.Acquire(index));
        ui.btn = button;

        // The glow is 10 larger than the cell each way and drawn without its centre, so it shows
        // as a rim around the slot.
        var glow = UiKit.Image(node, "Today", UiKit.Center, Vector2.Zero, CellSize + new Vector2(10f), "slot", Glow);
        glow.Type = ImageType.Sliced;
        glow.Border = Insets.All(30f);
        glow.FillCenter = false;
        glow.RaycastTarget = false;
        glow.Node.SetActive(false);
        ui._highLightEffect = glow.Node;

        ui._title = UiKit.Text(node, "Title", UiKit.Top, new Vector2(0f, 8f), new Vector2(CellSize.X - 12f, 24f), string.Empty, 18f, Ink);
        ui.icon = UiKit.Image(node, "Icon", UiKit.Center, new Vector2(0f, -2f), new Vector2(50f), null);
        ui.icon.PreserveAspect = true;
        ui.icon.RaycastTarget = false;
        ui._amount = UiKit.Text(node, "Amount", UiKit.Bottom, new Vector2(0f, -10f), new Vector2(CellSize.X - 10f, 26f), string.Empty, 20f, Ink);
        ui._amount.BestFit = true;

        // The check mark is a child of the cover, so switching disableImage shows or hides both at
        // once.
        var cover = UiKit.Image(node, "Cover", UiKit.Center, Vector2.Zero, CellSize - new Vector2(8f), null, Cover);
        cover.RaycastTarget = false;
        UiKit.Image(cover.Node, "Check", UiKit.Center, Vector2.Zero, new Vector2(56f), "icon_check").PreserveAspect = true;
        cover.Node.SetActive(false);
        ui.disableImage = cover.Node;
        return (ui, button);
    }
}
