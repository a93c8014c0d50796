using System.Numerics;
using Game.Battle;
using Game.Battle.Effects;
using Game.Battle.Monsters;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Platform;
using Platform.Physics;

namespace Game.Loadout.Friends;

/// <summary>
/// One pooled ally projectile of the battle scene: flies right until it has hit <see cref="count"/>
/// different monsters or leaves the field. Each launch starts clean: its hit list and the handlers
/// of any earlier launch are gone.
/// </summary>
public sealed class FriendBullet : Component, ITriggerHandler
{
    /// <summary>Past this x the projectile has left the field.</summary>
    public const float FIELD_END_X = 10f;

    public const int NORMAL_SPRITE = 3;
    public const int SINGLE_SPRITE = 4;

    /// <summary>Right of the hit, the single shot's blast stands this far.</summary>
    public const float BLAST_OFFSET = 1f;

    public int count;
    public readonly List<Transform> collisionList = new(16);
    public float speed = 1f;
    public float _damage;
    public SpriteRenderer? _sprRend;

    private readonly Action _crystal;
    private readonly Action _single;
    private int _ghostLayer = -1;

    public FriendBullet()
    {
        _crystal = Crystal;
        _single = SingleBomb;
    }

    /// <summary>The hit handlers of the current launch; run after every hit.</summary>
    public event Action? collisionCallBack;

    /// <summary>Whether a hit handler of the current launch is set.</summary>
    public bool HasHandler => collisionCallBack is not null;

    /// <summary>How many hit handlers the current launch carries.</summary>
    public int HandlerCount => collisionCallBack?.GetInvocationList().Length ?? 0;

    /// <summary>A normal shot: the crystal sprite, a spark where it hits.</summary>
    public void Go(float _fdamage, int Count, Vector2 genPos)
    {
        Launch(_fdamage, Count, genPos, NORMAL_SPRITE);
        collisionCallBack += _crystal;
    }

    /// <summary>The single-target skill: its hit sets off a blast over all four lanes.</summary>
    public void VerticalAttack(float damage, int Count, Vector2 genPos)
    {
        Launch(damage, Count, genPos, SINGLE_SPRITE);
        collisionCallBack += _single;
    }

    /// <summary>The line skill: invisible, with its streak effect along it; it passes through its lane.</summary>
    public void LineGo(float _fdamage, int Count, Vector2 genPos)
    {
        Launch(_fdamage, Count, genPos, -1);
        if (EffectManager.GetInstance?.GetEffect(EffectManager.FRIEND_MULTI_KEY) is { } effect)
        {
            effect.Transform.Position = genPos;
            ParticleHelper.CustomPlay(effect, EffectRelease.For(effect));
        }
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (!Node.ActiveInHierarchy)
        {
            return;
        }

        if (_ghostLayer < 0)
        {
            _ghostLayer = Engine.Physics.Layers.IndexOf(BattleLayers.Ghost);
        }

        var tr = other.Transform;
        if (other.Layer == _ghostLayer && !collisionList.Contains(tr))
        {
            collisionList.Add(tr);
            SoundManager.GetInstance?.PlaySfx("friend_attack");
            Messages.Send(other.Node, GMonster.HIT_WITHOUT_METHOD, _damage);
            RunHandlers();
        }

        if (collisionList.Count >= count)
        {
            Hide();
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
    }

    protected override void OnFrame()
    {
        var step = TutorialManager.GetInstance?.GetTimeIndepent() == true ? Time.RealDelta : TimeManager.GetManageTime();
        var p = Transform.Position;
        p.X += speed * step;
        Transform.Position = p;
        if (p.X > FIELD_END_X)
        {
            Hide();
        }
    }

    /// <summary>Put away: hidden, and no handler of this launch is left to run on a later one.</summary>
    public void Hide()
    {
        collisionCallBack = null;
        Node.SetActive(false);
    }

    private void Launch(float damage, int hits, Vector2 at, int sprite)
    {
        collisionCallBack = null;
        collisionList.Clear();
        _sprRend ??= Node.GetComponent<SpriteRenderer>();
        if (_sprRend is not null)
        {
            _sprRend.Enabled = sprite >= 0;
            if (sprite >= 0)
            {
                _sprRend.Sprite = SpriteCollector.GetInstance?.GetMonsterBullet(sprite);
            }
        }

        _damage = damage;
        count = hits;
        Transform.Position = at;
    }

    private void RunHandlers()
    {
        if (collisionCallBack is not { } handlers)
        {
            return;
        }

        // Walked without copying the handlers into a new array; a handler leaving during the walk
        // does not change it, as the delegate itself never changes.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                // A failing handler must not stop the hit itself.
                Log.Warning("ally projectile: a hit handler failed: " + e.Message);
            }
        }
    }

    private void Crystal()
    {
        collisionCallBack -= _crystal;
        if (EffectManager.GetInstance?.GetEffect(EffectManager.MONSTER_ATK_KEY) is { } effect)
        {
            effect.Transform.Position = Transform.Position;
            ParticleHelper.CustomPlay(effect, EffectRelease.For(effect));
        }
    }

    private void SingleBomb()
    {
        collisionCallBack -= _single;
        SoundManager.GetInstance?.PlaySfx("bomb");
        if (EffectManager.GetInstance?.GetEffect(EffectManager.FRIEND_SINGLE_KEY) is not { } effect
            || effect.Node.GetComponent<FSingleADV2>() is not { } blast)
        {
            return;
        }

        blast._damage = _damage;
        blast.Bomb(Transform.Position.X + BLAST_OFFSET);

        // One timer of the effect's duration ends both: the circles go off as the effect is released.
        ParticleHelper.CustomPlay(effect, blast.EndAction);
    }
}
