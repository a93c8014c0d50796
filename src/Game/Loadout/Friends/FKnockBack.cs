using System.Numerics;
using Game.Battle.Monsters;
using Platform;
using Platform.Particles;
using Platform.Tweening;

namespace Game.Loadout.Friends;

/// <summary>
/// The push skill's wave (on the effect "KnockBack"): its box sweeps the field to the right in one
/// second and pushes, and with a damage hurts, every monster it meets once.
/// </summary>
public sealed class FKnockBack : Component
{
    /// <summary>Where the box travels to, in world units, and the wave's particles' speed to the right.</summary>
    public static readonly Vector2 SweepEnd = new(16f, 0f);
    public const float SWEEP_SECONDS = 1f;
    public const float PARTICLE_SPEED_X = 16f;

    public float distance;
    public float damage;
    public ParticleSystem? _tornado;

    /// <summary>Vertical particle speed per lane, so the wave's particles follow the box toward (16, 0).</summary>
    public float[] toY = new float[FriendManager.LANES];

    public Node? box;

    private readonly Action _boxOff;
    private TweenHandle _sweep;

    public FKnockBack()
    {
        _boxOff = () => box?.SetActive(false);
    }

    public void SetToPosition(int line)
    {
        if (_tornado is { } t && line >= 0 && line < toY.Length)
        {
            t.VelocityOverLifetime = new Vector2(PARTICLE_SPEED_X, toY[line]);
        }
    }

    public void Play()
    {
        if (Node.GetComponent<ParticleSystem>() is { } own)
        {
            Battle.Effects.ParticleHelper.CustomPlay(own, Battle.Effects.EffectRelease.For(own));
        }

        if (box is null)
        {
            return;
        }

        _sweep.Kill();
        box.SetActive(false);
        box.Transform.Position = Transform.Position;
        box.SetActive(true);
        _sweep = Engine.Tweens.Move(box.Transform, SweepEnd, SWEEP_SECONDS).SetEase(Ease.Linear).OnComplete(_boxOff);
    }

    /// <summary>From the box, once for each collider it meets.</summary>
    public void HitMon(Transform tr)
    {
        Messages.Send(tr.Node, "KnockBack", distance);
        if (damage > 0f)
        {
            Messages.Send(tr.Node, GMonster.HIT_WITHOUT_METHOD, damage);
        }
    }

    public void SetStatus(float dis, float dmg)
    {
        distance = dis;
        damage = dmg;
    }
}
