using Game.Foundation.Time;
using Platform;
using Platform.Particles;
using Platform.Physics;

namespace Game.Battle.Effects;

/// <summary>An area effect with a collider and a lifetime: a fire wall or an explosion.</summary>
public abstract class SpecialEffect : Component
{
    /// <summary>Seconds the effect is shown.</summary>
    public float lifeTime = 1f;

    public ParticleSystem[] particles = [];

    /// <summary>The first contact has been handled.</summary>
    public bool LineSet;

    public float _range = 1f;

    public Collider2D? _mCollider;

    private readonly Action _off;
    private TimeCallBack? _offTimer;
    private TaskHandle _offTask;
    private bool _offIsTask;

    protected SpecialEffect()
    {
        _off = Off;
    }

    /// <summary>Hides the effect and clears <see cref="LineSet"/>.</summary>
    public void Off()
    {
        LineSet = false;
        if (!Destroyed)
        {
            Node.SetActive(false);
        }
    }

    protected Collider2D? Collider => _mCollider ??= Node.GetComponent<Collider2D>();

    /// <summary>
    /// Hides the effect after <see cref="lifeTime"/> seconds, real or game; a timer left from the
    /// effect's earlier use is cancelled, so it cannot cut the new use short.
    /// </summary>
    protected void ScheduleOff(bool realSeconds)
    {
        var time = TimeManager.GetInstance;
        CancelOff(time);
        if (time is null)
        {
            Log.Error(GetType().Name + " on " + Node.Path + ": no TimeManager, the effect will not end.");
            return;
        }

        if (realSeconds)
        {
            _offTask = time.RealTimeInvoke(lifeTime, _off);
            _offIsTask = true;
        }
        else
        {
            _offTimer = time.Invoke(lifeTime, _off, false, this);
        }
    }

    private void CancelOff(TimeManager? time)
    {
        if (_offTimer is not null)
        {
            time?.CancelInvoke(_offTimer);
            _offTimer = null;
        }

        if (_offIsTask)
        {
            _offIsTask = false;
            Engine.Tasks.Stop(_offTask);
        }
    }
}
