using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Backend;
using Raylib_cs;
using NativeColor = Raylib_cs.Color;

namespace Platform.RaylibBackend;

/// <summary>
/// Pages of glyph coverage shared by every font: grey-alpha with the coverage in both channels
/// (premultiplied white), filled in shelves as glyphs are first drawn. A page starts blank, so the
/// padding around every entry samples as empty.
/// </summary>
internal sealed unsafe class GlyphPages : IDisposable
{
    internal const int PageSize = 1024;

    // One blank texel more between entries, so an outline reaching its padding never touches a neighbour.
    private const int Gap = 1;

    private readonly List<ShelfPage> _pages = [];

    public int PageCount => _pages.Count;

    /// <summary>Reserves w x h texels (the gap is added here); throws when no page can be made.</summary>
    public (Texture2D Texture, int X, int Y) Place(int w, int h)
    {
        foreach (var p in _pages)
        {
            if (p.TryPlace(w + Gap, h + Gap, out var x, out var y))
            {
                return (p.Texture, x, y);
            }
        }

        var blank = NativeMemory.AllocZeroed((nuint)(2 * PageSize * PageSize));
        Texture2D texture;
        try
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = blank, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(blank);
        }

        if (texture.Id == 0)
        {
            throw new InvalidOperationException("no glyph page could be made on the GPU.");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new ShelfPage(texture, PageSize, PageSize, 3, 4);
        _pages.Add(page);
        if (!page.TryPlace(w + Gap, h + Gap, out var px, out var py))
        {
            throw new InvalidOperationException($"a {w}x{h} glyph does not fit a glyph page.");
        }

        return (texture, px, py);
    }

    /// <summary>Uploads coverage (one byte a texel) into a placed rectangle.</summary>
    public static void Upload(Texture2D page, int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var ga = new byte[2 * w * h];
        for (var i = 0; i < w * h; i++)
        {
            ga[2 * i] = coverage[i];
            ga[(2 * i) + 1] = coverage[i];
        }

        fixed (byte* p = ga)
        {
            Raylib.UpdateTextureRec(page, new Rectangle(x, y, w, h), p);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p.Texture);
        }

        _pages.Clear();
    }

}

