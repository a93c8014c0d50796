using System.Numerics;
using System.Text;
using Platform.Backend;
using Raylib_cs;
using Color = Platform.Backend.Color;
using NativeColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>
/// Draws each frame into a 1280x720 render texture and then scales that into the window. Everything
/// is premultiplied: textures and glyph atlases are converted at load and colours as they are drawn.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Glyphs are rasterised at least this large; text drawn bigger than its atlas turns soft.</summary>
    internal const int MinAtlasSize = 64;

    /// <summary>What <see cref="ReleaseUnused"/> counts as not drawn lately.</summary>
    private const int UnusedFrames = 10;

    private const int MaxClipDepth = 32;
    private const int W = Letterbox.CanvasWidth;
    private const int H = Letterbox.CanvasHeight;

    // Two canvases: one being drawn, one holding the last finished frame for screenshots.
    private readonly RenderTexture2D[] _canvas = new RenderTexture2D[2];
    private readonly TextureAtlas _atlas = new();
    private readonly GlyphPages _glyphPages = new();
    private readonly Dictionary<(string Path, int AtlasSize), GlyphCache> _caches = [];
    private readonly Backdrop _backdrop;
    private readonly (int X, int Y, int W, int H)[] _clips = new (int, int, int, int)[MaxClipDepth];
    private int _clipDepth;
    private int _drawing;
    private int _finished = -1;
    private long _frame;
    private bool _inFrame;
    private bool _keepNext;
    private bool _direct;
    // Pinned, so the pointer handed to raylib stays valid.
    private byte[] _utf8 = GC.AllocateUninitializedArray<byte>(256, pinned: true);
    private bool _disposed;

    public RaylibRenderer() => _backdrop = new Backdrop(Draw);

    /// <summary>
    /// A canvas is made when a frame first needs it: a canvas-sized window draws straight into
    /// itself, and one frame kept for a screenshot needs only one.
    /// </summary>
    private void EnsureCanvas(int i)
    {
        if (_canvas[i].Id != 0)
        {
            return;
        }

        _canvas[i] = RenderTarget.Load(W, H);
        if (_canvas[i].Id == 0)
        {
            throw new InvalidOperationException("Could not create the 1280x720 canvas render texture.");
        }
    }

    /// <summary>Reads the size only; the pixels follow on the first draw (see <see cref="TextureAtlas"/>).</summary>
    public ITexture LoadTexture(string path)
    {
        RequireFile(path, "texture");
        var (width, height) = PngHeader.ReadSize(path);
        return new RaylibTexture(path, width, height);
    }

    /// <summary>
    /// The glyphs are made as texts first need them (see <see cref="GlyphCache"/>), so the
    /// characters asked for are not read; sizes up to the smallest atlas share one cache.
    /// </summary>
    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 1);
        RequireFile(path, "font");
        var atlasSize = Math.Max(baseSize, MinAtlasSize);
        var key = (Path.GetFullPath(path), atlasSize);
        if (!_caches.TryGetValue(key, out var cache))
        {
            cache = new GlyphCache(_glyphPages, path, atlasSize);
            _caches[key] = cache;
        }

        return new RaylibFont(cache, baseSize);
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, size);
        }

        return Glyphs(font).Measure(text, size, spacing);
    }

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        }

        _inFrame = true;
        _frame++;

        // A window of the canvas size shows the canvas 1:1, so the frame goes straight into it
        // (two full-window passes fewer), unless it is to be kept for a screenshot.
        _direct = !_keepNext && Raylib.GetRenderWidth() == W && Raylib.GetRenderHeight() == H;
        _keepNext = false;
        if (_direct)
        {
            Raylib.BeginDrawing();
        }
        else
        {
            _drawing = _finished == 0 ? 1 : 0;
            EnsureCanvas(_drawing);
            Raylib.BeginTextureMode(_canvas[_drawing]);
        }

        Raylib.ClearBackground(Premultiply(clear));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _backdrop.Begin(clear);
    }

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        var t = texture as RaylibTexture
            ?? throw new ArgumentException("The texture was not loaded by this renderer.", nameof(texture));
        t.LastDrawn = _frame;
        var d = StillDraw.Sprite(t, source, dest, origin, rotationDegrees, tint);
        if (!_backdrop.Take(d))
        {
            DrawSprite(d);
        }
    }

    public void DrawRectangle(RectF rect, Color color)
    {
        var d = StillDraw.Rectangle(rect, color);
        if (!_backdrop.Take(d))
        {
            DrawRect(d);
        }
    }

    private void Draw(StillDraw d)
    {
        switch (d.Kind)
        {
            case DrawKind.Sprite:
                DrawSprite(d);
                break;
            case DrawKind.Rectangle:
                DrawRect(d);
                break;
            case DrawKind.Text:
                DrawLabel(d);
                break;
            default:
                DrawOutlined(d);
                break;
        }
    }

    private static void DrawRect(in StillDraw d) =>
        Raylib.DrawRectangleRec(new Rectangle(d.Dest.X, d.Dest.Y, d.Dest.Width, d.Dest.Height), Premultiply(d.Tint));

    private void DrawSprite(in StillDraw d)
    {
        var t = d.Texture!;
        if (!_atlas.Ensure(t))
        {
            return;
        }

        var source = d.Source;
        var dest = d.Dest;
        Raylib.DrawTexturePro(
            t.Native,
            new Rectangle(source.X + t.X, source.Y + t.Y, source.Width, source.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height),
            d.Origin,
            d.Rotation,
            Premultiply(d.Tint));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _backdrop.Interrupt();
        // raylib culls triangles that are not counter-clockwise on the y-down canvas.
        if (Cross(b - a, c - a) > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, Premultiply(color));
    }

    public void DrawTexturedTriangle(ITexture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        _backdrop.Interrupt();
        var t = texture as RaylibTexture
            ?? throw new ArgumentException("The texture was not loaded by this renderer.", nameof(texture));
        t.LastDrawn = _frame;
        if (!_atlas.Ensure(t))
        {
            return;
        }

        if (Cross(b - a, c - a) > 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }

        var native = t.Native;
        var at = new Vector2(t.X, t.Y);
        (uvA, uvB, uvC) = (uvA + at, uvB + at, uvC + at);
        var w = (float)native.Width;
        var h = (float)native.Height;
        var col = Premultiply(tint);
        // rlgl textures quads only: the triangle goes as a quad whose last corner repeats.
        Rlgl.SetTexture(native.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uvA.X / w, uvA.Y / h);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X / w, uvB.Y / h);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X / w, uvC.Y / h);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X / w, uvC.Y / h);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        var d = StillDraw.Label(Loaded(font), text, position, size, spacing, color);
        if (!_backdrop.Take(d))
        {
            DrawLabel(d);
        }
    }

    private static void DrawLabel(in StillDraw d) =>
        d.Font!.Glyphs.Draw(d.Text!, d.Origin, d.Size, d.Spacing, Premultiply(d.Tint));

    public void DrawTextOutlined(IFont font, string text, Vector2 position, float size, float spacing, Color color, Color outline, float width)
    {
        if (text.Length == 0 || !(size > 0f))
        {
            return;
        }

        var d = StillDraw.Outlined(Loaded(font), text, position, size, spacing, color, outline, width);
        if (!_backdrop.Take(d))
        {
            DrawOutlined(d);
        }
    }

    private static void DrawOutlined(in StillDraw d)
    {
        var (text, position, size, spacing, color, outline, width) = (d.Text!, d.Origin, d.Size, d.Spacing, d.Tint, d.Outline, d.Width);
        var glyphs = d.Font!.Glyphs;
        // Eight see-through copies cover more than one copy of their union: those keep the eight draws.
        var halves = outline.A == 255 ? glyphs.OutlineHalves(width, size) : 0;
        if (halves > 0)
        {
            glyphs.Draw(text, position, size, spacing, Premultiply(outline), halves);
        }
        else
        {
            foreach (var o in TextOutline.Offsets)
            {
                glyphs.Draw(text, position + (o * width), size, spacing, Premultiply(outline));
            }
        }

        glyphs.Draw(text, position, size, spacing, Premultiply(color));
    }

    public void PushClip(RectF rect)
    {
        _backdrop.Interrupt();
        if (_clipDepth == MaxClipDepth)
        {
            throw new InvalidOperationException($"Clip rectangles nested deeper than {MaxClipDepth}.");
        }

        var x0 = (int)MathF.Floor(rect.X);
        var y0 = (int)MathF.Floor(rect.Y);
        var x1 = (int)MathF.Ceiling(rect.X + rect.Width);
        var y1 = (int)MathF.Ceiling(rect.Y + rect.Height);
        var (px, py, pw, ph) = _clipDepth > 0 ? _clips[_clipDepth - 1] : (0, 0, W, H);
        x0 = Math.Max(x0, px);
        y0 = Math.Max(y0, py);
        x1 = Math.Min(x1, px + pw);
        y1 = Math.Min(y1, py + ph);
        _clips[_clipDepth++] = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        ApplyClip();
    }

    public void PopClip()
    {
        _backdrop.Interrupt();
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipDepth--;
        ApplyClip();
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        }

        _backdrop.Interrupt();

        // A clip left open must not leak into the window pass or the next frame.
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            ApplyClip();
        }

        Raylib.EndBlendMode();
        if (_direct)
        {
            Raylib.EndDrawing();
            _inFrame = false;
            _backdrop.End();
            ReleaseIdle();
            return;
        }

        Raylib.EndTextureMode();

        var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var dest = box.Destination;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(NativeColor.Black);
        if (box.Scale > 0f)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Render textures are stored bottom-up: a negative source height flips them upright.
            Raylib.DrawTexturePro(
                _canvas[_drawing].Texture,
                new Rectangle(0, 0, W, -H),
                new Rectangle(dest.X, dest.Y, dest.Width, dest.Height),
                Vector2.Zero,
                0f,
                NativeColor.White);
            Raylib.EndBlendMode();
        }

        Raylib.EndDrawing();
        _inFrame = false;
        _finished = _drawing;
        _backdrop.End();
        ReleaseIdle();
    }

    /// <summary>Now and then, between frames: backgrounds no screen draws any more leave memory.</summary>
    private void ReleaseIdle()
    {
        if (_frame % 30 == 0)
        {
            _atlas.ReleaseIdle(_frame);
        }
    }

    public void KeepNextFrame() => _keepNext = true;

    /// <summary>Textures of their own that the last few frames did not draw.</summary>
    public void ReleaseUnused() => _atlas.ReleaseIdle(_frame, UnusedFrames);

    /// <summary>
    /// Reports failure as a logged warning and false. Exceptions outside the caught kinds pass
    /// through, after the finally blocks free the native memory.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_finished < 0)
        {
            Raylib.TraceLog(TraceLogLevel.Warning, $"SCREENSHOT: no finished frame to save to '{path}'");
            return false;
        }

        var image = Raylib.LoadImageFromTexture(_canvas[_finished].Texture);
        try
        {
            if (image.Data == null)
            {
                Raylib.TraceLog(TraceLogLevel.Warning, "SCREENSHOT: could not read the canvas back");
                return false;
            }

            Raylib.ImageFlipVertical(ref image);
            // The window shows the canvas over black, so the opaque colours are the picture.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            var png = Raylib.ExportImageToMemory(image, Utf8(".png"), &size);
            if (png == null || size <= 0)
            {
                Raylib.TraceLog(TraceLogLevel.Warning, "SCREENSHOT: PNG encoding failed");
                return false;
            }

            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
                file.Write(new ReadOnlySpan<byte>(png, size));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Raylib.TraceLog(TraceLogLevel.Warning, $"SCREENSHOT: could not write '{path}': {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var cache in _caches.Values)
        {
            cache.Dispose();
        }

        _glyphPages.Dispose();
        _backdrop.Dispose();
        _atlas.Dispose();

        foreach (var canvas in _canvas)
        {
            if (canvas.Id != 0)
            {
                Raylib.UnloadRenderTexture(canvas);
            }
        }

        _caches.Clear();
    }

    /// <summary>
    /// Adding 127 before the integer division rounds to the nearest value: 200 at alpha 128 gives
    /// (25600 + 127) / 255 = 100. Alpha 255 leaves a colour unchanged and alpha 0 turns every
    /// channel to 0.
    /// </summary>
    internal static NativeColor Premultiply(Color c) => new(
        (byte)((c.R * c.A + 127) / 255),
        (byte)((c.G * c.A + 127) / 255),
        (byte)((c.B * c.A + 127) / 255),
        c.A);

    /// <summary>
    /// Positive when the turn from u to v is clockwise on the y-down canvas: (10, 0) and (0, 10)
    /// give 100.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static GlyphCache Glyphs(IFont font) => Loaded(font).Glyphs;

    private static RaylibFont Loaded(IFont font) =>
        font as RaylibFont ?? throw new ArgumentException("The font was not loaded by this renderer.", nameof(font));

    private static void RequireFile(string path, string what)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The {what} file '{path}' does not exist.", path);
        }
    }

    private void ApplyClip()
    {
        // rlgl queues draws and the scissor acts when they are flushed, so earlier ones must be
        // sent under the old clip first.
        Rlgl.DrawRenderBatchActive();
        if (_clipDepth == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        // Scissor counts rows from the bottom of the render target; the canvas counts from the top.
        var (x, y, w, h) = _clips[_clipDepth - 1];
        Rlgl.EnableScissorTest();
        // A clip at y = 100 with height 50 on the 720-high canvas starts at row 720 - 150 = 570.
        Rlgl.Scissor(x, H - (y + h), w, h);
    }

    /// <summary>The text as NUL-terminated UTF-8 in a reused buffer, so drawing text allocates nothing.</summary>
    private sbyte* Utf8(string text)
    {
        // The worst case is 3 bytes times (length + 1), plus one for the NUL: 84 characters need
        // 256 and fit the first buffer, 85 need 259 and it doubles to 512.
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = GC.AllocateUninitializedArray<byte>(Math.Max(needed, _utf8.Length * 2), pinned: true);
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        // The pointer outlives the fixed block because the array is pinned, but only the latest
        // result counts: the next call overwrites or replaces the buffer, so use it at once.
        fixed (byte* p = _utf8)
        {
            return (sbyte*)p;
        }
    }
}
