using System.Numerics;
using Game.Battle.Monsters;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Platform;
using Platform.Physics;

namespace Game.Battle.Effects;

/// <summary>A collider standing in a fire wall, with the seconds since its last burn.</summary>
public sealed class FireDamagedUnit
{
    public Collider2D collider = null!;
    public float _time;
}

/// <summary>
/// The burning strip a fire bomb leaves. Everything inside takes a tick of damage about every
/// <see cref="MageCollector._fireTickTime"/> game seconds; the first thing it touches pulls it to its
/// lane. Its particles and ticks run on game time (and on real time too while the tutorial asks).
/// </summary>
public sealed class FireWall : SpecialEffect, ITriggerHandler
{
    public const string FireSound = "fire";
    public const float DefaultTickTime = 0.1f;

    /// <summary>Each tick deals this times the tick time.</summary>
    public double _damage;

    public readonly List<FireDamagedUnit> unitList = new(16);

    // Carried with the wall; nothing reads them.
    public float _tickTime = 0.1f;
    public float _tickPow = 0.1f;
    public int _mySourceIndex;
    public Action? _callBack;

    // The tick walks a copy: a burn can kill, and a kill can end contacts.
    private readonly List<FireDamagedUnit> _walk = new(16);
    private readonly Stack<FireDamagedUnit> _spare = new(16);
    private bool _registered;

    public FireWall()
    {
        ParticleClock = Step;
    }

    /// <summary>Room for <paramref name="units"/> monsters burning at once, made now (at the battle's load).</summary>
    public void Reserve(int units)
    {
        unitList.EnsureCapacity(units);
        _walk.EnsureCapacity(units);
        _spare.EnsureCapacity(units);
        for (var n = unitList.Count + _spare.Count; n < units; n++)
        {
            _spare.Push(new FireDamagedUnit());
        }
    }

    /// <summary>The wall's own step, for its particle systems.</summary>
    public Func<float> ParticleClock { get; }

    /// <summary>
    /// Starts a wall placed and shown by a fire bomb, with <see cref="_damage"/>, <see cref="SpecialEffect.lifeTime"/>
    /// and <see cref="SpecialEffect._range"/> set. It goes out after lifeTime real seconds when
    /// <paramref name="IsTimeIndependent"/>, else game seconds. A wall still burning is taken over.
    /// </summary>
    public void Fire(bool IsTimeIndependent)
    {
        var time = TimeManager.GetInstance;
        foreach (var p in particles)
        {
            p.Stop(true, true);
        }

        if (_registered && particles.Length > 0)
        {
            time?.RemoveParticle(particles[0]);
            _registered = false;
        }

        // A wall taken over reacts to its new place's first contact.
        LineSet = false;
        foreach (var p in particles)
        {
            p.Duration = lifeTime;
            p.EmissionRate = _range * 3f;
            p.ShapeRadius = _range;
            p.Play(true);
        }

        if (Collider is BoxCollider2D box)
        {
            box.Size = new Vector2(_range * 2f, 1f);
        }

        SoundManager.GetInstance?.PlaySfx(FireSound);
        ScheduleOff(IsTimeIndependent);
        if (particles.Length > 0 && time is not null)
        {
            time.AddParitcle(particles[0]);
            _registered = true;
        }
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (IndexOf(other) < 0)
        {
            var unit = _spare.Count > 0 ? _spare.Pop() : new FireDamagedUnit();
            unit.collider = other;
            unit._time = 0f;
            unitList.Add(unit);
        }

        if (!LineSet)
        {
            LineSet = true;
            Messages.Send(other.Node, BattleMessages.FIRE_EXPLO, Transform);
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
        var i = IndexOf(other);
        if (i >= 0)
        {
            _spare.Push(unitList[i]);
            unitList.RemoveAt(i);
        }
    }

    protected override void OnFrame()
    {
        var step = Step();
        if (!(step > 0f))
        {
            // Paused: nothing burns.
            return;
        }

        var tickTime = MageCollector.GetInstance?._fireTickTime ?? DefaultTickTime;
        var tick = (float)(_damage * tickTime);
        _walk.Clear();
        _walk.AddRange(unitList);
        for (var i = 0; i < _walk.Count; i++)
        {
            var unit = _walk[i];
            if (!unitList.Contains(unit))
            {
                continue;
            }

            if (unit._time > tickTime && unit.collider.Node.ActiveInHierarchy)
            {
                unit._time = 0f;
                Messages.Send(unit.collider.Node, BattleMessages.HIT_WITHOUT_BONUS, tick);

                Game.Battle.Player.PlayerManager.GetInstance?.Restore(tick);
            }
            else
            {
                unit._time += step;
            }
        }

        _walk.Clear();
    }

    protected override void OnHidden()
    {
        foreach (var unit in unitList)
        {
            _spare.Push(unit);
        }

        unitList.Clear();
        LineSet = false;
        if (particles.Length > 0)
        {
            particles[0].Stop(true, true);
            if (_registered)
            {
                TimeManager.GetInstance?.RemoveParticle(particles[0]);
                _registered = false;
            }
        }
    }

    private float Step()
    {
        var step = TimeManager.GetManageTime();
        return EffectClock.TimeIndependent() ? step + Time.ScaledDelta : step;
    }

    private int IndexOf(Collider2D c)
    {
        for (var i = 0; i < unitList.Count; i++)
        {
            if (ReferenceEquals(unitList[i].collider, c))
            {
                return i;
            }
        }

        return -1;
    }
}
