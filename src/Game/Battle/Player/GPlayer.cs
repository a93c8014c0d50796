using System.Numerics;
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Loadout.Items;
using Game.Progression.Achievements;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Game.Battle.Player;

/// <summary>
/// The player character: charges the gauge while the attack button is held, shows the aiming dots
/// and throws the selected bomb kind on release; also throws at a target for auto play, and has its
/// clones throw along while the ninja skill runs. Every number is read from
/// <see cref="PlayerManager"/> at the throw; every bomb comes from <see cref="BulletManager"/>.
/// </summary>
public sealed class GPlayer : Component
{
    public const string ReadyTrigger = "Ready";
    public const string ShootTrigger = "Shoot";

    /// <summary>The whoosh of a bomb leaving the hand.</summary>
    public const string ThrowSound = "friend_attack";

    /// <summary>Launch speed of a manual throw per unit of power (the dots and the physics agree on it).</summary>
    public const float LaunchSpeed = 6.65f;

    /// <summary>Half the aiming arc's gravity: 0.5 x 9.8 x 3, as a float just above 14.7.</summary>
    public const float HalfGravity = 14.700001f;

    /// <summary>Seconds of flight between two aiming dots.</summary>
    public const float DotStep = 0.08f;

    /// <summary>Apex of the clones' auto throws but the normal one.</summary>
    public const float CloneApex = 5f;

    private static readonly Vector2 ThrowDirection = new(1f, 1.4f);

    public AttackType _attackType = AttackType.NORMAL;
    public SpriteRenderer? _headRender;
    public SpriteRenderer? _bodyRender;
    public SpriteRenderer? _legRender;
    public SpriteRenderer? _left;
    public SpriteRenderer? _right;
    public Dummy[] dummys = [];
    public PlayerUpDown? moveScript;
    public Swipe? swipe;
    public UIImage? _gageBar;
    public DotLine? _line;
    public Animator? _anim;
    public float _gage;
    public float touchTime;
    public float pressTime;
    public float maxTouchTime = 1.2f;
    public bool convert;
    public float cos;
    public float sin;
    public int _entity;
    public bool IsDummyActive;
    public bool IsLockWeapon;
    public bool Isinit;
    public float summonDiffer;
    public bool CanShoot;
    public bool IsAutoAttack;

    /// <summary>Battle set-up; only the first call of a scene load does anything.</summary>
    public void Init()
    {
        if (Isinit)
        {
            return;
        }

        _anim = Node.GetComponent<Animator>();
        if (PlayerManager.GetInstance is { } pm)
        {
            pm._fReady += Ready;
            pm._fShoot += Shoot;
            pm._fCharge += Charge;
        }
        else
        {
            Log.Error("GPlayer: there is no PlayerManager, so the attack button throws nothing.");
        }

        DressUp();
        Transform.LocalPosition = new Vector2(Transform.LocalPosition.X, 0f);
        foreach (var d in dummys)
        {
            Copy(_headRender, d._head);
            Copy(_bodyRender, d._body);
            Copy(_legRender, d._legs);
        }

        var dir = Vector2.Normalize(ThrowDirection);
        var degrees = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        cos = MathF.Cos(degrees * 0.017453292f);
        sin = MathF.Sin(degrees * 0.017453292f);
        if (InitManager.GetInstance is { } init)
        {
            maxTouchTime = init.maxTouchTime;
        }

        if (Monsters.GhostManager.GetInstance is { } ghosts && Loadout.Friends.FriendManager.GetInstance?.HouseOf(0) is { } house)
        {
            summonDiffer = ghosts.GenPoint[0].X - house.Position.X;
        }
        Isinit = true;
    }

