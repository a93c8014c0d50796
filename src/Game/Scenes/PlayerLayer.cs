using System.Globalization;
using System.Numerics;
using Game.Battle;
using Game.Battle.Player;
using Platform;
using Platform.Animation;
using Platform.Backend;
using Platform.Physics;
using Platform.UI;

namespace Game.Scenes;

/// <summary>What the player's layer hands to the rest of the battle scene.</summary>
public sealed record PlayerParts(
    PlayerManager Manager,
    GPlayer Player,
    BulletManager Bullets,
    Swipe WeaponBar,
    Button AttackButton,
    PlayerUpDown Motion,
    IReadOnlyList<Dummy> Clones);

/// <summary>
/// The player's side of the battle: the character at the left end of the lanes with its clones and
/// aiming dots, the bomb pools, and on a canvas the attack button, the charge gauge and the weapon
/// bar. Every bomb is made here, hidden, when the scene loads.
/// </summary>
public static class PlayerLayer
{
    // World (units, y up). The character's feet stand on its lane; the parts share one rig.
    public const float PlayerX = -2.2f;
    /// <summary>
    /// Sorting layers rise from figures to aiming dots to bombs, so a bomb is drawn over the dots
    /// and the dots over the character.
    /// </summary>
    private const int CharacterLayer = 20;
    private const int DotLayer = 25;
    private const int BombLayer = 30;
    private static readonly Vector2 PoseAt = new(0.04f, 1.42f);
    private static readonly Vector2 LegsAt = new(0f, 0.39f);
    private static readonly Vector2 BodyAt = new(0f, 0.73f);
    private static readonly Vector2 HeadAt = new(0f, 2.02f);

    // The art is drawn taller than a lane; shrunk about the body, where the bombs leave from,
    // so every throw keeps its path.
    private const float FigureScale = 0.75f;
    private const float ShootPoseSeconds = 0.35f;
    // Enough dots at the arc's fixed step for the longest throw that can still land in a lane.
    private const int AimDots = 26;

    // Clones: one lane above and one below where the player stands.
    private static readonly float[] CloneOffsets = [2f, -2f];

    // Bombs: the physics flight matches the aiming arc (v0 = 500 x 0.02 / mass = 6.65 per unit of power, gravity 9.8 x 3).
    public static readonly Vector2 WorldGravity = new(0f, -9.8f);
    public const float BombMass = 500f * 0.02f / 6.65f;
    public const float BombGravityScale = 3f;
    public const float BombRadius = 0.36f;

    // Canvas (1280 x 720, y down), every rectangle centred on its point.
    private const int CanvasSortOrder = 5;
    // The controls stand in the control column at the right edge (BattleLayout), clear of the field.
    private static readonly Vector2 AttackIconSize = new(118f, 118f);
    private static readonly Vector2 WeaponIconSize = new(60f, 60f);
    private static readonly Vector2 CountAt = new(-8f, -4f);
    private static readonly Vector2 CountSize = new(60f, 34f);
    private const float CountFontSize = 30f;
    private static readonly Vector2 LockSize = new(58f, 58f);
    private static readonly string[] BombLooks = ["normal", "multi", "infinite", "fire"];

