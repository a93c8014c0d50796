using System.Numerics;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Progression.Achievements;
using Platform;
using Platform.Backend;

namespace Game.Scenes;

/// <summary>The main scene: the long-lived managers and the main screen. It never unloads.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;

        var managers = scene.CreateNode("Managers");
        managers.CreateChild("TimeManager").AddComponent<TimeManager>();
        // Before the other managers, so the mirror holds the store before anything saves. Their Init waits for the start-up sequencer.
        managers.CreateChild("SaveManager").AddComponent<SaveManager>();
        managers.CreateChild("UIStringData").AddComponent<UIStringData>();
        managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
        managers.CreateChild("AchieveManager").AddComponent<AchieveManager>();

        var background = scene.CreateNode("Background");
        background.SortingLayer = -100;
        background.AddComponent<SpriteRenderer>().Sprite = res.LoadSprite("Sprites/Background/main");

        var title = scene.CreateNode("Title");
        title.Transform.LocalPosition = new Vector2(0f, 1.2f);
        var text = title.AddComponent<TextRenderer>();
        const string TitleText = "폭탄 레인 · Bomb Lanes";
        res.AddFontCharacters(TitleText);
        text.Text = TitleText;
        text.Size = 64f;
        text.Color = Color.White;
        text.OutlineColor = new Color(40, 30, 60);
    }
}