    // A challenge run wears the basic slots of the hard-mode set, a normal battle the normal set.
    private void DressUp()
    {
        if (PlayerStat.GetInstance is not { } stat || SpriteCollector.GetInstance is not { } sprites)
        {
            return;
        }

        var hard = GameFrameWork.GetInstance is { g_CurrentMODE: EGameMode.CHALLENGE };
        Wear(_headRender, sprites.GetItemSprite(Worn(stat._equipHead, stat._HardEquipHead, hard)._index, 0));
        Wear(_bodyRender, sprites.GetItemSprite(Worn(stat._equipTop, stat._HardEquipTop, hard)._index, 1));
        Wear(_legRender, sprites.GetItemSprite(Worn(stat._equipBottom, stat._HardEquipBottom, hard)._index, 2));
    }

    private static ItemData Worn(ItemData normal, ItemData[] hardSlots, bool hard) =>
        hard && hardSlots.Length > 0 ? hardSlots[0] : normal;

    // No item sprite (no catalogue loaded) keeps the scene's default look.
    private static void Wear(SpriteRenderer? renderer, Sprite? sprite)
    {
        if (renderer is not null && sprite is not null)
        {
            renderer.Sprite = sprite;
        }
    }

    private static void Copy(SpriteRenderer? from, SpriteRenderer? to)
    {
        if (from is not null && to is not null)
        {
            to.Sprite = from.Sprite;
        }
    }

    /// <summary>Throw power for a gauge ratio: 0.8 empty, 2.3 full.</summary>
    public static float Power(float gage) => Math.Clamp((gage * 1.5f) + 0.8f, 0.8f, 3.6f);

    /// <summary>Where the aiming arc is after t seconds, from the throw's start, for a power.</summary>
    public Vector2 ArcPoint(float power, float t)
    {
        var s = (ThrowDirection * power * LaunchSpeed).Length();
        return new Vector2(t * s * cos, (t * s * sin) - (HalfGravity * t * t));
    }

    public void Ready()
    {
        _anim?.SetTrigger(ReadyTrigger);
        _line?.Node.SetActive(true);
        if (IsDummyActive)
        {
            foreach (var d in dummys)
            {
                d.Ready();
            }
        }
    }

    /// <summary>One step of the charge's ping-pong, on the engine's frame time.</summary>
    public void Charge()
    {
        var dt = Time.ScaledDelta;
        float next;
        if (pressTime > maxTouchTime)
        {
            convert = true;
            next = maxTouchTime - dt;
        }
        else if (pressTime < 0f)
        {
            convert = false;
            next = 0.01f + dt;
        }
        else
        {
            next = convert ? pressTime - dt : pressTime + dt;
        }

        pressTime = touchTime = next;
        _gage = next / maxTouchTime;
        DrawLine(0);
    }

    public void Shoot()
    {
        _entity++;
        AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.TAPBOMB, 1);
        SoundManager.GetInstance?.PlaySfx(ThrowSound);
        var power = Power(_gage);
        switch (_attackType)
        {
            case AttackType.MULTI:
                MultiShoot(power);
                break;
            case AttackType.INFINITE:
                InfiniteShoot(power);
                break;
            case AttackType.FIRE:
                FireShoot(power);
                break;
            default:
                NormalShoot(power);
                break;
        }

