using Game.Foundation.Time;
using Platform;
using Platform.Particles;

namespace Game.Battle.Effects;

/// <summary>Plays an effect and calls back when its pass is over, in game seconds.</summary>
public static class ParticleHelper
{
    /// <summary>
    /// Plays the system with its children; with a callback, runs it after the system's duration in
    /// game seconds (a pause delays it). A pooled effect keeps only its latest callback.
    /// </summary>
    public static void CustomPlay(ParticleSystem system, Action? callBack)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Play(true);
        if (callBack is null)
        {
            return;
        }

        var time = TimeManager.GetInstance;
        if (time is null)
        {
            Log.Warning("ParticleHelper: no TimeManager; the end of " + system.Node.Path + " is not reported.");
            return;
        }

        if (system.Node.GetComponent<EffectItem>() is { } item)
        {
            item.ScheduleEnd(time, system.Duration, callBack);
        }
        else
        {
            time.Invoke(system.Duration, callBack, false, system);
        }
    }

    /// <summary>Plays a pooled effect and takes it off the pause list after its duration in game seconds.</summary>
    public static void PlayReleased(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system.Node.GetComponent<EffectItem>() is { } item)
        {
            CustomPlay(system, item.Release);
        }
        else
        {
            CustomPlay(system, EffectRelease.For(system));
        }
    }

    public static void CustomPlay(EffectItem item, Action? callBack)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.GetMine() is { } system)
        {
            CustomPlay(system, callBack);
        }
    }
}
