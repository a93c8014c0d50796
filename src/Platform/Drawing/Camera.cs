using System.Numerics;

namespace Platform;

/// <summary>
/// Maps world units (y up) to canvas pixels (y down): the camera's position sits at the canvas
/// centre and one world unit is <see cref="PixelsPerUnit"/> pixels.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    public Vector2 Position { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public Vector2 WorldToCanvas(Vector2 world) => new(
        ((world.X - Position.X) * PixelsPerUnit) + (CanvasWidth / 2f),
        (CanvasHeight / 2f) - ((world.Y - Position.Y) * PixelsPerUnit));

    public Vector2 CanvasToWorld(Vector2 canvas) => new(
        ((canvas.X - (CanvasWidth / 2f)) / PixelsPerUnit) + Position.X,
        (((CanvasHeight / 2f) - canvas.Y) / PixelsPerUnit) + Position.Y);
}
