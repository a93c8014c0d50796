using System.Numerics;

namespace Platform.UI;

/// <summary>What the event system tells a handler about the pointer.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, float Wheel);

/// <summary>
/// Takes presses. The press goes to the handler nearest (self or ancestor) to the topmost pointer
/// target under the pointer; the release goes to the same handler, and the click too when the
/// pointer is released over it. Called in the pointer phase of the frame, right after input.
/// </summary>
public interface IPressHandler
{
    void OnPress(in PointerEvent e);

    /// <summary>The press ended: released, or taken over by a drag.</summary>
    void OnRelease(in PointerEvent e);

    void OnClick(in PointerEvent e);
}

/// <summary>
/// Takes drags: once the pointer has moved <see cref="EventSystem.DragThreshold"/> from where it was
/// pressed, the handler nearest the pressed target gets start, then one move per frame with
/// movement, then end on release.
/// </summary>
public interface IDragHandler
{
    void OnDragStart(in PointerEvent e);

    void OnDrag(in PointerEvent e);

    void OnDragEnd(in PointerEvent e);
}

/// <summary>Takes the mouse wheel when the pointer is over it (self or a descendant topmost).</summary>
public interface IWheelHandler
{
    void OnWheel(in PointerEvent e);
}
