using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Uploads textures on first use: small ones onto shared pages (shelves, first fit), each with a
/// one-texel border copied from its edge so bilinear filtering samples as if it were clamped, and
/// large ones as textures of their own. Decoded pixels are freed as soon as they are uploaded. A
/// texture of its own that goes undrawn for <see cref="IdleFrames"/> frames (a screen's background
/// under another screen) is freed and decoded again when next drawn.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    internal const int PageWidth = 2048;

    /// <summary>Half as tall as wide: a screen's small sprites fill about that much, and under software GL an empty half is process memory all the same.</summary>
    internal const int PageHeight = 1024;

    /// <summary>Textures larger than this on either side get a texture of their own.</summary>
    internal const int MaxPacked = 256;

    /// <summary>Frames a texture of its own stays uploaded without being drawn.</summary>
    internal const int IdleFrames = 120;

    private const int Border = 1;

    private readonly List<ShelfPage> _pages = [];
    private readonly List<RaylibTexture> _own = [];

    /// <summary>Pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Decodes and uploads the texture if it has not been; false when it cannot be drawn.</summary>
    public bool Ensure(RaylibTexture t)
    {
        if (t.Uploaded)
        {
            return true;
        }

        if (t.Failed)
        {
            return false;
        }

        try
        {
            Upload(t);
            t.Uploaded = true;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            t.Failed = true;
            Log.Error($"Texture {t.Path} could not be loaded: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p.Texture);
        }

        foreach (var t in _own)
        {
            Raylib.UnloadTexture(t.Native);
        }

        _pages.Clear();
        _own.Clear();
    }

    /// <summary>Frees the textures of their own last drawn more than <paramref name="idle"/> frames before <paramref name="frame"/>; call between frames.</summary>
    public void ReleaseIdle(long frame, int idle = IdleFrames)
    {
        for (var i = _own.Count - 1; i >= 0; i--)
        {
            var t = _own[i];
            if (frame - t.LastDrawn > idle)
            {
                Raylib.UnloadTexture(t.Native);
                t.Native = default;
                t.Uploaded = false;
                t.Own = false;
                _own.RemoveAt(i);
            }
        }
    }

    private static void Configure(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Repeat would bleed the opposite edge into the border texels under bilinear filtering.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private void Upload(RaylibTexture t)
    {
        var image = Raylib.LoadImage(t.Path);
        try
        {
            if (image.Data == null || image.Width != t.Width || image.Height != t.Height)
            {
                throw new InvalidDataException("it could not be decoded as an image of the size its header gives.");
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref image);
            if (t.Width > MaxPacked || t.Height > MaxPacked)
            {
                var own = Raylib.LoadTextureFromImage(image);
                if (own.Id == 0)
                {
                    throw new InvalidOperationException("it could not be uploaded to the GPU.");
                }

                Configure(own);
                _own.Add(t);
                t.Native = own;
                t.Own = true;
                return;
            }

            var (page, x, y) = Place(t.Width + (2 * Border), t.Height + (2 * Border));
            var bordered = WithBorder((uint*)image.Data, t.Width, t.Height);
            fixed (uint* p = bordered)
            {
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, t.Width + (2 * Border), t.Height + (2 * Border)), p);
            }

            t.Native = page.Texture;
            t.X = x + Border;
            t.Y = y + Border;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels with a one-texel frame that repeats the edge texels.</summary>
    private static uint[] WithBorder(uint* src, int w, int h)
    {
        var bw = w + (2 * Border);
        var bh = h + (2 * Border);
        var dst = GC.AllocateUninitializedArray<uint>(bw * bh);
        for (var y = 0; y < bh; y++)
        {
            var sy = Math.Clamp(y - Border, 0, h - 1);
            var row = new ReadOnlySpan<uint>(src + (sy * w), w);
            var to = dst.AsSpan(y * bw, bw);
            row.CopyTo(to[Border..]);
            to[0] = row[0];
            to[bw - 1] = row[w - 1];
        }

        return dst;
    }

    private (ShelfPage Page, int X, int Y) Place(int w, int h)
    {
        foreach (var p in _pages)
        {
            if (p.TryPlace(w, h, out var x, out var y))
            {
                return (p, x, y);
            }
        }

        // Made without pixels: only the places textures are put in are ever sampled, each within its border.
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageWidth,
            Height = PageHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Id == 0)
        {
            throw new InvalidOperationException("no atlas page could be made on the GPU.");
        }

        Configure(texture);
        var page = new ShelfPage(texture, PageWidth, PageHeight, 2, 3);
        _pages.Add(page);
        if (!page.TryPlace(w, h, out var px, out var py))
        {
            throw new InvalidOperationException($"{w}x{h} does not fit an atlas page.");
        }

        return (page, px, py);
    }
}
