/*
 * Builds the battle's user interface in code and joins it to objects already in the scene. Build
 * is the way in: it looks up the flow, makes one canvas for the HUD and one for popups, and has
 * the builder methods lay out nodes and store them in the fields of GameUIManager, GameResultPopup
 * and GameFrameWork, which drive them afterwards. BattleScene.Build has to run first, since the
 * flow is found by its node path and the player by a search of the scene. The class holds only
 * constants, so the results live in those components. Where the flow, the player or the time
 * manager is absent, the screens are still built and the links to it are left unset.
 */
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The battle's own screens: the HUD band (hit-point gauge, stage caption with the wave bar, pause
/// button), the pause panel with the way back to the main screen, and the result popup. Built into
/// the battle scene after its managers, so the battle flow is there to be wired.
/// </summary>
public static class BattleUi
{
    public const int HudOrder = 200;
    /// <summary>
    /// Higher than HudOrder, so that the pause panel and the result popup lie over the HUD band and
    /// its buttons.
    /// </summary>
    public const int PopupOrder = 300;

    // HUD band
    private static readonly Vector2 HpPos = new(24f, 18f);
    /// <summary>
    /// The fill and its text are sized from this: the fill is 70 narrower and 18 lower, so 310 by
    /// 34.
    /// </summary>
    private static readonly Vector2 HpSize = new(380f, 52f);
    private static readonly Vector2 CaptionPos = new(0f, 12f);
    private static readonly Vector2 CaptionSize = new(460f, 44f);
    private static readonly Vector2 WavePos = new(0f, 58f);
    private static readonly Vector2 WaveSize = new(440f, 30f);
    private static readonly Vector2 PausePos = new(-24f, 16f);
    private static readonly Vector2 PauseSize = new(84f, 84f);

    // Panels
    private static readonly Color Dim = new(10, 8, 20, 170);
    private static readonly Vector2 PauseFrame = new(560f, 300f);
    private static readonly Vector2 ResultFrame = new(780f, 600f);
    /// <summary>
    /// Borders that keep their size while the middle stretches, so a frame has to be larger than
    /// they are together: the two 180s take 360 of the pause frame's 560 width, and 125 plus 60
    /// take 185 of its 300 height.
    /// </summary>
    private static readonly Insets FrameBorder = new(180f, 125f, 180f, 60f);
    /// <summary>
    /// Sets the spacing of the button rows. Three buttons at -250, 0 and 250 leave 20 between
    /// neighbours and span 730 of the 740 wide row; two at -130 and 130 leave 30.
    /// </summary>
    private static readonly Vector2 WideButton = new(230f, 86f);
    private const float ButtonFont = 32f;

    // The title sits on the frame's ribbon, across its top edge.
    private const float TitleY = 2f;

    // UI strings of these screens
    public const int VictoryText = 2530;
    public const int DefeatText = 2531;
    public const int RetryText = 2532;
    public const int NextText = 2533;
    public const int MainText = 2534;
    public const int ReviveText = 2535;
    public const int GemsHeldText = 2536;
    public const int WatchAdText = 2537;
    public const int BonusText = 2538;
    public const int PausedText = 2539;
    public const int ResumeText = 2540;

    /// <summary>
    /// Node names from the scene's root down. Renaming any node on this path breaks the lookup in
    /// WirePlayerSide, and the first tutorial target is then lost without a compile error.
    /// </summary>
    public const string AttackButtonPath = "Player/PlayerSide/PlayerCanvas/AttackButton";

    /// <summary>Builds the screens into the battle scene and wires them to its battle flow.</summary>
    public static GameResultPopup Build(Scene scene)
    {
        var flow = scene.Find("Managers/GameFrameWork")?.GetComponent<GameFrameWork>();
        var hudCanvas = UiKit.Canvas(scene, "BattleHUD", HudOrder);
        var hud = hudCanvas.AddComponent<GameUIManager>();
        BuildHud(hudCanvas, hud, flow);

        BuildAllyControls(hudCanvas, flow);

        var popupCanvas = UiKit.Canvas(scene, "BattlePopups", PopupOrder);
        BuildPause(popupCanvas, flow);
        AutoUi.Build(hudCanvas, popupCanvas);
        var popup = BuildResult(popupCanvas);
        // Without a flow the popup is still returned, but nothing on the player's side is wired.
        if (flow is not null)
        {
            flow._resultUI = popup;
            WirePlayerSide(scene, flow, hud);
        }

        return popup;
    }

