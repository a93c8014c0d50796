using System.Numerics;
using Game.Foundation.Tutorial;
using Platform;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The tutorial overlay: a dimming layer over the whole screen that takes every press, the narrator
/// with a speech panel along the bottom (or the top), and the bobbing arrow. It has a canvas of its own above
/// every screen and starts hidden; the tutorial shows it.
/// </summary>
public static class TutorialOverlay
{
    /// <summary>Above every screen and popup of the game.</summary>
    public const int SORT_ORDER = 900;

    // Layout in canvas units (1280x720, y down, from the top-left).
    private static readonly Color DimColor = new(8, 10, 28, 170);
    private static readonly Vector2 PanelPosition = new(250f, 520f);
    // Narrow enough to leave the battle's attack button (bottom right) clear.
    private static readonly Vector2 PanelSize = new(760f, 180f);
    private static readonly Insets PanelBorder = Insets.All(28f);
    private static readonly Vector2 NarratorPosition = new(10f, 405f);

    // The dialogue at the top, for lessons about what comes in on the lower lanes: over the sky and
    // the top bar, clear of the field's lanes but the narrator's feet.
    private static readonly Vector2 TopPanelPosition = new(250f, 40f);
    private static readonly Vector2 TopNarratorPosition = new(10f, 0f);
    private static readonly Vector2 NarratorSize = new(300f, 300f);

    // Inside the panel: clear of the narrator on the left and of the arrow on the right.
    private static readonly Vector2 TextPosition = new(84f, 26f);
    private static readonly Vector2 TextSize = new(640f, 130f);
    private const float TextFontSize = 30f;
    private static readonly Color TextColor = new(64, 40, 28);

    private static readonly Vector2 ArrowSize = new(120f, 120f);
    private static readonly Vector2 TellArrowTip = new(966f, 678f);
    private static readonly Vector2 TopTellArrowTip = TellArrowTip - PanelPosition + TopPanelPosition;
    private const float TellArrowScale = 0.42f;
    private const float ArrowBob = 18f;
    private const float ArrowBobSeconds = 0.45f;

    /// <summary>
    /// Builds the overlay as a root of <paramref name="scene"/> and hands it to
    /// <paramref name="manager"/> when given.
    /// </summary>
    public static TutorialUI Build(Scene scene, TutorialManager? manager = null)
    {
        var res = scene.Engine.Resources;
        var root = scene.CreateNode("TutorialOverlay");
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        var ui = root.AddComponent<TutorialUI>();

        var dim = root.CreateChild("Dim");
        var dimImage = dim.AddComponent<UIImage>();
        dimImage.Color = DimColor;
        dimImage.RectTransform.Stretch();
        dim.AddComponent<TutorialPressArea>();
        ui._backgroundImage = dimImage;

        var lifted = root.CreateChild("Lifted");
        lifted.AddComponent<RectTransform>().Stretch();
        ui.liftHolder = lifted;

        var dialogue = root.CreateChild("Dialogue");
        dialogue.AddComponent<RectTransform>().Stretch();
        ui._tellGroup = dialogue;

        var panel = dialogue.CreateChild("Panel");
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Sprite = res.LoadSprite("Sprites/UI/panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Border = PanelBorder;
        panelImage.RaycastTarget = false;
        panelImage.RectTransform.Place(Vector2.Zero, PanelPosition, PanelSize);

        var text = panel.CreateChild("Text").AddComponent<UIText>();
        text.RectTransform.Place(Vector2.Zero, TextPosition, TextSize);
        text.FontSize = TextFontSize;
        text.Color = TextColor;
        text.WordWrap = true;
        text.BestFit = true;
        text.MinFontSize = 20f;
        text.LineSpacing = 1.25f;
        text.VerticalAlignment = VerticalAlign.Middle;
        ui._tellText = text;

        // After the panel, so the narrator stands in front of its edge.
        var narrator = dialogue.CreateChild("Narrator").AddComponent<UIImage>();
        var narratorSprite = res.LoadSprite("Sprites/UI/narrator");
        narrator.Sprite = narratorSprite;
        narrator.PreserveAspect = true;
        narrator.RaycastTarget = false;
        narrator.RectTransform.Place(Vector2.Zero, NarratorPosition, NarratorSize);
        ui._characterImage = narrator;
        ui._charSpriteArray = narratorSprite is null ? [[]] : [[narratorSprite]];
        ui.dialogueParts =
        [
            (panelImage.RectTransform, PanelPosition, TopPanelPosition),
            (narrator.RectTransform, NarratorPosition, TopNarratorPosition),
        ];

        // The arrow's rectangle has its pivot at the tip; the image inside bobs towards it.
        var arrow = root.CreateChild("Arrow").AddComponent<RectTransform>();
        arrow.AnchorMin = Vector2.Zero;
        arrow.AnchorMax = Vector2.Zero;
        arrow.Pivot = new Vector2(0.5f, 1f);
        arrow.SizeDelta = ArrowSize;
        arrow.AnchoredPosition = TellArrowTip;
        ui._arrow = arrow;
        ui.tellArrowPosition = TellArrowTip;
        ui.tellArrowTopPosition = TopTellArrowTip;
        ui.tellArrowScale = TellArrowScale;

        var arrowNode = arrow.Node.CreateChild("Image");
        var arrowImage = arrowNode.AddComponent<UIImage>();
        arrowImage.Sprite = res.LoadSprite("Sprites/UI/tutorial_arrow");
        arrowImage.PreserveAspect = true;
        arrowImage.RaycastTarget = false;
        var arrowRect = arrowImage.RectTransform;
        arrowRect.Stretch();
        arrowRect.AnchoredPosition = new Vector2(0f, -ArrowBob);
        arrowNode.AddComponent<TutorialArrowPress>().ui = ui;
        ui.arrowBtn = arrowImage;
        scene.Engine.Tweens.To(arrowNode, () => arrowRect.AnchoredPosition, v => arrowRect.AnchoredPosition = v, Vector2.Zero, ArrowBobSeconds)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetClock(TimeKind.Real);

        root.SetActive(false);
        if (manager is not null)
        {
            manager._tutorialUI = ui;
        }

        return ui;
    }
}
