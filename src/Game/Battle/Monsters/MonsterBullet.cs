using System.Numerics;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Foundation.Resources;
using Platform;
using Platform.Tweening;

namespace Game.Battle.Monsters;

/// <summary>
/// One pooled projectile of the monsters and bosses. The monster manager puts it at the shooter,
/// shows it and starts an arc or a straight flight at an ally attack point; on arrival it hurts the
/// player, unless the player's reflection sends an ordinary monster's bullet back to its shooter.
/// Its tweens run on the scaled clock, so a pause holds them; hidden in flight it does nothing more.
/// </summary>
public sealed class MonsterBullet : Component
{
    public const float ARC_TIME = 2f;
    public const float STRAIGHT_TIME = 1f;
    public const float ARC_LIFT = 2f;
    public const float ARC_SPIN = 720f;

    public enum BulletType
    {
        NORMAL = 0,
        BOSS = 1,
    }

    public float _damage;
    public Transform? _start;
    public Transform? _end;
    public bool _IsBoss;
    public SpriteRenderer? _renderer;
    public string _hitPlaySfxKey = string.Empty;
    public string _hitPlayEffectKey = string.Empty;

    private readonly Action _arrive;
    private readonly Action _returned;
    private TweenHandle _flight;
    private TweenHandle _spin;

    // The shooter's life at launch: a reflected bullet only hits the monster that fired it.
    private GMonster? _shooter;
    private int _shooterLife;

    public MonsterBullet()
    {
        _arrive = Arrive;
        _returned = Returned;
    }

    protected override void OnCreated() => _renderer ??= Node.GetComponent<SpriteRenderer>() ?? FindRenderer(Node);

    protected override void OnHidden()
    {
        // Hidden in flight (a new floor, a new stage): the flight ends here and reports nothing.
        _flight.Kill();
        _spin.Kill();
        _flight = _spin = default;
    }

    /// <summary>An arc flight of 2 seconds at the target, turning twice on the way.</summary>
    public void Shoot(Transform shooter, Transform target, float damage, bool IsBoss, int bulletIndex)
    {
        Begin(shooter, target, damage, IsBoss, bulletIndex, 1f);
        var y = Transform.Position.Y;
        _flight = Engine.Tweens.Jump(Transform, target.Position, y + ARC_LIFT, 1, ARC_TIME).SetEase(Ease.InSine).OnComplete(_arrive);
        _spin = Engine.Tweens.Rotate(Transform, ARC_SPIN, ARC_TIME, RotateMode.Exact).SetRelative().SetEase(Ease.Linear);
    }

    /// <summary>A straight flight of 1 second at the target.</summary>
    public void Straight(Transform shooter, Transform target, float damage, bool IsBoss, int bulletIndex, float scale)
    {
        Begin(shooter, target, damage, IsBoss, bulletIndex, scale);
        _flight = Engine.Tweens.Move(Transform, target.Position, STRAIGHT_TIME).SetEase(Ease.InSine).OnComplete(_arrive);
    }

    public void SetSfx(string str) => _hitPlaySfxKey = str;

    public void SetEffect(string str) => _hitPlayEffectKey = str;

    /// <summary>Arrival at the target: back to the shooter by the player's reflection, else a hit on the player.</summary>
    public void Reflection()
    {
        var player = GhostManager.GetInstance?.player;
        if (!_IsBoss && player is not null && Engine.Random.Value() < player.Reflection)
        {
            ReflectionShoot();
            return;
        }

        var at = Transform.Position;
        HudTextManager.GetInstance?.PlayerPush(HudNumbers.F0(-_damage), 1f, at);
        player?.HpSend(_damage, true);
        PlayEffect(_hitPlayEffectKey, at);
        Node.SetActive(false);
        SoundManager.GetInstance?.PlaySfx(_hitPlaySfxKey);
    }

    /// <summary>The return flight to the shooter, with the reflection's glint beside it.</summary>
    public void ReflectionShoot()
    {
        if (_start is not { } start)
        {
            Node.SetActive(false);
            return;
        }

        var to = start.Position;
        var lift = Transform.Position.Y + ARC_LIFT;
        if (EffectManager.GetInstance?.GetEffect(EffectManager.RELFECTION_KEY) is { } glint)
        {
            glint.Transform.Position = Transform.Position;
            ParticleHelper.PlayReleased(glint);
            Engine.Tweens.Jump(glint.Transform, to, lift, 1, ARC_TIME).SetEase(Ease.InSine);
        }

        _spin.Kill();
        _flight = Engine.Tweens.Jump(Transform, to, lift, 1, ARC_TIME).SetEase(Ease.InSine).OnComplete(_returned);
    }

    private void Begin(Transform shooter, Transform target, float damage, bool isBoss, int bulletIndex, float scale)
    {
        _flight.Kill();
        _spin.Kill();
        Transform.LocalRotation = 0f;
        Transform.LocalScale = new Vector2(scale);
        if (_renderer is { } r)
        {
            r.Sprite = SpriteCollector.GetInstance?.GetMonsterBullet(bulletIndex);
        }

        _start = shooter;
        _end = target;
        _IsBoss = isBoss;
        _damage = damage;
        _shooter = FindShooter(shooter);
        _shooterLife = _shooter?.Life ?? 0;
    }

    private void Arrive()
    {
        _flight = default;
        if (Node.ActiveInHierarchy)
        {
            Reflection();
        }
    }

    private void Returned()
    {
        _flight = default;
        if (!Node.ActiveInHierarchy)
        {
            return;
        }

        // The shooter died, or its object serves another monster now: the bullet just vanishes.
        if (_shooter is { } m && m.Node.ActiveInHierarchy && !m.IsDie && m.Life == _shooterLife && _start is { } start)
        {
            var damage = (float)(GhostManager.GetInstance?.player?.NormalDamage ?? 0d);
            Messages.Send(start.Node, GMonster.HIT_METHOD, damage);
            Messages.Send(start.Node, BattleMessages.PLAY_EFFECT, EffectManager.RANGEMONSTER_EFFECT_KEY);
            SoundManager.GetInstance?.PlaySfx(_hitPlaySfxKey);
        }

        Node.SetActive(false);
    }

    private static void PlayEffect(string key, Vector2 at)
    {
        if (key.Length == 0 || EffectManager.GetInstance?.GetEffect(key) is not { } effect)
        {
            return;
        }

        effect.Transform.Position = at;
        ParticleHelper.PlayReleased(effect);
    }

    private static GMonster? FindShooter(Transform shooter)
    {
        for (var n = shooter.Node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<GMonster>() is { } m)
            {
                return m;
            }
        }

        return null;
    }

    private static SpriteRenderer? FindRenderer(Node node)
    {
        foreach (var child in node.Children)
        {
            if (child.GetComponent<SpriteRenderer>() is { } r)
            {
                return r;
            }
        }

        return null;
    }
}
