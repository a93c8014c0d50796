/*
 * Assembles the notice popup in code and hands its parts to a NoticeManager. Build makes a root
 * that stays active, holding the canvas and the manager, and under it a Popup node that starts
 * hidden. Label and RewardCell make the repeated pieces, and Build stores the results in the
 * manager's fields, so the manager is complete only once Build returns. The icon line, the coupon
 * line and the reward cells are also inactive in their own right: activating Popup alone brings up
 * just the dim, the frame with its title, the message and the OK button.
 */
using System.Numerics;
using Game.Foundation.App;
using Game.Foundation.Resources;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The notice popup: a dimmed screen, the framed panel with its message, icon line, coupon line,
/// three reward cells and the OK button, on a canvas above every other screen. Hidden until a
/// notice shows it.
/// </summary>
public static class NoticePanel
{
    /// <summary>Above every other canvas of the game.</summary>
    public const int SortOrder = 1000;

    // Layout, in canvas units; y counts down from the frame's top edge.
    private static readonly Vector2 FrameSize = new(720f, 540f);
    /// <summary>
    /// Rim of the frame sprite that keeps its size while the rest stretches to 720 by 540. It
    /// counts only because Build sets the image type to Sliced.
    /// </summary>
    private static readonly Insets FrameBorder = new(180f, 125f, 180f, 60f);
    private static readonly Color Dim = new(10, 8, 20, 170);
    private static readonly Color Ink = new(52, 38, 70);
    private const float MessageTop = 128f;
    private static readonly Vector2 MessageSize = new(620f, 150f);
    private const float MessageFont = 32f;
    private const float MessageMinFont = 18f;
    private const float IconTop = 270f;
    private const float IconSize = 72f;
    private const float IconFont = 40f;
    private const float IconGap = 14f;
    private const float CouponTop = 118f;
    private static readonly Vector2 CouponSize = new(620f, 50f);
    private const float CouponFont = 30f;
    // One cell per reward key, up to two rows of six centred under the coupon line.
    private const float CellsTop = 172f;
    /// <summary>
    /// Eleven cells at six per row make rows of six and five. The two rows take 2 x 112 + 6 = 230
    /// units, from 172 down to 402, and the OK button begins at 540 - 42 - 88 = 410, so a third row
    /// or taller cells would run into it.
    /// </summary>
    private const int Cells = 11;
    private const int CellColumns = 6;
    private static readonly Vector2 CellSize = new(92f, 112f);
    private static readonly Vector2 CellSpacing = new(12f, 6f);
    private const float CellIcon = 66f;
    private const float CellFont = 24f;
    private const float ButtonBottom = 42f;
    private static readonly Vector2 ButtonSize = new(210f, 88f);
    private const float ButtonFont = 40f;
    private const string ButtonText = "OK";
    private const string ClickSound = "button";
    private const string WaveIcon = "icon_lock";

    /// <summary>Builds the panel under parent and returns its manager, on the panel's always-active root.</summary>
    public static NoticeManager Build(Node parent)
    {
        var res = parent.Engine.Resources;
        // The sprite can come back null, and it is then assigned to the image or button as null;
        // nothing here stops the build for it.
        Sprite? Ui(string name) => res.LoadSprite(SpriteCollector.SpriteRoot + "UI/" + name, SpriteCollector.UiPixelsPerUnit);

        var root = parent.CreateChild("Notice");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.OverrideSorting = true;
        // The manager sits on the root and not on Popup, so hiding the popup leaves the manager's
        // own node active.
        var manager = root.AddComponent<NoticeManager>();

        var popup = root.CreateChild("Popup");
        popup.AddComponent<RectTransform>().Stretch();
        manager.popup = popup;

        // Modal: the dim takes every touch that misses the panel.
        var dim = popup.CreateChild("Dim").AddComponent<UIImage>();
        dim.RectTransform.Stretch();
        dim.Color = Dim;

        var frame = popup.CreateChild("Frame").AddComponent<UIImage>();
        frame.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, FrameSize);
        frame.Sprite = Ui("popup_frame");
        frame.Type = ImageType.Sliced;
        frame.Border = FrameBorder;
        var panel = frame.Node;

        // The frame's ribbon carries the game's name, as the quit question's does, so it does not stand empty.
        var title = UiKit.Text(panel, "Title", UiKit.Top, new Vector2(0f, ExitPanel.TitleY), new Vector2(300f, 70f), "", ExitPanel.TitleFont, UiKit.Cream, outline: true);
        // The title is created empty and gets its string number here. Number, font size and height
        // come from ExitPanel, so a change there moves or rewords this ribbon too.
        title.Node.AddComponent<LocalizeText>().num = ExitPanel.TitleText;

        manager.notice = Label(panel, "Message", MessageTop, MessageSize, MessageFont);
        manager.notice.WordWrap = true;
        // A long message (a save file's path) shrinks to fit rather than spill out of the frame.
        manager.notice.BestFit = true;
        // Shrinking runs from 32 down to 18 and stops there, so a text too long for 620 by 150 at
        // size 18 gets no smaller.
        manager.notice.MinFontSize = MessageMinFont;
        manager.notice.VerticalAlignment = VerticalAlign.Middle;

