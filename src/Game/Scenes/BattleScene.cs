using System.Globalization;
using System.Numerics;
using Game.Battle;
using Game.Battle.Flow;
using Game.Battle.Hud;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Loadout.Friends;
using Game.Foundation.Time;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Game.Scenes;

/// <summary>
/// The battle scene "Game": the field with its four lanes, the ally houses at the player's end, the
/// spawn points at the right edge, the edge of the field, and the battle's managers and pools.
/// Load it additively over the main scene: <c>Scenes.Load(BattleScene.Name, s => BattleScene.Build(s, mode))</c>.
/// </summary>
public static class BattleScene
{
    public const string Name = TimeManager.BattleSceneName;

    // World layout, in units (100 px each). Lanes are fixed by the game: 2, 0, -2, -4 from the top.
    public static readonly float[] LaneY = [2f, 0f, -2f, -4f];

    /// <summary>
    /// The battle's zoom and view. A throw climbs about a third of its reach, and the lowest lane
    /// can only be hit from some 4 units out, so the view holds the player's yard, the 12 units of
    /// lane from the houses to the spawn points and the sky the hitting throws fly through, all left
    /// of the control column (canvas x 0 to <see cref="BattleLayout.FieldRight"/>), with the lowest
    /// lane at the bottom edge.
    /// </summary>
    public const float PixelsPerUnit = 61f;

    /// <summary>World x of the canvas's left edge and world y of its bottom edge.</summary>
    public const float ViewLeft = -9.0f;
    public const float ViewBottom = -4.5f;

    public static readonly Vector2 CameraPosition = new(
        ViewLeft + (BattleLayout.CanvasWidth / 2f / PixelsPerUnit),
        ViewBottom + (BattleLayout.CanvasHeight / 2f / PixelsPerUnit));

    /// <summary>Full-screen art is drawn at 100 pixels per unit; this stretches it to the battle's zoom.</summary>
    public const float ScreenArtScale = 100f / PixelsPerUnit;

    public const float SpawnX = 7.2f;
    public const float HouseX = -4.55f;
    /// <summary>
    /// The player's yard: far enough left of the houses that the gentlest throw comes down on the
    /// lowest lane at its house, low enough that the throw reaching the top lane's spawn point stays
    /// under the HUD band. A challenge run sweeps the player from the top lane to the bottom one, so
    /// there its rig stands at the lanes' own heights.
    /// </summary>
    public const float PlayerX = -8.2f;
    public const float PlayerY = -2f;
    public const float ChallengePlayerY = 0f;

    /// <summary>Aiming dots stop where the flight has passed the lowest lane's ground or left the field.</summary>
    public const float AimFloorY = -4.4f;

    /// <summary>Monster art is drawn at this scale; the transform is at the feet, the sprite above them.</summary>
    public const float MonsterScale = 0.55f;
    public const float BodyLift = 0.42f;
    // A little larger than the body art: lobbed bombs should forgive a near miss.
    public const float MonsterRadius = 0.5f;

    public const float HouseScale = 0.65f;
    public const float HouseLift = 0.5f;

    /// <summary>
    /// Where a monster strikes, from the house's centre: far enough in that ranged monsters stacked
    /// at their stop lines (down to x -4.7) stay outside.
    /// </summary>
    public const float HouseReach = -0.75f;

    /// <summary>A lane strip's centre above the lane's height (its monsters' feet).</summary>
    public const float StripLift = 0.3f;

    public const float OutBottomY = -6.5f;
    public const float OutRightX = 11f;


    /// <summary>The game's own step factor in battle.</summary>
    public const float TimePow = 1f;

