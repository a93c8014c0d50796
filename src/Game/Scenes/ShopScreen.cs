/*
 * Builds the gacha shop and, on a second canvas, the layer that reveals a draw, then keeps the
 * shop's texts current. Build wires the draw buttons to ItemManager, and BuildResult fills the
 * fields of ItemGotchaResult, which runs the reveal with them. Price labels are split: the gold
 * ones belong to ItemGotchaResult, the gem ones stay in ShopScreen, and Refresh updates both.
 * BoxWobble is moved by frame events of the animator made in BoxAnimator. Both roots start hidden;
 * Open shows the shop.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.Resources;
using Game.Loadout.Gacha;
using Game.Loadout.Items;
using Platform;
using Platform.Animation;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The gacha: a gold box and a gem box, each with one and ten draws, and today's favoured socket.
/// The result screen over it reveals and grants what a draw gave.
/// </summary>
public sealed class ShopScreen : Component
{
    public const int TITLE_TEXT = 2717;
    public const int GOLD_BOX_TEXT = 2718;
    public const int GEM_BOX_TEXT = 2719;
    public const int TODAY_TEXT = 2720;
    public const int OPEN_BOX_TEXT = 2721;
    public const int WAIT_TEXT = 2722;
    public const int SKIP_TEXT = 2723;
    public const int CLOSE_TEXT = 2724;
    public const int ONE_TEXT = 2725;
    public const int TEN_TEXT = 2726;
    public const int MENU_TEXT = 2728;

    private static readonly Vector2 PanelSize = new(1000f, 600f);
    private static readonly Vector2 PanelCentre = new(0f, 44f);
    private static readonly Vector2 BoxPanelSize = new(440f, 440f);
    private static readonly Vector2 DrawSize = new(190f, 96f);
    /// <summary>
    /// Unscaled size: the card's text sizes further down are chosen for this and grow with the
    /// card.
    /// </summary>
    private const float CardSize = 110f;
    private const float SlotSize = 96f;
    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color Shade = new(20, 14, 30, 228);

    /// <summary>
    /// Null from AddComponent until Build assigns it; Refresh returns early in that time, so being
    /// shown too soon does no harm.
    /// </summary>
    private ItemManager? _items;
    private UIText? _today;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>
    /// The shop goes under canvasRoot and the reveal under resultCanvas. The result object must
    /// exist already, since its fields are written and its methods bound here.
    /// </summary>
    public static ShopScreen Build(Node canvasRoot, Node resultCanvas, ItemManager items, ItemGotchaResult result)
    {
        var root = UiKit.Fill(canvasRoot, "ShopScreen");
        var screen = root.AddComponent<ShopScreen>();
        screen._items = items;
        var panel = ScreenFrame.BuildOn(root, "panel", PanelCentre, PanelSize, TITLE_TEXT, screen.Close, out var close);
        screen.CloseButton = close;
        screen._today = UiKit.Text(panel, "Today", UiKit.Top, new Vector2(0f, 62f), new Vector2(800f, 36f), string.Empty, 26f, Ink);

        var gold = Box(panel, "GoldBox", new Vector2(-236f, 30f), GOLD_BOX_TEXT, "box_normal_closed");
        // The price label goes straight into the result object, which writes it in SetPriceText;
        // the screen keeps no reference to it.
        var one = DrawButton(gold, "GoldDrawOneButton", -100f, "green", ONE_TEXT, "gold0", out result._nOnePriceTxt);
        one.SceneListeners.Add(() => items.GotchaNormal(1));

        // The shop lesson's copy of this button reveals the lesson's item instead of a paid draw.
        var lesson = one.Node.AddComponent<Game.Foundation.Tutorial.TutorialCopyObject>();
        lesson._IsOrigin = true;
        lesson._mButton = one;
        // Hooked to the lesson component's own action, not to the button's listeners, so a press
        // on the original button still runs the paid single draw above.
        lesson.action.AddListener(result.TutoItem);
        var ten = DrawButton(gold, "GoldDrawTenButton", 100f, "green", TEN_TEXT, "gold0", out result._nTenPriceTxt);
        ten.SceneListeners.Add(() => items.GotchaNormal(10));

        var gem = Box(panel, "GemBox", new Vector2(236f, 30f), GEM_BOX_TEXT, "box_premium_closed");
        var gemOne = DrawButton(gem, "GemDrawOneButton", -100f, "blue", ONE_TEXT, "jem0", out var gemOnePrice);
        gemOne.SceneListeners.Add(() => items.GotchaPremium(1));
        var gemTen = DrawButton(gem, "GemDrawTenButton", 100f, "blue", TEN_TEXT, "jem0", out var gemTenPrice);
        gemTen.SceneListeners.Add(() => items.GotchaPremium(10));
        // Both labels are stored in one assignment, which is why Refresh only has to test the
        // first.
        screen._gemPrices = (gemOnePrice, gemTenPrice);

        BuildResult(resultCanvas, result);
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Starts as a default tuple, so both labels are null until Build ends its gem box, despite
    /// their non-nullable types.
    /// </summary>
    private (UIText One, UIText Ten) _gemPrices;

    /// <summary>
    /// Texts are refreshed before the node turns visible, so old prices do not flash up. OnShown
    /// refreshes as well, for a showing that does not come through here.
    /// </summary>
    public void Open()
    {
        Refresh();
        Node.SetActive(true);
    }

    public void Close() => Node.SetActive(false);

    protected override void OnShown() => Refresh();

    // Today's socket and the gem prices can change with the day; the gold prices follow every draw.
    private void Refresh()
    {
        if (_items is not { } items)
        {
            return;
        }

        // The bonus is used as an offset from the first socket text. Clamping keeps it within
        // three consecutive texts: 1 picks the second, while a value of 5 would pick the third
        // instead of an unrelated string.
        var socket = (int)items.GetTodayBonus();
        if (_today is not null)
        {
            _today.Text = UIStringData.GetString(TODAY_TEXT) + UIStringData.GetString(ItemScreen.SOCKET_HEAD_TEXT + Math.Clamp(socket, 0, 2));
        }

        if (_gemPrices.One is { } one)
        {
            one.Text = items.GetPremiumPrice(1).ToString(CultureInfo.InvariantCulture);
            _gemPrices.Ten.Text = items.GetPremiumPrice(10).ToString(CultureInfo.InvariantCulture);
        }

        // Goes through the static instance because the gold labels live there; with no instance
        // the gold prices are left as they are.
        ItemGotchaResult.GetInstance?.SetPriceText(items.GetNormalPrice(1), items.GetNormalPrice(10));
    }

    /// <summary>
    /// Lays out from the top: caption from 18 to 62, picture from 70 to 268. The draw buttons hang
    /// 24 above the bottom edge of the 440 high panel, so they start at 320 and the picture must
    /// end above that.
    /// </summary>
    private static Node Box(Node panel, string name, Vector2 at, int caption, string picture)
    {
        var box = UiKit.Panel(panel, name, UiKit.Center, at, BoxPanelSize, "panel_small", 24f).Node;
        var text = UiKit.Text(box, "Caption", UiKit.Top, new Vector2(0f, 18f), new Vector2(400f, 44f), string.Empty, 32f, Ink);
        text.Node.AddComponent<LocalizeText>().num = caption;
        var image = UiKit.Image(box, "Picture", UiKit.Top, new Vector2(0f, 70f), new Vector2(220f, 198f), picture);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return box;
    }

    /// <summary>
    /// Reuses the Label child that UiKit.Button makes, moving it to the top half to leave room for
    /// coin and price below. The lookup is by name, so renaming that child breaks this. The price
    /// reads 0 until the first refresh.
    /// </summary>
    private static Button DrawButton(Node box, string name, float x, string colour, int label, string coin, out UIText price)
    {
        var button = UiKit.Button(box, name, UiKit.Bottom, new Vector2(x, -24f), DrawSize, colour, string.Empty, 26f);
        var caption = button.Node.Find("Label")!;
        caption.GetComponent<RectTransform>()!.Place(UiKit.Top, new Vector2(0f, 12f), new Vector2(DrawSize.X, 34f));
        caption.AddComponent<LocalizeText>().num = label;
        var icon = UiKit.Image(button.Node, "Coin", UiKit.Bottom, new Vector2(-50f, -24f), new Vector2(32f, 32f), coin);
        icon.RaycastTarget = false;
        price = UiKit.Text(button.Node, "Price", UiKit.Bottom, new Vector2(16f, -22f), new Vector2(120f, 34f), "0", 26f, Color.White, outline: true);
        return button;
    }

    /// <summary>
    /// Creates the reveal's nodes and stores them in the result's fields. Creation order sets what
    /// lies over what: tap area first, then box and layouts, then the stat shade, the card and the
    /// buttons. Moving a block can leave a button covered.
    /// </summary>
    private static void BuildResult(Node canvas, ItemGotchaResult result)
    {
        var root = UiKit.Fill(canvas, "GachaResult");
        // _root includes the dark backdrop that keeps touches from the shop beneath; _resultUI is
        // only the panel in front of it.
        result._root = root;
        var back = UiKit.Image(root, "Back", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Shade);
        back.RectTransform.Stretch();
        back.RaycastTarget = true;
        var panel = UiKit.Fill(root, "ResultPanel");
        result._resultUI = panel;

        // The tap area under everything else of the reveal.
        var tap = UiKit.Image(panel, "TapArea", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, new Color(0, 0, 0, 0));
        // Stretching makes the area follow the canvas, whatever size was passed above. The image
        // is fully transparent but is still a touch target.
        tap.RectTransform.Stretch();
        tap.RaycastTarget = true;
        result._pressDownBtn = tap.Node.AddComponent<Button>();
        result._pressDownBtn.TargetGraphic = tap;
        result._pressDownBtn.SceneListeners.Add(result.PressButton);

        var box = UiKit.Image(panel, "Box", UiKit.Center, new Vector2(0f, 60f), new Vector2(260f, 234f), "box_normal_closed");
        box.PreserveAspect = true;
        box.RaycastTarget = false;
        result._boxImage = box;
        result._boxAnim = BoxAnimator(box.Node);

        result._openBoxMessage = UiKit.Text(panel, "OpenMessage", UiKit.Center, new Vector2(0f, 230f), new Vector2(700f, 50f), string.Empty, 34f, Color.White, outline: true).Node;
        result._openBoxMessage.AddComponent<LocalizeText>().num = OPEN_BOX_TEXT;
        result._noticeText = UiKit.Text(panel, "WaitNotice", UiKit.Top, new Vector2(0f, 40f), new Vector2(700f, 44f), string.Empty, 28f, Color.White, outline: true).Node;
        result._noticeText.AddComponent<LocalizeText>().num = WAIT_TEXT;

        var laid = UiKit.Panel(panel, "ResultBackground", UiKit.Center, new Vector2(0f, -20f), new Vector2(760f, 300f), "panel_dark", 24f);
        laid.RaycastTarget = false;
        result.resultBackGround = laid.Node;

        // Ten draws: eleven items and a last slot for the bonus offer.
        var ten = UiKit.Rect(panel, "TenLayout", UiKit.Center, new Vector2(0f, -20f), new Vector2(720f, 230f));
        result.tenTime = new ItemGotchaResult.GResult { root = ten, _UI = new ItemUI[12] };
        for (var i = 0; i < 12; i++)
        {
            // Slots run left to right in two rows of six, as offsets from the layout's centre.
            // Columns are 116 apart and rows 120; i / 6 is an integer division done before the
            // multiplication. Slot 0 lands at (-302, -60), slot 7 at (-186, 60) and slot 11 at
            // (278, 60).
            var x = ((i % 6) * (SlotSize + 20f)) + (SlotSize / 2f) - 360f + 10f;
            var y = (i / 6 * (SlotSize + 24f)) - 60f;
            var slot = ItemScreen.Cell(ten, "Slot" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, SlotSize, EGrade.C);
            // Anchors the cell again at the layout's centre, which the offsets above are measured
            // from.
            slot.Node.GetComponent<RectTransform>()!.Place(UiKit.Center, new Vector2(x, y), new Vector2(SlotSize));
            result.tenTime._UI[i] = slot;
        }

        var one = UiKit.Rect(panel, "OneLayout", UiKit.Center, new Vector2(0f, -20f), new Vector2(SlotSize, SlotSize));
        var oneSlot = ItemScreen.Cell(one, "Slot0", Vector2.Zero, SlotSize, EGrade.C);
        oneSlot.Node.GetComponent<RectTransform>()!.Place(UiKit.Center, Vector2.Zero, new Vector2(SlotSize));
        // Same structure as the ten-draw layout, with an array of one.
        result.oneTime = new ItemGotchaResult.GResult { root = one, _UI = [oneSlot] };

        // The stat view of a laid-out item, behind the big card.
        var statBack = UiKit.Image(panel, "StatBack", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, new Color(10, 8, 20, 150));
        statBack.RectTransform.Stretch();
        statBack.RaycastTarget = true;
        var statButton = statBack.Node.AddComponent<Button>();
        statButton.TargetGraphic = statBack;
        // A touch anywhere on the shade closes the stat view, and the shade keeps that touch from
        // the layouts below it.
        statButton.SceneListeners.Add(result.CloseItemStat);
        result._reulstBg = statBack.Node;

        var card = ItemScreen.Cell(panel, "Card", Vector2.Zero, CardSize, EGrade.C);
        card.Node.GetComponent<RectTransform>()!.Place(UiKit.Center, Vector2.Zero, new Vector2(CardSize));
        // The card lies over the tap area and takes the touches on it, so it needs the same
        // handler; otherwise tapping the card would not advance the reveal.
        card.btns!.SceneListeners.Add(result.PressButton);
        card.backgroundImage!.Sprite = UiKit.Sprite(panel, "card_frame_0");
        // The stat line on the card's lower plate (the card shows at twice its size).
        card._amountText!.RectTransform.Place(UiKit.Bottom, new Vector2(0f, -5f), new Vector2(CardSize * 0.86f, 14f));
        // Small on purpose: at twice the size, 9 shows as 18, and best fit may shrink a long line
        // down to 5.
        card._amountText.FontSize = 9f;
        card._amountText.BestFit = true;
        card._amountText.MinFontSize = 5f;
        card._amountText.Color = Color.White;
        card._amountText.OutlineColor = UiKit.Ink;
        result.currentItemUI = card;
        // The start equals the centre of the box image placed above, so the card comes out of the
        // box. Move both together.
        result._startCurrentPos = new Vector2(0f, 60f);
        result._endCurrentPos = new Vector2(0f, -40f);
        result._startScale = 0.3f;
        result.gradeEffectColor =
        [
            new Color(220, 224, 230), new Color(120, 230, 110), new Color(90, 170, 255), new Color(190, 120, 255), new Color(255, 210, 60),
        ];

        // Right of the shop panel, clear of its close button, which shows through the shade.
        var skip = UiKit.Button(panel, "SkipButton", UiKit.TopRight, new Vector2(-14f, 110f), new Vector2(130f, 60f), "grey", string.Empty, 26f);
        skip.Node.Find("Label")!.AddComponent<LocalizeText>().num = SKIP_TEXT;
        skip.SceneListeners.Add(result.Skip);
        result._skipBtn = skip;
        var closeButton = UiKit.Button(panel, "ResultCloseButton", UiKit.Bottom, new Vector2(0f, -30f), new Vector2(200f, 70f), "yellow", string.Empty, 30f);
        closeButton.Node.Find("Label")!.AddComponent<LocalizeText>().num = CLOSE_TEXT;
        closeButton.SceneListeners.Add(result.Close);
        result.m_Close_Btn = closeButton;

        root.SetActive(false);
    }

    // The box sits still, or shakes while it waits to burst open.
    private static Animator BoxAnimator(Node box)
    {
        // Must be on the same node as the animator, whose frame events call Wobble by name.
        box.AddComponent<BoxWobble>();
        var anim = box.AddComponent<Animator>();
        var controller = new AnimatorController();
        // Idle is more than standing still: its event sends 0, which puts the box back in place
        // after a shake that stopped on either side.
        controller.AddState(new AnimatorState("Idle", new AnimationFrame(-1, 1f)).On(FrameEvent.Call(0, nameof(BoxWobble.Wobble), 0f)));
        // Two frames of 0.06 each, the first pushing the box to 7 right of its place and the
        // second to 7 left of it.
        controller.AddState(new AnimatorState("Move", new AnimationFrame(-1, 0.06f), new AnimationFrame(-1, 0.06f))
            .On(FrameEvent.Call(0, nameof(BoxWobble.Wobble), 7f))
            .On(FrameEvent.Call(1, nameof(BoxWobble.Wobble), -7f)));
        // No source state is given for either transition. The trigger names are plain strings, so
        // whoever sets them must spell them exactly like this.
        controller.AddTransition(null, "GoMove", "Move");
        controller.AddTransition(null, "GoIdle", "Idle");
        anim.Controller = controller;
        return anim;
    }
}

/// <summary>Nudges the gacha box sideways from its place (the box animation's frame events).</summary>
public sealed class BoxWobble : Component
{
    /// <summary>
    /// The resting place, taken on the first Wobble rather than on creation, when the layout may
    /// not have placed the box yet. It is not read again, so a box moved later would be pulled back
    /// here.
    /// </summary>
    private Vector2? _home;

    /// <summary>
    /// The offset counts from the resting place, not from the current position, so calls do not add
    /// up: 7 followed by -7 leaves the box 7 left of home, and 0 restores it. Without a
    /// RectTransform nothing happens.
    /// </summary>
    public void Wobble(float dx)
    {
        if (Node.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        _home ??= rect.AnchoredPosition;
        rect.AnchoredPosition = _home.Value + new Vector2(dx, 0f);
    }
}
