/*
 * Builds the battle's floating numbers, HP bars and banner as node trees under a given parent and
 * wires them together for the battle to use. Build creates the HudTextManager first, because both
 * number pools take their outline colour from it, then fills the pools, the bars and the banner in
 * turn. The number pools hang directly under the "Hud" root, while bars and banner share a canvas.
 * The manager receives the numbers and the banner through its fields; the bars leave only through
 * the returned HudParts.
 */
using System.Numerics;
using Game.Battle.Hud;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>What the battle's HUD layer hands to the rest of the battle scene.</summary>
/// <param name="Texts">The floating-text manager with its pools and the banner.</param>
/// <param name="HpBars">The HP bar pool, for the monster manager to hand out.</param>
public sealed record HudParts(HudTextManager Texts, IReadOnlyList<HpBar> HpBars);

/// <summary>
/// The battle's floating numbers (in the world, above the monsters), its HP bars and its banner (on
/// a canvas under the battle's panels). Every member is made here, hidden, when the scene loads.
/// </summary>
public static class HudLayer
{
    // Floating numbers
    private const string NumberFont = "Fonts/NanumGothicBold";
    /// <summary>
    /// Resolution the font is loaded at; the drawn size is set per label from
    /// HudTextManager.NormalFontSize.
    /// </summary>
    private const int NumberFontPixels = 48;
    private const int NumberSortingLayer = 50;
    private static readonly Color PlayerNumberColor = new(255, 72, 72);

    // HP bars (canvas units; the frame's and fill's own sizes)
    private const int CanvasSortOrder = -10;
    /// <summary>
    /// The centred fill is smaller than the frame, leaving a rim of 6 units left and right and 5
    /// above and below. Change both sizes together to keep it even.
    /// </summary>
    private static readonly Vector2 BarFrameSize = new(120f, 22f);
    private static readonly Vector2 BarFillSize = new(108f, 12f);

    // Banner, centred a little above the middle of the lanes
    private const string BannerFont = "Fonts/NanumGothicBold";
    /// <summary>
    /// Measured from the canvas's top-left corner. On a 1280 by 720 canvas this is the horizontal
    /// centre, 110 units above the middle.
    /// </summary>
    private static readonly Vector2 BannerCentre = new(640f, 250f);
    private static readonly Vector2 BannerSize = new(820f, 170f);
    private static readonly Insets BannerBorder = Insets.All(40f);
    private const float TitleSize = 60f;
    /// <summary>
    /// Line offsets count down from the banner's centre. With Line's height of 1.3 times the font
    /// size, the title spans -61 to 17 and the subtitle 24.5 to 63.5, so they do not overlap.
    /// </summary>
    private const float TitleY = -22f;
    private const float SubtitleSize = 30f;
    private const float SubtitleY = 44f;

