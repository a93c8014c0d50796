/*
 * Builds the battle's pooled effects once, under one "Effects" node, and returns the two
 * components that hold them. Build goes through EffectManager.AllKeys, lets Effect assemble the
 * copies of each key's look and registers them with the EffectManager; fire walls and bomb blasts
 * go inactive into the MageCollector's lists. Effect mixes small helpers such as Frames and
 * Sparks, which all reach NewSystem for shared defaults, and returns the one system that stands
 * for the whole effect. EffectPoolSizes supplies the counts, from its defaults or worked out from
 * the stages, and must be settled before Build, as pools do not grow here.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle;
using Game.Battle.Effects;
using Game.Battle.Flow;
using Game.Loadout.Friends;
using Platform;
using Platform.Backend;
using Platform.Particles;
using Platform.Physics;
using K = Game.Battle.Effects.EffectManager;

namespace Game.Scenes;

/// <summary>What the battle's effects layer hands to the rest of the battle scene.</summary>
public sealed record EffectParts(EffectManager Effects, MageCollector Mages);

/// <summary>
/// Pool sizes of the battle's effects. Hits and monster shots follow how many monsters a stage
/// can field; blasts follow its bomb monsters; ally and boss effects have fixed small pools.
/// </summary>
public sealed record EffectPoolSizes(int Hits, int MonsterShots, int BombMonsters, int FireWalls)
{
    /// <summary>The monster kind of the bomb monster in the level tables.</summary>
    public const int BombMonsterKind = 8;

    /// <summary>
    /// Eight hits, six shots, three bombs and six fire walls. FromStages also takes its fire wall
    /// count from here, because it reads nothing about walls from the waves.
    /// </summary>
    public static EffectPoolSizes Default { get; } = new(8, 6, 3, 6);

    /// <summary>Sizes for the largest of these stages and floors.</summary>
    public static EffectPoolSizes FromStages(IEnumerable<LevelData> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        // The maxima are kept apart, so they may come from different stages. With no stages both
        // stay 0 and the lower limits give 6 hits, 4 shots and 2 bombs.
        int monsters = 0, bombs = 0;
        foreach (var stage in stages)
        {
            int m = 0, b = 0;
            foreach (var wave in stage.waves)
            {
                m += wave.TotalMonster();
                if (wave.Monster_Index == BombMonsterKind)
                {
                    b += wave.TotalMonster();
                }
            }

            // The additions of 2 and 3 below make the integer divisions round up. For 40 monsters
            // with 5 bombs: 42 / 3 = 14 hits, 43 / 4 = 10 shots, 5 bombs. For 100 monsters the
            // results 34 and 25 are cut to 24 and 16.
            monsters = Math.Max(monsters, m);
            bombs = Math.Max(bombs, b);
        }

        // A hit's effect is short and only part of a stage's monsters stand on the field at once.
        return new EffectPoolSizes(
            Math.Clamp((monsters + 2) / 3, 6, 24),
            Math.Clamp((monsters + 3) / 4, 4, 16),
            Math.Clamp(bombs, 2, 12),
            Default.FireWalls);
    }

    /// <summary>How many effects of a key the scene holds.</summary>
    public int For(string key) => key switch
    {
        K.MON_HIT_EFFECT_KEY => Hits,
        K.RANGEMONSTER_EFFECT_KEY or K.MONSTER_ATK_KEY or K.RELFECTION_KEY => MonsterShots,
        K.BOMB_CHARACTER_EFFECT_KEY => BombMonsters,
        K.FRIEND_EFFECT_KEY or K.FRIEND_MULTI_KEY or K.MINION_SUMMON_EFFECT_KEY or K.MINION_REVIVE_EFFECT_KEY => 4,
        K.FRIEND_SINGLE_KEY or K.FRIEND_KNOCKBACK_KEY or K.FRIEND_SLOW_KEY or K.BOSS2_ATTACK_KEY => 2,

        // Boss 1 stops its weak-point glow by asking for the effect again: it must be the same one.
        _ => 1,
    };
}

/// <summary>
/// The battle's particle effects, fire walls and explosions, all made here when the scene loads and
/// drawn from the sprites under Effect/. Every particle runs on the game clock, so a pause holds it.
/// </summary>
public static class EffectsLayer
{
    // Drawn over monsters and bombs, under the floating numbers.
    private const int SortingLayer = 40;

    // The lanes' world heights, for the ally's four-lane blast; the houses stand a little above them.
    private static readonly float[] LaneHeights = [2f, 0f, -2f, -4f];
    /// <summary>
    /// Used with HouseLift for the knock-back wave's starting points: the first lane starts at
    /// (-4.55, 2.5), the last at (-4.55, -3.5).
    /// </summary>
    private const float HouseX = -4.55f;
    private const float HouseLift = 0.5f;

    // Fire wall
    private const float WallLifeTime = 5f;
    /// <summary>
    /// Half the wall's width: the collider is twice this wide, and the flame offsets below are
    /// fractions of it.
    /// </summary>
    private const float WallRange = 1f;
    private static readonly float[] WallFlames = [-0.6f, 0f, 0.6f];

    // Explosion of a bomb monster
    private const float BlastLifeTime = 1f;
    private const float BlastRange = 1.2f;

    // Knock-back wave's box
    private static readonly Vector2 WaveBoxSize = new(1f, 1.6f);

    private static readonly Color White = Color.White;
    private static readonly Color Clear = new(255, 255, 255, 0);
    private static readonly Color Spark = new(255, 214, 90);
    private static readonly Color SparkEnd = new(255, 120, 30, 0);
    private static readonly Color Smoke = new(90, 80, 80, 200);
    private static readonly Color SmokeEnd = new(70, 60, 60, 0);
    private static readonly Color Goo = new(150, 255, 110);
    private static readonly Color Strike = new(255, 130, 90);
    private static readonly Color Ice = new(150, 220, 255);
    private static readonly Color Arcane = new(190, 130, 255);
    private static readonly Color Gold = new(255, 230, 120);
    private static readonly Color Dust = new(170, 130, 90, 220);
    private static readonly Color DustEnd = new(150, 110, 80, 0);
    private static readonly Color WeakRed = new(255, 80, 80);

    /// <summary>Builds the layer under parent with pools of the given sizes (defaults when null).</summary>
    public static EffectParts Build(Node parent, EffectPoolSizes? sizes = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        sizes ??= EffectPoolSizes.Default;
        // Has to come before the colliders below are put on BattleLayers.Bomb.
        BattleLayers.Define(parent.Engine.Physics.Layers);

        var art = new Art(parent.Engine.Resources);
        var root = parent.CreateChild("Effects");
        var manager = root.AddComponent<EffectManager>();
        var mages = root.AddComponent<MageCollector>();

        foreach (var key in EffectManager.AllKeys)
        {
            var holder = root.CreateChild(key);
            // At least one copy per key, even if a hand-made size is zero or negative.
            for (var i = 0; i < Math.Max(1, sizes.For(key)); i++)
            {
                var node = holder.CreateChild(key + i.ToString(CultureInfo.InvariantCulture));
                var main = Effect(node, key, art);
                var item = node.AddComponent<EffectItem>();
                // Key and main system are filled in before Register, so the manager receives a
                // complete item.
                item.key = key;
                item._mParticle = main;
                item.Register(manager);
            }
        }

        var walls = root.CreateChild("FireWalls");
        for (var i = 0; i < Math.Max(1, sizes.FireWalls); i++)
        {
            mages.firewallList.Add(Wall(walls.CreateChild("FireWall" + i.ToString(CultureInfo.InvariantCulture)), art));
        }

        var blasts = root.CreateChild("Explosions");
        for (var i = 0; i < Math.Max(1, sizes.BombMonsters); i++)
        {
            mages.bombEffectList.Add(Blast(blasts.CreateChild("Explosion" + i.ToString(CultureInfo.InvariantCulture)), art));
        }

        return new EffectParts(manager, mages);
    }

    /// <summary>One pooled effect's look; returns its main system (the one callers size and time).</summary>
    private static ParticleSystem Effect(Node node, string key, Art art)
    {
        // The helpers for frames, sparks and smoke make child nodes, while Flash, Trail and Rising
        // put their system on the node they are given. Each case calls one of these three once on
        // node, so node carries a single system, the one returned. Its duration has to cover the
        // slower decorations if the effect is timed by it.
        switch (key)
        {
            case K.MON_HIT_EFFECT_KEY:
                // Four frames of 0.06 s end after about 0.25 s and the sparks after 0.35 s, both
                // inside the flash's 0.5 s.
                Frames(node, art.Hit, 0.06f, 1.3f, White);
                Sparks(node, art.Hit[0], 8, 3.5f, 0.3f, 0.35f, Spark, SparkEnd);
                return Flash(node, art.Hit[1], 1.2f, 0.2f, White, 0.5f);

            case K.BOMB_CHARACTER_EFFECT_KEY:
                Frames(node, art.Explosion, 0.08f, 2.4f, White);
                // Smoke starts at 0.05 s and lives 0.9 s, so it is gone at 0.95 s, just before the
                // main system's 1 s is over.
                Puffs(node, art.Smoke[1], 8, 1.2f, 0.9f, 0.9f, Smoke, SmokeEnd);
                Sparks(node, art.Hit[0], 12, 4.5f, 0.3f, 0.45f, Spark, SparkEnd);
                return Flash(node, art.Hit[2], 2.6f, 0.18f, White, 1f);

            case K.RANGEMONSTER_EFFECT_KEY:
                Frames(node, art.Smoke, 0.08f, 1.2f, Goo);
                Sparks(node, art.Hit[0], 8, 2.5f, 0.3f, 0.4f, Goo, Goo with { A = 0 });
                return Flash(node, art.Hit[1], 1f, 0.2f, Goo, 0.6f);

            case K.MONSTER_ATK_KEY:
                // Three of the six explosion frames make a shorter pass of 0.24 s; the copy is
                // needed because Frames takes its timing from the array's length.
                Frames(node, art.Explosion.AsSpan(0, 3).ToArray(), 0.08f, 1.3f, Strike);
                Sparks(node, art.Hit[0], 10, 3.5f, 0.3f, 0.4f, Spark, SparkEnd);
                return Flash(node, art.Hit[2], 1.4f, 0.2f, Strike, 0.6f);

            case K.RELFECTION_KEY:
                Frames(node, art.Hit, 0.06f, 1.1f, Ice);
                return Trail(node, art.Hit[1], 40f, 0.35f, 0.4f, Ice, 2.1f);

            case K.FRIEND_EFFECT_KEY:
                // Loops every 0.48 s with no end of its own, while the returned system makes one 3
                // s pass.
                Frames(node, art.LevelUp, 0.12f, 1.7f, White, loop: true);
                return Rising(node, art.LevelUp[1], 8f, 0.45f, 0.9f, Gold, 3f);

            case K.FRIEND_MULTI_KEY:
                Frames(node, art.Hit, 0.07f, 1.5f, Ice);
                Sparks(node, art.Slow[1], 10, 3f, 0.3f, 0.4f, White, Ice with { A = 0 });
                return Flash(node, art.Hit[1], 1.2f, 0.2f, Ice, 0.6f);

            case K.FRIEND_SINGLE_KEY:
            {
                var blast = node.AddComponent<FSingleADV2>();
                for (var i = 0; i < LaneHeights.Length; i++)
                {
                    var lane = node.CreateChild("Lane");
                    lane.Transform.LocalPosition = new Vector2(0f, LaneHeights[i]);
                    Frames(lane, art.Explosion, 0.08f, 2f, White);
                    Sparks(lane, art.Hit[0], 8, 4f, 0.3f, 0.4f, Spark, SparkEnd);

                    // The lane's circle of the blast; off between blasts.
                    var circle = lane.AddComponent<CircleCollider2D>();
                    circle.IsTrigger = true;
                    circle.Radius = FSingleADV2.RADIUS;
                    circle.SetLayer(BattleLayers.Bomb);
                    circle.Enabled = false;
                    // Index i is the same lane here and in LaneHeights, so colliders needs a slot
                    // for each height.
                    blast.colliders[i] = circle;
                }

                // The lanes do the drawing; this system with size 0 emits nothing and gives the
                // effect its 0.9 s.
                return Flash(node, null, 0f, 0.01f, Clear, 0.9f);
            }

            case K.FRIEND_KNOCKBACK_KEY:
            {
                Frames(node, art.KnockBack, 0.08f, 1.6f, White);
                var wave = node.AddComponent<FKnockBack>();
                wave.box = WaveBox(node);
                var tornado = Trail(node, art.KnockBack[0], 30f, 1.2f, 0.6f, White with { A = 200 }, 1f);
                wave._tornado = tornado;
                for (var i = 0; i < LaneHeights.Length; i++)
                {
                    // Aimed along the box's way from the lane's house to the sweep's end.
                    var from = new Vector2(HouseX, LaneHeights[i] + HouseLift);
                    var way = FKnockBack.SweepEnd - from;
                    // Rise per unit of x times the particles' x speed keeps them on the box's
                    // line: a way of (8, -2) gives -0.25 times PARTICLE_SPEED_X. A way that does
                    // not lead to the right gives 0, which also avoids dividing by zero.
                    wave.toY[i] = way.X > 0f ? FKnockBack.PARTICLE_SPEED_X * way.Y / way.X : 0f;
                }

                return tornado;
            }

            case K.FRIEND_SLOW_KEY:
                Frames(node, art.Slow, 0.12f, 1.7f, White, loop: true);
                return Rising(node, art.Slow[1], 10f, 0.35f, 1.2f, Ice, 3f);

            case K.BOSS2_SHIELD_KEY:
                Frames(node, art.Slow, 0.08f, 2.8f, Ice);
                return Flash(node, art.Hit[1], 2.6f, 0.25f, Ice, 0.7f);

            case K.BOSS2_ATTACK_KEY:
                Frames(node, art.Smoke, 0.1f, 2.6f, Dust);
                Puffs(node, art.Smoke[2], 10, 1.6f, 1f, 0.8f, Dust, DustEnd);
                return Flash(node, null, 0f, 0.01f, Clear, 0.9f);

            case K.MINION_SUMMON_EFFECT_KEY:
                Frames(node, art.Smoke, 0.08f, 1.7f, Arcane);
                Sparks(node, art.Hit[0], 10, 2.5f, 0.3f, 0.5f, Arcane, Arcane with { A = 0 });
                return Flash(node, art.LevelUp[1], 1.6f, 0.2f, Arcane, 0.7f);

            case K.BOSS_SUMMON_EFFECT_KEY:
                Frames(node, art.Smoke, 0.1f, 3.2f, Arcane);
                Sparks(node, art.Hit[0], 20, 3.5f, 0.35f, 0.6f, Arcane, Arcane with { A = 0 });
                return Flash(node, art.LevelUp[2], 3f, 0.25f, Arcane, 1f);

            case K.MINION_REVIVE_EFFECT_KEY:
                Frames(node, art.Heal, 0.1f, 1.5f, White);
                return Rising(node, art.Heal[3], 12f, 0.3f, 0.7f, Goo, 0.9f);

            case K.BOSS_WEAK_POINT:
                Frames(node, art.Hit, 0.1f, 1.1f, WeakRed, loop: true);
                return Rising(node, art.Hit[1], 6f, 0.3f, 0.5f, WeakRed, 3f);

            default:
                // A key without its own case still gets a main system, so a new entry in AllKeys
                // works with a plain flash and a pool of one.
                return Flash(node, art.Hit[1], 1f, 0.2f, White, 0.5f);
        }
    }

    private static FireWall Wall(Node node, Art art)
    {
        node.SortingLayer = SortingLayer;
        var box = node.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.SetLayer(BattleLayers.Bomb);
        box.Size = new Vector2(WallRange * 2f, 1f);
        var wall = node.AddComponent<FireWall>();
        wall.lifeTime = WallLifeTime;
        wall._range = WallRange;

        // The wall is added first because its ParticleClock drives these systems in place of
        // EffectClock.Visual. Tongues and embers get child nodes, as one node holds one system.
        var flames = Emitter(node, art.FireWall[0], 1.2f, 1.3f, 0.25f, new Color(255, 230, 160), new Color(255, 90, 30, 0), wall.ParticleClock);
        var tongues = Emitter(node.CreateChild("Tongues"), art.FireWall[2], 0.9f, 1.1f, 0.35f, White, new Color(255, 120, 40, 0), wall.ParticleClock);
        var embers = Emitter(node.CreateChild("Embers"), art.Hit[0], 0.22f, 0.9f, 1.2f, Spark, SparkEnd, wall.ParticleClock);
        foreach (var p in (ParticleSystem[])[flames, tongues, embers])
        {
            // The rate stays 0 and no bursts are added here, so emission is left to the wall,
            // which gets these three systems in particles.
            p.Shape = EmitShape.Circle;
            p.Looping = false;
        }

        // A row of flickering flames along the strip, out of step with each other.
        for (var i = 0; i < WallFlames.Length; i++)
        {
            var flicker = node.CreateChild("Flicker" + i.ToString(CultureInfo.InvariantCulture));
            flicker.Transform.LocalPosition = new Vector2(WallFlames[i] * WallRange, 0.1f);
            var frames = new Sprite?[art.FireWall.Length];
            for (var k = 0; k < frames.Length; k++)
            {
                // Starts the cycle one frame later per flame: flame 0 shows 0, 1, 2, 3, flame 1
                // shows 1, 2, 3, 0 and flame 2 shows 2, 3, 0, 1.
                frames[k] = art.FireWall[(k + i) % frames.Length];
            }

            Frames(flicker, frames, 0.1f, i == 1 ? 1.5f : 1.2f, White, loop: true, clock: wall.ParticleClock);
        }
        wall.particles = [flames, tongues, embers];
        // Waits inactive in the collector's list, so its trigger and flames do nothing until the
        // node is switched on.
        node.SetActive(false);
        return wall;
    }

    private static BombEffect Blast(Node node, Art art)
    {
        node.SortingLayer = SortingLayer;
        var circle = node.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = BlastRange;
        circle.SetLayer(BattleLayers.Bomb);
        var ring = node.AddComponent<SpriteRenderer>();
        ring.Sprite = art.Explosion[3];
        ring.Tint = new Color(255, 230, 200);
        var blast = node.AddComponent<BombEffect>();
        blast.lifeTime = BlastLifeTime;
        blast._range = BlastRange;
        blast._ring = ring;
        node.SetActive(false);
        return blast;
    }

    /// <summary>
    /// A separate child, so the box can move and be switched on and off without touching the
    /// particles on the effect's own node. It starts inactive and is reached through wave.box.
    /// </summary>
    private static Node WaveBox(Node effect)
    {
        var box = effect.CreateChild("Box");
        var collider = box.AddComponent<BoxCollider2D>();
        collider.IsTrigger = true;
        collider.Size = WaveBoxSize;
        collider.SetLayer(BattleLayers.Bomb);
        box.AddComponent<CustomTrigger>();
        box.SetActive(false);
        return box;
    }

    /// <summary>A single burst of one particle: the main system of a short effect, lasting duration.</summary>
    private static ParticleSystem Flash(Node node, Sprite? sprite, float size, float life, Color color, float duration)
    {
        var p = NewSystem(node, sprite, 2);
        p.Duration = duration;
        p.StartLifetime = life;
        p.StartSize = size;
        p.StartSpeed = 0f;
        p.StartColor = color;
        p.EndColor = color with { A = 0 };
        // Size 0 means no burst: the system then just runs for its duration as the effect's timer.
        if (size > 0f)
        {
            p.Bursts.Add(new Burst(0f, 1));
        }

        return p;
    }

    /// <summary>A flip-book: one child system per frame, each showing its frame in its own slot of the pass.</summary>
    private static void Frames(Node parent, Sprite?[] frames, float frameTime, float size, Color tint, bool loop = false, Func<float>? clock = null)
    {
        for (var i = 0; i < frames.Length; i++)
        {
            var p = NewSystem(parent.CreateChild("Frame" + i.ToString(CultureInfo.InvariantCulture)), frames[i], 2);
            p.Looping = loop;
            // The duration of the whole flip-book, not of one frame, so looping systems restart
            // together. Four frames at 0.1 s burst at 0, 0.1, 0.2 and 0.3 s in a pass of 0.4 s.
            p.Duration = frameTime * frames.Length;
            p.StartSpeed = 0f;
            p.StartSize = size;

            // A touch longer than its slot, so that no frame is drawn without one.
            p.StartLifetime = frameTime * 1.15f;
            p.StartColor = tint;
            // Fading is left to the last frame of a single pass; the others keep their tint so the
            // picture does not dim at each change of frame.
            p.EndColor = i == frames.Length - 1 && !loop ? tint with { A = 0 } : tint;
            p.Bursts.Add(new Burst(frameTime * i, 1));
            p.Clock = clock ?? EffectClock.Visual;
        }
    }

    private static void Sparks(Node parent, Sprite? sprite, int count, float speed, float size, float life, Color from, Color to)
    {
        var p = NewSystem(parent.CreateChild("Sparks"), sprite, count);
        p.Duration = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartLifetime = life;
        p.StartColor = from;
        p.EndColor = to;
        p.Bursts.Add(new Burst(0f, count));
    }

    private static void Puffs(Node parent, Sprite? sprite, int count, float speed, float size, float life, Color from, Color to)
    {
        var p = NewSystem(parent.CreateChild("Smoke"), sprite, count);
        p.Duration = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartLifetime = life;
        p.StartColor = from;
        p.EndColor = to;
        p.Shape = EmitShape.Circle;
        p.ShapeRadius = 0.4f;
        // The burst waits 0.05 s, so the smoke goes 0.05 s after the duration ends, and life has
        // to be longer than that delay for the burst to fall inside the pass.
        p.Bursts.Add(new Burst(0.05f, count));
    }

    /// <summary>Steady emission at the node as it moves: a trail, or the body of a wave.</summary>
    private static ParticleSystem Trail(Node node, Sprite? sprite, float rate, float size, float life, Color color, float duration)
    {
        // Rate times life is how many particles live at once; rounding up and adding 4 leaves
        // room. 40 per second for 0.4 s gives 16, so the cap is 20.
        var p = NewSystem(node, sprite, (int)MathF.Ceiling(rate * life) + 4);
        // Emission stops one lifetime early so that the last particles die when the duration is
        // over; life must therefore be shorter than duration.
        p.Duration = duration - life;
        p.EmissionRate = rate;
        p.StartSpeed = 0.4f;
        p.StartSize = size;
        p.StartLifetime = life;
        p.StartColor = color;
        p.EndColor = color with { A = 0 };
        return p;
    }

    /// <summary>Slow sparkles over an area for the pass; callers may lengthen the pass.</summary>
    private static ParticleSystem Rising(Node node, Sprite? sprite, float rate, float size, float life, Color color, float duration)
    {
        var p = NewSystem(node, sprite, (int)MathF.Ceiling(rate * life) + 4);
        // Unlike in Trail the lifetime is not taken off, so the last sparkles outlive the pass by
        // up to life.
        p.Duration = duration;
        p.EmissionRate = rate;
        p.Shape = EmitShape.Circle;
        p.ShapeRadius = 0.8f;
        p.StartSpeed = 0.6f;
        p.StartSize = size;
        p.StartLifetime = life;
        p.StartColor = color;
        p.EndColor = color with { A = 0 };
        return p;
    }

    private static ParticleSystem Emitter(Node node, Sprite? sprite, float size, float life, float speed, Color from, Color to, Func<float> clock)
    {
        var p = NewSystem(node, sprite, 48);
        p.StartSize = size;
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartColor = from;
        p.EndColor = to;
        p.Clock = clock;
        return p;
    }

    private static ParticleSystem NewSystem(Node node, Sprite? sprite, int maxParticles)
    {
        node.SortingLayer = SortingLayer;
        var p = node.AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        p.MaxParticles = Math.Max(2, maxParticles);
        // A quiet start: without a rate or a burst from the helper the system emits nothing.
        // Helpers that loop or use another clock override these values after the call.
        p.Looping = false;
        p.EmissionRate = 0f;
        p.Clock = EffectClock.Visual;
        return p;
    }

    /// <summary>The frames under Sprites/Effect, loaded once per build.</summary>
    private sealed class Art(Platform.Resources res)
    {
        /// <summary>
        /// Property initializers run when Art is created, so the sprites are loaded up front. The
        /// count must cover the fixed indexes used above, up to 3 for this one.
        /// </summary>
        public Sprite?[] Explosion { get; } = Load(res, "explosion", 6);

        public Sprite?[] FireWall { get; } = Load(res, "firewall", 4);

        public Sprite?[] Hit { get; } = Load(res, "hit", 4);

        public Sprite?[] Smoke { get; } = Load(res, "smoke", 4);

        public Sprite?[] Heal { get; } = Load(res, "heal", 4);

        public Sprite?[] LevelUp { get; } = Load(res, "levelup", 4);

        public Sprite?[] Slow { get; } = Load(res, "slow", 4);

        public Sprite?[] KnockBack { get; } = Load(res, "knockback", 4);

        private static Sprite?[] Load(Platform.Resources res, string name, int count)
        {
            var frames = new Sprite?[count];
            for (var i = 0; i < count; i++)
            {
                // Names are numbered from 0, so hit gives hit_0 to hit_3. A null sprite would keep
                // its slot, so the other frames stay in place and the timing holds.
                frames[i] = res.LoadSprite("Sprites/Effect/" + name + "_" + i.ToString(CultureInfo.InvariantCulture));
            }

            return frames;
        }
    }
}
