using System.Numerics;
using Platform.Backend;

namespace Platform;

/// <summary>
/// This frame's input, sampled once at the start of the frame. "Down" and "up" are true only in the
/// frame in which the button or key changed.
/// </summary>
public sealed class Input
{
    private InputSample _now;
    private InputSample _previous;

    /// <summary>Pointer position in canvas pixels (1280x720, y down).</summary>
    public Vector2 Pointer => _now.Pointer;

    public bool PointerHeld => _now.PointerHeld;

    public bool PointerDown => _now.PointerHeld && !_previous.PointerHeld;

    public bool PointerUp => !_now.PointerHeld && _previous.PointerHeld;

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Wheel => _now.Wheel;

    /// <summary>The window's close button was pressed this frame.</summary>
    public bool CloseRequested => _now.CloseRequested;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackDown => KeyDown(Key.Escape);

    /// <summary>Characters typed or pasted this frame, in order; empty when none.</summary>
    public string TypedText => _now.Typed ?? "";

    public bool KeyHeld(Key key) => _now.KeysHeld.Contains(key);

    public bool KeyDown(Key key) => _now.KeysHeld.Contains(key) && !_previous.KeysHeld.Contains(key);

    public bool KeyUp(Key key) => !_now.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key);

    internal void Update(IInputSource source)
    {
        _previous = _now;
        _now = default;
        source.Sample(ref _now);
    }
}
