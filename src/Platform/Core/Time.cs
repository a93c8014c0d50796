namespace Platform;

/// <summary>Which clock a wait or timer counts on.</summary>
public enum TimeKind
{
    /// <summary>The game's own step (<see cref="Time.GameDelta"/>); stands still while the game pauses.</summary>
    Game,

    /// <summary>Real time times the time scale.</summary>
    Scaled,

    /// <summary>Real, unscaled time; unaffected by pause and time scale.</summary>
    Real,
}

/// <summary>
/// The frame's clocks, advanced once at the start of every frame from the real clock. Deltas are
/// in seconds and clamped to <see cref="MaxDelta"/> so that a stall does not explode the simulation.
/// </summary>
public sealed class Time
{
    /// <summary>The longest frame step the engine hands out, in real seconds.</summary>
    public const float MaxDelta = 0.1f;

    /// <summary>Weight of the newest frame in the smoothed delta (an exponential moving average).</summary>
    public const float SmoothingWeight = 0.2f;

    private double _lastNow;
    private float _scale = 1f;
    private float _smoothReal;
    private bool _smoothSeeded;
    private float _gameDelta;
    private bool _gameDeltaSet;

    internal Time(double start)
    {
        _lastNow = start;
        RealNow = start;
    }

    /// <summary>The real clock's reading at the start of this frame (not clamped).</summary>
    public double RealNow { get; private set; }

    /// <summary>Real seconds since the previous frame, clamped to <see cref="MaxDelta"/>.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Multiplies the scaled clocks; 0 freezes them. Read at the start of each frame.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>This frame's step on the scaled clock: <see cref="RealDelta"/> x <see cref="Scale"/>.</summary>
    public float ScaledDelta { get; private set; }

    /// <summary>Total scaled seconds since the engine started.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>
    /// The scaled step smoothed over recent frames: an exponential moving average of the real step
    /// (weight <see cref="SmoothingWeight"/> for the newest frame, seeded by the first) times the
    /// current scale, so a scale change shows at once and a single long frame shows only partly.
    /// </summary>
    public float SmoothDelta { get; private set; }

    /// <summary>
    /// The game's own step for this frame, which game-time waits and timers count on. The game sets
    /// it every frame in the timer phase; until it has been set once it follows <see cref="ScaledDelta"/>.
    /// </summary>
    public float GameDelta
    {
        get => _gameDeltaSet ? _gameDelta : ScaledDelta;
        set
        {
            _gameDelta = float.IsFinite(value) && value > 0f ? value : 0f;
            _gameDeltaSet = true;
        }
    }

    internal void Advance(double now)
    {
        var raw = Math.Max(0.0, now - _lastNow);
        _lastNow = now;
        RealNow = now;
        RealDelta = (float)Math.Min(raw, MaxDelta);
        ScaledDelta = RealDelta * _scale;
        ScaledTime += ScaledDelta;
        if (_smoothSeeded)
        {
            _smoothReal += (RealDelta - _smoothReal) * SmoothingWeight;
        }
        else
        {
            _smoothReal = RealDelta;
            _smoothSeeded = true;
        }

        SmoothDelta = _smoothReal * _scale;
    }
}