    // The player's side was built with the field: its manager reports to the HUD and the flow.
    private static void WirePlayerSide(Scene scene, GameFrameWork flow, GameUIManager hud)
    {
        // Searched by component type rather than by path, so the player's nodes may move within
        // the scene without breaking this.
        if (Find<PlayerManager>(scene) is not { } player)
        {
            return;
        }

        player.hpView = hud;
        // This adds a handler rather than replacing one, so wiring the same player twice would
        // report one death twice.
        player.PlayerDie += flow.PlayerDie;
        flow._gPlayer = player._mPlayer;
        flow.swipe = player._swipe;
        flow._pud = player._mPlayer?.moveScript;
        flow.tutotarget[0] = scene.Find(AttackButtonPath);
        // Slot 0 of tutotarget is the attack button and slot 1 is set by BuildAllyControls, so the
        // weapon buttons start at slot 2: buttons[1] goes to slot 2, buttons[2] to slot 3.
        // buttons[0] is skipped, and the loop ends with whichever array runs out first.
        if (player._swipe is { } bar)
        {
            // The arrows of the weapon lesson point at the multi, piercing and fire buttons.
            for (var i = 1; i < bar.buttons.Length && i + 1 < flow.tutotarget.Length; i++)
            {
                flow.tutotarget[i + 1] = bar.buttons[i].Node;
            }
        }
    }

