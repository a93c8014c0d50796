/*
 * Builds auto play's HUD buttons and two popups, and connects them to an AutoManager that it
 * creates and returns. Build makes the manager first, because the three builders that follow both
 * fill its fields and subscribe its methods to button presses. BuildPopup and BuildNoTime share
 * Modal for the dimmed frame and PopupButton for the wide buttons. No state is held here: after
 * Build, presses go to the manager, which has the references to the texts, images and nodes.
 */
using System.Numerics;
using Game.Foundation.Resources;
using Game.Progression.Auto;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// Auto play's screens in a battle: on the HUD the auto button with its state and, while auto play
/// is on, the speed-up switch with its time left (or the advert offer when none is left); over the
/// battle the auto popup and the out-of-time popup. Wired to the scene's <see cref="AutoManager"/>.
/// </summary>
public static class AutoUi
{
    // UI strings of these screens
    public const int TitleText = 2650;
    public const int TimeLeftText = 2651;
    public const int OnText = 2652;
    public const int OffText = 2653;
    public const int AdvertText = 2654;
    public const int NoTimeTitle = 2655;
    public const int CloseText = 2656;

    // HUD: left of the pause button, in the top band.
    private static readonly Vector2 AutoAt = new(-122f, 16f);
    /// <summary>
    /// 98 left of the auto button at the same height, which leaves a gap of 10 between two buttons
    /// 88 wide. Move the two positions together.
    /// </summary>
    private static readonly Vector2 SwitchAt = new(-220f, 16f);
    private static readonly Vector2 HudButton = new(88f, 84f);
    private static readonly Vector2 HudIcon = new(56f, 56f);
    private static readonly Vector2 StateSize = new(110f, 30f);
    private const float StateFont = 22f;

    // Popups
    private static readonly Color Dim = new(10, 8, 20, 170);
    private static readonly Vector2 AutoFrame = new(600f, 360f);
    private static readonly Vector2 NoTimeFrame = new(600f, 380f);
    private static readonly Insets FrameBorder = new(180f, 125f, 180f, 60f);
    private static readonly Vector2 WideButton = new(220f, 84f);
    private static readonly Vector2 TimeRow = new(480f, 84f);
    private const float ButtonFont = 30f;

