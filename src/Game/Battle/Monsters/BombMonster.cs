using Game.Battle.Effects;
using Game.Battle.Hud;
using Platform;
using Platform.Animation;

namespace Game.Battle.Monsters;

/// <summary>
/// The self-exploding monster (kind 8). It walks its lane like any monster, but killed it blows up
/// among its neighbours, and at an ally house it blows up on the player one game second later.
/// Either way it counts as gone at once and is hidden where it exploded.
/// </summary>
public sealed class BombMonster : GMonster
{
    // Carried with the kind; the bomb monster's behaviour does not use them.
    public Transform[] _SummonPoint = [];
    public SkeletonAnimation? _skeleton;
    public int summonMonsterIndex = 7;
    public object? _entry;
    public bool IsComplete;

    /// <summary>Message "Hit": the player's own critical chance (no ally bonus), no sound, no slowing.</summary>
    public override void Hit(float damage)
    {
        if (IsDie)
        {
            return;
        }

        var player = Ghosts?.player;
        damage = MonsterHits.Critical(this, damage, player?.OwnCriPercent ?? 0f);
        Damage(damage);
        player?.Restore(damage);
    }

    /// <summary>Message "HitWithoutBonus": blasts, fire walls and allies.</summary>
    public override void HitWithoutBonus(float damage)
    {
        if (IsDie)
        {
            return;
        }

        HudTextManager.GetInstance?.Push(HudNumbers.F0(damage), 1f, Transform.Position);
        Damage(damage);
    }

    /// <summary>Message "Die" and a lethal hit: the blast that hurts the monsters around it.</summary>
    public override void Die()
    {
        if (IsDie)
        {
            return;
        }

        Explode(BombEffect.EBombType.GHOST);
    }

    /// <summary>Message "Attack" from an ally house: the blast that hurts the player after its lifetime.</summary>
    public override void Attack()
    {
        if (IsDie)
        {
            return;
        }

        Explode(BombEffect.EBombType.PLAYER);
    }

    private void Damage(float damage)
    {
        _remainHp -= damage;
        if (_remainHp <= 0f)
        {
            _remainHp = 0f;
            Die();
            return;
        }

        // Its bar is not given back when the battle clears the bars: it keeps updating the one it holds.
        ShowOwnBar();
    }

    private void Explode(BombEffect.EBombType type)
    {
        var at = Transform.Position;
        if (EffectManager.GetInstance?.GetEffect(EffectManager.BOMB_CHARACTER_EFFECT_KEY) is { } smoke)
        {
            smoke.Transform.Position = at;
            ParticleHelper.PlayReleased(smoke);
        }

        if (MageCollector.GetInstance?.GetBombEffect() is { } blast)
        {
            blast.Transform.Position = at;
            blast.lifeTime = 1f;
            blast.Init(type, _mData._attack);
            blast.Node.SetActive(true);
        }

        PlaySfx("suicide");

        // Gone at once: tweens and timers of this life end, it leaves its lane (counted) and hides.
        EndLife();
        IsDie = true;
        Ghosts?.Remove(this, _gLine);
        Node.SetActive(false);
    }
}
