using Platform;

namespace Game.Foundation.Time;

/// <summary>
/// The handle that <see cref="TimeManager.Invoke"/> returns for one game-time timer. Timers are
/// pooled: once a timer has run or been cancelled its handle is stale, and a stale handle neither
/// cancels nor lengthens the timer that reuses the slot.
/// </summary>
public readonly struct TimeCallBack : IEquatable<TimeCallBack>
{
    internal readonly TimerSlot? Slot;
    internal readonly int Generation;

    internal TimeCallBack(TimerSlot slot)
    {
        Slot = slot;
        Generation = slot.Generation;
    }

    /// <summary>Still waiting to run: neither run nor cancelled.</summary>
    public bool IsActive => Slot is { } s && s.Generation == Generation && !s.Cancelled;

    /// <summary>Game seconds counted so far; 0 once the timer has run or been cancelled.</summary>
    public float time => IsActive ? Slot!.time : 0f;

    /// <summary>Game seconds it waits; 0 once the timer has run or been cancelled.</summary>
    public float targetTime => IsActive ? Slot!.targetTime : 0f;

    /// <summary>Lengthens the timer once, as the bonus-time event does; nothing on a stale handle.</summary>
    public void AddTime(float f)
    {
        if (IsActive)
        {
            Slot!.AddTime(f);
        }
    }

    public bool Equals(TimeCallBack other) => ReferenceEquals(Slot, other.Slot) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TimeCallBack other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(TimeCallBack left, TimeCallBack right) => left.Equals(right);

    public static bool operator !=(TimeCallBack left, TimeCallBack right) => !left.Equals(right);
}

/// <summary>One pooled timer of <see cref="TimeManager"/>; its generation moves on each time it is handed back.</summary>
internal sealed class TimerSlot
{
    public float time;
    public float targetTime;
    public Action? callback;
    public int Generation;

    public TimeManager? Manager;

    /// <summary>Scene whose unloading cancels this timer; null for timers that outlive battles.</summary>
    public Scene? OwnerScene;

    /// <summary>Made by a callback of a timer that was itself made during the same walk.</summary>
    public bool Deferred;

    public bool MadeDuringWalk;

    /// <summary>Cancelled while the timers were being walked; it leaves the list when the walk ends.</summary>
    public bool Cancelled;

    public bool InBonusEvent;

    // Made once per slot, so joining the bonus event allocates no delegate per timer.
    public readonly Action<float> AddTimeHandler;

    public TimerSlot() => AddTimeHandler = AddTime;

    /// <summary>Lengthens the timer once; the bonus-time event calls this.</summary>
    public void AddTime(float f)
    {
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug("Bonus Before : " + targetTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        targetTime += f;
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug("Bonus After : " + targetTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        LeaveBonus();
    }

    /// <summary>Leaves the bonus-time event.</summary>
    public void LeaveBonus()
    {
        try
        {
            if (InBonusEvent && Manager is not null)
            {
                Manager.RemoveBonus(AddTimeHandler);
            }
        }
        catch (Exception e)
        {
            Log.Debug("leaving the bonus event failed: " + e.Message);
        }

        InBonusEvent = false;
    }

    /// <summary>Back to the pool: every handle given out so far goes stale.</summary>
    public void Recycle()
    {
        LeaveBonus();
        Generation = Generation == int.MaxValue ? 0 : Generation + 1;
        time = 0f;
        targetTime = 0f;
        callback = null;
        OwnerScene = null;
        Deferred = false;
        MadeDuringWalk = false;
        Cancelled = false;
    }
}

/// <summary>A body's velocities as they were when the pause froze it.</summary>
public struct InfoRigidbody2D
{
    public Platform.Simulation.IPausableBody _rigid;
    public System.Numerics.Vector3 velocity;
    public float angular;

    /// <summary>Set while the pause holds this body; a second pause must not snapshot the zeros.</summary>
    internal bool Frozen;

    public InfoRigidbody2D(Platform.Simulation.IPausableBody body)
    {
        _rigid = body;
        var v = body.LinearVelocity;
        velocity = new System.Numerics.Vector3(v.X, v.Y, 0f);
        angular = body.AngularVelocity;
        Frozen = false;
    }
}