    public static void Build(Scene scene, EGameMode mode)
    {
        var engine = scene.Engine;
        BattleLayers.Define(engine.Physics.Layers);
        var camera = scene.CreateNode("Camera").AddComponent<BattleCamera>();
        camera.position = CameraPosition;
        camera.pixelsPerUnit = PixelsPerUnit;

        BuildBackground(scene, mode);
        BuildHouses(scene);
        BuildOutEdges(scene);

        // The player's place at the left, with the bombs, the clones and the battle controls.
        var player = scene.CreateNode("Player");
        player.Transform.LocalPosition = new Vector2(PlayerX, mode == EGameMode.CHALLENGE ? ChallengePlayerY : PlayerY);
        player.SortingLayer = BattleSorting.Player;
        var side = PlayerLayer.Build(player, playerX: 0f);
        if (side.Player._line is { } aim)
        {
            aim.floorY = AimFloorY;
            aim.rightX = ViewLeft + (BattleLayout.FieldRight / PixelsPerUnit);
        }

        BuildAllyShots(scene, side.Bullets);

        var managers = scene.CreateNode("Managers");
        managers.CreateChild("GameFrameWork").AddComponent<GameFrameWork>();
        var ghosts = managers.CreateChild("GhostManager").AddComponent<GhostManager>();
        ghosts.player = side.Manager;
        for (var lane = 0; lane < LaneY.Length; lane++)
        {
            ghosts.GenPoint[lane] = new Vector2(SpawnX, LaneY[lane]);
        }

        BuildPools(scene, ghosts);

        var levels = LevelManager.GetInstance;
        var effects = EffectsLayer.Build(scene.CreateNode("Effects"), levels is null ? null : EffectPoolSizes.FromStages(levels.levelDataArray.Concat(levels.challengeDataArray)));
        // Floating numbers and HP bars: one for every monster the tables can put in play at once.
        var hudPool = GhostManager.HudPoolSize(levels, MonsterData.GetInstance);
        var hud = HudLayer.Build(scene.CreateNode("Hud"), hudPool, hudPool);
        ghosts.hpbars.AddRange(hud.HpBars);

        if (TimeManager.GetInstance is { } time)
        {
            time.pow = TimePow;
        }

        PrepareFrames(scene, effects, ghosts.monList.Count);
    }

    // The pools behind the pools: tweens, timers, the pause list and every receiver of the battle's
    // messages are made now, so the battle's first busy moments (the first strikes on the houses)
    // allocate nothing. The busiest battles measured ran at most one tween for every five nodes.
    private static void PrepareFrames(Scene scene, EffectParts effects, int monsters)
    {
        var nodes = 0;
        void Walk(Node node)
        {
            nodes++;
            Messages.Prepare(node, BattleMessages.All);

            // What can touch every monster in play keeps room for all of them.
            if (node.GetComponent<FriendBullet>() is { } shot)
            {
                shot.collisionList.EnsureCapacity(monsters);
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Walk(node.GetChild(i));
            }
        }

        foreach (var root in scene.Roots)
        {
            Walk(root);
        }

        scene.Engine.Tweens.Reserve(nodes / 2);

        // Each playing effect holds a timer and a place on the pause list.
        var systems = effects.Mages.firewallList.Count + effects.Mages.bombEffectList.Count;
        foreach (var list in effects.Effects._effectDic.Values)
        {
            systems += list.list.Count;
        }

        TimeManager.GetInstance?.Reserve(systems + 64, systems + 64);
        foreach (var wall in effects.Mages.firewallList)
        {
            wall.Reserve(monsters);
        }

        HudNumbers.Prepare();
    }

    private static void BuildBackground(Scene scene, EGameMode mode)
    {
        var res = scene.Engine.Resources;
        var challenge = mode == EGameMode.CHALLENGE;
        var back = scene.CreateNode("Background");
        back.Transform.LocalPosition = CameraPosition;
        back.SortingLayer = BattleSorting.Background;
        back.Transform.LocalScale = new Vector2(ScreenArtScale);
        back.AddComponent<SpriteRenderer>().Sprite = res.LoadSprite(challenge ? "Sprites/Background/challenge" : "Sprites/Background/normal");

        var strip = res.LoadSprite(challenge ? "Sprites/Background/lane_challenge" : "Sprites/Background/lane_normal");
        for (var lane = 0; lane < LaneY.Length; lane++)
        {
            var node = scene.CreateNode("Lane" + lane.ToString(CultureInfo.InvariantCulture));
            node.Transform.LocalPosition = new Vector2(CameraPosition.X, LaneY[lane] + StripLift);
            node.SortingLayer = BattleSorting.Lanes;
            node.Transform.LocalScale = new Vector2(ScreenArtScale, 1f);
            node.AddComponent<SpriteRenderer>().Sprite = strip;
        }
    }

