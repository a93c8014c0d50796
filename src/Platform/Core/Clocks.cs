using System.Diagnostics;

namespace Platform;

/// <summary>A source of real, monotonic time in seconds. The engine reads it once per frame.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never goes back.</summary>
    double Now { get; }

    /// <summary>The local date and time of the player's device (weekdays, day changes shown to the player).</summary>
    DateTime LocalNow { get; }
}

/// <summary>The wall clock of a running program.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that moves only when told to; tests step it by hand instead of sleeping.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>The local date-time at <see cref="Now"/> 0; set it to pick the weekday a test runs on.</summary>
    public DateTime LocalStart { get; set; } = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Local);

    /// <summary><see cref="LocalStart"/> moved on by the seconds advanced so far.</summary>
    public DateTime LocalNow => LocalStart.AddSeconds(Now);

    /// <summary>Moves the clock forward; negative steps are refused so time stays monotonic.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