    /// <summary>
    /// Returns the first match, taking the roots in order and each root's whole tree before the
    /// next, or null when no node carries the component.
    /// </summary>
    private static T? Find<T>(Scene scene)
        where T : Component
    {
        foreach (var root in scene.Roots)
        {
            if (FindIn<T>(root) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, a node before its children, so a component on a parent wins over one further
    /// down.
    /// </summary>
    private static T? FindIn<T>(Node node)
        where T : Component
    {
        if (node.GetComponent<T>() is { } here)
        {
            return here;
        }

        foreach (var child in node.Children)
        {
            if (FindIn<T>(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Lays out the band and hands each changing part to hud. The texts start empty and are left
    /// for hud to write.
    /// </summary>
    private static void BuildHud(Node canvas, GameUIManager hud, GameFrameWork? flow)
    {
        var hp = UiKit.Panel(canvas, "HpGauge", UiKit.TopLeft, HpPos, HpSize, "gauge_frame", 20f);
        // The gauge only shows a value, so it must not catch presses meant for what lies beneath
        // it. The wave bar is treated the same way.
        hp.RaycastTarget = false;
        // Shifted 18 right of centre to leave the frame's left end to the icon: in the 380 wide
        // frame the fill runs from 53 to 363, and the icon from -8 to 56.
        var fill = UiKit.Image(hp.Node, "Fill", UiKit.Center, new Vector2(18f, 0f), new Vector2(HpSize.X - 70f, HpSize.Y - 18f), "gauge_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        UiKit.Image(hp.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(64f, 64f), "icon_hp");
        var hpText = UiKit.Text(hp.Node, "Text", UiKit.Center, new Vector2(18f, 0f), HpSize, "", 26f, Color.White, outline: true);
        var gauge = hp.Node.AddComponent<GaugeBar>();
        gauge._fillAmountBar = fill;
        // The gauge bar and the HUD hold the same fill image, so a change made through either one
        // shows in both.
        hud._hpFill = fill;
        hud._hpText = hpText;
        hud._gaugeBar = gauge;

        hud._waveText = UiKit.Text(canvas, "StageCaption", UiKit.Top, CaptionPos, CaptionSize, "", 34f, Color.White, outline: true);
        var wave = UiKit.Panel(canvas, "WaveBar", UiKit.Top, WavePos, WaveSize, "progress_frame", 14f);
        wave.RaycastTarget = false;
        var waveFill = UiKit.Image(wave.Node, "Fill", UiKit.Center, Vector2.Zero, WaveSize - new Vector2(12f, 10f), "progress_fill");
        waveFill.Type = ImageType.Filled;
        waveFill.FillMethod = FillMethod.Horizontal;
        // Starts empty, while the hit-point fill starts full.
        waveFill.FillAmount = 0f;
        hud._waveFill = waveFill;

        var pause = UiKit.Button(canvas, "PauseButton", UiKit.TopRight, PausePos, PauseSize, "blue", "");
        UiKit.Image(pause.Node, "Icon", UiKit.Center, Vector2.Zero, new Vector2(48f, 48f), "icon_pause");
        // The time manager is looked up at the press, not while building, so a press without one
        // does nothing.
        pause.SceneListeners.Add(() => TimeManager.GetInstance?.OpenPopup());
        _ = flow;
    }

    // Each lane's ally: a skill button left of its house, clear of the lane, with the gauge under it.
    private static readonly Vector2 AllyButtonSize = new(72f, 72f);
    private static readonly Vector2 AllyGaugeSize = new(84f, 22f);
    /// <summary>
    /// Offsets from the house's centre to the gauge's centre. With x -84 the 72 wide button ends 48
    /// left of that centre; with the drop of 46 the gauge's top lies 35 below it, and the button
    /// reaches from 43 above it to 29 below.
    /// </summary>
    private const float AllyControlsX = -84f;
    private const float AllyGaugeDrop = 46f;
    // The fill keeps its own colour and flashes to a hot red while the skill is ready.
    private static readonly Color AllyGaugeShine = new(255, 90, 90);
    /// <summary>
    /// Serves both as the image's colour and as the gauge's default, so that the bar returns from
    /// its flash to the colour it began with.
    /// </summary>
    private static readonly Color AllyGaugeFill = Color.White;

    /// <summary>
    /// The lane gauges and skill buttons beside the houses, as the battle camera shows them. The
    /// button rides on its gauge, so a lane without an ally shows neither.
    /// </summary>
    public static void BuildAllyControls(Node canvas, GameFrameWork? flow)
    {
        var group = UiKit.Fill(canvas, "AllyControls");
        // Every lane counted here needs an entry in BattleScene.LaneY, because HouseOnCanvas
        // indexes it; a higher count without a matching height throws.
        for (var lane = 0; lane < GameFrameWork.FRIEND_LANES; lane++)
        {
            var id = lane.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var at = HouseOnCanvas(lane) + new Vector2(AllyControlsX, AllyGaugeDrop);
            // Subtracting half the size turns the wanted centre into the top left corner that this
            // anchor places.
            var frame = UiKit.Image(group, "AllyGauge" + id, UiKit.TopLeft, at - (AllyGaugeSize / 2f), AllyGaugeSize, "gauge_frame");
            frame.Type = ImageType.Sliced;
            frame.Border = Insets.All(8f);
            var fill = UiKit.Image(frame.Node, "Fill", UiKit.Center, Vector2.Zero, AllyGaugeSize - new Vector2(8f, 6f), "gauge_fill", AllyGaugeFill);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            var gauge = frame.Node.AddComponent<GaugeBar>();
            gauge._fillAmountBar = fill;
            gauge._defaultColor = AllyGaugeFill;
            gauge._shiningColor = AllyGaugeShine;

            // A child of the gauge, raised by its own height plus 6: its top is 78 above the
            // gauge's top, which leaves a gap of 6 between the two.
            var button = UiKit.Image(frame.Node, "AllySkillButton" + id, UiKit.Top, new Vector2(0f, -(AllyButtonSize.Y + 6f)), AllyButtonSize, "slot");
            button.RaycastTarget = true;
            UiKit.Image(button.Node, "Icon", UiKit.Center, Vector2.Zero, AllyButtonSize * 0.55f, "icon_star").PreserveAspect = true;
            var skill = button.Node.AddComponent<Button>();
            skill.TargetGraphic = button;
            skill.PressedScale = 0.92f;
            // Hides the button as well, since it is a child. Both stay hidden until the frame's
            // node is made active.
            frame.Node.SetActive(false);
            if (flow is not null)
            {
                flow._friednBar[lane] = gauge;
                flow._friednSkillButton[lane] = skill;
            }
        }

        // Has to follow the loop, which fills the first lane's skill button.
        if (flow is not null)
        {
            // The skill tutorial's arrow points at the first lane's skill button.
            flow.tutotarget[1] = flow._friednSkillButton[0]?.Node;
        }
    }

    // A house's centre on the canvas, through the battle camera.
    private static Vector2 HouseOnCanvas(int lane)
    {
        // The offset from the camera is scaled to pixels and added to the canvas centre, with y
        // subtracted because canvas y grows downwards. For lane 0 the house is at (-4.55, 2.5);
        // the view's left edge is -9, so x is 4.45 * 61 = 271.45, and y is 7 * 61 = 427 above the
        // bottom edge. Each further lane lies 122 lower. The camera's constants are used, not its
        // live position, so the controls don't follow a camera that moves.
        var world = new Vector2(BattleScene.HouseX, BattleScene.LaneY[lane] + BattleScene.HouseLift);
        var offset = (world - BattleScene.CameraPosition) * BattleScene.PixelsPerUnit;
        return new Vector2((BattleLayout.CanvasWidth / 2f) + offset.X, (BattleLayout.CanvasHeight / 2f) - offset.Y);
    }

    private static void BuildPause(Node canvas, GameFrameWork? flow)
    {
        var root = Modal(canvas, "PausePanel", PauseFrame, PausedText, out var frame);
        var resume = UiKit.Button(frame, "ResumeButton", UiKit.Bottom, new Vector2(-130f, -60f), WideButton, "green", "", ButtonFont);
        Localise(resume.Node.Find("Label")!, ResumeText);
        resume.SceneListeners.Add(() => Resume(root));
        // Unlike the resume button this one gets no listener here; it is only handed to the flow
        // as btn.
        var main = UiKit.Button(frame, "MainButton", UiKit.Bottom, new Vector2(130f, -60f), WideButton, "red", "", ButtonFont);
        Localise(main.Node.Find("Label")!, MainText);
        if (flow is not null)
        {
            flow.btn = main;
        }

        // The panel starts hidden, and the time manager receives it as pauseUI, while the pause
        // button calls that manager's OpenPopup.
        if (TimeManager.GetInstance is { } time)
        {
            time.pauseUI = root;
        }
    }

    private static void Resume(Node pausePanel)
    {
        // The panel is hidden even without a time manager; only the pause flag and the clock
        // depend on one.
        pausePanel.SetActive(false);
        if (TimeManager.GetInstance is { } time)
        {
            time.IsPause = false;
            time.UnPauseTime();
        }
    }

    /// <summary>
    /// The popup component is made before the parts, because each part builder stores its nodes in
    /// the popup's fields. The whole tree is hidden at the end.
    /// </summary>
    private static GameResultPopup BuildResult(Node canvas)
    {
        var root = canvas.CreateChild("ResultPopup");
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<GameResultPopup>();
        var dim = UiKit.Image(root, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Dim);
        // Takes the presses that miss the frame, so the HUD under the popup can't be used while it
        // is open.
        dim.RaycastTarget = true;
        var frame = UiKit.Panel(root, "Frame", UiKit.Center, new Vector2(0f, -10f), ResultFrame, "popup_frame");
        frame.Border = FrameBorder;
        var panel = frame.Node;

        BuildWin(panel, popup);
        BuildLose(panel, popup);
        BuildOffer(panel, popup);

        // A child of the panel rather than of Win or Lose, so it serves both outcomes. It begins
        // 150 above the panel's bottom edge, just over the button rows, which reach from 58 to
        // 148.
        var tip = UiKit.Rect(panel, "Tip", UiKit.Bottom, new Vector2(0f, -150f), new Vector2(680f, 80f));
        popup.tip = tip;
        popup.tipText = UiKit.Text(tip, "Text", UiKit.Center, Vector2.Zero, new Vector2(680f, 80f), "", 24f, UiKit.Ink);
        popup.tipText.WordWrap = true;

        root.SetActive(false);
        return popup;
    }

    private static void BuildWin(Node panel, GameResultPopup popup)
    {
        var win = UiKit.Fill(panel, "Win");
        popup._winPopup = win;
        // White with a dark edge on the yellow ribbon; the yellow and grey titles did not read on it.
        Title(win, VictoryText, Color.White);

        (popup.goldUI, popup._goldText) = AmountRow(win, "Gold", "gold1", -170f);
        (popup.gemUI, popup._gemText) = AmountRow(win, "Gem", "jem1", -82f);
        (popup.cTokenUI, popup._tokenText) = AmountRow(win, "Token", "cToken", 6f);

        // The three buttons share one parent, kept as winUiBtn, so the popup can handle the row as
        // a whole.
        var buttons = UiKit.Rect(win, "Buttons", UiKit.Bottom, new Vector2(0f, -58f), new Vector2(740f, 90f));
        popup.winUiBtn = buttons;
        PopupButton(buttons, "RetryButton", -250f, "blue", RetryText, () => GameFrameWork.GetInstance?.Restart());
        PopupButton(buttons, "NextButton", 0f, "green", NextText, () => GameFrameWork.GetInstance?.GoNext());
        PopupButton(buttons, "MainButton", 250f, "red", MainText, () => GameFrameWork.GetInstance?.GoMain());
    }

    private static void BuildLose(Node panel, GameResultPopup popup)
    {
        var lose = UiKit.Fill(panel, "Lose");
        popup._losePopup = lose;
        Title(lose, DefeatText, Color.White);

        // Places in the 420 wide row: label 0 to 200, aligned right against the gem, icon 212 to
        // 264, amount 272 to 412.
        var held = UiKit.Rect(lose, "GemsHeld", UiKit.Center, new Vector2(0f, -130f), new Vector2(420f, 60f));
        // Label, gem and amount side by side from the row's middle, so none covers another.
        Localise(UiKit.Text(held, "Label", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 50f), "", 28f, UiKit.Ink, TextAlign.Right).Node, GemsHeldText);
        UiKit.Image(held, "Icon", new Vector2(0f, 0.5f), new Vector2(212f, 0f), new Vector2(52f, 52f), "jem1");
        popup._haveGem = UiKit.Text(held, "Amount", new Vector2(0f, 0.5f), new Vector2(272f, 0f), new Vector2(140f, 50f), "0", 32f, UiKit.Ink, TextAlign.Left);

        var revive = UiKit.Button(lose, "ReviveButton", UiKit.Center, new Vector2(0f, -40f), new Vector2(320f, 100f), "yellow", "", 34f);
        // The button builder supplies a child named "Label". It is moved here to make room for the
        // price, and a missing one would throw on the next call.
        var label = revive.Node.Find("Label")!;
        // "Revive" on the left, the price (gem and cost) on the right.
        label.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 60f));
        Localise(label, ReviveText);
        UiKit.Image(revive.Node, "Icon", new Vector2(1f, 0.5f), new Vector2(-92f, 0f), new Vector2(56f, 56f), "jem1");
        popup.reviveCostTxt = UiKit.Text(revive.Node, "Cost", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(70f, 56f), "3", 36f, Color.White, outline: true);
        revive.SceneListeners.Add(() => GameFrameWork.GetInstance?.Revive());
        popup.reviveBtn = revive;

        var buttons = UiKit.Rect(lose, "Buttons", UiKit.Bottom, new Vector2(0f, -58f), new Vector2(740f, 90f));
        PopupButton(buttons, "RetryButton", -130f, "blue", RetryText, () => GameFrameWork.GetInstance?.Restart());
        PopupButton(buttons, "MainButton", 130f, "red", MainText, () => GameFrameWork.GetInstance?.GoMain());
    }

    // The advert offer sits where the tip sits: one of the two is shown. Its label, its reward
    // (icon, then amount) and its button each keep a band of the row, so none runs into another.
    private static void BuildOffer(Node panel, GameResultPopup popup)
    {
        // Bands across the 680 width: label 20 to 220, reward 230 to 460, button 484 to 664.
        // Widening one means moving its neighbours.
        var offer = UiKit.Panel(panel, "AdOffer", UiKit.Bottom, new Vector2(0f, -150f), new Vector2(680f, 88f), "panel_small", 24f);
        popup.adPopup = offer.Node;
        var label = UiKit.Text(offer.Node, "Label", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, 60f), "", 26f, UiKit.Ink);
        // Lets a long translation shrink to fit its band, down to size 18.
        label.BestFit = true;
        label.MinFontSize = 18f;
        Localise(label.Node, BonusText);

        (popup.adGold, popup.adGoldText) = OfferReward(offer.Node, "Gold", "gold1");
        (popup.adGemPopup, popup.adGemText) = OfferReward(offer.Node, "Gem", "jem1");

        var watch = UiKit.Button(offer.Node, "WatchAdButton", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(180f, 70f), "green", "", 26f);
        Localise(watch.Node.Find("Label")!, WatchAdText);
        watch.SceneListeners.Add(popup.PlayAd);
        offer.Node.SetActive(false);
    }

    /// <summary>
    /// Gold and gem get the same rectangle, so the two rewards would cover each other if both were
    /// shown. Inside it the icon takes 0 to 52 and the amount 62 to 226.
    /// </summary>
    private static (Node Reward, UIText Amount) OfferReward(Node offer, string name, string icon)
    {
        // Left-anchored rectangles are placed by their left edge.
        var reward = UiKit.Rect(offer, name, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(230f, 60f));
        UiKit.Image(reward, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), icon);
        var amount = UiKit.Text(reward, "Amount", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(164f, 50f), "", 28f, UiKit.Ink, TextAlign.Left);
        amount.BestFit = true;
        amount.MinFontSize = 18f;
        return (reward, amount);
    }

    /// <summary>
    /// Returns the hidden root, which is what gets shown and hidden, and gives the frame through
    /// the out parameter for the caller's buttons. The dim layer is made before the frame and takes
    /// presses that would otherwise reach the HUD.
    /// </summary>
    private static Node Modal(Node canvas, string name, Vector2 frameSize, int title, out Node frame)
    {
        var root = canvas.CreateChild(name);
        root.AddComponent<RectTransform>().Stretch();
        var dim = UiKit.Image(root, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Dim);
        dim.RaycastTarget = true;
        var image = UiKit.Panel(root, "Frame", UiKit.Center, Vector2.Zero, frameSize, "popup_frame");
        image.Border = FrameBorder;
        frame = image.Node;
        Title(frame, title, UiKit.Cream);
        root.SetActive(false);
        return root;
    }

    private static void Title(Node parent, int index, Color color)
    {
        var text = UiKit.Text(parent, "Title", UiKit.Top, new Vector2(0f, TitleY), new Vector2(520f, 70f), "", 46f, color, outline: true);
        Localise(text.Node, index);
    }

    /// <summary>
    /// Returns the row and its text separately, so the popup can hide a reward altogether or just
    /// write its amount. Rows are 84 high and placed 88 apart, which leaves 4 between them.
    /// </summary>
    private static (Node Row, UIText Amount) AmountRow(Node parent, string name, string icon, float y)
    {
        var row = UiKit.Panel(parent, name, UiKit.Center, new Vector2(0f, y), new Vector2(420f, 84f), "panel_dark", 24f);
        row.RaycastTarget = false;
        UiKit.Image(row.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(72f, 72f), icon);
        var amount = UiKit.Text(row.Node, "Amount", UiKit.Center, new Vector2(40f, 0f), new Vector2(280f, 70f), "", 40f, Color.White, outline: true);
        return (row.Node, amount);
    }

    /// <summary>
    /// The caption is passed empty because Localise supplies the text by its index.
    /// </summary>
    private static void PopupButton(Node row, string name, float x, string colour, int label, Action action)
    {
        var button = UiKit.Button(row, name, UiKit.Center, new Vector2(x, 0f), WideButton, colour, "", ButtonFont);
        Localise(button.Node.Find("Label")!, label);
        button.SceneListeners.Add(action);
    }

    /// <summary>
    /// Adds a component on each call, so call it once per text node.
    /// </summary>
    private static void Localise(Node textNode, int index) => textNode.AddComponent<LocalizeText>().num = index;
}