        EndCharge();
        _anim?.SetTrigger(ShootTrigger);
        foreach (var d in dummys)
        {
            d.Shoot();
        }
    }

    /// <summary>Drops a charge in progress without throwing (auto play took the button over).</summary>
    public void CancelCharge() => EndCharge();

    private void EndCharge()
    {
        pressTime = touchTime = _gage = 0f;
        _line?.Node.SetActive(false);
    }

    /// <summary>Places the aiming dots for the current gauge.</summary>
    public void DrawLine(int amount)
    {
        if (_line is null)
        {
            return;
        }

        var power = Power(_gage);
        for (var i = 0; i < _line.dots.Length; i++)
        {
            _line.Place(i, ArcPoint(power, DotStep * i));
        }
    }

    public void NormalShoot(float power)
    {
        if (Managers() is not var (pm, bm))
        {
            return;
        }

        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is { } from)
            {
                Prepared(bm.GetBullet(), from, pm, pm._normalDamage, true).Normal(power);
            }
        }
    }

    public void MultiShoot(float power)
    {
        if (Spend(_attackType, power) is not var (pm, bm))
        {
            return;
        }

        var n = pm._multiAmount + pm._bonusUtil;
        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is not { } from)
            {
                continue;
            }

            for (var i = 0; i < n; i++)
            {
                var t = FanStep(i, n);
                Prepared(bm.GetBullet(), from, pm, pm._multiDamage, true)
                    .Multi(power, GArrow.Lerp(0.6f, 1f, t), GArrow.Lerp(0.75f, 1.4f, t));
            }
        }
    }

    public void InfiniteShoot(float power)
    {
        if (Spend(_attackType, power) is not var (pm, bm))
        {
            return;
        }

        var pierce = pm._infiAmount + (int)pm._bonusUtil;
        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is { } from)
            {
                // Clones' piercing bombs hit as hard as a normal bomb.
                Prepared(bm.GetInfi(), from, pm, k < 0 ? pm._infiDamage : pm._normalDamage, true).Infi(power, pierce);
            }
        }
    }

    public void FireShoot(float power)
    {
        if (Spend(_attackType, power) is not var (pm, bm))
        {
            return;
        }

        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is { } from)
            {
                PreparedFire(bm, from, pm, k < 0).Fire(power);
            }
        }
    }

    public void ANormalShoot(Vector2 target)
    {
        if (Managers() is not var (pm, bm))
        {
            return;
        }

        var h = GetHeight(target);
        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is { } from)
            {
                Prepared(bm.GetBullet(), from, pm, pm._normalDamage, true).Normal(target, h);
            }
        }
    }

    public void AMultiShoot(Vector2 target)
    {
        if (Spend(AttackType.MULTI, null) is not var (pm, bm))
        {
            return;
        }

        var n = (int)pm._multiAmount + (int)pm._bonusUtil;
        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is not { } from)
            {
                continue;
            }

            var h = k < 0 ? GetHeight(target) : CloneApex;
            for (var i = 0; i < n; i++)
            {
                Prepared(bm.GetBullet(), from, pm, pm._multiDamage, true).Multi(target, FanStep(i, n), h);
            }
        }
    }

    public void AInfiniteShoot(Vector2 target)
    {
        if (Spend(AttackType.INFINITE, null) is not var (pm, bm))
        {
            return;
        }

        var pierce = pm._infiAmount + (int)pm._bonusUtil;
        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is { } from)
            {
                Prepared(bm.GetInfi(), from, pm, k < 0 ? pm._infiDamage : pm._normalDamage, true)
                    .Infi(target, pierce, k < 0 ? GetHeight(target) : CloneApex);
            }
        }
    }

    public void AFireShoot(Vector2 target)
    {
        if (Spend(AttackType.FIRE, null) is not var (pm, bm))
        {
            return;
        }

        for (var k = -1; k < dummys.Length; k++)
        {
            if (Thrower(k) is { } from)
            {
                PreparedFire(bm, from, pm, k < 0).Fire(target, k < 0 ? GetHeight(target) : CloneApex);
            }
        }
    }

    /// <summary>Apex of an auto throw: 3 at x 4 rising to 5 at x 14.</summary>
    public float GetHeight(Vector2 target) => GArrow.Lerp(3f, 5f, (target.X - 4f) * 0.1f);

    public void ChangeWeapon(int weaponNumber)
    {
        if (IsLockWeapon)
        {
            return;
        }

        _attackType = (AttackType)weaponNumber;
        touchTime = 0f;
        CanShoot = false;
        swipe?.ChangeUIScale(weaponNumber);
    }

    /// <summary>Locks the special bombs (or lifts the lock); either way NORMAL is selected.</summary>
    public void LockWeapon(bool IsLock)
    {
        IsLockWeapon = IsLock;
        _attackType = AttackType.NORMAL;
        touchTime = 0f;
        CanShoot = false;
        swipe?.ChangeUIScale(0);
    }

    public bool LockWeapon() => IsLockWeapon;

    /// <summary>Shows the first amount clones (no more than there are) in the player's sweep phase.</summary>
    public void ActiveDummy(int amount)
    {
        IsDummyActive = true;
        var shown = Math.Clamp(amount, 0, dummys.Length);
        if (shown < amount)
        {
            Log.Warning($"GPlayer: {amount} clones asked for, {dummys.Length} exist.");
        }

        for (var i = 0; i < shown; i++)
        {
            dummys[i].Node.SetActive(true);
            dummys[i].SetState(moveScript?.Y ?? 0f, moveScript?.up ?? true);
        }
    }

    public void DeActiveDummy()
    {
        IsDummyActive = false;
        foreach (var d in dummys)
        {
            d.Node.SetActive(false);
        }
    }

    public void Release() => CanShoot = true;

    public void AutoAttack(bool autoAttack) => IsAutoAttack = autoAttack;

    public void Sort(int i) => SortParts(i, _right, _left, _bodyRender, _legRender, _headRender);

    internal static void SortParts(int i, SpriteRenderer? right, SpriteRenderer? left, SpriteRenderer? body, SpriteRenderer? legs, SpriteRenderer? head)
    {
        SetOrder(right, 3 * i);
        SetOrder(left, i);
        SetOrder(body, 2 * i);
        SetOrder(legs, 2 * i);
        SetOrder(head, 2 * i);
    }

    private static void SetOrder(SpriteRenderer? r, int order)
    {
        if (r is not null)
        {
            r.SortingOrder = order;
        }
    }

    protected override void OnFrame()
    {
        if (_gageBar is not null)
        {
            _gageBar.FillAmount = pressTime / maxTouchTime;
        }

        _anim?.Step(TimeManager.GetManageTime());
    }

    // A special throw spends one of its stock. With the stock empty a held throw goes out as a
    // normal bomb (fallbackPower) and an auto throw is dropped; either way the caller throws nothing.
    private (PlayerManager, BulletManager)? Spend(AttackType type, float? fallbackPower)
    {
        if (Managers() is not var (pm, bm))
        {
            return null;
        }

        pm.UseBullet(type, out var use);
        if (use)
        {
            return (pm, bm);
        }

        if (fallbackPower is { } power)
        {
            NormalShoot(power);
        }

        return null;
    }

    private (PlayerManager, BulletManager)? Managers()
    {
        if (PlayerManager.GetInstance is { } pm && BulletManager.GetInstance is { } bm)
        {
            return (pm, bm);
        }

        Log.Error("GPlayer: a throw needs the PlayerManager and the BulletManager of the battle scene.");
        return null;
    }

    // -1 is the player; a clone throws along only while the clones are on and it is shown.
    private SpriteRenderer? Thrower(int k)
    {
        if (k < 0)
        {
            return _bodyRender;
        }

        var d = dummys[k];
        return IsDummyActive && d.Node.ActiveInHierarchy ? d._body : null;
    }

    // One bomb alone has no spread: it takes the flattest line instead of 0/0.
    private static float FanStep(int i, float n) => n > 1f ? i / (n - 1f) : 0f;

    // The clones' fire bombs keep their size.
    private FireBomb PreparedFire(BulletManager bm, SpriteRenderer from, PlayerManager pm, bool scaled)
    {
        var bomb = Prepared(bm.GetFire(), from, pm, pm._fireDamage, scaled);
        bomb._lifeTime = pm._fireTime;
        bomb._range = pm._fireRange + pm._bonusUtil;
        return bomb;
    }

    // Takes a pooled bomb to the thrower's body, at full size and shown, with this throw's damage and id.
    private T Prepared<T>(T bomb, SpriteRenderer from, PlayerManager pm, double damage, bool scaled)
        where T : GArrow
    {
        var t = bomb.Transform;
        t.Position = from.Transform.Position;
        t.LocalScale = Vector2.One;
        bomb.Node.SetActive(true);
        if (scaled)
        {
            Engine.Tweens.Scale(t, pm._bonusBlt, 0.3f);
        }

        bomb.SetDamage(damage * pm._bonusAtk);
        bomb.SetEntity(_entity);
        return bomb;
    }
}
