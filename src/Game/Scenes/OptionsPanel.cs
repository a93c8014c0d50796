/*
 * Builds the options screen in code and connects its controls to an OptionManager, which carries
 * out the actions. The manager gets its own node under managers, outside the panel, so hiding the
 * panel does not deactivate it. Build lays out the columns with SwitchRow, CouponRow and
 * LabelledButton, makes the two question panels with Confirmation, and stores in the manager the
 * toggles, knobs, identifier text and panels it works on. Texts are created empty and given a
 * string number through LocalizeText; the coupon hint is instead set by CouponHintText when that
 * component starts.
 */
using System.Numerics;
using Game.Foundation.App;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The options panel over the main screen: the two sound switches, the player's identifier, backup
/// and restore with their confirmations, the coupon field, and the support mail and page.
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// Lower than NoticePanel.SortOrder (1000), so a notice raised while the options are open
    /// appears over them.
    /// </summary>
    public const int SortOrder = 700;
    /// <summary>
    /// Joins the names Build gives to the canvas and to the panel's root node; renaming either node
    /// means changing this too.
    /// </summary>
    public const string Path = "OptionsUI/OptionPanel";

    /// <summary>
    /// String numbers, not texts. They go to LocalizeText.num, except CouponHint, which
    /// CouponHintText looks up itself because a placeholder is not a text component of its own.
    /// </summary>
    public const int TitleText = 2774;
    public const int SfxText = 2775;
    public const int BgmText = 2776;
    public const int IdText = 2777;
    public const int SaveText = 2778;
    public const int LoadText = 2779;
    public const int CouponHint = 2780;
    public const int CouponText = 2781;
    public const int MailText = 2782;
    public const int PageText = 2783;
    public const int SaveQuestion = 2784;
    public const int LoadQuestion = 2785;
    public const int YesText = 2786;
    public const int NoText = 2787;
    public const int SaveTitle = 2788;
    public const int LoadTitle = 2789;

    private static readonly Color Dim = new(10, 8, 20, 170);
    private static readonly Vector2 FrameSize = new(920f, 620f);
    private static readonly Insets FrameBorder = new(180f, 125f, 180f, 60f);
    private static readonly Vector2 SwitchSize = new(100f, 50f);
    private static readonly Vector2 KnobSize = new(45f, 45f);
    /// <summary>
    /// Both columns are 360 wide in a frame of 920: the left runs from 70 to 430, the right from
    /// 490 to 850, leaving 70 at either side and 60 between them.
    /// </summary>
    private const float LeftX = 70f;
    private const float RightX = 490f;
    private const float ColumnWidth = 360f;

    /// <summary>Builds the hidden panel, wires it to the manager and returns the manager.</summary>
    public static OptionManager Build(Scene scene, Node managers)
    {
        var manager = managers.CreateChild("OptionManager").AddComponent<OptionManager>();
        var canvas = UiKit.Canvas(scene, "OptionsUI", SortOrder);
        var root = canvas.CreateChild("OptionPanel");
        root.AddComponent<RectTransform>().Stretch();
        // Spans the 1280 by 720 canvas and takes touches, so those that miss the frame do not
        // reach the screen underneath.
        UiKit.Image(root, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Dim).RaycastTarget = true;
        var frame = UiKit.Panel(root, "Frame", UiKit.Center, new Vector2(0f, 10f), FrameSize, "popup_frame");
        frame.Border = FrameBorder;
        var body = frame.Node;
        Localized(UiKit.Text(body, "Title", UiKit.Top, new Vector2(0f, 2f), new Vector2(300f, 70f), "", 42f, UiKit.Cream, outline: true), TitleText);

        var close = UiKit.Image(body, "CloseButton", UiKit.TopRight, new Vector2(-14f, 40f), new Vector2(72f, 72f), "btn_close");
        close.RaycastTarget = true;
        var closeButton = close.Node.AddComponent<Button>();
        closeButton.PressedScale = 0.92f;
        closeButton.Node.Tag = Game.Battle.Modes.GameModeUI.CLOSE_TAG;
        // Closing goes through the manager's OpenOptionPanel rather than hiding root here, so the
        // manager takes part in it.
        closeButton.SceneListeners.Add(manager.OpenOptionPanel);
        root.AddComponent<ExitMethod>().button = closeButton;

        // Left column: the switches and the identifier.
        (manager.sfxToggle, manager.sfxBall) = SwitchRow(body, "Sfx", 140f, "icon_sound_on", SfxText);
        (manager.bgmToggle, manager.bgmBall) = SwitchRow(body, "Bgm", 225f, "icon_music_on", BgmText);
        Localized(UiKit.Text(body, "IdLabel", UiKit.TopLeft, new Vector2(LeftX, 305f), new Vector2(ColumnWidth, 40f), "", 28f, UiKit.Ink, TextAlign.Left), IdText);
        var idBox = UiKit.Panel(body, "IdBox", UiKit.TopLeft, new Vector2(LeftX, 350f), new Vector2(ColumnWidth, 70f), "panel_dark", 24f);
        manager.userId = UiKit.Text(idBox.Node, "UserId", UiKit.Center, Vector2.Zero, new Vector2(ColumnWidth - 40f, 56f), "", 30f, Color.White);

        // Right column: backup, restore and the coupon.
        var save = LabelledButton(body, "SaveButton", new Vector2(RightX, 130f), new Vector2(ColumnWidth, 82f), "green", SaveText);
        var load = LabelledButton(body, "LoadButton", new Vector2(RightX, 225f), new Vector2(ColumnWidth, 82f), "blue", LoadText);
        CouponRow(body, manager);
        // Unlike the save button, which shows its question directly, this one asks the manager
        // first; loadPanel is not opened from here.
        load.SceneListeners.Add(manager.OpenLoad);

        // Bottom row: support.
        var mail = LabelledButton(body, "MailButton", new Vector2(150f, 470f), new Vector2(290f, 82f), "yellow", MailText);
        mail.SceneListeners.Add(manager.OpenMail);
        var page = LabelledButton(body, "PageButton", new Vector2(480f, 470f), new Vector2(290f, 82f), "yellow", PageText);
        page.SceneListeners.Add(manager.OpenFaceBook);

        // Both questions are children of root, added after the frame, so they lie over the options
        // and disappear with them when root is hidden.
        manager.savePanel = Confirmation(root, "SavePanel", SaveTitle, SaveQuestion, manager.ServerSave);
        manager.loadPanel = Confirmation(root, "LoadPanel", LoadTitle, LoadQuestion, manager.ServerLoad);
        save.SceneListeners.Add(() => manager.savePanel.SetActive(true));

        root.SetActive(false);
        manager.optionPanel = root;
        return manager;
    }

    /// <summary>
    /// Makes one switch row with its top at y and returns the toggle and the knob's rectangle for
    /// the manager to keep. The icon starts at 70, the label spans 146 to 316 and the switch 325 to
    /// 425, just inside the column's edge at 430.
    /// </summary>
    private static (Toggle Toggle, RectTransform Knob) SwitchRow(Node body, string name, float y, string icon, int label)
    {
        UiKit.Image(body, name + "Icon", UiKit.TopLeft, new Vector2(LeftX, y - 4f), new Vector2(62f, 62f), icon).PreserveAspect = true;
        Localized(UiKit.Text(body, name + "Label", UiKit.TopLeft, new Vector2(LeftX + 76f, y), new Vector2(170f, 54f), "", 30f, UiKit.Ink, TextAlign.Left), label);

        var track = UiKit.Image(body, name + "Switch", UiKit.TopLeft, new Vector2(LeftX + 255f, y + 2f), SwitchSize, "switch_off");
        track.RaycastTarget = true;
        var toggle = track.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var on = UiKit.Image(track.Node, "On", UiKit.Center, Vector2.Zero, SwitchSize, "switch_on");
        on.RectTransform.Stretch();
        // The "on" picture covers the whole "off" track and is the toggle's graphic, so the track
        // shows through when the toggle hides it.
        toggle.Graphic = on;
        var knob = UiKit.Image(track.Node, "Knob", new Vector2(0f, 0.5f), Vector2.Zero, KnobSize, "switch_knob");
        // With anchor and pivot both at the left middle, the knob's x is the gap between the
        // track's left edge and its own. A 45-wide knob in a 100-wide track can therefore move
        // from 0 to 55. It starts in the "on" place.
        knob.RectTransform.Pivot = new Vector2(0f, 0.5f);
        knob.RectTransform.AnchoredPosition = new Vector2(OptionManager.KNOB_ON_X, 0f);
        return (toggle, knob.RectTransform);
    }

    /// <summary>
    /// Fits the field and its send button into the right column: the box spans 490 to 720, the
    /// button 730 to 850, which is the column's right edge.
    /// </summary>
    private static void CouponRow(Node body, OptionManager manager)
    {
        var box = UiKit.Panel(body, "CouponBox", UiKit.TopLeft, new Vector2(RightX, 335f), new Vector2(230f, 80f), "slot", 30f);
        var field = box.Node.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.MaxLength = 24;
        field.TextColor = UiKit.Ink;
        field.PlaceholderColor = new Color(150, 120, 90);
        field.TextView = UiKit.Text(box.Node, "Text", UiKit.Center, Vector2.Zero, new Vector2(184f, 56f), "", 26f, UiKit.Ink);
        field.TextView.RaycastTarget = false;
        // The English hint and a long code would run past the box's rim otherwise.
        field.TextView.BestFit = true;
        field.TextView.MinFontSize = 14f;
        // SendCoupon receives no text, so the manager knows the code only through this listener;
        // without it the send button would have nothing typed to work with.
        field.ValueChanged.Add(manager.SetCoupon);
        box.Node.AddComponent<CouponHintText>().field = field;

        var send = LabelledButton(body, "CouponButton", new Vector2(RightX + 240f, 335f), new Vector2(120f, 80f), "yellow", CouponText, 26f);
        send.SceneListeners.Add(manager.SendCoupon);
    }

    /// <summary>
    /// Makes a hidden question panel with its own dim, which blocks the options behind it. Only
    /// "no" hides the panel here; "yes" runs the given action and nothing else, so hiding it after
    /// a yes is up to that action.
    /// </summary>
    private static Node Confirmation(Node root, string name, int title, int question, Action yes)
    {
        var panel = UiKit.Fill(root, name);
        UiKit.Image(panel, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Dim).RaycastTarget = true;
        var frame = UiKit.Panel(panel, "Frame", UiKit.Center, Vector2.Zero, new Vector2(640f, 380f), "popup_frame");
        frame.Border = FrameBorder;
        Localized(UiKit.Text(frame.Node, "Title", UiKit.Top, new Vector2(0f, 2f), new Vector2(300f, 70f), "", 40f, UiKit.Cream, outline: true), title);
        var text = UiKit.Text(frame.Node, "Question", UiKit.Center, new Vector2(0f, -15f), new Vector2(560f, 130f), "", 30f, UiKit.Ink);
        text.WordWrap = true;
        // Set up by hand and not through Localized, because the question also needs _newLine.
        var localize = text.Node.AddComponent<LocalizeText>();
        localize.num = question;
        localize._newLine = true;

        // The two buttons sit evenly in the 640-wide frame: 95 to 305 and 335 to 545, with 95 left
        // on the right.
        var ok = LabelledButton(frame.Node, "YesButton", new Vector2(95f, 260f), new Vector2(210f, 84f), "green", YesText);
        ok.SceneListeners.Add(yes);
        var no = LabelledButton(frame.Node, "NoButton", new Vector2(335f, 260f), new Vector2(210f, 84f), "grey", NoText);
        no.Node.Tag = Game.Battle.Modes.GameModeUI.CLOSE_TAG;
        no.SceneListeners.Add(() => panel.SetActive(false));
        // The back key answers "no" first, before it closes the options.
        panel.AddComponent<ExitMethod>().button = no;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Creates the button with an empty caption, then attaches the string number to it. This relies
    /// on UiKit.Button making a child named "Label" with a UIText; if either were missing, the
    /// build would fail here with a null reference.
    /// </summary>
    private static Button LabelledButton(Node parent, string name, Vector2 topLeft, Vector2 size, string colour, int label, float fontSize = 32f)
    {
        var button = UiKit.Button(parent, name, UiKit.TopLeft, topLeft, size, colour, "", fontSize);
        Localized(button.Node.Find("Label")!.GetComponent<UIText>()!, label);
        return button;
    }

    private static void Localized(UIText text, int index) => text.Node.AddComponent<LocalizeText>().num = index;
}

/// <summary>The coupon field's hint in the player's language, read once the strings have loaded.</summary>
public sealed class CouponHintText : Component
{
    /// <summary>
    /// Assigned by CouponRow just after the component is added. While it is null, starting does
    /// nothing.
    /// </summary>
    public InputField? field;

    protected override void OnStarted()
    {
        if (field is not null)
        {
            field.Placeholder = UIStringData.GetString(OptionsPanel.CouponHint);
            // Leaves the typed text as it is and only runs the setter again, which has to come
            // after the new placeholder is in place.
            field.Text = field.Text;
        }
    }
}
