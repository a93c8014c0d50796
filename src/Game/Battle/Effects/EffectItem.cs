using Game.Foundation.Time;
using Platform;
using Platform.Particles;

namespace Game.Battle.Effects;

/// <summary>
/// A pooled particle effect of the battle, served under <see cref="key"/>. It registers its system
/// with <see cref="EffectManager"/> once, when it starts (or earlier, when the scene builder asks).
/// </summary>
public class EffectItem : Component
{
    public string key = "";
    public ParticleSystem? _mParticle;

    private readonly Action _end;
    private readonly Action _release;
    private bool _registered;
    private TimeCallBack? _endTimer;
    private Action? _endCallBack;

    public EffectItem()
    {
        _end = End;
        _release = ReleaseFromPause;
    }

    /// <summary>Takes the system off the pause list; made once, so a play that releases allocates nothing.</summary>
    public Action Release => _release;

    /// <summary>A release timer from <see cref="ParticleHelper.CustomPlay(ParticleSystem, Action?)"/> is pending.</summary>
    public bool IsEndPending => _endTimer is not null;

    /// <summary>The effect's particle system.</summary>
    public ParticleSystem? GetMine() => _mParticle ??= Node.GetComponent<ParticleSystem>();

    /// <summary>Joins the registry under <see cref="key"/>; a second call does nothing.</summary>
    public void Register(EffectManager? manager = null)
    {
        if (_registered)
        {
            return;
        }

        var system = GetMine();
        if (system is null)
        {
            Log.Error("EffectItem \"" + key + "\" on " + Node.Path + " has no particle system.");
            return;
        }

        manager ??= EffectManager.GetInstance;
        if (manager is null)
        {
            Log.Error("EffectItem \"" + key + "\": no EffectManager in the loaded scenes.");
            return;
        }

        manager.AddEffect(key, system);
        _registered = true;
    }

    protected override void OnStarted() => Register();

    /// <summary>Handing the effect out again drops the earlier user's pending release.</summary>
    internal void CancelEnd(TimeManager? time)
    {
        if (_endTimer is not null)
        {
            time?.CancelInvoke(_endTimer);
        }

        _endTimer = null;
        _endCallBack = null;
    }

    internal void ScheduleEnd(TimeManager time, float duration, Action callBack)
    {
        CancelEnd(time);
        _endCallBack = callBack;
        _endTimer = time.Invoke(duration, _end, false, this);
    }

    private void ReleaseFromPause()
    {
        if (GetMine() is { } system)
        {
            TimeManager.GetInstance?.RemoveParticle(system);
        }
    }

    private void End()
    {
        _endTimer = null;
        var callBack = _endCallBack;
        _endCallBack = null;

        // Stopped, the system no longer counts as playing, so the caller's release can take it off
        // the pause list; the particles still in the air die out on their own.
        _mParticle?.Stop(true);
        callBack?.Invoke();
    }
}
