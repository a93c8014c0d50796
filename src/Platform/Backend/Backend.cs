using System.Numerics;

namespace Platform.Backend;

/// <summary>An RGBA colour, 0-255 per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * 255f, 0f, 255f) };
}

/// <summary>An axis-aligned rectangle in canvas pixels (y down) or texture pixels.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>A texture the backend has loaded. The headless backend reads only the PNG header.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>A font loaded for a fixed set of codepoints.</summary>
public interface IFont
{
    int BaseSize { get; }
}

/// <summary>
/// Everything the engine asks of a drawing backend. All coordinates are canvas pixels of the
/// 1280x720 virtual canvas; the backend scales the canvas into its window with letterboxing.
/// </summary>
public interface IRenderer
{
    ITexture LoadTexture(string path);

    IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints);

    /// <summary>Width and height of one line of text; lines are measured separately by the caller.</summary>
    Vector2 MeasureText(IFont font, string text, float size, float spacing);

    void BeginFrame(Color clear);

    /// <summary>
    /// Draws part of a texture, sized dest.Width x dest.Height, rotated by degrees about origin (an offset into the drawn image).
    /// As with raylib's DrawTexturePro, dest.X/Y is where origin lands on the canvas, and a negative
    /// source width or height flips the image.
    /// </summary>
    void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    void DrawRectangle(RectF rect, Color color);

    /// <summary>
    /// A filled triangle in one colour; the vertices may come in either winding. The default draws
    /// nothing, so renderers that only measure or record need not implement it.
    /// </summary>
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
    }

    /// <summary>
    /// A triangle of a texture: each vertex takes the texel at its uv, given in texture pixels
    /// (radial fills). The vertices may come in either winding. The default draws nothing.
    /// </summary>
    void DrawTexturedTriangle(ITexture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
    }

    void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color);

    /// <summary>
    /// Text over an outline <paramref name="width"/> pixels wide in another colour. The default
    /// draws the text eight times, offset around the position in the outline colour, then once in
    /// its own; a renderer may draw the same picture more cheaply.
    /// </summary>
    void DrawTextOutlined(IFont font, string text, Vector2 position, float size, float spacing, Color color, Color outline, float width)
    {
        var offsets = TextOutline.Offsets;
        for (var k = 0; k < offsets.Length; k++)
        {
            DrawText(font, text, position + (offsets[k] * width), size, spacing, outline);
        }

        DrawText(font, text, position, size, spacing, color);
    }

    /// <summary>Restricts drawing to a canvas rectangle until the matching PopClip (scroll views).</summary>
    void PushClip(RectF rect);

    void PopClip();

    void EndFrame();

    /// <summary>Saves the last finished frame as a PNG of the canvas size; false when it could not.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// Asks that the next frame be kept for <see cref="SaveScreenshot"/>: a renderer that draws
    /// straight into its window keeps only the frames asked for. The default does nothing.
    /// </summary>
    void KeepNextFrame()
    {
    }

    /// <summary>
    /// Between frames: frees what the renderer holds for drawing that the last frames did not draw
    /// (it is made again when next drawn). The default does nothing.
    /// </summary>
    void ReleaseUnused()
    {
    }
}

/// <summary>The outline of <see cref="IRenderer.DrawTextOutlined"/>.</summary>
public static class TextOutline
{
    private static readonly Vector2[] OffsetList =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    ];

    /// <summary>Where the eight outline copies go, per pixel of outline width.</summary>
    public static ReadOnlySpan<Vector2> Offsets => OffsetList;
}

/// <summary>Keys the game reads. Escape is the back key.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The raw input of one frame, sampled once at the start of the frame.</summary>
public struct InputSample
{
    /// <summary>Pointer (left mouse) position in canvas pixels.</summary>
    public Vector2 Pointer;

    /// <summary>The left button is held now.</summary>
    public bool PointerHeld;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel;

    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested;

    /// <summary>Keys held now; indexed by <see cref="Key"/>.</summary>
    public KeySet KeysHeld;

    /// <summary>Text typed (or pasted) this frame, in order; null when none.</summary>
    public string? Typed;
}

/// <summary>A fixed-size set of keys with no allocation.</summary>
public struct KeySet
{
    private ulong _bits0;
    private ulong _bits1;

    public readonly bool Contains(Key key)
    {
        var i = (int)key;
        return i < 64 ? (_bits0 & (1UL << i)) != 0 : (_bits1 & (1UL << (i - 64))) != 0;
    }

    public void Set(Key key, bool held)
    {
        var i = (int)key;
        if (i < 64)
        {
            _bits0 = held ? _bits0 | (1UL << i) : _bits0 & ~(1UL << i);
        }
        else
        {
            _bits1 = held ? _bits1 | (1UL << (i - 64)) : _bits1 & ~(1UL << (i - 64));
        }
    }
}

/// <summary>Where raw input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    void Sample(ref InputSample sample);
}

/// <summary>A sound clip the audio backend loaded from a WAV or OGG file.</summary>
public interface IAudioClip
{
    /// <summary>Play length in seconds.</summary>
    double Length { get; }
}

/// <summary>
/// Everything the engine asks of audio: a fixed set of effect voices, numbered from 0, and one
/// music voice. A muted voice goes on playing in silence. Without a working device every call is
/// accepted and nothing is heard. Called on the main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened (or there is none, as in the headless backend).</summary>
    bool DeviceReady { get; }

    /// <summary>How many effect voices there are; fixed for the backend's life.</summary>
    int EffectVoiceCount { get; }

    /// <summary>
    /// Loads a WAV or OGG file; throws when it is missing or its headers cannot be read. A backend may
    /// decode the samples on first play, and a clip that fails then plays nothing (logged).
    /// </summary>
    IAudioClip LoadClip(string path);

    /// <summary>Replaces what the voice was playing with the clip from its start, once or looped.</summary>
    void PlayEffect(int voice, IAudioClip clip, bool loop);

    /// <summary>Plays the clip once on the voice on top of what it is already playing.</summary>
    void PlayEffectOneShot(int voice, IAudioClip clip);

    /// <summary>Stops everything the voice plays, one-shots included.</summary>
    void StopEffect(int voice);

    /// <summary>True while anything started on the voice still sounds (muted or not).</summary>
    bool IsEffectPlaying(int voice);

    void SetEffectMuted(int voice, bool muted);

    /// <summary>Volume from 0 to 1; applies to what the voice plays now and later.</summary>
    void SetEffectVolume(int voice, float volume);

    /// <summary>Plays the clip looped on the music voice from its start, even when it is the clip already playing.</summary>
    void PlayMusic(IAudioClip clip);

    void StopMusic();

    bool IsMusicPlaying { get; }

    void SetMusicMuted(bool muted);

    void SetMusicVolume(float volume);

    /// <summary>Once a frame with the real (unscaled) seconds since the last: feeds the music stream, restarts loops, frees finished one-shots.</summary>
    void Update(float realDelta);
}

/// <summary>A whole backend: a renderer, an input source, audio and the window's life.</summary>
public interface IBackend : IDisposable
{
    IRenderer Renderer { get; }

    IInputSource Input { get; }

    IAudioBackend Audio { get; }

    /// <summary>True for a backend without a window (tests, benchmarks, --headless).</summary>
    bool IsHeadless { get; }
}