    /// <summary>Builds the HUD parts on <paramref name="hud"/> and the popups on <paramref name="popups"/>.</summary>
    public static AutoManager Build(Node hud, Node popups)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(popups);
        // The manager sits on its own node beside the popups, not inside one, so hiding a popup
        // does not switch the manager's node off with it.
        var auto = popups.CreateChild("AutoManager").AddComponent<AutoManager>();
        BuildHud(hud, auto);
        BuildPopup(popups, auto);
        BuildNoTime(popups, auto);
        return auto;
    }

    private static void BuildHud(Node hud, AutoManager auto)
    {
        var button = UiKit.Button(hud, "AutoButton", UiKit.TopRight, AutoAt, HudButton, "blue", "");
        UiKit.Image(button.Node, "Icon", UiKit.Center, new Vector2(0f, -4f), HudIcon, "auto");
        // The state starts as OFF, which agrees with the popup below starting with its on button
        // showing.
        auto._stateText = State(button.Node, AutoManager.OFF);
        button.SceneListeners.Add(auto.OpenPopup);
        // The field takes the button's UIImage, not the Button component; the offer's
        // _timeToggleBtn is filled the same way.
        auto._toggleBtn = button.Node.GetComponent<UIImage>();

        var speed = UiKit.Button(hud, "SpeedSwitch", UiKit.TopRight, SwitchAt, HudButton, "yellow", "");
        UiKit.Image(speed.Node, "Icon", UiKit.Center, new Vector2(0f, -4f), HudIcon, "speed");
        auto._timeStateText = State(speed.Node, "00:00:00");
        speed.SceneListeners.Add(auto.FlipSpeed);
        // The manager gets the switch's whole node. Icon, time text and advert offer are its
        // children, so they appear and vanish with it.
        auto.accelateBtn = speed.Node;

        // No speed time left: the switch offers a video instead.
        var offer = UiKit.Button(speed.Node, "SpeedOffer", UiKit.Bottom, new Vector2(0f, 36f), new Vector2(110f, 40f), "green", "", 20f);
        UiKit.Image(offer.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f), "ad");
        Localise(offer.Node.Find("Label")!, AdvertText);
        // The icon takes the left edge of this small button, so the caption is moved from its
        // usual place to the right edge and narrowed to 74 of the 110 width.
        offer.Node.Find("Label")!.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(74f, 36f));
        // The argument tells the manager which time the video is for: SPEED here, AUTO from both
        // popups.
        offer.SceneListeners.Add(() => auto.PlayAd(AutoManager.SPEED));
        auto._timeToggleBtn = offer.Node.GetComponent<UIImage>();
        // The offer is switched off separately from the switch that holds it, so showing the
        // switch alone does not bring up the offer.
        offer.Node.SetActive(false);
        speed.Node.SetActive(false);
    }

    /// <summary>
    /// Adds the state text under a HUD button (canvas y runs down, so the offset of 30 lowers it).
    /// The text passed in is only the starting value; the returned UIText goes to the manager.
    /// </summary>
    private static UIText State(Node button, string text)
    {
        var state = UiKit.Text(button, "State", UiKit.Bottom, new Vector2(0f, 30f), StateSize, text, StateFont, Color.White, outline: true);
        // The text box is 110 wide but the buttons are 98 apart, so boxes overhang their buttons.
        // Without this they could catch presses meant for something else.
        state.RaycastTarget = false;
        return state;
    }

    private static void BuildPopup(Node canvas, AutoManager auto)
    {
        var root = Modal(canvas, "AutoPopup", AutoFrame, TitleText, out var frame);
        // The root holds the dim as well as the frame, so one switch on this node shows or hides
        // the whole popup.
        auto._openPopup = root;

        var left = UiKit.Panel(frame, "TimeLeft", UiKit.Center, new Vector2(0f, -34f), TimeRow, "panel_dark", 24f);
        left.RaycastTarget = false;
        UiKit.Image(left.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(56f, 56f), "auto");
        Localise(UiKit.Text(left.Node, "Label", new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(136f, 50f), "", 26f, Color.White, TextAlign.Left, outline: true).Node, TimeLeftText);
        auto.remainAutoText = UiKit.Text(left.Node, "Amount", new Vector2(1f, 0.5f), new Vector2(-128f, 0f), new Vector2(136f, 56f), "00:00", 34f, Color.White, TextAlign.Right, outline: true);
        var ad = UiKit.Button(left.Node, "AdvertButton", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(104f, 60f), "green", "", 22f);
        Localise(ad.Node.Find("Label")!, AdvertText);
        ad.SceneListeners.Add(() => auto.PlayAd(AutoManager.AUTO));

        // One of the two shows: on while auto play is off, off while it is on.
        var accept = PopupButton(frame, "OnButton", new Vector2(0f, -50f), "green", OnText, auto.Accept);
        // Both buttons share one position, so only one of them may be active at a time; the
        // manager gets both nodes for swapping them.
        var cancel = PopupButton(frame, "OffButton", new Vector2(0f, -50f), "red", OffText, auto.Cancel);
        auto._acceptBtn = accept.Node;
        auto._cancelBtn = cancel.Node;
        cancel.Node.SetActive(false);

        // Leaves the popup without forcing a switch: the player only wanted to see the time left.
        var close = UiKit.Button(frame, "Close", UiKit.TopRight, new Vector2(10f, -10f), new Vector2(72f, 72f), "close", "");
        close.SceneListeners.Add(auto.ClosePopup);
    }

    private static void BuildNoTime(Node canvas, AutoManager auto)
    {
        var root = Modal(canvas, "NoTimePopup", NoTimeFrame, NoTimeTitle, out var frame);
        auto._noTimePopup = root;
        // Unlike the captions, this text gets no LocalizeText and starts empty: its words have to
        // come through _noTimeText. Wrapping lets a long message use the 120 height.
        var text = UiKit.Text(frame, "Text", UiKit.Center, new Vector2(0f, -40f), new Vector2(500f, 120f), "", 28f, UiKit.Ink);
        text.WordWrap = true;
        auto._noTimeText = text;

        // The two buttons' positions are 240 apart and each is 220 wide, which leaves 20 between
        // them.
        var ad = PopupButton(frame, "AdvertButton", new Vector2(-120f, -56f), "green", AdvertText, () => auto.PlayAd(AutoManager.AUTO));
        UiKit.Image(ad.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f), "ad");
        PopupButton(frame, "CloseButton", new Vector2(120f, -56f), "red", CloseText, auto.CloseNoTime);
    }

    /// <summary>
    /// Makes a wide popup button with a localised caption. It relies on UiKit.Button giving the
    /// button a child named "Label", which is where the LocalizeText goes.
    /// </summary>
    private static Button PopupButton(Node frame, string name, Vector2 at, string colour, int label, Action action)
    {
        var button = UiKit.Button(frame, name, UiKit.Bottom, at, WideButton, colour, "", ButtonFont);
        Localise(button.Node.Find("Label")!, label);
        button.SceneListeners.Add(action);
        return button;
    }

    /// <summary>
    /// Builds a hidden popup with a title and hands back two nodes: the root, for showing and
    /// hiding, and the frame, to which callers add their content. Adding content after the root is
    /// switched off is fine, as it stays hidden with its parent.
    /// </summary>
    private static Node Modal(Node canvas, string name, Vector2 frameSize, int title, out Node frame)
    {
        var root = canvas.CreateChild(name);
        root.AddComponent<RectTransform>().Stretch();
        var dim = UiKit.Image(root, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Dim);
        // The dim covers the 1280 by 720 canvas and takes presses, so the HUD behind an open popup
        // cannot be pressed through it.
        dim.RaycastTarget = true;
        var image = UiKit.Panel(root, "Frame", UiKit.Center, Vector2.Zero, frameSize, "popup_frame");
        image.Border = FrameBorder;
        frame = image.Node;
        var caption = UiKit.Text(frame, "Title", UiKit.Top, new Vector2(0f, 2f), new Vector2(480f, 70f), "", 42f, UiKit.Cream, outline: true);
        Localise(caption.Node, title);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds a new LocalizeText on each call, so call it once per text node.
    /// </summary>
    private static void Localise(Node textNode, int index) => textNode.AddComponent<LocalizeText>().num = index;
}
