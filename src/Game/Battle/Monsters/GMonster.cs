using System.Numerics;
using Game.Battle.Effects;
using Game.Battle.Flow;
using Game.Battle.Hud;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Battle.Monsters;

/// <summary>
/// One pooled monster of a battle, and the base of the bomb monster and the bosses. The monster
/// manager sets it up with a kind, a level and a lane; it walks left, stops and shoots when ranged,
/// strikes the ally house when melee, takes the player's hits and any other damage by message, and
/// leaves its lane list when it dies or strikes. Stepped every frame by the game step.
/// What does not vary between kinds lives in collaborators it owns (walking and knock-back, the
/// house strike, hit points and their display, the shot timer, the tweens of one life), so a boss
/// overrides the slots it changes and nothing else.
/// </summary>
public class GMonster : Component, IEffect, ISummon
{
    public const string HIT_METHOD = BattleMessages.HIT;
    public const string HIT_WITHOUT_METHOD = BattleMessages.HIT_WITHOUT_BONUS;

    /// <summary>A ranged monster stands once its x is below its range minus this (and its offset).</summary>
    public const float RANGE_LINE = 5.7f;

    /// <summary>How much further left each ranged monster placed behind it makes it stop.</summary>
    public const float RANGE_STACK = 0.5f;

    public const float SLOW_TIME = 3f;
    public const float REVIVE_TIME = 3f;
    public const float TILT_TIME = 0.5f;
    public const float KNOCK_TIME = 1f;

    /// <summary>Frame numbers of a kind's sprite set.</summary>
    public enum EAnimSprite
    {
        WALK1 = 0,
        WALK2 = 1,
        READY1 = 2,
        READY2 = 3,
        ATTACK = 4,
        DIE = 5,
    }

    public MonsterStat _mData;
    public float _remainHp;
    public float _maxHp;
    public int _gLine;
    public Animator? anim;
    public SpriteRenderer? _mRend;
    public SpriteArray array = SpriteArray.Empty;
    public TweenHandle tween;
    public bool IsBoss;
    public int _mLevel;
    public bool IsSummonMonster;
    public Collider2D? _mcollider;
    public int myBulletIndex;
    public int _currentEntity;
    public TweenHandle shakeTween;
    public Vector2 _lastPos;
    public Vector2 _hud_Offset = new(0f, 1f);
    protected internal HpBar? _hpBar;
    public float hitSpeed = 1f;
    public bool IsCool;
    public float _soloPriority;
    public float _finalPriority;
    public int _aroundGroup;

    /// <summary>Dead (or waiting to revive). A pool member that never lived counts as dead.</summary>
    public bool IsDie = true;

    public float _offset;
    public float _attack_Inteval;
    public bool IsAttack;

    private static readonly List<Collider2D> s_around = new(32);

    private readonly Action<int> _setOffSet;
    private readonly Action _return;
    private readonly Action _showAgain;
    private readonly Action _revive;
    private readonly Action _reviveWalk;
    private readonly Action _die;
    private readonly Action _shakeEnd;

    private readonly MonsterWalk _walk;
    private readonly MonsterHouseStrike _strike;
    private readonly MonsterHealth _health;
    private readonly MonsterShooter _shooter;
    private readonly MonsterLifeTweens _lifeTweens = new();

    // A tween can be "set" after its handle ended: the house attack keeps the monster still to the end.
    private bool _tweenSet;
    private bool _inRangeEvent;
    private bool _reviving;

    // Every pending timer of this monster, so a death or a new life can cancel them.
    private TimeCallBack? _slowTimer;
    private TimeCallBack? _showTimer;
    private TimeCallBack? _reviveTimer;
    private TimeCallBack? _reviveWalkTimer;

    private Vector2 _scenePosition;

    public GMonster()
    {
        _setOffSet = SetOffSet;
        _return = Return;
        _showAgain = ShowAgain;
        _revive = Revive;
        _reviveWalk = ReviveWalk;
        _die = Die;
        _shakeEnd = ShakeEnd;
        _walk = new MonsterWalk(this);
        _strike = new MonsterHouseStrike(this);
        _health = new MonsterHealth(this);
        _shooter = new MonsterShooter(this);
    }

    /// <summary>Counts the lives of this pool member (each set-up starts one), so a late reply can tell a new life from its own.</summary>
    public int Life { get; protected set; }

    /// <summary>In its monster manager's lane list; set and cleared by the manager only.</summary>
    public bool InLane { get; internal set; }

    /// <summary>A ranged kind: it stops at its range and shoots.</summary>
    public bool IsRanged => _mData._distance > 0f;

