using System.Numerics;
using Platform.Backend;

namespace Platform.Headless;

/// <summary>A backend without a window, for tests, benchmarks and --headless runs.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessRenderer HeadlessRenderer { get; } = new();

    public ScriptedInput ScriptedInput { get; } = new();

    public HeadlessAudio HeadlessAudio { get; } = new();

    public IRenderer Renderer => HeadlessRenderer;

    public IInputSource Input => ScriptedInput;

    public IAudioBackend Audio => HeadlessAudio;

    public bool IsHeadless => true;

    public void Dispose()
    {
    }
}

/// <summary>Draws nothing; counts frames and, when asked, records what would have been drawn.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>When true, every draw call of the frames is added to <see cref="Recorded"/>.</summary>
    public bool Record { get; set; }

    public List<string> Recorded { get; } = [];

    public int FramesDrawn { get; private set; }

    public ITexture LoadTexture(string path)
    {
        var (width, height) = PngHeader.ReadSize(path);
        return new HeadlessTexture(width, height, Path.GetFileNameWithoutExtension(path));
    }

    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Font file not found.", path);
        }

        return new HeadlessFont(baseSize, codepoints.Count);
    }

    /// <summary>Half the size per character wide, the size high.</summary>
    public Vector2 MeasureText(IFont font, string text, float size, float spacing) =>
        new((text.Length * size * 0.5f) + (Math.Max(0, text.Length - 1) * spacing), size);

    public void BeginFrame(Color clear)
    {
    }

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (Record)
        {
            Recorded.Add($"sprite {(texture as HeadlessTexture)?.Name} {dest.X:0.##},{dest.Y:0.##} {dest.Width:0.##}x{dest.Height:0.##}");
            if (rotationDegrees != 0f)
            {
                RecordedTurns.Add($"{(texture as HeadlessTexture)?.Name} {rotationDegrees:0.##} about {origin.X:0.##},{origin.Y:0.##}");
            }
        }
    }

    /// <summary>When recording: each turned sprite's rotation (degrees, as passed) and origin, apart so the plain lines stay short.</summary>
    public List<string> RecordedTurns { get; } = [];

    public void DrawRectangle(RectF rect, Color color)
    {
        if (Record)
        {
            Recorded.Add($"rect {rect.X:0.##},{rect.Y:0.##} {rect.Width:0.##}x{rect.Height:0.##}");
        }
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (Record)
        {
            Recorded.Add($"triangle {a.X:0.##},{a.Y:0.##} {b.X:0.##},{b.Y:0.##} {c.X:0.##},{c.Y:0.##}");
        }
    }

    public void DrawTexturedTriangle(ITexture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        if (Record)
        {
            Recorded.Add($"triangle {(texture as HeadlessTexture)?.Name} {a.X:0.##},{a.Y:0.##} {b.X:0.##},{b.Y:0.##} {c.X:0.##},{c.Y:0.##}");
        }
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (Record)
        {
            Recorded.Add($"text {text} {position.X:0.##},{position.Y:0.##}");
        }
    }

    public void PushClip(RectF rect)
    {
        if (Record)
        {
            Recorded.Add($"clip {rect.X:0.##},{rect.Y:0.##} {rect.Width:0.##}x{rect.Height:0.##}");
        }
    }

    public void PopClip()
    {
        if (Record)
        {
            Recorded.Add("unclip");
        }
    }

    public void EndFrame() => FramesDrawn++;

    public bool SaveScreenshot(string path) => false;
}

public sealed record HeadlessTexture(int Width, int Height, string Name) : ITexture;

public sealed record HeadlessFont(int BaseSize, int GlyphCount) : IFont;

/// <summary>
/// Input that a test scripts: the state set here is what the next frames sample. A press and a
/// release need a frame between them to be seen as a click.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSample _state;

    public void SetPointer(Vector2 canvas) => _state.Pointer = canvas;

    /// <summary>Holds the pointer down (at a canvas point when given) from the next frame on.</summary>
    public void Press(Vector2? at = null)
    {
        if (at is { } p)
        {
            _state.Pointer = p;
        }

        _state.PointerHeld = true;
    }

    public void Release(Vector2? at = null)
    {
        if (at is { } p)
        {
            _state.Pointer = p;
        }

        _state.PointerHeld = false;
    }

    public void KeyDown(Key key) => _state.KeysHeld.Set(key, true);

    public void KeyUp(Key key) => _state.KeysHeld.Set(key, false);

    /// <summary>Text typed in the next sampled frame only (as a keyboard or a paste would give it).</summary>
    public void Type(string text) => _state.Typed = (_state.Typed ?? "") + text;

    /// <summary>Wheel movement for the next sampled frame only.</summary>
    public void Scroll(float amount) => _state.Wheel += amount;

    /// <summary>As if the window's close button were pressed.</summary>
    public void RequestClose() => _state.CloseRequested = true;

    public void Sample(ref InputSample sample)
    {
        sample = _state;
        _state.Wheel = 0f;
        _state.Typed = null;
    }
}
