using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Tweens of a node's transform, owned by that node. Each one replaces the running tweens on the
/// same transform that write the same channels (position X and Y, rotation, scale) when it starts.
/// </summary>
public sealed partial class TweenRunner
{
    /// <summary>Moves to a world position.</summary>
    public TweenHandle Move(Transform transform, Vector2 to, float duration) =>
        OnTransform(transform, Accessor.Position, ValueKind.Vector2, TweenChannels.Position, new Vector4(to, 0f, 0f), duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public TweenHandle LocalMove(Transform transform, Vector2 to, float duration) =>
        OnTransform(transform, Accessor.LocalPosition, ValueKind.Vector2, TweenChannels.Position, new Vector4(to, 0f, 0f), duration);

    /// <summary>Moves the world x, leaving y alone.</summary>
    public TweenHandle MoveX(Transform transform, float to, float duration) =>
        OnTransform(transform, Accessor.PositionX, ValueKind.Float, TweenChannels.X, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the world y, leaving x alone.</summary>
    public TweenHandle MoveY(Transform transform, float to, float duration) =>
        OnTransform(transform, Accessor.PositionY, ValueKind.Float, TweenChannels.Y, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the local x, leaving y alone.</summary>
    public TweenHandle LocalMoveX(Transform transform, float to, float duration) =>
        OnTransform(transform, Accessor.LocalPositionX, ValueKind.Float, TweenChannels.X, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the local y, leaving x alone.</summary>
    public TweenHandle LocalMoveY(Transform transform, float to, float duration) =>
        OnTransform(transform, Accessor.LocalPositionY, ValueKind.Float, TweenChannels.Y, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>
    /// Turns to a world angle in degrees, the short way unless told otherwise. With
    /// <see cref="TweenHandle.SetRelative"/> the angle is added to the rotation at the start, whole turns included.
    /// </summary>
    public TweenHandle Rotate(Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Turn(OnTransform(transform, Accessor.Rotation, ValueKind.Float, TweenChannels.Rotation, new Vector4(degrees, 0f, 0f, 0f), duration), mode);

    /// <summary>Turns to an angle in the parent's space, in degrees.</summary>
    public TweenHandle LocalRotate(Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Turn(OnTransform(transform, Accessor.LocalRotation, ValueKind.Float, TweenChannels.Rotation, new Vector4(degrees, 0f, 0f, 0f), duration), mode);

    /// <summary>Scales the local scale to the given one.</summary>
    public TweenHandle Scale(Transform transform, Vector2 to, float duration) =>
        OnTransform(transform, Accessor.LocalScale, ValueKind.Vector2, TweenChannels.Scale, new Vector4(to, 0f, 0f), duration);

    /// <summary>Scales the local scale to the same value on both axes.</summary>
    public TweenHandle Scale(Transform transform, float to, float duration) => Scale(transform, new Vector2(to), duration);

    /// <summary>Punches the local scale (see <see cref="Punch"/>); it ends on the scale it started from.</summary>
    public TweenHandle PunchScale(Transform transform, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punched(OnTransform(transform, Accessor.LocalScale, ValueKind.Vector2, TweenChannels.Scale, default, duration), punch, vibrato, elasticity);

    /// <summary>Punches the local position (see <see cref="Punch"/>); it ends where it started.</summary>
    public TweenHandle PunchPosition(Transform transform, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punched(OnTransform(transform, Accessor.LocalPosition, ValueKind.Vector2, TweenChannels.Position, default, duration), punch, vibrato, elasticity);

    /// <summary>Shakes the local position (see <see cref="Shake"/>); it ends where it started.</summary>
    public TweenHandle ShakePosition(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var handle = OnTransform(transform, Accessor.LocalPosition, ValueKind.Vector2, TweenChannels.Position, default, duration);
        if (handle.Live is { } t)
        {
            SetShake(t, strength, vibrato, randomness, fadeOut);
        }

        return handle;
    }

    /// <summary>
    /// Jumps to a world position: the eased progress moves it along the straight line while it rises
    /// power above that line and falls back, jumps times; it lands exactly on the target.
    /// </summary>
    public TweenHandle Jump(Transform transform, Vector2 to, float power, int jumps, float duration)
    {
        var handle = OnTransform(transform, Accessor.Position, ValueKind.Vector2, TweenChannels.Position, new Vector4(to, 0f, 0f), duration);
        if (handle.Live is { } t)
        {
            t.Curve = Curve.Jump;
            t.Power = power;
            t.Count = Math.Max(jumps, 1);
        }

        return handle;
    }

    private static TweenHandle Turn(TweenHandle handle, RotateMode mode)
    {
        if (handle.Live is { } t)
        {
            t.RotateMode = mode;
        }

        return handle;
    }

    private static TweenHandle Punched(TweenHandle handle, Vector2 punch, int vibrato, float elasticity)
    {
        if (handle.Live is { } t)
        {
            SetPunch(t, punch, vibrato, elasticity);
        }

        return handle;
    }

    private TweenHandle OnTransform(Transform transform, Accessor accessor, ValueKind kind, TweenChannels channels, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Make(transform.Node, duration, kind);
        if (t is null)
        {
            return default;
        }

        t.Transform = transform;
        t.Accessor = accessor;
        t.To = to;
        t.KeyTarget = transform;
        t.Channels = channels;
        t.Replace = true;
        return new TweenHandle(t);
    }
}