    /// <summary>
    /// Builds the layer under the battle's root: bombPool normal and multi bombs, infiPool piercing
    /// and firePool fire bombs (each at least one); the character and its clones stand at playerX. Defines the battle's physics layers and sets the
    /// world gravity the throws are aimed with.
    /// </summary>
    public static PlayerParts Build(Node battleRoot, int bombPool = 24, int infiPool = 6, int firePool = 6, float playerX = PlayerX)
    {
        ArgumentNullException.ThrowIfNull(battleRoot);
        ArgumentOutOfRangeException.ThrowIfLessThan(bombPool, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(infiPool, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(firePool, 1);

        var engine = battleRoot.Engine;
        BattleLayers.Define(engine.Physics.Layers);
        engine.Physics.Gravity = WorldGravity;

        var root = battleRoot.CreateChild("PlayerSide");
        var manager = root.AddComponent<PlayerManager>();
        var bullets = Bombs(root.CreateChild("Bombs"), bombPool, infiPool, firePool);

        var hero = Figure(root, "Player", playerX, out var parts);
        var player = hero.AddComponent<GPlayer>();
        (player._headRender, player._bodyRender, player._legRender, player._left, player._right) = parts;
        player._line = AimLine(hero);
        var motion = hero.AddComponent<PlayerUpDown>();
        player.moveScript = motion;

        var clones = new Dummy[CloneOffsets.Length];
        for (var i = 0; i < clones.Length; i++)
        {
            var node = Figure(root, "Clone" + i.ToString(CultureInfo.InvariantCulture), playerX, out var c);
            var clone = node.AddComponent<Dummy>();
            (clone._head, clone._body, clone._legs, clone._left, clone._right) = c;
            clone._anim = node.GetComponent<Animator>();
            clone._player = hero.Transform;
            clone.offset = CloneOffsets[i];
            clones[i] = clone;
            node.SetActive(false);
        }

        player.dummys = clones;

        var canvas = root.CreateChild("PlayerCanvas");
        canvas.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        canvas.AddComponent<RectTransform>().Stretch();
        ColumnBackdrop(canvas);
        var attack = AttackButton(canvas, manager);
        player._gageBar = Gauge(canvas);
        var bar = WeaponBar(canvas, player);
        player.swipe = bar;

        manager._mPlayer = player;
        manager._swipe = bar;
        return new PlayerParts(manager, player, bullets, bar, attack, motion, clones);
    }

    // The pose (ready or throw) with legs, body and head over it; the hands take part in the depth sort only.
    private static Node Figure(Node parent, string name, float x, out (SpriteRenderer Head, SpriteRenderer Body, SpriteRenderer Legs, SpriteRenderer Left, SpriteRenderer Right) parts)
    {
        var res = parent.Engine.Resources;
        var node = parent.CreateChild(name);
        node.Transform.LocalPosition = new Vector2(x, 0f);

        // Gets no sprite of its own: the animator below draws the ready or throw picture through
        // this renderer, behind the other parts at order 0.
        var pose = Part(node, "Pose", PoseAt, null, 0);
        var ready = res.LoadSprite("Sprites/Player/ready");
        var thrown = res.LoadSprite("Sprites/Player/throw");
        var legs = Part(node, "Legs", LegsAt, res.LoadSprite("Sprites/PlayerTex/Legs/p_legs_00_00"), 1);
        var body = Part(node, "Body", BodyAt, res.LoadSprite("Sprites/PlayerTex/Body/p_body_00_00"), 2);
        var head = Part(node, "Head", HeadAt, res.LoadSprite("Sprites/PlayerTex/Head/p_head_00_00"), 3);
        var left = Part(node, "LeftHand", BodyAt, null, 4);
        var right = Part(node, "RightHand", BodyAt, null, 5);

        var anim = node.AddComponent<Animator>();
        anim.Renderer = pose;
        // The pose controller picks sprites by index, 0 for ready and 1 for throw. If either fails
        // to load the list is null, as a shorter one would leave an index pointing at the wrong
        // picture or at none.
        anim.Sprites = ready is not null && thrown is not null ? [ready, thrown] : null;
        anim.Controller = PoseController;
        // All five are SpriteRenderers and callers unpack them by position, so a swapped pair
        // would still compile. Keep the order head, body, legs, left, right.
        parts = (head, body, legs, left, right);
        return node;
    }

    private static SpriteRenderer Part(Node figure, string name, Vector2 at, Sprite? sprite, int order)
    {
        var node = figure.CreateChild(name);
        // Scales the offset from the body, not from the feet, so the body point stays put. The
        // head at y 2.02 lands at 0.73 + 1.29 x 0.75 = 1.6975, and the legs at 0.39 rise to 0.475.
        node.Transform.LocalPosition = BodyAt + ((at - BodyAt) * FigureScale);
        node.Transform.LocalScale = new Vector2(FigureScale, FigureScale);
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = CharacterLayer;
        r.SortingOrder = order;
        return r;
    }

    // Idle and charging hold the wind-up pose; a throw shows the follow-through for a moment.
    private static readonly AnimatorController PoseController = MakePoseController();

    /// <summary>
    /// One controller serves the hero and the clones, so an edit here changes every figure. States
    /// are named after GPlayer's trigger constants, which keeps the triggers and their states in
    /// step.
    /// </summary>
    private static AnimatorController MakePoseController()
    {
        var c = new AnimatorController();
        c.AddState(new AnimatorState("Idle", new AnimationFrame(0, 1f)));
        c.AddState(new AnimatorState(GPlayer.ReadyTrigger, new AnimationFrame(0, 1f)));
        // Plays once for 0.35 seconds and then falls back to Idle by name, so renaming that state
        // means changing it here as well.
        c.AddState(new AnimatorState(GPlayer.ShootTrigger, new AnimationFrame(1, ShootPoseSeconds)) { Loop = false, Next = "Idle" });
        c.AddTransition(null, GPlayer.ReadyTrigger, GPlayer.ReadyTrigger);
        c.AddTransition(null, GPlayer.ShootTrigger, GPlayer.ShootTrigger);
        return c;
    }

    // The dots start where the bombs do: at the body.
    private static DotLine AimLine(Node hero)
    {
        var node = hero.CreateChild("AimLine");
        // BodyAt needs no scaling, since Part shrinks the figure around this very point. As a
        // child of the hero, the line moves along with it.
        node.Transform.LocalPosition = BodyAt;
        var line = node.AddComponent<DotLine>();
        var dot = hero.Engine.Resources.LoadSprite("Sprites/Player/aim_dot");
        var dots = new Transform[AimDots];
        for (var i = 0; i < AimDots; i++)
        {
            var d = node.CreateChild("Dot" + i.ToString(CultureInfo.InvariantCulture));
            var r = d.AddComponent<SpriteRenderer>();
            r.Sprite = dot;
            r.SortingLayer = DotLayer;

            // Later dots fade, so the near arc reads first.
            r.Alpha = 1f - (0.5f * i / AimDots);
            dots[i] = d.Transform;
        }

        line.dots = dots;
        // Switching off the parent hides all the dots at once; the dots themselves stay active.
        node.SetActive(false);
        return line;
    }

    private static BulletManager Bombs(Node holder, int bombPool, int infiPool, int firePool)
    {
        var res = holder.Engine.Resources;
        var looks = new Sprite?[BombLooks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            looks[i] = res.LoadSprite("Sprites/Bomb/" + BombLooks[i]);
        }

        var manager = holder.AddComponent<BulletManager>();
        var normal = holder.CreateChild("Normal");
        for (var i = 0; i < bombPool; i++)
        {
            // Normal and multi bombs share this one pool. Each starts with the normal look and
            // carries both sprites, so it can serve as either.
            var b = Bomb<GArrow>(normal, i, looks[0]);
            b._normal = looks[0];
            b._multi = looks[1];
            manager.bulletList.Add(b);
        }

        var piercing = holder.CreateChild("Piercing");
        for (var i = 0; i < infiPool; i++)
        {
            manager.infiList.Add(Bomb<InfiBomb>(piercing, i, looks[2]));
        }

        var fire = holder.CreateChild("Fire");
        for (var i = 0; i < firePool; i++)
        {
            manager.fireList.Add(Bomb<FireBomb>(fire, i, looks[3]));
        }

        return manager;
    }

    /// <summary>
    /// Makes one pooled bomb of any GArrow kind. The renderer, body and trigger collider are added
    /// before the bomb component, so they are already on the node when it joins. It is returned
    /// inactive, and names such as Bomb0 repeat from pool to pool.
    /// </summary>
    private static T Bomb<T>(Node pool, int i, Sprite? look)
        where T : GArrow, new()
    {
        var node = pool.CreateChild("Bomb" + i.ToString(CultureInfo.InvariantCulture));
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = look;
        r.SortingLayer = BombLayer;
        var body = node.AddComponent<Rigidbody2D>();
        body.Mass = BombMass;
        body.GravityScale = BombGravityScale;
        var collider = node.AddComponent<CircleCollider2D>();
        collider.Radius = BombRadius;
        collider.IsTrigger = true;
        collider.SetLayer(BattleLayers.Bomb);
        var bomb = node.AddComponent<T>();
        node.SetActive(false);
        return bomb;
    }

    // A quiet panel behind the controls, so the column reads as the HUD and not as the end of the lanes.
    private static void ColumnBackdrop(Node canvas)
    {
        var height = BattleLayout.CanvasHeight - BattleLayout.ColumnTop;
        var panel = UiKit.Panel(canvas, "ColumnBackdrop", UiKit.BottomRight, new Vector2(-4f, -4f), new Vector2(BattleLayout.ColumnWidth - 4f, height - 4f), "panel_dark", 24f);
        panel.RectTransform.Pivot = new Vector2(1f, 1f);
        panel.Color = new Color(255, 255, 255, 120);
        panel.RaycastTarget = false;
    }

    private static Button AttackButton(Node canvas, PlayerManager manager)
    {
        var image = UiKit.Image(canvas, "AttackButton", UiKit.BottomRight, BattleLayout.AttackButtonAt, BattleLayout.AttackButtonSize, "btn_red");
        image.RectTransform.Pivot = UiKit.Center;
        image.Type = ImageType.Sliced;
        image.Border = Insets.All(36f);
        image.RaycastTarget = true;
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalSprite = image.Sprite;
        button.PressedSprite = UiKit.Sprite(canvas, "btn_red_pressed");
        button.PressedScale = 0.94f;
        button.PointerDown.Add(manager.Ready);
        button.PointerUp.Add(manager.Shoot);
        var icon = UiKit.Image(image.Node, "Icon", UiKit.Center, Vector2.Zero, AttackIconSize, "icon_bomb");
        icon.RaycastTarget = false;
        return button;
    }

    private static UIImage Gauge(Node canvas)
    {
        var res = canvas.Engine.Resources;
        var frame = UiKit.Image(canvas, "ChargeGauge", UiKit.BottomRight, BattleLayout.GaugeAt, BattleLayout.GaugeSize, null);
        frame.RectTransform.Pivot = UiKit.Center;
        frame.Sprite = res.LoadSprite("Sprites/Player/weapon_bar_frame");
        var fill = UiKit.Image(frame.Node, "Fill", UiKit.Center, Vector2.Zero, BattleLayout.GaugeFillSize, null);
        fill.Sprite = res.LoadSprite("Sprites/Player/weapon_bar_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    private static Swipe WeaponBar(Node canvas, GPlayer player)
    {
        var res = canvas.Engine.Resources;
        var node = UiKit.Fill(canvas, "WeaponBar");
        var buttons = new Toggle[BombLooks.Length];
        var counts = new UIText[BombLooks.Length];
        var locks = new UIImage[BombLooks.Length - 1];
        for (var i = 0; i < buttons.Length; i++)
        {
            var slot = UiKit.Image(node, "Weapon" + i.ToString(CultureInfo.InvariantCulture), UiKit.BottomRight, BattleLayout.WeaponAt[i], BattleLayout.WeaponSize, "slot");
            slot.RectTransform.Pivot = UiKit.Center;
            slot.RaycastTarget = true;
            var toggle = slot.Node.AddComponent<Toggle>();
            toggle.TargetGraphic = slot;
            var icon = UiKit.Image(slot.Node, "Icon", UiKit.Center, Vector2.Zero, WeaponIconSize, null);
            icon.Sprite = res.LoadSprite("Sprites/Bomb/" + BombLooks[i]);
            icon.RaycastTarget = false;
            buttons[i] = toggle;
            if (i == 0)
            {
                continue;
            }

            counts[i] = UiKit.Text(slot.Node, "Count", UiKit.BottomRight, CountAt, CountSize, "0", CountFontSize, Color.White, TextAlign.Right, outline: true);
            var lockImage = UiKit.Image(slot.Node, "Lock", UiKit.Center, Vector2.Zero, LockSize, "icon_lock");
            lockImage.RaycastTarget = false;
            lockImage.Node.SetActive(false);
            locks[i - 1] = lockImage;
        }

        var bar = node.AddComponent<Swipe>();
        bar.player = player;
        bar.buttons = buttons;
        bar._multiBulletTxt = counts[1];
        bar._infiBulletTxt = counts[2];
        bar._fireBulletTxt = counts[3];
        bar.DisableImage = locks;
        return bar;
    }
}