    /// <summary>The running knock-back jump or house attack keeps the monster from walking.</summary>
    public bool IsTweenSet => _tweenSet;

    /// <summary>Tweens of this life still running (a new life or a death ends them all).</summary>
    public int LifeTweenCount => _lifeTweens.ActiveCount;

    protected static GhostManager? Ghosts => GhostManager.GetInstance;

    protected static float ObjTime => TimeManager.GetManageTime();

    protected override void OnCreated()
    {
        anim ??= Node.GetComponent<Animator>();
        _mRend ??= anim?.Renderer ?? Node.GetComponent<SpriteRenderer>();
        _mcollider ??= Node.GetComponent<Collider2D>();
        _scenePosition = Transform.Position;
    }

    protected override void OnHidden()
    {
        // Hidden for any reason, a ranged monster must not go on stacking behind the new ones.
        LeaveRange();
    }

    public int GetLine() => _gLine;

    public Transform GetPosition() => Transform;

    /// <summary>Set-up by the monster manager: a new life of kind <paramref name="index"/> at a level in a lane; shows the monster.</summary>
    public virtual void Init(int index, int monsterLevel, int line)
    {
        Life++;
        EndLife();
        _mData = Levelled(index, monsterLevel);
        _remainHp = _maxHp = _mData._hp;
        _offset = 0f;
        IsSummonMonster = false;
        IsCool = false;
        IsBoss = false;
        IsDie = false;
        IsAttack = false;
        _mLevel = monsterLevel;
        _attack_Inteval = 0f;
        if (IsRanged)
        {
            JoinRange();
        }

        SetCollider(true);
        array = SpriteCollector.GetInstance?.GetMonsterSprite(index) ?? SpriteArray.Empty;
        _gLine = line;
        hitSpeed = 1f;
        myBulletIndex = 0;
        Ghosts?.Add(this, line);
        Transform.LocalRotation = 0f;
        SetLaneLayer(line);

        // Shown before the animator enters "Walk": its frame events need an active receiver.
        Node.SetActive(true);
        PlayWalk();
    }

    /// <summary>Set-up as a summoned minion; keeps its level, boss flag and bullet sprite.</summary>
    public virtual void Respone(int index, int monsterLevel, int line)
    {
        Life++;
        EndLife();
        _mData = Levelled(index, monsterLevel);
        _remainHp = _maxHp = _mData._hp;
        _offset = 0f;
        SetCollider(true);
        array = SpriteCollector.GetInstance?.GetMonsterSprite(index) ?? SpriteArray.Empty;
        _gLine = line;
        hitSpeed = 1f;
        Transform.LocalRotation = 0f;
        IsDie = false;
        IsAttack = false;
        IsCool = false;
        IsSummonMonster = true;
        SetLaneLayer(line);
        Node.SetActive(true);
        anim?.SetTrigger("Walk");
        Ghosts?.Add(this, line);
    }