    private static void BuildHouses(Scene scene)
    {
        var res = scene.Engine.Resources;
        var houses = scene.CreateNode("Houses");
        for (var lane = 0; lane < LaneY.Length; lane++)
        {
            var id = lane.ToString(CultureInfo.InvariantCulture);
            var house = houses.CreateChild("House" + id);
            house.Transform.LocalPosition = new Vector2(HouseX, LaneY[lane] + HouseLift);
            house.Transform.LocalScale = new Vector2(HouseScale);
            house.SortingLayer = BattleSorting.Houses;
            house.AddComponent<SpriteRenderer>().Sprite = res.LoadSprite("Sprites/World/house_" + id);

            // A monster that walks into the house strikes it.
            var door = house.CreateChild("Door");
            door.Transform.Position = new Vector2(HouseX + HouseReach, LaneY[lane] + BodyLift);
            var trigger = door.AddComponent<BoxCollider2D>();
            trigger.Size = new Vector2(0.2f, 1f);
            trigger.IsTrigger = true;
            trigger.SetLayer(BattleLayers.House);
            door.AddComponent<HouseTrigger>();
        }
    }

    /// <summary>World units per second of an ally's shot: from its start to the field's end in about a second.</summary>
    public const float AllyShotSpeed = 14f;

    public const float AllyShotScale = 0.7f;
    public const float AllyShotRadius = 0.22f;

    /// <summary>Ally shots in flight at once: four allies at the table's fastest period, plus their skill shots.</summary>
    public static int AllyShotPool(FriendManager? allies)
    {
        var fastest = 2f;
        if (allies is not null)
        {
            foreach (var d in allies.friendDataArray)
            {
                // The line ally's second advancement changes its period by its bonus.
                var period = d.m_fAttackSeconds + (d.m_type == (int)FriendType.LINE ? Math.Min(0f, d.m_advanceAmount2) : 0f);
                fastest = Math.Min(fastest, period);
            }
        }

        fastest = Math.Max(fastest, 0.25f);
        var flight = (FriendBullet.FIELD_END_X - FriendClass.NORMAL_SHOT_X) / AllyShotSpeed;
        return FriendManager.LANES * ((int)MathF.Ceiling(flight / fastest) + 3);
    }

    private static void BuildAllyShots(Scene scene, BulletManager bullets)
    {
        var pool = scene.CreateNode("AllyShots");
        pool.SortingLayer = BattleSorting.Player;
        var size = AllyShotPool(FriendManager.GetInstance);
        for (var i = 0; i < size; i++)
        {
            var node = pool.CreateChild("AllyShot" + i.ToString(CultureInfo.InvariantCulture));
            node.SortingLayer = BattleSorting.Player;
            node.Transform.LocalScale = new Vector2(AllyShotScale);
            var renderer = node.AddComponent<SpriteRenderer>();
            var collider = node.AddComponent<CircleCollider2D>();
            collider.Radius = AllyShotRadius / AllyShotScale;
            collider.IsTrigger = true;
            collider.SetLayer(BattleLayers.Bomb);
            var shot = node.AddComponent<FriendBullet>();
            shot._sprRend = renderer;
            shot.speed = AllyShotSpeed;
            bullets.friendBulletList.Add(shot);
            node.SetActive(false);
        }
    }

    // Bombs that leave the field touch one of these and are put away.
    private static void BuildOutEdges(Scene scene)
    {
        var bottom = scene.CreateNode("OutBottom");
        bottom.Tag = BattleLayers.OutTag;
        bottom.Transform.LocalPosition = new Vector2(0f, OutBottomY);
        var b = bottom.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(30f, 1f);
        b.IsTrigger = true;

        var right = scene.CreateNode("OutRight");
        right.Tag = BattleLayers.OutTag;
        right.Transform.LocalPosition = new Vector2(OutRightX, 0f);
        var r = right.AddComponent<BoxCollider2D>();
        r.Size = new Vector2(1f, 20f);
        r.IsTrigger = true;
    }

    private static void BuildPools(Scene scene, GhostManager ghosts)
    {
        var levels = LevelManager.GetInstance;
        var monsters = MonsterData.GetInstance;
        var ghostLayer = scene.Engine.Physics.Layers.IndexOf(BattleLayers.Ghost);
        var controller = MonsterAnimations.Controller;

        var pool = scene.CreateNode("Monsters");
        var size = GhostManager.MonsterPoolSize(levels, monsters);
        for (var i = 0; i < size; i++)
        {
            ghosts.monList.Add(MakeMonster(pool, "Monster" + i.ToString(CultureInfo.InvariantCulture), controller, ghostLayer));
        }

        var bombs = scene.CreateNode("BombMonsters");
        var bombSize = GhostManager.BombPoolSize(levels, monsters);
        ghosts.bombArray = new GMonster[bombSize];
        for (var i = 0; i < bombSize; i++)
        {
            var m = MakeMonster<BombMonster>(bombs, "BombMonster" + i.ToString(CultureInfo.InvariantCulture), controller, ghostLayer);
            m.Transform.LocalPosition = ghosts.GenPoint[i % GhostManager.LANES];
            ghosts.bombArray[i] = m;
        }

        var bullets = scene.CreateNode("MonsterBullets");
        var bulletSize = BulletPoolSize(levels, monsters);
        for (var i = 0; i < bulletSize; i++)
        {
            ghosts.monsterBullet.Add(MakeBullet(bullets, "Bullet" + i.ToString(CultureInfo.InvariantCulture)));
        }

        BossBuilder.Build(scene, ghosts, ghostLayer);
    }

