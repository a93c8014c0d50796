using Platform.Backend;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// The desktop window: opens it, draws the 1280x720 canvas letterboxed into it, reads its input and
/// opens the sound device with it.
/// Ask <see cref="DisplayProbe.HasDisplay()"/> first: without a display raylib kills the process.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private const int TargetFps = 60;

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio _audio;
    private bool _disposed;

    public RaylibBackend(WindowOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Height, 1);
        if (Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("A window is already open.");
        }

        // Raylib's info lines (one per texture, per font, per buffer) would drown the game's own log;
        // a player's build keeps only its errors, and the game says the rest in its own words.
#if DEVELOPER
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
#else
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
#endif
        NativeHeap.Tune();
        Raylib.SetConfigFlags(options.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable display or OpenGL).");
        }

        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : TargetFps);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        try
        {
            _renderer = new RaylibRenderer();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        _audio = new RaylibAudio();
    }

    public IRenderer Renderer => _renderer;

    public IInputSource Input => _input;

    public IAudioBackend Audio => _audio;

    public bool IsHeadless => false;

    /// <summary>Frees every sound, texture and font, closes the sound device, then the window. Safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
