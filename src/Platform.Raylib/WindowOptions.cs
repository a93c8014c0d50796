namespace Platform.RaylibBackend;

/// <summary>How the window opens. The canvas stays 1280x720 whatever the window's size.</summary>
public sealed record WindowOptions(string Title)
{
    /// <summary>Fill the monitor with a borderless window instead of changing the video mode.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>No frame cap and no vsync: only for measuring what a frame costs; the game keeps its 60 fps.</summary>
    public bool Uncapped { get; init; }

    public int Width { get; init; } = Letterbox.CanvasWidth;

    public int Height { get; init; } = Letterbox.CanvasHeight;
}