    /// <summary>Bullets drawn over the monsters of every lane.</summary>
    public const int BulletLayer = BattleSorting.FirstMonsterLayer + 8;

    /// <summary>
    /// Room for the most shots in flight at once: every ranged monster of the largest stage firing
    /// as often as its flight allows, plus a boss's missiles.
    /// </summary>
    public static int BulletPoolSize(LevelManager? levels, MonsterData? monsters)
    {
        var most = 0;
        if (levels is not null && monsters is not null)
        {
            foreach (var row in levels.levelDataArray.Concat(levels.challengeDataArray))
            {
                var sum = 0;
                foreach (var w in row.waves)
                {
                    if (w.Monster_Index >= 0 && w.Monster_Index < monsters.stat.Count && monsters.stat[w.Monster_Index] is { IsBoss: false, _distance: > 0f } s)
                    {
                        var perMonster = (int)MathF.Ceiling(MonsterBullet.ARC_TIME / MathF.Max(s._attackSpeed, 0.25f)) + 1;
                        sum += Math.Max(w.TotalMonster(), 0) * perMonster;
                    }
                }

                most = Math.Max(most, sum);
            }
        }

        return Math.Clamp(most + 4, 8, 96);
    }

    private static MonsterBullet MakeBullet(Node parent, string name)
    {
        var node = parent.CreateChild(name);
        node.SortingLayer = BulletLayer;
        var renderer = node.AddComponent<SpriteRenderer>();
        var bullet = node.AddComponent<MonsterBullet>();
        bullet._renderer = renderer;
        node.SetActive(false);
        return bullet;
    }

    /// <summary>One pooled monster: feet at the node, sprite and animator, trigger collider on the "Ghost" layer; hidden.</summary>
    public static GMonster MakeMonster(Node parent, string name, AnimatorController controller, int ghostLayer) =>
        MakeMonster<GMonster>(parent, name, controller, ghostLayer);

    /// <summary>As <see cref="MakeMonster(Node, string, AnimatorController, int)"/> with a monster class of its own.</summary>
    public static T MakeMonster<T>(Node parent, string name, AnimatorController controller, int ghostLayer)
        where T : GMonster, new()
    {
        var node = parent.CreateChild(name);
        node.Transform.LocalScale = new Vector2(MonsterScale);
        var body = node.CreateChild("Body");
        body.Transform.LocalPosition = new Vector2(0f, BodyLift / MonsterScale);
        var renderer = body.AddComponent<SpriteRenderer>();

        var anim = node.AddComponent<Animator>();
        anim.Renderer = renderer;
        anim.Controller = controller;

        var collider = node.AddComponent<CircleCollider2D>();
        collider.Radius = MonsterRadius / MonsterScale;
        collider.Offset = new Vector2(0f, BodyLift / MonsterScale);
        collider.IsTrigger = true;
        if (ghostLayer >= 0)
        {
            collider.Layer = ghostLayer;
        }

        var monster = node.AddComponent<T>();
        monster.anim = anim;
        monster._mRend = renderer;
        monster._mcollider = collider;
        node.SetActive(false);
        return monster;
    }
}

/// <summary>Points the engine's camera at the battle field while the battle scene is loaded.</summary>
public sealed class BattleCamera : Component
{
    public Vector2 position;
    public float pixelsPerUnit = 100f;

    private Vector2 _previous;
    private float _previousZoom;

    protected override void OnCreated()
    {
        _previous = Engine.Camera.Position;
        _previousZoom = Engine.Camera.PixelsPerUnit;
        Engine.Camera.Position = position;
        Engine.Camera.PixelsPerUnit = pixelsPerUnit;
    }

    protected override void OnDestroyed()
    {
        Engine.Camera.Position = _previous;
        Engine.Camera.PixelsPerUnit = _previousZoom;
    }
}
