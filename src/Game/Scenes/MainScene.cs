using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Battle.Monsters;
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Game.Loadout.Friends;
using Game.Loadout.Gacha;
using Game.Loadout.Items;
using Game.Progression.Achievements;
using Game.Progression.Ads;
using Game.Progression.Attendance;
using Game.Progression.Collection;
using Game.Progression.Towns;
using Game.Progression.Mail;
using Game.Progression.MainScreen;
using Game.Progression.Ranking;
using Game.Progression.Upgrades;
using Platform;
using Platform.Backend;
using Platform.Particles;
using Platform.UI;

namespace Game.Scenes;

/// <summary>The main scene: the long-lived managers and the main screen. It never unloads.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Effect voices the sound ring uses (the engine keeps more for other uses).</summary>
    public const int EffectVoices = 8;

    public const int MonsterKinds = 12;
    public const float FullChargeSeconds = 1.6f;
    public const int BulletSprites = 5;

    // Canvas sort orders, bottom to top.
    public const int MainUiOrder = 0;
    public const int ScreensOrder = 100;
    public const int ResultOrder = 200;
    public const int LoadingOrder = 1000;

    // The red dot sits on a menu button's top-right corner.
    private const float RedDotSize = 36f;
    private const int MenuRows = 4;
    private static readonly Vector2 RedDotOffset = new(6f, -6f);

    public static void Build(Scene scene)
    {
        var res = scene.Engine.Resources;

        var background = scene.CreateNode("Background");
        background.SortingLayer = -100;
        var backgroundRenderer = background.AddComponent<SpriteRenderer>();
        backgroundRenderer.Sprite = res.LoadSprite("Sprites/Background/main");

        var mainUi = UiKit.Canvas(scene, "MainUI", MainUiOrder);
        BuildTitle(mainUi);
        var currencies = BuildCurrencies(mainUi);
        var menu = BuildMenu(mainUi);
        var screens = UiKit.Canvas(scene, "Screens", ScreensOrder);

        NoticePanel.Build(scene.CreateNode("UI"));
        var loading = BuildLoading(scene);

        var managers = scene.CreateNode("Managers");
        managers.CreateChild("TimeManager").AddComponent<TimeManager>();

        var modeUi = managers.CreateChild("GameModeUI").AddComponent<GameModeUI>();
        modeUi.g_BackGround = backgroundRenderer;
        modeUi.g_SpriteArray_BackGrounds = [backgroundRenderer.Sprite, res.LoadSprite("Sprites/Background/challenge")];
        modeUi._goldText = currencies.Gold;
        modeUi._gemText = currencies.Gem;
        modeUi._touchEmitter = BuildTouchBurst(scene);
        ExitPanel.Build(scene, modeUi);

        var sceneFlow = managers.CreateChild("MSceneManager").AddComponent<MSceneManager>();
        sceneFlow._mainUI = mainUi;
        sceneFlow.battleBuilder = BuildBattle;
        var stageButtons = StageButtons.Build(mainUi, sceneFlow);

        // Before the other managers, so the mirror holds the store before anything saves.
        managers.CreateChild("SaveManager").AddComponent<SaveManager>();

        var sprites = managers.CreateChild("SpriteCollector").AddComponent<SpriteCollector>();
        sprites.LoadBattleSprites(MonsterKinds, BulletSprites);

        var sound = managers.CreateChild("SoundManager").AddComponent<SoundManager>();
        sound.data = SoundData.FromFolder(res, "Sounds/Sfx");
        sound.bgmData = SoundData.FromFolder(res, "Sounds/Music");
        sound._bgmSource = scene.Engine.Audio.Music;
        sound._sfxSource = scene.Engine.Audio.Voices.Take(EffectVoices).ToArray();

        managers.CreateChild("UIStringData").AddComponent<UIStringData>();
        managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
        managers.CreateChild("MonsterData").AddComponent<MonsterData>();
        managers.CreateChild("LevelManager").AddComponent<LevelManager>();
        var achievements = managers.CreateChild("AchieveManager").AddComponent<AchieveManager>();
        var achieveScreen = AchieveScreen.Build(screens, achievements);
        achieveScreen.RedDot = menu.AchievementsDot;
        menu.Achievements.SceneListeners.Add(achieveScreen.Open);
        var tutorials = managers.CreateChild("TutorialManager").AddComponent<TutorialManager>();
        // The boss lessons are about a boss walking in on the lower lanes: their dialogue stands above it.
        tutorials._topDialogue = [GBoss.TUTORIAL, GBoss2.TUTORIAL, GBoss3.TUTORIAL];
        TutorialOverlay.Build(scene, tutorials);
        var upgrades = managers.CreateChild("UpgradeManager").AddComponent<UpgradeManager>();
        menu.Upgrades.SceneListeners.Add(UpgradeScreen.Build(screens, upgrades).Open);
        var ads = managers.CreateChild("AdsManager").AddComponent<AdsManager>();
        AdvertPanel.Build(scene, ads);
        managers.CreateChild("NetworkManager").AddComponent<NetworkManager>();
        managers.CreateChild("SocialManager").AddComponent<SocialManager>();
        menu.Options.SceneListeners.Add(OptionsPanel.Build(scene, managers).OpenOptionPanel);
        managers.CreateChild("InappManager").AddComponent<InappManager>();
        var collection = managers.CreateChild("CollectionManager").AddComponent<CollectionManager>();
        CollectionScreen.Build(screens, collection);
        collection.alarmObj = menu.CollectionDot;
        menu.Collection.SceneListeners.Add(collection.OpenPanel);
        var towns = managers.CreateChild("TownManager").AddComponent<TownManager>();
        TownScreen.Build(screens, towns);
        towns.alarmObj = menu.TownsDot;
        menu.Towns.SceneListeners.Add(towns.OpenTownUI);
        var attend = managers.CreateChild("AttendManager").AddComponent<AttendManager>();
        AttendScreen.Build(screens, attend, AttendCells(scene));
        attend.alarmObj = menu.Live.AttendanceDot;
        menu.Live.Attendance.SceneListeners.Add(attend.Open);
        var mailbox = managers.CreateChild("MailManager").AddComponent<MailManager>();
        MailScreen.Build(screens, mailbox);
        mailbox.alarmObj = menu.Live.MailDot;
        menu.Live.Mail.SceneListeners.Add(mailbox.Connect);
        var rankings = managers.CreateChild("RankingManager").AddComponent<RankingManager>();
        RankingScreen.Build(screens, rankings);
        menu.Live.Ranking.SceneListeners.Add(rankings.Connect);
        MissionScreen.Build(screens, ads);
        ads.alarmObj = menu.Live.MissionsDot;
        menu.Live.Missions.SceneListeners.Add(ads.Connect);

        var items = managers.CreateChild("ItemManager").AddComponent<ItemManager>();
        var mainPanel = managers.CreateChild("PlayerMainUI").AddComponent<PlayerMainUI>();
        var hardPanel = managers.CreateChild("HardModeUI").AddComponent<HardModeUI>();
        var make = managers.CreateChild("ItemMakeUI").AddComponent<ItemMakeUI>();
        var result = managers.CreateChild("ItemGotchaResult").AddComponent<ItemGotchaResult>();
        var itemScreen = ItemScreen.Build(screens, items, mainPanel, hardPanel, make);
        menu.Items.SceneListeners.Add(itemScreen.Open);
        var resultCanvas = UiKit.Canvas(scene, "GachaCanvas", ResultOrder);
        menu.Shop.SceneListeners.Add(ShopScreen.Build(screens, resultCanvas, items, result).Open);
        var challenges = managers.CreateChild("ChallengeUIMaker").AddComponent<ChallengeUIMaker>();
        var challengeScreen = ChallengeScreen.Build(screens, challenges);
        menu.Challenge.SceneListeners.Add(challengeScreen.Open);
        var panels = MainPanels.Build(scene, managers, mainUi, menu.Items, stageButtons, sceneFlow, itemScreen, challengeScreen, hardPanel,
        [
            new(menu.Towns, MSceneManager.TUTORIAL6_STAGE),
            new(menu.Challenge, MSceneManager.TUTORIAL7_STAGE),
        ]);

        var allies = managers.CreateChild("FriendManager").AddComponent<FriendManager>();
        AlliesLayer.Build(scene, allies);
        var friendScreen = FriendScreen.Build(screens, allies, menu.Allies, menu.HardAllies);
        MainPanels.BuildAllyStrip(panels.g_Hard_UI!.Node, hardPanel, friendScreen);

#if DEVELOPER
        managers.CreateChild("DevBattleKey").AddComponent<DevBattleKey>();
#endif

        // Tells the player when the save cannot be trusted to keep their progress.
        managers.CreateChild("SaveTroubleNotice").AddComponent<SaveTroubleNotice>();

        // Last: its creation step starts the start-up sequence over the managers above.
        var init = managers.CreateChild("InitManager").AddComponent<InitManager>();

        // Seconds to charge the gauge fully: slow enough to release inside a lane's window.
        init.maxTouchTime = FullChargeSeconds;
        init._loadingImage = loading.Node;
        init._dotImage = loading.Dots;
    }

    // One cell per row of the attendance table.
    private static int AttendCells(Scene scene)
    {
        var table = scene.Engine.Resources.LoadText("Tables/" + AttendManager.TABLE);
        return table is null ? 0 : Game.Foundation.Core.CSVReader.Parse(table, AttendManager.TABLE).Count;
    }

    private static void BuildTitle(Node canvas)
    {
        var title = UiKit.Text(canvas, "Title", UiKit.Top, new Vector2(0f, 150f), new Vector2(900f, 120f), "", 88f, Color.White, outline: true);
        title.Node.AddComponent<LocalizeText>().num = 2500;
    }

    /// <summary>The battle scene "Game": the field with its managers and pools, then the battle's screens.</summary>
    public static void BuildBattle(Scene scene, EGameMode mode)
    {
        BattleScene.Build(scene, mode);
        BattleUi.Build(scene);
    }

    // A small spark where a touch ends, under the menus.
    private static ParticleSystem BuildTouchBurst(Scene scene)
    {
        var node = scene.CreateNode("TouchBurst");
        node.SortingLayer = 100;
        var burst = node.AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.Duration = 0.3f;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new Burst(0f, 10));
        burst.StartLifetime = 0.35f;
        burst.StartSpeed = 2.5f;
        burst.StartSize = 0.22f;
        burst.StartColor = new Color(255, 240, 160);
        burst.EndColor = new Color(255, 160, 60, 0);
        burst.Shape = EmitShape.Circle;
        burst.ShapeRadius = 0.05f;
        burst.Sprite = scene.Engine.Resources.LoadSprite("Sprites/Effect/hit_0");
        return burst;
    }

    private readonly record struct Currencies(UIText Gold, UIText Gem);

    private static Currencies BuildCurrencies(Node canvas)
    {
        var bar = UiKit.Rect(canvas, "Currencies", UiKit.TopRight, new Vector2(-24f, 20f), new Vector2(820f, 64f));
        var view = bar.AddComponent<CurrencyBar>();
        (string Icon, float X)[] cells = [("gold0", 0f), ("jem0", 220f), ("wood", 420f), ("cToken", 620f)];
        var texts = new UIText[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            var (icon, x) = cells[i];
            var cell = UiKit.Panel(bar, "Cell_" + icon, UiKit.TopLeft, new Vector2(x, 0f), new Vector2(190f, 60f), "panel_dark", 24f);
            UiKit.Image(cell.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(64f, 64f), icon);
            texts[i] = UiKit.Text(cell.Node, "Amount", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 50f), "0", 30f, Color.White, TextAlign.Right);
        }

        view.wood = texts[2];
        view.token = texts[3];
        return new Currencies(texts[0], texts[1]);
    }

    private readonly record struct Menu(Button Upgrades, Button Achievements, Node AchievementsDot, Button Collection, Node CollectionDot, Button Towns, Node TownsDot, Button Items, Button Shop, Button Challenge, Button Options, Button Allies, Button HardAllies, Features Live);

    // The live features: a row of smaller buttons at the top left.
    private readonly record struct Features(Button Attendance, Node AttendanceDot, Button Mail, Node MailDot, Button Ranking, Button Missions, Node MissionsDot);

    // The way to the screens: a column of round buttons at the left edge.
    private static Menu BuildMenu(Node canvas)
    {
        var column = UiKit.Rect(canvas, "Menu", new Vector2(0f, 0.5f), new Vector2(24f, 6f), new Vector2(132f, 540f));
        var upgrades = MenuButton(column, "UpgradeMenuButton", 0, "icon_upgrade", 2520);
        var achievements = MenuButton(column, "AchieveMenuButton", 1, "icon_achievements", 2521);
        var collection = MenuButton(column, "CollectionMenuButton", 2, "icon_star", 2802);
        var towns = MenuButton(column, "TownMenuButton", 3, "icon_towns", 2801);
        // The item button moves into the main screen's shared panel (MainPanels).
        var items = MenuButton(column, "ItemMenuButton", 0, "icon_items", ItemScreen.MENU_TEXT);
        var shop = MenuButton(column, "ShopMenuButton", 4, "icon_gacha", ShopScreen.MENU_TEXT);
        var challenge = MenuButton(column, "ChallengeMenuButton", 5, "icon_ranking", ChallengeScreen.MENU_TEXT);
        var options = MenuButton(column, "OptionMenuButton", 6, "icon_settings", OptionsPanel.TitleText);
        var allies = MenuButton(column, FriendScreen.MenuButtonName, 7, "icon_friends", FriendScreen.TITLE_TEXT_INDEX);
        var hardAllies = MenuButton(column, FriendScreen.HardMenuButtonName, 8, "icon_friends", FriendScreen.HARD_MENU_TEXT_INDEX);

        // A row of smaller buttons in the top-left corner, left of the currency bar.
        var live = UiKit.Rect(canvas, "Live", UiKit.TopLeft, new Vector2(24f, 4f), new Vector2(4 * LivePitch, LiveSize));
        var attendance = LiveButton(live, "AttendMenuButton", 0, "icon_attendance", 2804);
        var mail = LiveButton(live, "MailMenuButton", 1, "icon_mail", 2803);
        var ranking = LiveButton(live, "RankingMenuButton", 2, "icon_ranking", 2805);
        var missions = LiveButton(live, "MissionMenuButton", 3, "ad", 2806);
        var features = new Features(attendance, RedDot(attendance), mail, RedDot(mail), ranking, missions, RedDot(missions));
        return new Menu(upgrades, achievements, RedDot(achievements), collection, RedDot(collection), towns, RedDot(towns), items, shop, challenge, options, allies, hardAllies, features);
    }

    private static Node RedDot(Button button)
    {
        var dot = UiKit.Image(button.Node, "RedDot", UiKit.TopRight, RedDotOffset, new Vector2(RedDotSize), "red_dot");
        dot.RaycastTarget = false;
        dot.Node.SetActive(false);
        return dot.Node;
    }

    private const float LiveSize = 90f;
    private const float LivePitch = 98f;

    private static Button LiveButton(Node row, string name, int index, string icon, int label)
    {
        var button = UiKit.Button(row, name, UiKit.TopLeft, new Vector2(index * LivePitch, 0f), new Vector2(LiveSize), "yellow", "");
        // The icon kept small and high enough that a Korean caption below it does not touch it.
        UiKit.Image(button.Node, "Icon", UiKit.Center, new Vector2(0f, -14f), new Vector2(44f), icon);
        var caption = button.Node.Find("Label")!;
        caption.GetComponent<RectTransform>()!.Place(UiKit.Bottom, new Vector2(0f, -14f), new Vector2(LiveSize - 4f, 24f));
        var text = caption.GetComponent<UIText>()!;
        text.FontSize = 16f;
        text.BestFit = true;
        caption.AddComponent<LocalizeText>().num = label;
        return button;
    }

    private static Button MenuButton(Node column, string name, int row, string icon, int label)
    {
        // Four to a column; further buttons start a column to the right.
        var button = UiKit.Button(column, name, UiKit.TopLeft, new Vector2((row / MenuRows) * 140f, (row % MenuRows) * 136f), new Vector2(124f, 124f), "yellow", "");
        UiKit.Image(button.Node, "Icon", UiKit.Center, new Vector2(0f, -16f), new Vector2(66f, 66f), icon);
        var caption = button.Node.Find("Label")!;
        // On the face, clear of the button's raised lower edge.
        caption.GetComponent<RectTransform>()!.Place(UiKit.Bottom, new Vector2(0f, -19f), new Vector2(124f, 30f));
        caption.GetComponent<UIText>()!.FontSize = 22f;
        caption.AddComponent<LocalizeText>().num = label;
        return button;
    }

    private static (Node Node, Node?[] Dots) BuildLoading(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Loading", LoadingOrder);
        var image = UiKit.Image(canvas, "LoadingImage", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), "loading");
        image.RaycastTarget = true;
        var dots = new Node?[3];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = UiKit.Image(image.Node, "Dot" + i, UiKit.Bottom, new Vector2((i - 1) * 48f, -70f), new Vector2(28f, 28f), "loading_dot");
            dot.Node.SetActive(false);
            dots[i] = dot.Node;
        }

        // Hidden until the sequencer shows it, so a scene built without it stays clear.
        image.Node.SetActive(false);
        return (image.Node, dots);
    }
}
