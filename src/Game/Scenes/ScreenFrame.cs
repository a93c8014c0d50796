using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The frame every feature screen over the main screen shares: a shade that takes the touches
/// around it, the panel below the currency bar, its title and its close button.
/// </summary>
public static class ScreenFrame
{
    public static readonly Vector2 Size = new(1120f, 618f);

    // Below the currency bar, so what a screen pays can be seen arriving.
    public static readonly Vector2 Centre = new(0f, 38f);

    private static readonly Color Shade = new(20, 14, 30, 170);
    private static readonly Color TitleOutline = new(120, 70, 20);

    /// <summary>The screen's root (hidden by the caller when built) and its panel.</summary>
    public static (Node Root, Node Panel) Build(Node canvasRoot, string name, int title, Action close, Vector2? size = null)
    {
        var root = canvasRoot.CreateChild(name);
        root.AddComponent<RectTransform>().Stretch();
        UiKit.Fill(root, "Shade").AddComponent<UIImage>().Color = Shade;
        var panelSize = size ?? Size;
        var panel = UiKit.Panel(root, "Panel", UiKit.Center, Centre, panelSize, "panel", 28f).Node;

        // Dark ink on the light panel, as the upgrade and achievement screens have it: white washed out there.
        var text = UiKit.Text(panel, "Title", UiKit.Top, new Vector2(0f, 12f), new Vector2(panelSize.X - 220f, 48f), string.Empty, 38f, UiKit.Ink);
        text.Font = root.Engine.Resources.LoadFont("Fonts/NanumGothicBold", 48);
        text.OutlineColor = TitleOutline;
        text.Node.AddComponent<LocalizeText>().num = title;

        CloseButton(panel, close);
        return (root, panel);
    }

    /// <summary>
    /// The same frame on a root the screen made itself, with the shade an image stretched over it
    /// and its own panel; the panel is returned, the close button given out.
    /// </summary>
    public static Node BuildOn(Node root, string panelSprite, Vector2 centre, Vector2 size, int title, Action close, out Button closeButton)
    {
        var shade = UiKit.Image(root, "Shade", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Shade);
        shade.RectTransform.Stretch();
        shade.RaycastTarget = true;
        var panel = UiKit.Panel(root, "Panel", UiKit.Center, centre, size, panelSprite, 28f).Node;
        var ink = panelSprite == "panel_dark" ? Color.White : UiKit.Ink;
        var text = UiKit.Text(panel, "Title", UiKit.Top, new Vector2(0f, 10f), new Vector2(600f, 48f), string.Empty, 38f, ink);
        text.Font = root.Engine.Resources.LoadFont("Fonts/NanumGothicBold", 48);
        text.OutlineColor = TitleOutline;
        text.Node.AddComponent<LocalizeText>().num = title;
        var image = UiKit.Image(panel, "Close", UiKit.TopRight, new Vector2(-10f, 8f), new Vector2(64f, 64f), "btn_close");
        image.RaycastTarget = true;
        closeButton = image.Node.AddComponent<Button>();
        closeButton.TargetGraphic = image;
        image.Node.Tag = GameModeUI.CLOSE_TAG;
        closeButton.SceneListeners.Add(close);
        return panel;
    }

    /// <summary>The round close button at a panel's top-right corner.</summary>
    public static Button CloseButton(Node panel, Action close)
    {
        var image = UiKit.Image(panel, "Close", UiKit.TopRight, new Vector2(-12f, 10f), new Vector2(64f), "btn_close");
        image.RaycastTarget = true;
        image.Node.Tag = GameModeUI.CLOSE_TAG;
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.92f;
        button.SceneListeners.Add(close);
        return button;
    }

    /// <summary>
    /// A vertical scroll list on a panel: a clear viewport that takes drags between the rows, and its
    /// content stacking the rows top to bottom (growing to fit them when <paramref name="fit"/>).
    /// </summary>
    public static (ScrollView Scroll, Node Content) List(Node panel, float top, Vector2 size, float spacing, Insets padding, bool fit)
    {
        var viewport = UiKit.Image(panel, "List", UiKit.Top, new Vector2(0f, top), size, null, new Color(0, 0, 0, 0));
        viewport.RaycastTarget = true;
        var content = UiKit.Rect(viewport.Node, "Content", UiKit.Top, Vector2.Zero, new Vector2(size.X, 0f));
        var column = content.AddComponent<StackLayout>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.FitHeight = fit;
        var scroll = viewport.Node.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content.GetComponent<RectTransform>();
        return (scroll, content);
    }
}