/// <summary>
/// One font file rasterised at one size, a glyph at a time, the first time a text needs it, onto the
/// shared <see cref="GlyphPages"/>; drawn and measured as raylib draws and measures a font (same
/// offsets, padding and advances), so the picture is the same as an atlas made up front. Outlines
/// drawn in one pass get, per glyph and radius (to half a pixel), the eight offset copies of
/// <see cref="TextOutline"/> laid over each other as the eight draws would lay them.
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    internal const int Padding = 4;

    /// <summary>Wider outlines would reach past the glyph padding; those keep the nine draws.</summary>
    internal const float MaxOutlineRadius = 3.5f;

    // raylib's spacing between the lines of one text.
    private const int LineSpacing = 2;

    private readonly GlyphPages _pages;
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _data;
    private readonly int _length;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly Dictionary<(int Codepoint, int Halves), Entry> _outlines = [];
    private bool _disposed;

    /// <summary>Maps the file (its pages are read only as glyphs need them) and checks that it is a font.</summary>
    public GlyphCache(GlyphPages pages, string path, int atlasSize)
    {
        _pages = pages;
        AtlasSize = atlasSize;
        var length = new FileInfo(path).Length;
        if (length is <= 0 or > int.MaxValue)
        {
            throw new InvalidDataException($"Font '{path}' is empty or too large.");
        }

        _length = (int)length;
        _file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* data = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        _data = data + _view.PointerOffset;
        if (!Rasterise('?', out var probe))
        {
            Dispose();
            throw new InvalidDataException($"Font '{path}' could not be read as a TrueType or OpenType font.");
        }

        _glyphs['?'] = probe;
    }

    public int AtlasSize { get; }

    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>One-pass outline glyphs made so far.</summary>
    public int OutlineCount => _outlines.Count;

    public Vector2 Measure(string text, float size, float spacing)
    {
        float width = 0f, widest = 0f, height = size;
        int count = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            var cp = rune.Value;
            if (cp != '\n')
            {
                var g = Get(cp);
                width += g.AdvanceX > 0 ? g.AdvanceX : g.W + g.OffsetX;
            }
            else
            {
                widest = Math.Max(widest, width);
                count = 0;
                width = 0f;
                height += size + LineSpacing;
            }

            most = Math.Max(most, count);
        }

        widest = Math.Max(widest, width);
        return new Vector2((widest * (size / AtlasSize)) + ((most - 1) * spacing), height);
    }

    /// <summary>The text's glyphs, or with <paramref name="outlineHalves"/> above 0 their outlines of that radius in half pixels.</summary>
    public void Draw(string text, Vector2 position, float size, float spacing, NativeColor tint, int outlineHalves = 0)
    {
        var scale = size / AtlasSize;
        float x = 0f, y = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n')
            {
                y += size + LineSpacing;
                x = 0f;
                continue;
            }

            var g = Get(cp);
            if (cp != ' ' && cp != '\t' && g.W > 0 && g.H > 0)
            {
                var (texture, sx, sy) = outlineHalves > 0 ? Outline(cp, g, outlineHalves) : (g.Texture, g.X - Padding, g.Y - Padding);
                var dest = new Rectangle(
                    position.X + x + (g.OffsetX * scale) - (Padding * scale),
                    position.Y + y + (g.OffsetY * scale) - (Padding * scale),
                    (g.W + (2f * Padding)) * scale,
                    (g.H + (2f * Padding)) * scale);
                Raylib.DrawTexturePro(texture, new Rectangle(sx, sy, g.W + (2f * Padding), g.H + (2f * Padding)), dest, Vector2.Zero, 0f, tint);
            }

            x += g.AdvanceX == 0 ? (g.W * scale) + spacing : (g.AdvanceX * scale) + spacing;
        }
    }

    /// <summary>The outline radius in half pixels of the atlas for an outline width drawn at a size; 0 when one pass cannot serve.</summary>
    public int OutlineHalves(float width, float size)
    {
        var halves = (int)MathF.Round(width * AtlasSize / size * 2f);
        return halves <= 0 || halves > MaxOutlineRadius * 2f ? 0 : halves;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }

    private Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }

        // A character the file cannot give draws as raylib draws a missing one: nothing, no advance.
        if (!Rasterise(codepoint, out g))
        {
            g = default;
        }

        _glyphs[codepoint] = g;
        return g;
    }

    private bool Rasterise(int codepoint, out Glyph glyph)
    {
        glyph = default;
        ObjectDisposedException.ThrowIf(_disposed, this);
        var cp = codepoint;
        var info = Raylib.LoadFontData(_data, _length, AtlasSize, &cp, 1, FontType.Default);
        if (info == null)
        {
            return false;
        }

        try
        {
            var image = info[0].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
                info[0].Image = image;
            }

            glyph.OffsetX = info[0].OffsetX;
            glyph.OffsetY = info[0].OffsetY;
            glyph.AdvanceX = info[0].AdvanceX;
            glyph.W = image.Data == null ? 0 : image.Width;
            glyph.H = image.Data == null ? 0 : image.Height;
            if (glyph.W > 0 && glyph.H > 0 && codepoint != ' ' && codepoint != '\t')
            {
                glyph.Coverage = new ReadOnlySpan<byte>(image.Data, glyph.W * glyph.H).ToArray();
                var (texture, x, y) = _pages.Place(glyph.W + (2 * Padding), glyph.H + (2 * Padding));
                glyph.Texture = texture;
                glyph.X = x + Padding;
                glyph.Y = y + Padding;
                GlyphPages.Upload(texture, glyph.X, glyph.Y, glyph.W, glyph.H, glyph.Coverage);
            }

            return true;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private (Texture2D Texture, int X, int Y) Outline(int codepoint, in Glyph g, int halves)
    {
        if (_outlines.TryGetValue((codepoint, halves), out var e))
        {
            return (e.Texture, e.X, e.Y);
        }

        var w = g.W + (2 * Padding);
        var h = g.H + (2 * Padding);
        var coverage = OutlineCoverage(g.Coverage!, g.W, g.H, Padding, halves / 2f);
        var (texture, x, y) = _pages.Place(w, h);
        GlyphPages.Upload(texture, x, y, w, h, coverage);
        _outlines[(codepoint, halves)] = new Entry(texture, x, y);
        return (texture, x, y);
    }

    /// <summary>
    /// The eight copies of a glyph (w x h coverage) offset by <paramref name="radius"/> laid over each
    /// other, on the glyph's padded rectangle: each copy lays coverage a over what is there, so the
    /// uncovered part shrinks by (1 - a). Copies are sampled bilinearly, as the eight draws would be.
    /// </summary>
    internal static byte[] OutlineCoverage(byte[] glyph, int w, int h, int padding, float radius)
    {
        var offsets = TextOutline.Offsets;
        var pw = w + (2 * padding);
        var ph = h + (2 * padding);
        var output = new byte[pw * ph];
        for (var y = 0; y < ph; y++)
        {
            for (var x = 0; x < pw; x++)
            {
                var clear = 1f;
                foreach (var o in offsets)
                {
                    clear *= 1f - Sample(glyph, w, h, x - padding - (o.X * radius), y - padding - (o.Y * radius));
                }

                output[(y * pw) + x] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }

        return output;
    }

    private static float Sample(byte[] c, int w, int h, float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var tx = x - fx;
        var ty = y - fy;
        var ix = (int)fx;
        var iy = (int)fy;
        return Lerp(Lerp(At(c, w, h, ix, iy), At(c, w, h, ix + 1, iy), tx), Lerp(At(c, w, h, ix, iy + 1), At(c, w, h, ix + 1, iy + 1), tx), ty);
    }

    private static float At(byte[] c, int w, int h, int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? c[(y * w) + x] / 255f : 0f;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>A glyph: where its coverage sits on a page (X, Y: its top-left inside the padding) and raylib's metrics.</summary>
    private struct Glyph
    {
        public Texture2D Texture;
        public int X;
        public int Y;
        public int W;
        public int H;
        public int OffsetX;
        public int OffsetY;
        public int AdvanceX;
        public byte[]? Coverage;
    }

    private readonly record struct Entry(Texture2D Texture, int X, int Y);
}
