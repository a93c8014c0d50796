namespace Platform;

/// <summary>
/// What a task waits for before its next step; yielded by the task's iterator. A small struct, so
/// yielding it allocates nothing (keep an <see cref="Until"/> predicate in a field, made once).
/// </summary>
public readonly struct Wait
{
    internal enum WaitKind : byte
    {
        NextFrame,
        Seconds,
        Until,
    }

    private Wait(WaitKind kind, TimeKind clock, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Clock = clock;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal TimeKind Clock { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Resume in the task phase of the next frame (also what <c>yield return default</c> means).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of the game's step (<see cref="Time.GameDelta"/>) have passed.</summary>
    public static Wait GameSeconds(double seconds) => new(WaitKind.Seconds, TimeKind.Game, seconds, null);

    /// <summary>Resume once this many scaled seconds have passed.</summary>
    public static Wait ScaledSeconds(double seconds) => new(WaitKind.Seconds, TimeKind.Scaled, seconds, null);

    /// <summary>Resume in the first frame whose real clock reading is this many seconds after the frame it was yielded in.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.Seconds, TimeKind.Real, seconds, null);

    /// <summary>Resume in the first task phase, from the next frame on, in which the condition is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, TimeKind.Game, 0, condition);

    /// <summary>Seconds on the given clock.</summary>
    public static Wait Seconds(double seconds, TimeKind clock) => new(WaitKind.Seconds, clock, seconds, null);
}

/// <summary>
/// Names one task or timer: a slot and the generation it had. Stopping a handle whose task has
/// ended does nothing, even after the slot has been reused.
/// </summary>
public readonly record struct TaskHandle(int Slot, int Generation)
{
    /// <summary>False for the default handle (a task that could not start).</summary>
    public bool IsValid => Generation != 0;
}
