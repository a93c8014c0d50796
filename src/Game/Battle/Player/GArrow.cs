using System.Numerics;
using Game.Battle.Monsters;
using Game.Foundation.Time;
using Platform;
using Platform.Physics;

namespace Game.Battle.Player;

/// <summary>
/// The player's bomb (normal and multi). A manual throw pushes its body once and the physics flies
/// it; an auto throw flies it on a parabola through a target, stepped by game time. Its first
/// contact reports "PlayEffect", "SetEntity" and "Hit" to what it touched, then it hides.
/// </summary>
public class GArrow : Component, ITriggerHandler
{
    public const string HitEffect = "MonsterHit";

    // The apex of an auto path must stay above where the bomb starts and where it is aimed.
    private const float MinApexClearance = 0.01f;

    public float defaultpower = 500f;
    public float g = 9.8f;
    public Rigidbody2D? body;
    public SpriteRenderer? _mRend;
    public Sprite? _normal;
    public Sprite? _multi;
    public float _damage;
    public int _entity;
    public bool IsAutoAttack;
    public bool IsHit;
    public Vector2 start_pos;
    public Vector2 end_pos;
    public float max_height;
    public float tx;
    public float ty;
    public float dat;
    public float elapsed_time;
    public float _x;
    public float _y;

    // The scene's gravity scale for physics flights; auto flights switch gravity off.
    private float _flightGravityScale = 1f;

    public void SetEntity(int entityNumber) => _entity = entityNumber;

    public void SetDamage(float dmg) => _damage = dmg;

    public void SetDamage(double dmg) => _damage = (float)dmg;

    /// <summary>Manual normal throw along (1, 1.4).</summary>
    public void Normal(float power)
    {
        Push(power);
        SetLook(_normal);
    }

    /// <summary>Manual multi bomb along (x, y).</summary>
    public void Multi(float power, float x, float y)
    {
        Launch(new Vector2(x, y) * power * defaultpower);
        SetLook(_multi);
    }

    /// <summary>Auto throw through the target with its apex at maxHeight.</summary>
    public void Normal(Vector2 tr_target, float maxHeight)
    {
        Shoot(Transform.Position, tr_target, maxHeight);
        SetLook(_normal);
    }

    /// <summary>Auto multi bomb: the target and apex spread by lerp (0 flattest, 1 farthest and highest).</summary>
    public void Multi(Vector2 tr_target, float lerp, float maxHeight)
    {
        _x = Lerp(1f, 1.8f, lerp);
        _y = Lerp(0.75f, 1.55f, lerp);
        Shoot(Transform.Position, new Vector2(tr_target.X * _x, tr_target.Y * _y), _y * maxHeight);
        SetLook(_multi);
    }

    /// <summary>Starts the auto path from startPos through endPos with apex max (world y).</summary>
    public void Shoot(Vector2 startPos, Vector2 endPos, float max)
    {
        // Below the start the vertical speed would be the root of a negative; above the target it could not come down to it.
        var floor = MathF.Max(startPos.Y, endPos.Y) + MinApexClearance;
        if (!(max >= floor))
        {
            max = floor;
        }

        StartAuto();
        start_pos = startPos;
        end_pos = endPos;
        max_height = max;
        ty = MathF.Sqrt((max - startPos.Y) * 2f * g);
        var d = ((-2f * ty) * (-2f * ty)) + ((endPos.Y - startPos.Y) * -2f * (4f * g));
        dat = (MathF.Sqrt(MathF.Max(d, 0f)) - (-2f * ty)) / (2f * g);
        tx = -(startPos.X - endPos.X) / dat;
        elapsed_time = 0f;
    }

    /// <summary>Lerp with its parameter clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    protected override void OnCreated()
    {
        body = Node.GetComponent<Rigidbody2D>();
        _mRend = Node.GetComponent<SpriteRenderer>();
        _flightGravityScale = body?.GravityScale ?? 1f;
    }

    protected override void OnShown()
    {
        IsHit = false;
        if (body is not null)
        {
            TimeManager.GetInstance?.AddRigidbody(body);
        }
    }

    protected override void OnHidden()
    {
        if (body is not null)
        {
            TimeManager.GetInstance?.RemoveRigidbody(body);
        }
    }

    protected override void OnFrame()
    {
        var step = TimeManager.GetManageTime();
        Engine.Physics.TimeToSleep = step <= 0f ? 0f : 1f;
        if (!IsAutoAttack)
        {
            return;
        }

        elapsed_time += step * 1.5f;
        var e = elapsed_time;
        Transform.Position = new Vector2(start_pos.X + (tx * e), start_pos.Y + (ty * e) - (0.5f * g * e * e));
    }

    public virtual void OnTriggerEnter(Collider2D other)
    {
        if (IsHit)
        {
            return;
        }

        IsHit = true;
        SendHit(other.Node);
        Node.SetActive(false);
    }

    public void OnTriggerExit(Collider2D other)
    {
    }

    /// <summary>The three messages of a bomb hit, none requiring a receiver.</summary>
    protected void SendHit(Node target)
    {
        Messages.Send(target, BattleMessages.PLAY_EFFECT, (object)HitEffect);
        Messages.Send(target, BattleMessages.SET_ENTITY, _entity);
        Messages.Send(target, BattleMessages.HIT, _damage);
    }

    /// <summary>A new flight forgets the last one: a bomb taken over in the air starts clean.</summary>
    protected virtual void BeginFlight()
    {
        IsHit = false;
    }

    /// <summary>The manual push along (1, 1.4), without a change of look.</summary>
    protected void Push(float power) => Launch(new Vector2(1f, 1.4f) * power * defaultpower);

    private void Launch(Vector2 force)
    {
        IsAutoAttack = false;
        BeginFlight();
        if (body is null)
        {
            return;
        }

        body.GravityScale = _flightGravityScale;
        ResetBody(body);
        body.AddForce(force, ForceMode2D.Force);
    }

    private void StartAuto()
    {
        IsAutoAttack = true;
        BeginFlight();
        if (body is not null)
        {
            body.GravityScale = 0f;
            ResetBody(body);
        }
    }

    // A body frozen by a pause it never got back from (a win, a revive, a restart) must fly again,
    // and a body taken over in the air must not keep its old speed.
    private static void ResetBody(Rigidbody2D b)
    {
        b.Simulated = !(TimeManager.GetInstance?.IsPause ?? false);
        b.LinearVelocity = Vector2.Zero;
        b.AngularVelocity = 0f;
    }

    private void SetLook(Sprite? sprite)
    {
        if (_mRend is not null && sprite is not null)
        {
            _mRend.Sprite = sprite;
        }
    }
}
