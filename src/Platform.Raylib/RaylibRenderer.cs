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

    private const int MaxClipDepth = 32;
    private const int W = Letterbox.CanvasWidth;
    private const int H = Letterbox.CanvasHeight;

    // Two canvases: one being drawn, one holding the last finished frame for screenshots.
    private readonly RenderTexture2D[] _canvas = new RenderTexture2D[2];
    private readonly TextureAtlas _atlas = new();
    private readonly OutlineAtlas _outlines = new();
    private readonly Backdrop _backdrop;
    private readonly Dictionary<(string Path, int AtlasSize), (int[] Codepoints, Font Native)> _atlases = [];
    private readonly List<Font> _natives = [];
    private readonly (int X, int Y, int W, int H)[] _clips = new (int, int, int, int)[MaxClipDepth];
    private int _clipDepth;
    private int _drawing;
    private int _finished = -1;
    private bool _inFrame;
    private bool _keepNext;
    private bool _direct;
    // Pinned, so the pointer handed to raylib stays valid.
    private byte[] _utf8 = GC.AllocateUninitializedArray<byte>(256, pinned: true);
    private bool _disposed;

    public RaylibRenderer() => _backdrop = new Backdrop(Draw);

    /// <summary>The canvases are made on the first frame that needs them: a canvas-sized window draws straight into itself.</summary>
    private void EnsureCanvases()
    {
        for (var i = 0; i < _canvas.Length; i++)
        {
            if (_canvas[i].Id != 0)
            {
                continue;
            }

            _canvas[i] = Raylib.LoadRenderTexture(W, H);
            if (_canvas[i].Id == 0)
            {
                throw new InvalidOperationException("Could not create the 1280x720 canvas render texture.");
            }

            Raylib.SetTextureFilter(_canvas[i].Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_canvas[i].Texture, TextureWrap.Clamp);
        }
    }

    /// <summary>Reads the size only; the pixels follow on the first draw (see <see cref="TextureAtlas"/>).</summary>
    public ITexture LoadTexture(string path)
    {
        RequireFile(path, "texture");
        var (width, height) = PngHeader.ReadSize(path);
        return new RaylibTexture(path, width, height);
    }

    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 1);
        RequireFile(path, "font");
        var list = codepoints.Where(c => c > 0).Distinct().Order().ToArray();
        if (list.Length == 0)
        {
            throw new ArgumentException($"Font '{path}' was asked for no codepoints.", nameof(codepoints));
        }

        // Sizes up to the smallest atlas share one: the same glyphs would be rasterised again.
        var atlasSize = Math.Max(baseSize, MinAtlasSize);
        var key = (Path.GetFullPath(path), atlasSize);
        if (!_atlases.TryGetValue(key, out var shared) || !shared.Codepoints.AsSpan().SequenceEqual(list))
        {
            shared = (list, LoadAtlas(path, atlasSize, list));
            _atlases[key] = shared;
            _natives.Add(shared.Native);
        }

        return new RaylibFont(shared.Native, baseSize);
    }

    /// <summary>
    /// Rasterises the glyphs into a premultiplied atlas (coverage in every channel) made on the CPU
    /// and uploaded once; the per-glyph images raylib would keep are freed, as nothing draws into images.
    /// </summary>
    private static Font LoadAtlas(string path, int atlasSize, int[] list)
    {
        const int Padding = 4;
        // The file is only read while rasterising; held in native memory it is handed back at once
        // instead of lingering on the managed large-object heap.
        GlyphInfo* glyphs;
        using (var stream = File.OpenRead(path))
        {
            var length = checked((int)stream.Length);
            var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(length, 1));
            try
            {
                stream.ReadExactly(new Span<byte>(data, length));
                fixed (int* cps = list)
                {
                    glyphs = Raylib.LoadFontData(data, length, atlasSize, cps, list.Length, FontType.Default);
                }
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(data);
            }
        }

        if (glyphs == null)
        {
            throw new InvalidDataException($"Font '{path}' could not be read as a TrueType or OpenType font.");
        }

        var font = new Font { BaseSize = atlasSize, GlyphCount = list.Length, GlyphPadding = Padding, Glyphs = glyphs };
        var atlas = PackGlyphs(glyphs, list.Length, Padding, out font.Recs);
        for (var i = 0; i < list.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        if (atlas.Data == null)
        {
            Raylib.UnloadFont(font);
            throw new InvalidDataException($"Font '{path}' gave no glyph atlas.");
        }

        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            throw new InvalidOperationException("The glyph atlas could not be uploaded to the GPU.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
    }

    /// <summary>
    /// Lays the glyphs in rows (tallest first) on a page just as tall as they need, coverage in both
    /// channels of a grey-alpha image; raylib's own packer rounds the page up to a power-of-two square,
    /// which at this size leaves a third of it empty, and under software GL that is process memory.
    /// The rectangles are allocated by raylib, which frees them with the font.
    /// </summary>
    internal static Image PackGlyphs(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var order = new int[count];
        var heights = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            heights[i] = glyphs[i].Image.Height;
            if (glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale && glyphs[i].Image.Data != null)
            {
                Raylib.ImageFormat(ref glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            }
        }

        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        var width = 1024;
        while (true)
        {
            int x = padding, y = padding, row = 0;
            var fits = true;
            foreach (var i in order)
            {
                var gw = glyphs[i].Image.Width;
                var gh = glyphs[i].Image.Height;
                if (gw + (2 * padding) > width)
                {
                    fits = false;
                    break;
                }

                if (x + gw + padding > width)
                {
                    x = padding;
                    y += row + (2 * padding);
                    row = 0;
                }

                recs[i] = new Rectangle(x, y, gw, gh);
                x += gw + (2 * padding);
                row = Math.Max(row, gh);
            }

            var height = y + row + padding;
            if (fits && height <= width * 2)
            {
                var bytes = (byte*)Raylib.MemAlloc((uint)(2 * width * height));
                for (var i = 0; i < count; i++)
                {
                    var img = glyphs[i].Image;
                    if (img.Data == null)
                    {
                        continue;
                    }

                    var src = (byte*)img.Data;
                    var r = recs[i];
                    for (var row2 = 0; row2 < img.Height; row2++)
                    {
                        var dst = bytes + (2 * ((((int)r.Y + row2) * width) + (int)r.X));
                        for (var col = 0; col < img.Width; col++)
                        {
                            var c = src[(row2 * img.Width) + col];
                            dst[2 * col] = c;
                            dst[(2 * col) + 1] = c;
                        }
                    }
                }

                return new Image { Data = bytes, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            }

            width *= 2;
        }
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, size);
        }

        return Raylib.MeasureTextEx(Native(font), Utf8(text), size, spacing);
    }

    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        }

        _inFrame = true;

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
            EnsureCanvases();
            _drawing = _finished == 0 ? 1 : 0;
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

    private void DrawLabel(in StillDraw d) =>
        Raylib.DrawTextEx(d.Font!.Native, Utf8(d.Text!), d.Origin, d.Size, d.Spacing, Premultiply(d.Tint));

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

    private void DrawOutlined(in StillDraw d)
    {
        var (text, position, size, spacing, color, outline, width) = (d.Text!, d.Origin, d.Size, d.Spacing, d.Tint, d.Outline, d.Width);
        var native = d.Font!.Native;
        var utf8 = Utf8(text);
        // Eight see-through copies cover more than one copy of their union: those keep the eight draws.
        if (outline.A == 255 && _outlines.For(native, width * native.BaseSize / size) is { } atlas)
        {
            var outlined = native;
            outlined.Texture = atlas;
            Raylib.DrawTextEx(outlined, utf8, position, size, spacing, Premultiply(outline));
        }
        else
        {
            foreach (var o in TextOutline.Offsets)
            {
                Raylib.DrawTextEx(native, utf8, position + (o * width), size, spacing, Premultiply(outline));
            }
        }

        Raylib.DrawTextEx(native, utf8, position, size, spacing, Premultiply(color));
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
    }

    public void KeepNextFrame() => _keepNext = true;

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
        foreach (var font in _natives)
        {
            Raylib.UnloadFont(font);
        }

        _backdrop.Dispose();
        _outlines.Dispose();
        _atlas.Dispose();

        foreach (var canvas in _canvas)
        {
            if (canvas.Id != 0)
            {
                Raylib.UnloadRenderTexture(canvas);
            }
        }

        _natives.Clear();
        _atlases.Clear();
    }

    internal static NativeColor Premultiply(Color c) => new(
        (byte)((c.R * c.A + 127) / 255),
        (byte)((c.G * c.A + 127) / 255),
        (byte)((c.B * c.A + 127) / 255),
        c.A);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static Font Native(IFont font) => Loaded(font).Native;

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
        Rlgl.DrawRenderBatchActive();
        if (_clipDepth == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        // Scissor counts rows from the bottom of the render target; the canvas counts from the top.
        var (x, y, w, h) = _clips[_clipDepth - 1];
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, H - (y + h), w, h);
    }

    /// <summary>The text as NUL-terminated UTF-8 in a reused buffer, so drawing text allocates nothing.</summary>
    private sbyte* Utf8(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = GC.AllocateUninitializedArray<byte>(Math.Max(needed, _utf8.Length * 2), pinned: true);
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        fixed (byte* p = _utf8)
        {
            return (sbyte*)p;
        }
    }
}