        var icon = panel.CreateChild("Icon");
        var iconLine = icon.AddComponent<StackLayout>();
        iconLine.Vertical = false;
        iconLine.Spacing = IconGap;
        // The row's width follows its content, so the picture and the amount stay centred as a
        // pair under the top-centre anchor however wide the amount is.
        iconLine.FitWidth = true;
        iconLine.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, IconTop), new Vector2(IconSize, IconSize));
        manager.iconObj = icon;
        manager.iconImage = icon.CreateChild("Image").AddComponent<UIImage>();
        manager.iconImage.RectTransform.SizeDelta = new Vector2(IconSize);
        manager.iconImage.PreserveAspect = true;
        manager.iconText = icon.CreateChild("Amount").AddComponent<UIText>();
        manager.iconText.RectTransform.SizeDelta = new Vector2(IconSize, IconSize);
        manager.iconText.FontSize = IconFont;
        manager.iconText.Color = Ink;
        manager.iconText.VerticalAlignment = VerticalAlign.Middle;
        // The position in the array is the icon's number: 0 shows no sprite, 1 the lock picture.
        // Add new icons at the end, or the existing numbers change meaning.
        manager.iconSprArray = [null, Ui(WaveIcon)];
        icon.SetActive(false);

        manager.noticeCouponTxt = Label(panel, "Coupon", CouponTop, CouponSize, CouponFont);
        manager.noticeCouponTxt.Node.SetActive(false);

        var grid = panel.CreateChild("Rewards").AddComponent<GridLayout>();
        grid.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, CellsTop), CellSize);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = CellColumns;
        grid.CellSize = CellSize;
        grid.Spacing = CellSpacing;
        grid.FitWidth = true;
        grid.FitHeight = true;
        var cells = new AttachItemUI[Cells];
        for (var i = 0; i < Cells; i++)
        {
            cells[i] = RewardCell(grid.Node, i, Ui("slot"));
        }

        manager._myAttachItems = cells;

        var ok = panel.CreateChild("OK");
        var okImage = ok.AddComponent<UIImage>();
        okImage.Sprite = Ui("btn_green");
        okImage.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -ButtonBottom), ButtonSize);
        var button = ok.AddComponent<Button>();
        button.NormalSprite = okImage.Sprite;
        button.PressedSprite = Ui("btn_green_pressed");
        button.SceneListeners.Add(() =>
        {
            // Without a SoundManager instance the click is silent, and the notice is still closed
            // by the next call.
            SoundManager.GetInstance?.PlaySfx(ClickSound);
            manager.Close();
        });
        var okText = ok.CreateChild("Label").AddComponent<UIText>();
        okText.RectTransform.AnchorMin = Vector2.Zero;
        // With a zero SizeDelta the label fills exactly its anchor area, the upper 85 percent of
        // the button (about 75 of 88 units), so the centred word sits a little above the button's
        // middle.
        okText.RectTransform.AnchorMax = new Vector2(1f, 0.85f);
        okText.RectTransform.SizeDelta = Vector2.Zero;
        okText.Text = ButtonText;
        okText.FontSize = ButtonFont;
        okText.Alignment = TextAlign.Center;
        okText.VerticalAlignment = VerticalAlign.Middle;
        okText.OutlineColor = Ink;
        manager.btn = button;

        // Hidden last, when the children exist and the manager holds its references. Only Popup is
        // switched off, not the root.
        popup.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Hangs a horizontally centred text from the panel's top edge, top units down. Vertical
    /// alignment, wrapping and fitting are left to the caller: the message sets them, the coupon
    /// line does not.
    /// </summary>
    private static UIText Label(Node panel, string name, float top, Vector2 size, float fontSize)
    {
        var text = panel.CreateChild(name).AddComponent<UIText>();
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), size);
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = TextAlign.Center;
        return text;
    }

    /// <summary>
    /// Makes one hidden cell, a square slot with the icon centred in it and the amount at the foot,
    /// and returns the item holding the icon and amount that a notice fills in. A null slot leaves
    /// the square without a sprite.
    /// </summary>
    private static AttachItemUI RewardCell(Node grid, int index, Sprite? slot)
    {
        // Names count from 1 and the manager's array from 0: index 0 is Reward1, index 10 is
        // Reward11.
        var cell = grid.CreateChild("Reward" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        cell.AddComponent<RectTransform>().SizeDelta = CellSize;
        var item = cell.AddComponent<AttachItemUI>();

        var back = cell.CreateChild("Slot").AddComponent<UIImage>();
        back.Sprite = slot;
        back.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(CellSize.X));

        item._itemImage = back.Node.CreateChild("Icon").AddComponent<UIImage>();
        item._itemImage.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(CellIcon));
        item._itemImage.PreserveAspect = true;
        item._itemImage.RaycastTarget = false;

        item._itemText = cell.CreateChild("Amount").AddComponent<UIText>();
        // The amount gets the strip left under the square slot, 112 - 92 = 20 units high. Its
        // width, 92 + 12 = 104, equals the step from one cell to the next, so neighbouring amounts
        // meet without overlapping.
        item._itemText.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(CellSize.X + 12f, CellSize.Y - CellSize.X));
        item._itemText.FontSize = CellFont;
        item._itemText.Color = Ink;
        item._itemText.Alignment = TextAlign.Center;
        item._itemText.VerticalAlignment = VerticalAlign.Bottom;

        cell.SetActive(false);
        return item;
    }
}
