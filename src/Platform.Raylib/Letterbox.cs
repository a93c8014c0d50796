using System.Numerics;
using Platform.Backend;

namespace Platform.RaylibBackend;

/// <summary>Where the 1280x720 canvas sits inside a window of any size: scaled to fit, centred, black bars around.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0f, 0f, 0f);
        }

        var scale = MathF.Min(windowWidth / (float)CanvasWidth, windowHeight / (float)CanvasHeight);
        return new Letterbox(
            scale,
            (windowWidth - (CanvasWidth * scale)) * 0.5f,
            (windowHeight - (CanvasHeight * scale)) * 0.5f);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public RectF Destination => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>A window point in canvas pixels; points on the bars map outside 0..1280 x 0..720.</summary>
    public Vector2 ToCanvas(Vector2 window) =>
        Scale > 0f ? new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale) : Vector2.Zero;
}
