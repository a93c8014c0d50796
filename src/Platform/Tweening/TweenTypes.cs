namespace Platform.Tweening;

/// <summary>How a tween with more than one loop starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate: forwards, then back to the start value, and so on.</summary>
    Yoyo,
}

/// <summary>How a rotation tween reaches its angle.</summary>
public enum RotateMode
{
    /// <summary>The short way round: at most half a turn.</summary>
    Shortest,

    /// <summary>Straight to the given angle, whole turns included.</summary>
    Exact,
}

/// <summary>
/// The parts of a target that a tween writes. A new tween that starts on a target replaces the
/// running tweens on that target whose channels overlap its own.
/// </summary>
[Flags]
public enum TweenChannels
{
    None = 0,
    X = 1,
    Y = 2,
    Position = X | Y,
    Rotation = 4,
    ScaleX = 8,
    ScaleY = 16,
    Scale = ScaleX | ScaleY,
    Rgb = 32,
    Alpha = 64,
    Color = Rgb | Alpha,

    /// <summary>A single amount such as a fill or a slider value.</summary>
    Amount = 128,

    /// <summary>A text being typed or counted.</summary>
    Text = 256,
}
