/*
 * Builds the whole mailbox screen in code and hands the pieces to the MailManager, which supplies
 * the click handlers and receives the nodes it needs as field values. Build makes the frame, the
 * list, a fixed set of rows and the delete button, then BuildPopup adds the popup with its fixed
 * set of attachment cells. Rows, cells, popup and root are all left inactive, with mail texts
 * empty, so nothing shows until other code fills them and switches them on. No state is kept here.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.App;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Progression.Mail;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The mailbox over the main screen: the list of mails (culled), the delete button for read mails,
/// and the mail popup with its text, its strip of attachment cells and the accept button.
/// </summary>
public static class MailScreen
{
    public const int TITLE_TEXT_INDEX = 2803;
    public const int ACCEPT_TEXT_INDEX = 2866;
    public const int DELETE_TEXT_INDEX = 2867;
    public const int EMPTY_TEXT_INDEX = 2868;
    /// <summary>
    /// Rows are all created up front, so the array given to the manager has exactly this many
    /// entries.
    /// </summary>
    public const int ROWS = 30;
    public const int CELLS = 11;

    private static readonly Vector2 ListSize = new(1040f, 420f);
    private static readonly Vector2 RowSize = new(1000f, 100f);
    private static readonly Vector2 PopupSize = new(820f, 560f);
    private static readonly Vector2 StripSize = new(740f, 180f);
    private static readonly Vector2 CellSize = new(120f, 160f);

    /// <summary>
    /// Alpha 170 of 255 leaves the screen behind the popup about one third visible.
    /// </summary>
    private static readonly Color Shade = new(20, 14, 30, 170);
    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color SoftInk = new(128, 96, 70);

    /// <summary>
    /// Each call makes a new tree and overwrites the references held by the manager, so an earlier
    /// tree would no longer be reachable through it.
    /// </summary>
    public static Node Build(Node canvasRoot, MailManager manager)
    {
        var (root, panel) = ScreenFrame.Build(canvasRoot, "MailScreen", TITLE_TEXT_INDEX, manager.ClosePanel);

        var (scroll, content) = ScreenFrame.List(panel, 76f, ListSize, 10f, new Insets(20f, 4f, 20f, 4f), fit: true);
        var culler = scroll.Node.AddComponent<ScrollDrawCallManager>();
        // A list 420 high has room for four whole rows of 100 and part of a fifth.
        culler.maxShow = 5;
        // The culler learns about scrolling only through this subscription.
        scroll.ValueChanged.Add(culler.ValueChanged);

        var rows = new MailUI?[ROWS];
        for (var i = 0; i < ROWS; i++)
        {
            // The position in the array is also the number the row passes to OpenPopup, so the two
            // must stay in step.
            rows[i] = MakeRow(content, i, manager);
        }

        var empty = UiKit.Text(panel, "Empty", UiKit.Center, new Vector2(0f, -20f), new Vector2(800f, 60f), string.Empty, 32f, SoftInk);
        empty.Node.AddComponent<LocalizeText>().num = EMPTY_TEXT_INDEX;

        var delete = UiKit.Button(panel, "Delete", UiKit.Bottom, new Vector2(0f, -26f), new Vector2(320f, 76f), "red", string.Empty, 30f);
        // The button must come with a child named "Label"; the "!" only quiets the compiler, and a
        // missing child would throw here.
        delete.Node.Find("Label")!.AddComponent<LocalizeText>().num = DELETE_TEXT_INDEX;
        delete.SceneListeners.Add(manager.DeleteAllMail);

        BuildPopup(root, manager);

        manager.mailPanel = root;
        manager.mailUIArr = rows;
        manager.drawCallManager = culler;
        manager.listScroll = scroll;
        manager.emptyText = empty.Node;
        manager.closeSprite = UiKit.Sprite(root, "icon_mail");
        manager.openSprite = UiKit.Sprite(root, "icon_check");
        root.SetActive(false);
        return root;
    }

    // The row factory: every mail row is made here.
    private static MailUI MakeRow(Node content, int index, MailManager manager)
    {
        // Node names count from one (Mail1 to Mail30) while index stays zero-based.
        var node = UiKit.Rect(content, "Mail" + (index + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, Vector2.Zero, RowSize);
        var ui = node.AddComponent<MailUI>();
        var face = UiKit.Panel(node, "Root", UiKit.Center, Vector2.Zero, RowSize, "panel_small", 28f);
        // Graphics and button hang on this child, so switching it off leaves the row node and its
        // MailUI active.
        ui.root = face.Node;
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.98f;
        // The instance is looked up at click time; if it is null the sound is skipped and the
        // popup handler is unaffected.
        button.SceneListeners.Add(() => SoundManager.GetInstance?.PlaySfx("button"));
        // Capturing the parameter gives each row its own number; a lambda over the loop variable
        // in Build would see its final value, 30.
        button.SceneListeners.Add(() => manager.OpenPopup(index));
        ui.readBtn = button;

        ui._mainIcon = UiKit.Image(face.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(66f), "icon_mail");
        ui._mainIcon.PreserveAspect = true;
        ui._mainIcon.RaycastTarget = false;
        // The title spans 120 to 760 and the date 766 to 966 of the 1000 wide row, so widening
        // either makes them overlap.
        ui.titleText = UiKit.Text(face.Node, "Title", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(640f, 50f), string.Empty, 30f, Ink, TextAlign.Left);
        ui.titleText.BestFit = true;
        ui.dailyText = UiKit.Text(face.Node, "Date", new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(200f, 40f), string.Empty, 24f, SoftInk, TextAlign.Right);
        node.SetActive(false);
        return ui;
    }

    private static void BuildPopup(Node root, MailManager manager)
    {
        var popup = UiKit.Fill(root, "Popup");
        UiKit.Fill(popup, "Dim").AddComponent<UIImage>().Color = Shade;
        var frame = UiKit.Panel(popup, "Frame", UiKit.Center, new Vector2(0f, 30f), PopupSize, "panel", 28f).Node;
        ScreenFrame.CloseButton(frame, manager.ClosePopup);

        manager.popupTitle = UiKit.Text(frame, "Title", UiKit.Top, new Vector2(0f, 30f), new Vector2(PopupSize.X - 180f, 50f), string.Empty, 34f, Ink);
        manager.popupTitle.BestFit = true;
        manager.popupDesc = UiKit.Text(frame, "Desc", UiKit.Top, new Vector2(0f, 92f), new Vector2(PopupSize.X - 100f, 130f), string.Empty, 26f, SoftInk);
        manager.popupDesc.WordWrap = true;

        // Clear of the accept button below it.
        var strip = UiKit.Image(frame, "Attachments", UiKit.Top, new Vector2(0f, 230f), StripSize, "panel_dark");
        strip.Type = ImageType.Sliced;
        strip.Border = Insets.All(30f);
        // Icons and slots ignore raycasts, so a drag that starts on a cell reaches the strip,
        // which carries the ScrollView.
        strip.RaycastTarget = true;
        var content = UiKit.Rect(strip.Node, "Content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(StripSize.X, CellSize.Y));
        var row = content.AddComponent<StackLayout>();
        row.Vertical = false;
        row.Spacing = 10f;
        // Five cells need 5 x 120 + 4 x 10 + 140 = 780, more than the 740 wide strip, while four
        // need 650.
        row.Padding = new Insets(70f, 0f, 70f, 0f);
        var scroll = strip.Node.AddComponent<ScrollView>();
        scroll.Viewport = strip.RectTransform;
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var cells = new AttachItemUI[CELLS];
        for (var i = 0; i < CELLS; i++)
        {
            cells[i] = Cell(content, i);
        }

        // The strip ends at 230 + 180 = 410 and this button starts at 560 - 40 - 90 = 430, a gap
        // of 20.
        var accept = UiKit.Button(frame, "Accept", UiKit.Bottom, new Vector2(0f, -40f), new Vector2(280f, 90f), "green", string.Empty, 36f);
        accept.DisabledSprite = UiKit.Sprite(frame, "btn_grey");
        accept.Node.Find("Label")!.AddComponent<LocalizeText>().num = ACCEPT_TEXT_INDEX;
        accept.SceneListeners.Add(manager.Acquire);

        manager.popup = popup;
        manager.scrollBar = scroll;
        // Despite its name this holds the transform of the moving content; scrollBar above holds
        // the ScrollView.
        manager.itemScrollBar = content.GetComponent<RectTransform>();
        manager.attachUIArr = cells;
        manager.accepteBtn = accept;
        manager.acceptBtnText = accept.Node.Find("Label")!.GetComponent<UIText>();
        // The popup has its own switch, so activating the root shows the list alone.
        popup.SetActive(false);
    }

    private static AttachItemUI Cell(Node content, int index)
    {
        var cell = UiKit.Rect(content, "Cell" + (index + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, Vector2.Zero, CellSize);
        var item = cell.AddComponent<AttachItemUI>();
        // The slot is 120 square in a cell 160 high, which leaves 40 below it for the 36 high
        // amount.
        var slot = UiKit.Image(cell, "Slot", UiKit.Top, Vector2.Zero, new Vector2(CellSize.X), "slot");
        slot.RaycastTarget = false;
        item._itemImage = UiKit.Image(slot.Node, "Icon", UiKit.Center, Vector2.Zero, new Vector2(80f), null);
        item._itemImage.PreserveAspect = true;
        item._itemImage.RaycastTarget = false;
        item._itemText = UiKit.Text(cell, "Amount", UiKit.Bottom, Vector2.Zero, new Vector2(CellSize.X + 10f, 36f), string.Empty, 26f, Color.White, outline: true);
        cell.SetActive(false);
        return item;
    }
}
