/*
 * Puts the three bosses together from scene nodes and keys the clips that move them. Build makes
 * one root node and has Golem, Snake and Summoner each add a hidden boss under it, storing the
 * results in the ghost manager by index. Each of the three starts from BossNode, adds hit circles
 * through Circle and ends in Attach, which ties a skeleton, its clips and the main collider to the
 * boss component. BossClips supplies those clips; they address child nodes by name and write local
 * positions and scales, so node names, rest heights and sizes have to agree on both sides.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle;
using Game.Battle.Monsters;
using Platform;
using Platform.Animation;
using Platform.Physics;

namespace Game.Scenes;

/// <summary>
/// The three boss objects of the battle scene (boss 1, 2, 3 serve kinds 4, 5, 6), each with its
/// parts, its colliders and its skeletal animations over the generated boss art. They wait hidden
/// right of the field in lane 2 until their wave calls them up.
/// </summary>
public static class BossBuilder
{
    /// <summary>Where every boss starts: right of the field, in lane 2.</summary>
    public const float StartX = 9.6f;
    /// <summary>
    /// Picks the ground height from LaneY and the sorting layer alike, and is the lane the snake's
    /// heads measure their offsets from.
    /// </summary>
    public const int BossLane = 2;

    /// <summary>
    /// Goes to the body sprite, the golem's core and the golem's scale keys, and gives BodyLift its
    /// 1.9 * 0.62 = 1.178. The hit circles sit on unscaled nodes, so a change here does not resize
    /// them; their radii and offsets need matching by hand.
    /// </summary>
    public const float BossScale = 0.62f;

    /// <summary>The middle of a boss sprite (380 px) above its feet, at <see cref="BossScale"/>.</summary>
    public const float BodyLift = 1.9f * BossScale;

    // Boss 1: body and weak-point hit circles, the launcher's muzzle.
    private static readonly Vector2 GolemBodyAt = new(0.2f, 1.35f);
    private const float GolemBodyRadius = 0.8f;
    /// <summary>
    /// Relative to the boss's feet, like the body circle. With radius 0.55 the core's left edge is
    /// at -0.70, a little ahead of the body's at 0.2 - 0.8 = -0.60, so on the field's side the weak
    /// point is reached first.
    /// </summary>
    private static readonly Vector2 CoreAt = new(-0.15f, 1.07f);
    private const float CoreRadius = 0.55f;
    /// <summary>
    /// Also measured from the feet, on the left side that faces the field.
    /// </summary>
    private static readonly Vector2 MuzzleAt = new(-0.35f, 1.85f);

    // Boss 2: heads stand ahead of the body, one per lane.
    private const float HeadAhead = -1.7f;
    private const float HeadScale = 0.62f;
    /// <summary>
    /// SnakeHead's clips key the sprite's height themselves around their own 0.68, so this value
    /// and that one must change together.
    /// </summary>
    private const float HeadLift = 0.68f;
    /// <summary>
    /// Measured from the head's own node, which stands on its lane's ground line, not from the boss
    /// or from the lifted sprite.
    /// </summary>
    private static readonly Vector2 HeadHitAt = new(-0.1f, 0.95f);
    private const float HeadRadius = 0.45f;
    private static readonly Vector2 HeadMouth = new(-0.45f, 0.95f);
    private const float HeadWait = 1f;
    /// <summary>
    /// Bottom edge at 1.2 - 1.05 = 0.15 above the feet, so the circle covers nearly the whole
    /// height from the ground to 2.25.
    /// </summary>
    private static readonly Vector2 SnakeBodyAt = new(0f, 1.2f);
    private const float SnakeBodyRadius = 1.05f;

    // Boss 3: summon points in front of where it stands, and its staff.
    private const float SummonX = 2.4f;
    /// <summary>
    /// Local to the boss, so the effect point travels with it, unlike the summon points, which are
    /// fixed in the scene.
    /// </summary>
    private static readonly Vector2 StaffAt = new(-0.65f, 2.05f);
    private static readonly Vector2 SummonerBodyAt = new(0f, 1.1f);
    private const float SummonerRadius = 0.85f;

    /// <summary>
    /// Fills slots 0 to 2 of bossMonster, which must already have room for them. A negative
    /// ghostLayer leaves the colliders on their default layer.
    /// </summary>
    public static void Build(Scene scene, GhostManager ghosts, int ghostLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(ghosts);
        var res = scene.Engine.Resources;
        var root = scene.CreateNode("Bosses");
        ghosts.bossMonster[0] = Golem(root, res, ghostLayer);
        ghosts.bossMonster[1] = Snake(root, res, ghostLayer);
        ghosts.bossMonster[2] = Summoner(scene, root, res, ghostLayer);
    }

    /// <summary>
    /// Ground height of a lane. The loops below run to GhostManager.LANES, so BattleScene.LaneY
    /// needs at least that many entries.
    /// </summary>
    private static float LaneY(int lane) => BattleScene.LaneY[lane];

    /// <summary>
    /// Makes the part common to all three: a node standing on the lane's ground line, and a lifted,
    /// scaled "Body" child that carries the picture. Only the child is scaled, so colliders and
    /// points added to the node keep plain scene units.
    /// </summary>
    private static Node BossNode(Node parent, string name, out Node body)
    {
        var node = parent.CreateChild(name);
        node.Transform.Position = new Vector2(StartX, LaneY(BossLane));
        body = node.CreateChild("Body");
        body.Transform.LocalPosition = new Vector2(0f, BodyLift);
        body.Transform.LocalScale = new Vector2(BossScale);
        body.SortingLayer = BattleSorting.MonsterLayer(BossLane);
        // Gets no sprite here; the clips' Sprite keys choose the picture.
        body.AddComponent<SpriteRenderer>();
        return node;
    }

    /// <summary>
    /// The offset is local to the node, so the circle follows it. As a trigger it is there to
    /// report overlaps, not to block movement.
    /// </summary>
    private static CircleCollider2D Circle(Node node, Vector2 at, float radius, int ghostLayer)
    {
        var c = node.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Offset = at;
        c.IsTrigger = true;
        // Zero is a valid layer; only a negative number means that none was given.
        if (ghostLayer >= 0)
        {
            c.Layer = ghostLayer;
        }

        return c;
    }

    // The boss over its body's skeleton; the body's collider takes the bombs.
    private static T Attach<T>(Node node, SkeletonData clips, Collider2D collider)
        where T : BossMonster, new()
    {
        // The skeleton must sit on the boss's own node, because clip parts such as "Body" and
        // "WeakPoint/Core" are paths from there.
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.Data = clips;
        var boss = node.AddComponent<T>();
        boss._skeleton = skeleton;
        boss._mcollider = collider;
        return boss;
    }

    /// <summary>
    /// The weak point is a child with its own circle and ChildTrigger, which keeps hits on it apart
    /// from hits on the body's collider.
    /// </summary>
    private static GBoss Golem(Node parent, Resources res, int ghostLayer)
    {
        var node = BossNode(parent, "Boss1", out _);
        var collider = Circle(node, GolemBodyAt, GolemBodyRadius, ghostLayer);

        // "WeakPoint" and its child "Core" form the path "WeakPoint/Core" that the attack clip
        // keys; renaming either cuts the core off from its animation.
        var weak = node.CreateChild("WeakPoint");
        weak.Transform.LocalPosition = CoreAt;
        Circle(weak, Vector2.Zero, CoreRadius, ghostLayer);
        var core = weak.CreateChild("Core");
        core.Transform.LocalScale = new Vector2(BossScale);
        core.SortingLayer = BattleSorting.MonsterLayer(BossLane);
        // The core shares the body's sorting layer, so this order is what puts it in front of the
        // chest.
        core.SortingOrder = 50;
        core.AddComponent<SpriteRenderer>();
        var trigger = weak.AddComponent<ChildTrigger>();
        // Starts off, so its circle takes no hits until the weak point is activated. The boss
        // keeps the ChildTrigger and the transform as its handles to it.
        weak.SetActive(false);

        var muzzle = node.CreateChild("ShootPoint");
        muzzle.Transform.LocalPosition = MuzzleAt;

        var boss = Attach<GBoss>(node, BossClips.Golem(res), collider);
        boss._weakPoint = trigger;
        boss._bombEffectPos = weak.Transform;
        boss.myShootPoint = muzzle.Transform;
        boss.IsMoving = true;
        // Hidden last, once parts and references are in place; whoever calls the boss up has only
        // to activate it.
        node.SetActive(false);
        return boss;
    }

    /// <summary>
    /// Builds one head per lane under the body's node, so the heads move with the body while each
    /// stands in its own lane. The body has its own skeleton and clips, separate from the heads'.
    /// </summary>
    private static GBoss2 Snake(Node parent, Resources res, int ghostLayer)
    {
        var node = BossNode(parent, "Boss2", out _);
        var collider = Circle(node, SnakeBodyAt, SnakeBodyRadius, ghostLayer);
        // Loaded once and shared by the heads; a change to this data at run time would show in all
        // of them.
        var headData = BossClips.SnakeHead(res);
        var heads = new SnakeHead[GhostManager.LANES];
        for (var lane = 0; lane < heads.Length; lane++)
        {
            var head = node.CreateChild("Head" + lane.ToString(CultureInfo.InvariantCulture));
            // Subtracting the boss's own lane height cancels the parent's position: the head ends
            // at LaneY(lane) in the scene, and the one in lane 2 gets offset 0. At the start its x
            // is 9.6 - 1.7 = 7.9.
            head.Transform.LocalPosition = new Vector2(HeadAhead, LaneY(lane) - LaneY(BossLane));
            var sprite = head.CreateChild("Sprite");
            sprite.Transform.LocalPosition = new Vector2(0f, HeadLift);
            sprite.Transform.LocalScale = new Vector2(HeadScale);
            // Sorted by the head's lane rather than the boss's, so it layers correctly with the
            // monsters of that lane.
            sprite.SortingLayer = BattleSorting.MonsterLayer(lane);
            sprite.AddComponent<SpriteRenderer>();
            var hit = Circle(head, HeadHitAt, HeadRadius, ghostLayer);
            // Off separately from the node, so activating a head does not by itself make it
            // hittable; the collider has to be enabled too.
            hit.Enabled = false;
            var mouth = head.CreateChild("Mouth");
            mouth.Transform.LocalPosition = HeadMouth;
            var skeleton = head.AddComponent<SkeletonAnimation>();
            skeleton.Data = headData;
            var h = head.AddComponent<SnakeHead>();
            h._mSkeleton = skeleton;
            h._mCollider = hit;
            // Equals the head's index in the heads array, so either one finds the other.
            h._myLine = lane;
            h.shootPostion = mouth.Transform;
            h.waitTime = HeadWait;
            head.SetActive(false);
            heads[lane] = h;
        }

        var boss = Attach<GBoss2>(node, BossClips.SnakeBody(res), collider);
        boss._snakeHead = heads;
        // The same collider that Attach stores as the boss's main one, handed over as a list of
        // one.
        boss._snakeBody = [collider];
        node.SetActive(false);
        return boss;
    }

    private static GBoss3 Summoner(Scene scene, Node parent, Resources res, int ghostLayer)
    {
        var node = BossNode(parent, "Boss3", out _);
        var collider = Circle(node, SummonerBodyAt, SummonerRadius, ghostLayer);
        var staff = node.CreateChild("Staff");
        staff.Transform.LocalPosition = StaffAt;

        // Created at the scene's top level and not under the boss, so the points neither move with
        // it nor vanish while it is hidden.
        var points = scene.CreateNode("SummonPoints");
        var summon = new Transform[GhostManager.LANES];
        for (var lane = 0; lane < summon.Length; lane++)
        {
            var p = points.CreateChild("SummonPoint" + lane.ToString(CultureInfo.InvariantCulture));
            p.Transform.Position = new Vector2(SummonX, LaneY(lane));
            summon[lane] = p.Transform;
        }

        var boss = Attach<GBoss3>(node, BossClips.Summoner(res), collider);
        boss._SummonPoint = summon;
        boss._summonEffectPoint = staff.Transform;
        node.SetActive(false);
        return boss;
    }
}

/// <summary>
/// The bosses' skeletal animations, keyed over the generated art (Monster/4, 5, 6). Their lengths
/// set each fight's rhythm: boss 1's "attack" outlasts its 3-second missile run, boss 3's "attack"
/// is the delay before the minion appears.
/// </summary>
public static class BossClips
{
    /// <summary>
    /// Must equal the name of the child that BossNode creates, since the clips find the sprite by
    /// it.
    /// </summary>
    public const string Body = "Body";

    /// <summary>Boss 1: idle, walk, ready, attack, hide; the chest core opens in "ready" and shuts in "hide".</summary>
    public static SkeletonData Golem(Resources res)
    {
        // The order of the names sets the indices used in the Sprite keys: "weakpoint" is the
        // seventh, hence core = 6.
        var d = Sheet(res, "Sprites/Monster/4/", "0", "1", "2", "3", "4", "5", "weakpoint");
        const int shut = 0, step = 1, crouch = 2, open = 3, fire = 4, core = 6;
        var rest = new Vector2(0f, BossBuilder.BodyLift);
        var size = new Vector2(BossBuilder.BossScale);

        var idle = d.Add(new SkeletonClip("idle", 1.2f));
        idle.Part(Body).Sprite(0f, shut).Position(0f, rest).Position(0.6f, rest + new Vector2(0f, 0.05f)).Position(1.2f, rest);

        // First and last keys are equal, so the clip can repeat without a jump. The body tilts 3
        // degrees each way and rises 0.06 in the middle of each half step.
        var walk = d.Add(new SkeletonClip("walk", 0.8f));
        walk.Part(Body).Sprite(0f, shut).Sprite(0.4f, step)
            .Rotation(0f, 0f).Rotation(0.2f, -3f).Rotation(0.4f, 0f).Rotation(0.6f, 3f).Rotation(0.8f, 0f)
            .Position(0f, rest).Position(0.2f, rest + new Vector2(0f, 0.06f)).Position(0.4f, rest).Position(0.6f, rest + new Vector2(0f, 0.06f)).Position(0.8f, rest);

        // Crouches until 0.6 s and then opens; the swell to 1.05 times peaks at 0.5 s and ends at
        // the normal size again.
        var ready = d.Add(new SkeletonClip("ready", 1f));
        ready.Part(Body).Sprite(0f, crouch).Sprite(0.6f, open)
            .Position(0f, rest).Position(0.5f, rest - new Vector2(0f, 0.08f)).Position(1f, rest)
            .Scale(0f, size).Scale(0.5f, size * 1.05f).Scale(1f, size);

        // Three shots at 1/6, 5/6 and 1.5 s of the clock; the core pulses while it is open.
        var attack = d.Add(new SkeletonClip("attack", 3.4f));
        var body = attack.Part(Body).Sprite(0f, open);
        foreach (var shot in (ReadOnlySpan<float>)[1f / 6f, 5f / 6f, 1.5f])
        {
            // Each shot shows the firing picture for 0.25 s, the first from 0.167 to 0.417. Shots
            // are 2/3 s apart, so one is over before the next begins and the keys stay in time
            // order.
            body.Sprite(shot, fire).Sprite(shot + 0.25f, open);
        }

        body.Rotation(0f, 0f).Rotation(0.1f, 2f).Rotation(3.4f, 0f);
        // Scale zero at the start hides the core, which then grows to full size within 0.25 s,
        // before the beats begin.
        var pulse = attack.Part("WeakPoint/Core").Sprite(0f, core).Scale(0f, Vector2.Zero).Scale(0.25f, size);
        for (var t = 0.6f; t < 3.4f; t += 0.35f)
        {
            // One beat is two keys: the first peaks at 0.6 s with 0.62 * 1.15 = 0.713, is back at
            // 0.62 by 0.775, and the next peaks at 0.95.
            pulse.Scale(t, size * 1.15f).Scale(t + 0.175f, size);
        }

        var hide = d.Add(new SkeletonClip("hide", 0.8f));
        hide.Part(Body).Sprite(0f, open).Sprite(0.3f, crouch).Sprite(0.6f, shut)
            .Position(0f, rest).Position(0.3f, rest - new Vector2(0f, 0.06f)).Position(0.8f, rest);
        return d;
    }

    /// <summary>Boss 2's body: walk, attack (the chosen head strikes), attacked.</summary>
    public static SkeletonData SnakeBody(Resources res)
    {
        var d = Sheet(res, "Sprites/Monster/5/", "0", "1", "2", "3", "4", "5");
        var rest = new Vector2(0f, BossBuilder.BodyLift);

        var walk = d.Add(new SkeletonClip("walk", 1f));
        walk.Part(Body).Sprite(0f, 0).Sprite(0.5f, 1)
            .Position(0f, rest).Position(0.5f, rest + new Vector2(0f, 0.05f)).Position(1f, rest);

        var attack = d.Add(new SkeletonClip("attack", 1.2f));
        attack.Part(Body).Sprite(0f, 2).Sprite(0.4f, 4).Sprite(0.9f, 3)
            .Rotation(0f, 0f).Rotation(0.4f, -4f).Rotation(1.2f, 0f);

        // A sideways shake that dies down: 0.12 right, 0.1 left, 0.06 right, then back to rest,
        // with the tilt swinging along.
        var hurt = d.Add(new SkeletonClip("attacked", 0.7f));
        hurt.Part(Body).Sprite(0f, 3)
            .Position(0f, rest).Position(0.1f, rest + new Vector2(0.12f, 0f)).Position(0.2f, rest - new Vector2(0.1f, 0f)).Position(0.35f, rest + new Vector2(0.06f, 0f)).Position(0.7f, rest)
            .Rotation(0f, 0f).Rotation(0.15f, 5f).Rotation(0.35f, -3f).Rotation(0.7f, 0f);
        return d;
    }

    /// <summary>A snake head: idle, awake (it rises), ready, attack, back (into the ground), attacked.</summary>
    public static SkeletonData SnakeHead(Resources res)
    {
        var d = Sheet(res, "Sprites/Monster/5/", "head_rest", "head_rise", "head_ready", "head_attack", "head_hit");
        const string part = "Sprite";
        // Must equal BossBuilder.HeadLift, or the head would leave its built height as soon as a
        // clip plays. The low position is 0.68 - 0.35 = 0.33.
        var up = new Vector2(0f, 0.68f);
        var low = up - new Vector2(0f, 0.35f);

        d.Add(new SkeletonClip("idle", 0.6f)).Part(part).Sprite(0f, 0).Position(0f, up).Rotation(0f, 0f);
        d.Add(new SkeletonClip("awake", 0.5f)).Part(part).Sprite(0f, 1).Position(0f, low).Position(0.5f, up).Rotation(0f, 0f);
        d.Add(new SkeletonClip("ready", 0.6f)).Part(part).Sprite(0f, 2).Position(0f, up)
            .Rotation(0f, 0f).Rotation(0.3f, 5f).Rotation(0.6f, 0f);
        // Draws back 0.25 to the right until 0.3 s, changes to the striking picture, and lunges to
        // 0.35 left of rest at 0.45 s before returning.
        d.Add(new SkeletonClip("attack", 0.6f)).Part(part).Sprite(0f, 2).Sprite(0.3f, 3)
            .Position(0f, up).Position(0.3f, up + new Vector2(0.25f, 0.05f)).Position(0.45f, up - new Vector2(0.35f, 0f)).Position(0.6f, up)
            .Rotation(0f, 8f).Rotation(0.45f, -12f).Rotation(0.6f, 0f);
        // Sinks to the low point by 0.35 s, swaps there to the resting picture and comes up again,
        // so it ends in the pose that "idle" holds.
        d.Add(new SkeletonClip("back", 0.5f)).Part(part).Sprite(0f, 1).Sprite(0.35f, 0).Position(0f, up).Position(0.35f, low).Position(0.5f, up).Rotation(0f, 0f);
        d.Add(new SkeletonClip("attacked", 0.6f)).Part(part).Sprite(0f, 4)
            .Rotation(0f, 0f).Rotation(0.1f, -10f).Rotation(0.25f, 8f).Rotation(0.4f, -4f).Rotation(0.6f, 0f).Position(0f, up);
        return d;
    }

    /// <summary>Boss 3: walk, and "attack", the cast whose end calls up the minion.</summary>
    public static SkeletonData Summoner(Resources res)
    {
        var d = Sheet(res, "Sprites/Monster/6/", "0", "1", "2", "3", "4", "5");
        var rest = new Vector2(0f, BossBuilder.BodyLift);

        var walk = d.Add(new SkeletonClip("walk", 1.2f));
        walk.Part(Body).Sprite(0f, 0).Sprite(0.6f, 1)
            .Position(0f, rest).Position(0.6f, rest + new Vector2(0f, 0.1f)).Position(1.2f, rest);

        // The body is highest, 0.18 above rest, at 0.8 s, halfway through. Changing the clip's
        // length also shifts the moment the minion appears.
        var attack = d.Add(new SkeletonClip("attack", 1.6f));
        attack.Part(Body).Sprite(0f, 2).Sprite(0.5f, 3).Sprite(1.1f, 4)
            .Position(0f, rest).Position(0.8f, rest + new Vector2(0f, 0.18f)).Position(1.6f, rest)
            .Rotation(0f, 0f).Rotation(0.5f, 4f).Rotation(1.1f, -3f).Rotation(1.6f, 0f);
        return d;
    }

    /// <summary>
    /// Adds the sprites in the order of the names, and a Sprite key refers to that position. A name
    /// that does not load adds no entry, so the indices match the names only when all of them load.
    /// </summary>
    private static SkeletonData Sheet(Resources res, string folder, params string[] names)
    {
        var d = new SkeletonData();
        foreach (var n in names)
        {
            if (res.LoadSprite(folder + n) is { } s)
            {
                d.Sprites.Add(s);
            }
        }

        return d;
    }
}
