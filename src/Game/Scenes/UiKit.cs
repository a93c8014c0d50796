using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// Small builders for the screens: every call makes one child node with a rectangle placed at an
/// anchor of its parent (canvas units, y down), so a screen's builder reads top to bottom.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static readonly Color Ink = new(45, 34, 66);
    public static readonly Color Cream = new(255, 248, 231);

    /// <summary>A canvas root over the whole screen.</summary>
    public static Node Canvas(Scene scene, string name, int sortOrder)
    {
        var node = scene.CreateNode(name);
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    /// <summary>An empty child with a rectangle.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        return node;
    }

    /// <summary>A child that fills its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    public static UIImage Image(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? uiSprite, Color? color = null)
    {
        var node = Rect(parent, name, anchor, position, size);
        var image = node.AddComponent<UIImage>();
        image.Sprite = uiSprite is null ? null : Sprite(parent, uiSprite);
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A 9-slice panel from a UI sprite with borders in sprite pixels.</summary>
    public static UIImage Panel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string uiSprite = "panel", float border = 40f)
    {
        var image = Image(parent, name, anchor, position, size, uiSprite);
        image.Type = ImageType.Sliced;
        image.Border = Insets.All(border);
        image.RaycastTarget = true;
        return image;
    }

    public static UIText Text(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var node = Rect(parent, name, anchor, position, size);
        var label = node.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.VerticalAlignment = VerticalAlign.Middle;
        if (outline)
        {
            label.OutlineColor = Ink;
        }

        return label;
    }

    /// <summary>A button on a sliced sprite with a centred label; the label does not take the pointer.</summary>
    public static Button Button(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string colour, string label, float fontSize = 30f)
    {
        var image = Image(parent, name, anchor, position, size, "btn_" + colour);
        image.Type = ImageType.Sliced;
        image.Border = Insets.All(36f);
        image.RaycastTarget = true;
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalSprite = image.Sprite;
        button.PressedSprite = HasSprite(parent, "btn_" + colour + "_pressed") ? Sprite(parent, "btn_" + colour + "_pressed") : null;
        button.PressedScale = 0.95f;
        var text = Text(image.Node, "Label", Center, Vector2.Zero, size, label, fontSize, Color.White, outline: true);
        text.RectTransform.Stretch();
        button.SceneListeners.Add(PlayClick);
        return button;
    }

    // Outside a battle the game mode panel sounds every touched control itself.
    private static void PlayClick()
    {
        if (GameModeUI.GetInstance is null || GameFrameWork.GetInstance is not null)
        {
            SoundManager.GetInstance?.PlaySfx("button");
        }
    }

    public static bool HasSprite(Node anyNode, string name) =>
        anyNode.Engine.Resources.ListAssets(SpriteCollector.SpriteRoot + "UI").Contains(name);

    /// <summary>A UI sprite by name: from the sprite store once it has loaded, else straight from the assets.</summary>
    public static Sprite? Sprite(Node anyNode, string name) =>
        SpriteCollector.GetInstance?._uiSprites.GetValueOrDefault(name)
        ?? anyNode.Engine.Resources.LoadSprite(SpriteCollector.SpriteRoot + "UI/" + name);
}