    /// <summary>
    /// Builds the layer under parent: textPool numbers for monsters, playerTextPool for the player,
    /// barPool HP bars (each pool at least one).
    /// </summary>
    public static HudParts Build(Node parent, int textPool, int barPool, int playerTextPool = 6)
    {
        // The checks run before any node is created, so a rejected call leaves nothing half-built
        // under the parent.
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentOutOfRangeException.ThrowIfLessThan(textPool, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(barPool, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(playerTextPool, 1);

        var res = parent.Engine.Resources;
        var root = parent.CreateChild("Hud");
        var manager = root.AddComponent<HudTextManager>();

        var numberFont = res.LoadFont(NumberFont, NumberFontPixels);
        manager.hudArray = Numbers(root.CreateChild("Numbers"), textPool, numberFont, Color.White, manager._defaultOutline);
        manager.playerHudArray = Numbers(root.CreateChild("PlayerNumbers"), playerTextPool, numberFont, PlayerNumberColor, manager._defaultOutline);

        var canvasNode = root.CreateChild("Canvas");
        canvasNode.AddComponent<Canvas>().SortOrder = CanvasSortOrder;

        var barsNode = canvasNode.CreateChild("HpBars");
        // Filling the canvas makes the holder's top-left corner, where the bars are anchored, the
        // same as the canvas's.
        barsNode.AddComponent<RectTransform>().Stretch();
        // Loaded once here and shared by the whole bar pool.
        var frame = res.LoadSprite("Sprites/UI/hpbar_frame");
        var fill = res.LoadSprite("Sprites/UI/hpbar_fill");
        var bars = new HpBar[barPool];
        for (var i = 0; i < barPool; i++)
        {
            bars[i] = Bar(barsNode, i, frame, fill);
        }

        Banner(canvasNode, manager, res.LoadSprite("Sprites/UI/panel_dark"));
        return new HudParts(manager, bars);
    }

    private static HudText[] Numbers(Node holder, int count, IFont? font, Color color, Color outline)
    {
        holder.SortingLayer = NumberSortingLayer;
        var pool = new HudText[count];
        for (var i = 0; i < count; i++)
        {
            // The suffix equals the array index, so "Text0" is pool[0].
            var node = holder.CreateChild("Text" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            node.SortingLayer = NumberSortingLayer;
            // Zero scale keeps a number invisible even after its node is activated; showing it
            // takes a non-zero scale as well.
            node.Transform.LocalScale = Vector2.Zero;
            var label = node.AddComponent<TextRenderer>();
            label.Font = font;
            label.Size = HudTextManager.NormalFontSize;
            label.Color = color;
            label.OutlineColor = outline;
            label.Alignment = TextAlign.Center;
            pool[i] = node.AddComponent<HudText>();
            node.SetActive(false);
        }

        return pool;
    }

    private static HpBar Bar(Node holder, int i, Sprite? frame, Sprite? fill)
    {
        var node = holder.CreateChild("HpBar" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rect = node.AddComponent<RectTransform>();
        // Anchored to the holder's top-left corner, with the pivot then moved to the middle, so a
        // position given later places the bar's centre.
        rect.Place(Vector2.Zero, Vector2.Zero, BarFrameSize);
        rect.Pivot = new Vector2(0.5f);

        var back = node.CreateChild("Frame").AddComponent<UIImage>();
        back.RectTransform.Stretch();
        back.Sprite = frame;
        back.RaycastTarget = false;

        var front = node.CreateChild("Fill").AddComponent<UIImage>();
        front.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, BarFillSize);
        front.Sprite = fill;
        // A filled image shows only a share of its sprite along one axis, so the bar can shorten
        // without its rect being resized.
        front.Type = ImageType.Filled;
        front.FillMethod = FillMethod.Horizontal;
        front.RaycastTarget = false;

        var bar = node.AddComponent<HpBar>();
        bar._image = front;
        node.SetActive(false);
        return bar;
    }

    private static void Banner(Node canvas, HudTextManager manager, Sprite? back)
    {
        var node = canvas.CreateChild("Banner");
        var rect = node.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, BannerCentre, BannerSize);
        rect.Pivot = new Vector2(0.5f);

        var image = node.AddComponent<UIImage>();
        image.Sprite = back;
        image.Type = ImageType.Sliced;
        image.Border = BannerBorder;
        image.RaycastTarget = false;
        // The banner is hidden by colour, not by deactivating its node: the backing and both lines
        // start transparent, and each needs its own colour raised to appear.
        image.Color = Color.Transparent;

        // One font, loaded at the title's 60 pixels, serves both lines; the subtitle draws it at
        // 30.
        var font = canvas.Engine.Resources.LoadFont(BannerFont, (int)TitleSize);
        manager.backImage = image;
        manager.stateText = Line(node, "Title", font, TitleSize, TitleY);
        manager.subText = Line(node, "Subtitle", font, SubtitleSize, SubtitleY);
    }

    private static UIText Line(Node banner, string name, IFont? font, float size, float y)
    {
        var text = banner.CreateChild(name).AddComponent<UIText>();
        // Leaves 20 units free at each side of the banner: 820 - 40 = 780 wide.
        text.RectTransform.Place(new Vector2(0.5f), new Vector2(0f, y), new Vector2(BannerSize.X - 40f, size * 1.3f));
        text.Font = font;
        text.FontSize = size;
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = VerticalAlign.Middle;
        text.OutlineColor = new Color(30, 20, 40);
        text.Color = Color.Transparent;
        return text;
    }
}