    /// <summary>The kind's row with hit points, speed and attack raised to the level.</summary>
    public static MonsterStat Levelled(int index, int level)
    {
        var data = MonsterData.GetInstance;
        if (data is null || index < 0 || index >= data.stat.Count)
        {
            Log.Error("monster kind " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not in the monster table");
            return default;
        }

        var s = data.GetMonsterData(index);
        s._hp += level * s._hp_levelBonus;
        s._speed += level * s._speed_levelBonus;
        s._attack += level * s._attack_levelBonus;
        return s;
    }

    protected override void OnFrame()
    {
        if (_tweenSet)
        {
            return;
        }

        var dt = ObjTime;
        if (IsRanged && Transform.Position.X < _mData._distance - RANGE_LINE - _offset)
        {
            AttackWait();
        }
        else
        {
            _walk.Step(dt);
        }

        // TutorialManager.CanProcessTime() is the same state the clock reads: a tutorial step holds game time.
        var held = TimeManager.GetInstance?.TutorialHoldsTime?.Invoke() ?? false;
        anim?.Step(held ? Time.ScaledDelta : dt);
    }

    /// <summary>While a ranged monster stands: the shooting animation and the shot timer.</summary>
    public virtual void AttackWait()
    {
        anim?.SetTrigger("Range");
        if (_shooter.Due(ObjTime, Ghosts?.IsTutorial ?? false))
        {
            anim?.SetTrigger("Shoot");
            RangeAttack();
        }
    }

    /// <summary>An arc bullet from the monster at the ally attack point of its lane.</summary>
    public virtual void RangeAttack() =>
        Ghosts?.Shoot(Transform, AttackPoint(_gLine), -_mData._attack, IsBoss, myBulletIndex, "attacked_far", "Mon_Range_Atk");

    public void RangeAttack(Transform startPoint) =>
        Ghosts?.Shoot(startPoint, AttackPoint(_gLine), -_mData._attack, IsBoss, myBulletIndex, "", "");

    public virtual void StraightAttack(Transform startPoint, string soundKey, string effectKey) =>
        Ghosts?.Straight(startPoint, AttackPoint(_gLine), -_mData._attack, IsBoss, myBulletIndex, 1f, soundKey, effectKey);

    public virtual void StraightAttack(Transform startPoint, int line, string soundKey, string effectKey) =>
        Ghosts?.Straight(startPoint, AttackPoint(line), -_mData._attack, IsBoss, myBulletIndex, 1f, soundKey, effectKey);

    /// <summary>The ally attack point of a lane, where shots aim and strikes land; none without the ally manager.</summary>
    protected static Transform? AttackPoint(int line) => Loadout.Friends.FriendManager.GetInstance?.AttackPointOf(line);

    /// <summary>Listener of the manager's ranged-placement event: one more ranged monster behind in this lane.</summary>
    public void SetOffSet(int i)
    {
        if (i == _gLine)
        {
            _offset += RANGE_STACK;
        }
    }

    /// <summary>Message "Hit": a hit of the player's weapons, with critical hit, life steal and slowing.</summary>
    public virtual void Hit(float damage)
    {
        if (IsDie)
        {
            return;
        }

        PlaySfx("bomb");
        var player = Ghosts?.player;
        var critical = player is not null && Engine.Random.Value() < player.GetCriPercent();
        if (critical)
        {
            damage *= player!.CriPow;
            player.TotalAttack(_currentEntity);
        }

        if (_health.Take(damage, critical))
        {
            Slow();
        }

        player?.Restore(damage);
    }

    /// <summary>Message "HitWithoutBonus": any other damage; no sound, critical hit, slowing or life steal.</summary>
    public virtual void HitWithoutBonus(float damage)
    {
        if (IsDie)
        {
            return;
        }

        _health.Take(damage, critical: false);
    }

    /// <summary>Slows the walk for 3 game seconds; hits during a slow neither renew nor deepen it.</summary>
    public void Slow()
    {
        if (IsCool || IsDie)
        {
            return;
        }

        IsCool = true;
        hitSpeed = Ghosts?.player?.Slow ?? 1f;
        _slowTimer = Invoke(SLOW_TIME, _return);
    }

    private void Return()
    {
        _slowTimer = null;
        if (!IsDie)
        {
            hitSpeed = 1f;
            IsCool = false;
        }
    }

    /// <summary>Takes an HP bar on the first hit that does not kill, and shows the remaining hit points on it.</summary>
    protected void ShowBar() => _health.ShowBar();

    /// <summary>As <see cref="ShowBar"/> without joining the bar-clear event: the bomb monster and the bosses keep their bar.</summary>
    protected void ShowOwnBar()
    {
        if (IsDie)
        {
            return;
        }

        // Not joining the event, it is not told when a revive's field clear hides its bar, which
        // the pool may then hand to another monster: such a bar is no longer its own.
        if (_hpBar is { } held && (!held.Node.ActiveSelf || !ReferenceEquals(held.trs, Transform)))
        {
            _hpBar = null;
        }

        if (_hpBar is null && Ghosts?.GetHpBar() is { } bar)
        {
            _hpBar = bar;
            bar.ImageOn(Transform, _hud_Offset);
        }

        _hpBar?.SetAmount(_maxHp <= 0f ? 0f : _remainHp / _maxHp);
    }

    /// <summary>Message "SetEntity": the throw whose bomb touched the monster last.</summary>
    public void SetEntity(int entity) => _currentEntity = entity;

    /// <summary>Message "PlayEffect": the hit effect of that key at the monster.</summary>
    public virtual void PlayEffect(string effectKey)
    {
        if (IsDie)
        {
            return;
        }

        PlayEffectAt(effectKey, Transform.Position, 2f);
    }

    /// <summary>Plays a pooled effect at a point; it leaves the pause list once its pass is over.</summary>
    protected internal static void PlayEffectAt(string effectKey, Vector2 at, float startSize)
    {
        if (EffectManager.GetInstance?.GetEffect(effectKey) is not { } effect)
        {
            return;
        }

        effect.Transform.Position = at;
        effect.StartSize = startSize;
        ParticleHelper.CustomPlay(effect, EffectRelease.For(effect));
    }

    /// <summary>Message "FireExplo": brings a fire wall to the monster's height.</summary>
    public void FireExplo(Transform tr) => tr.Position = new Vector2(tr.Position.X, Transform.Position.Y);

    /// <summary>Message "Die": death without reward. A monster already dead stays as it is.</summary>
    public virtual void Die()
    {
        // Two lethal hits in one step reach here twice; only the first counts.
        if (IsDie && !_reviving)
        {
            return;
        }

        KillTween();
        CancelTimers();
        LeaveRange();
        if (_mData.IsBoss && GameFrameWork.GetInstance is { } flow)
        {
            flow.killBoss++;
        }

        HpBarOff();
        IsDie = true;
        _reviving = false;
        Ghosts?.Remove(this, _gLine);
        Node.SetActive(false);
    }

    /// <summary>Message "HpBarOff" and listener of the manager's bar-clear event: forgets the bar.</summary>
    public void HpBarOff() => _health.DropBar();

    /// <summary>Message "Attack" from an ally house: tilt back, strike forward, then gone.</summary>
    public virtual void Attack()
    {
        if (IsAttack || IsDie)
        {
            return;
        }

        _strike.Begin();
    }

    /// <summary>Message "KnockBack": a jump back by the distance; the monster walks again when it lands.</summary>
    public virtual void KnockBack(float distance)
    {
        if (IsDie)
        {
            return;
        }

        _walk.KnockBack(distance);
    }

    public void ToRight() => _walk.TurnBack();

    public void ToSt() => _walk.Land();

    /// <summary>A spin there and back, then death; nothing in the battle calls it.</summary>
    public void ToLeft() => SetTween(Rotation(90f, TILT_TIME).SetLoops(2, LoopType.Yoyo).OnComplete(_die));

    /// <summary>A short shake that ends a little further right each time (boss 1's weak-point hits).</summary>
    public virtual void Shake()
    {
        float x;
        if (shakeTween != default)
        {
            shakeTween.Complete();
            x = _lastPos.X;
        }
        else
        {
            _lastPos = Transform.Position;
            x = _lastPos.X;
        }

        _lastPos.X = x + (_mData._speed * 0.3f);
        shakeTween = _lifeTweens.Track(Engine.Tweens.ShakePosition(Transform, 0.3f, 0.17f, 10, 90f).OnComplete(_shakeEnd));
    }

    private void ShakeEnd() => Transform.Position = _lastPos;

    /// <summary>Auto-aim urgency: lower is aimed at first.</summary>
    public virtual float GetPriority()
    {
        var p = Transform.Position;
        _soloPriority = p.X + (_mData._distance / -1.65f);
        var physics = Engine.Physics;
        var ghost = physics.Layers.IndexOf(BattleLayers.Ghost);
        _aroundGroup = physics.OverlapCircle(p, 1f, ghost < 0 ? PhysicsLayers.Everything : 1 << ghost, s_around);
        s_around.Clear();
        _finalPriority = _soloPriority + (_gLine / 4);
        return _finalPriority;
    }

    public int GetAroundLength() => _aroundGroup;

    /// <summary>Where auto play aims: ahead of a fast monster once it is near.</summary>
    public virtual Vector2 GetTargetPos()
    {
        var p = Transform.Position;
        if (p.X > -1f)
        {
            p.X += (_mData._speed - 1f) * -1.5f;
        }

        return p;
    }

    /// <summary>Shows the monster again after game seconds, if it is still in play in this life.</summary>
    public void TimeWait(float time)
    {
        CancelTimer(ref _showTimer);
        _showTimer = Invoke(time, _showAgain);
    }

    private void ShowAgain()
    {
        _showTimer = null;

        // Killed or spent within the wait: it must not come back outside the lane lists.
        if (!IsDie && InLane && !Node.ActiveSelf)
        {
            Node.SetActive(true);
        }
    }

    /// <summary>Drawing order within the lane.</summary>
    public void SetSortOrder(int i)
    {
        if (_mRend is { } r)
        {
            r.SortingOrder = i;
        }
    }

    public void SummonDispose()
    {
        if (IsSummonMonster)
        {
            Die();
        }
    }

    public void PlaySfx(string str) => SoundManager.GetInstance?.PlaySfx(str);

    /// <summary>Frame event: shows frame i of the kind's set; an index outside it is ignored.</summary>
    public void ChangeSprite(int i)
    {
        var frames = array.sprite;
        if (i >= 0 && i < frames.Length && frames[i] is { } s && _mRend is { } r)
        {
            r.Sprite = s;
        }
    }

    public void EnumChangeSprite(EAnimSprite i) => ChangeSprite((int)i);

    /// <summary>Dead for a while, then back at full hit points; nothing in the battle calls it.</summary>
    public void WaitRevive()
    {
        IsDie = true;
        _reviving = true;
        HpBarOff();
        anim?.SetTrigger("Die");
        SetCollider(false);
        hitSpeed = 0f;
        CancelTimer(ref _reviveTimer);
        _reviveTimer = Invoke(REVIVE_TIME, _revive);
    }

    public void Revive()
    {
        _reviveTimer = null;
        anim?.SetTrigger("Walk");

        PlayEffectAt(EffectManager.MINION_REVIVE_EFFECT_KEY, Transform.Position, 1f);
        _remainHp = _maxHp;
        IsDie = false;
        _reviving = false;
        SetCollider(true);
        CancelTimer(ref _reviveWalkTimer);
        _reviveWalkTimer = Invoke(0f, _reviveWalk);
    }

    private void ReviveWalk()
    {
        _reviveWalkTimer = null;
        hitSpeed = 1f;
    }

    /// <summary>
    /// Hides the monster and ends its life without counting it anywhere: tweens killed, timers
    /// cancelled, events left, back where the scene placed it. Every stage start does this to every pool.
    /// </summary>
    public virtual void ResetMember()
    {
        EndLife();
        IsDie = true;
        IsAttack = false;
        IsCool = false;
        hitSpeed = 1f;
        _offset = 0f;
        Transform.LocalRotation = 0f;
        Transform.Position = _scenePosition;
        Node.SetActive(false);
    }

    /// <summary>Whatever the previous life left running: tweens, timers, events and the bar.</summary>
    protected void EndLife()
    {
        KillTween();
        shakeTween = default;

        CancelTimers();
        LeaveRange();
        HpBarOff();
        _reviving = false;
    }

    protected static float LaneY(int line) => LaneHeight(line);

    internal static float LaneHeight(int line)
    {
        var points = Ghosts?.GenPoint;
        return points is not null && line >= 0 && line < points.Length ? points[line].Y : 0f;
    }

    /// <summary>A game-time timer owned by this monster (cancelled with its scene, its death or a new life).</summary>
    protected TimeCallBack? Invoke(float time, Action callback) =>
        TimeManager.GetInstance?.Invoke(time, callback, owner: this);

    protected internal void SetTween(TweenHandle handle)
    {
        tween = _lifeTweens.Track(handle);
        _tweenSet = true;
    }

    internal void ClearTween() => _tweenSet = false;

    // Every tween of the life goes with it, not only the one that holds the walk.
    private void KillTween()
    {
        if (_tweenSet)
        {
            tween.Kill();
        }

        _lifeTweens.KillAll();
        tween = default;
        _tweenSet = false;
    }

    private void CancelTimers()
    {
        CancelTimer(ref _slowTimer);
        CancelTimer(ref _showTimer);
        CancelTimer(ref _reviveTimer);
        CancelTimer(ref _reviveWalkTimer);
    }

    private static void CancelTimer(ref TimeCallBack? timer)
    {
        if (timer is not null)
        {
            TimeManager.GetInstance?.CancelInvoke(timer);
            timer = null;
        }
    }

    // Rotations do not replace each other: a knock-back's turn must not swallow the strike of a
    // house attack that has passed its first tilt.
    internal TweenHandle Rotation(float degrees, float duration) =>
        _lifeTweens.Track(Engine.Tweens.Rotate(Transform, degrees, duration).SetReplace(false));

    private void JoinRange()
    {
        if (!_inRangeEvent && Ghosts is { } gm)
        {
            gm.onRangeMonster.Add(_setOffSet);
            _inRangeEvent = true;
        }
    }

    private void LeaveRange()
    {
        if (_inRangeEvent && Ghosts is { } gm)
        {
            gm.onRangeMonster.Remove(_setOffSet);
        }

        _inRangeEvent = false;
    }

    private void SetCollider(bool on)
    {
        _mcollider ??= Node.GetComponent<Collider2D>();
        if (_mcollider is { } c)
        {
            c.Enabled = on;
        }
    }

    // Nearer lanes are drawn over farther ones; within a lane the manager sets the order.
    private void SetLaneLayer(int line)
    {
        if (_mRend is { } r)
        {
            r.SortingLayer = BattleSorting.MonsterLayer(line);
        }
    }

    private void PlayWalk()
    {
        if (anim is { Controller: not null } a)
        {
            a.Play("Walk");
        }
        else
        {
            ChangeSprite((int)EAnimSprite.WALK1);
        }
    }
}
