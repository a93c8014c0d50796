using System.Diagnostics;

namespace Platform;

/// <summary>A source of real, monotonic time in seconds. The engine reads it once per frame.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never goes back.</summary>
    double Now { get; }
}

/// <summary>The wall clock of a running program.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests step it by hand instead of sleeping.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Moves the clock forward; negative steps are refused so time stays monotonic.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
