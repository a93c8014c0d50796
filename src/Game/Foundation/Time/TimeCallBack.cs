using Platform;

namespace Game.Foundation.Time;

/// <summary>One game-time timer of <see cref="TimeManager"/>; the handle that Invoke returns.</summary>
public sealed class TimeCallBack
{
    public float time;
    public float targetTime;
    public Action? callback;

    internal TimeManager? Manager;

    /// <summary>Scene whose unloading cancels this timer; null for timers that outlive battles.</summary>
    internal Scene? OwnerScene;

    /// <summary>Made by a callback of a timer that was itself made during the same walk.</summary>
    internal bool Deferred;

    internal bool MadeDuringWalk;

    /// <summary>Cancelled while the timers were being walked; it leaves the list when the walk ends.</summary>
    internal bool Cancelled;

    internal bool InBonusEvent;

    /// <summary>Lengthens the timer once; the bonus-time event calls this.</summary>
    public void AddTime(float f)
    {
        Log.Debug("Bonus Before : " + targetTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        targetTime += f;
        Log.Debug("Bonus After : " + targetTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Dispose();
    }

    /// <summary>Leaves the bonus-time event.</summary>
    public void Dispose()
    {
        try
        {
            if (InBonusEvent && Manager is not null)
            {
                Manager.addTimeCallBack -= AddTime;
            }
        }
        catch (Exception e)
        {
            Log.Debug("leaving the bonus event failed: " + e.Message);
        }

        InBonusEvent = false;
    }

    public void Destroy()
    {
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
