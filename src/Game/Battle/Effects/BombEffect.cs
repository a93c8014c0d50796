using System.Numerics;
using Game.Battle.Monsters;
using Game.Foundation.Time;
using Platform;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Battle.Effects;

/// <summary>
/// A bomb monster's explosion. It grows from nothing to full size in one game second and hides at
/// the end of the growth. A killed bomb monster's blast (<see cref="EBombType.GHOST"/>) hurts every
/// monster its circle reaches, once each; a blast at a house (<see cref="EBombType.PLAYER"/>) hurts
/// no monster and costs the player the damage once after <see cref="SpecialEffect.lifeTime"/>.
/// </summary>
public sealed class BombEffect : SpecialEffect
{
    public enum EBombType
    {
        GHOST = 0,
        PLAYER = 1,
    }

    /// <summary>Game seconds of the growth.</summary>
    public const float GrowSeconds = 1f;

    public float _damage;

    /// <summary>The shock ring that grows with the blast and fades as it does; optional.</summary>
    public SpriteRenderer? _ring;

    private readonly Action _grown;
    private readonly List<Collider2D> _found = new(32);
    private readonly List<Collider2D> _hit = new(32);

    // Pending strikes on the player, owned so that a stage start or the scene's end cancels them.
    private readonly List<TimeCallBack> _hurts = new(4);
    private EBombType _type;
    private TweenHandle _grow;
    private int _use;

    public BombEffect()
    {
        _grown = Off;
    }

    public EBombType Type => _type;

    /// <summary>Starts an explosion that the bomb monster has placed; <see cref="SpecialEffect.lifeTime"/> is read now.</summary>
    public void Init(EBombType type, float damage)
    {
        _type = type;
        Collider?.SetLayer(type == EBombType.PLAYER ? BattleLayers.Ghost : BattleLayers.Bomb);
        _damage = damage;
        _use++;
        _hit.Clear();

        Transform.LocalScale = Vector2.Zero;
        _grow.Kill();
        _grow = Engine.Tweens.Scale(Transform, 1f, GrowSeconds).SetClock(TimeKind.Game).OnComplete(_grown);
        ScheduleOff(false);

        if (type == EBombType.PLAYER)
        {
            // The house was struck: the player pays even when the blast has hidden itself or been taken over.
            if (TimeManager.GetInstance is { } time)
            {
                var timer = default(TimeCallBack);
                timer = time.Invoke(lifeTime, () =>
                {
                    _hurts.Remove(timer);
                    HurtPlayer(damage);
                }, false, this);
                _hurts.Add(timer);
            }
        }

        foreach (var p in particles)
        {
            p.Stop(true, true);
            p.Play(true);
        }
    }

    protected override void OnFrame()
    {
        var scale = MathF.Abs(Transform.LossyScale.X);
        if (_ring is not null)
        {
            _ring.Alpha = 1f - (scale * scale);
        }

        if (_type != EBombType.GHOST || !(TimeManager.GetManageTime() > 0f) || Collider is not { } own)
        {
            return;
        }

        var physics = Engine.Physics;
        physics.OverlapCircle(Transform.Position, _range * scale, physics.Layers.MeetMask(own.Layer), _found);
        var use = _use;
        for (var i = 0; i < _found.Count && use == _use; i++)
        {
            var c = _found[i];
            if (ReferenceEquals(c, own) || _hit.Contains(c))
            {
                continue;
            }

            _hit.Add(c);

            // A bomb monster killed by this can set off the next blast, even this one taken over; the
            // walk stops then (the use count changes).
            Messages.Send(c.Node, BattleMessages.HIT_WITHOUT_BONUS, _damage);
        }
    }

    /// <summary>Strikes on the player still waiting to land.</summary>
    public int PendingHurts => _hurts.Count;

    /// <summary>At a stage start: the blast is put away and its pending strike on the player is cancelled.</summary>
    public void ResetBlast()
    {
        var time = TimeManager.GetInstance;
        foreach (var t in _hurts)
        {
            time?.CancelInvoke(t);
        }

        _hurts.Clear();
        _grow.Kill();
        Off();
    }

    protected override void OnDestroyed() => _hurts.Clear();

    protected override void OnHidden()
    {
        _found.Clear();
        _hit.Clear();
    }

    private static void HurtPlayer(float damage)
    {
        // The player's battle numbers as the monsters see them (the player manager in a battle).
        IPlayerCombat? player = GhostManager.GetInstance?.player ?? Game.Battle.Player.PlayerManager.GetInstance;
        player?.HpSend(-damage, false);
    }
}
