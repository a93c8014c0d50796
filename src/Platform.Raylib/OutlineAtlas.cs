using Platform.Backend;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Outlines drawn in one pass: for a glyph atlas and an outline radius (in atlas pixels), a second
/// atlas whose every glyph is the eight offset copies of <see cref="TextOutline"/> laid over each
/// other, as the eight draws would lay them. Drawing text with it, then the text, gives the same
/// picture as nine draws. Made on first use, once per atlas and radius (to half a pixel).
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    /// <summary>Wider outlines would reach past the glyph padding; those keep the nine draws.</summary>
    internal const float MaxRadius = 3.5f;

    private readonly Dictionary<(uint Texture, int Halves), Texture2D> _made = [];

    /// <summary>The outline atlas for the font at that radius, or null when one cannot serve.</summary>
    public Texture2D? For(Font font, float radius)
    {
        // Half a pixel of the atlas is a few hundredths of a pixel on screen; finer steps would make
        // an atlas for every small text size.
        var halves = (int)MathF.Round(radius * 2f);
        if (halves <= 0 || halves > MaxRadius * 2f || font.GlyphPadding < MaxRadius)
        {
            return null;
        }

        var key = (font.Texture.Id, halves);
        if (!_made.TryGetValue(key, out var texture))
        {
            texture = Make(font, halves / 2f);
            _made[key] = texture;
        }

        return texture.Id == 0 ? null : texture;
    }

    public void Dispose()
    {
        foreach (var t in _made.Values)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _made.Clear();
    }

    private static Texture2D Make(Font font, float radius)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Log.Warning("An outline atlas could not be made: the glyph atlas did not read back; outlines are drawn in nine passes.");
                return default;
            }

            var w = image.Width;
            var h = image.Height;
            var src = (byte*)image.Data;

            var offsets = TextOutline.Offsets.ToArray();
            for (var k = 0; k < offsets.Length; k++)
            {
                offsets[k] *= radius;
            }

            var size = 2 * w * h;
            var output = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)size);
            var pad = font.GlyphPadding;
            var recs = font.Recs;
            Parallel.For(0, font.GlyphCount, g =>
            {
                var r = recs[g];
                var x0 = Math.Max(0, (int)r.X - pad);
                var y0 = Math.Max(0, (int)r.Y - pad);
                var x1 = Math.Min(w, (int)MathF.Ceiling(r.X + r.Width) + pad);
                var y1 = Math.Min(h, (int)MathF.Ceiling(r.Y + r.Height) + pad);
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        // Each copy lays coverage a over what is there: the uncovered part shrinks by (1 - a).
                        var clear = 1f;
                        foreach (var o in offsets)
                        {
                            clear *= 1f - Sample(src, w, h, x - o.X, y - o.Y);
                        }

                        var c = (byte)MathF.Round((1f - clear) * 255f);
                        output[2 * ((y * w) + x)] = c;
                        output[(2 * ((y * w) + x)) + 1] = c;
                    }
                }
            });

            try
            {
                var made = new Image { Data = output, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                var texture = Raylib.LoadTextureFromImage(made);
                if (texture.Id != 0)
                {
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                }

                return texture;
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(output);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Bilinear coverage (the alpha of the grey-alpha atlas) between texel centres, zero outside the atlas.</summary>
    private static float Sample(byte* c, int w, int h, float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var tx = x - fx;
        var ty = y - fy;
        var ix = (int)fx;
        var iy = (int)fy;
        return Lerp(Lerp(At(c, w, h, ix, iy), At(c, w, h, ix + 1, iy), tx), Lerp(At(c, w, h, ix, iy + 1), At(c, w, h, ix + 1, iy + 1), tx), ty);
    }

    private static float At(byte* c, int w, int h, int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? c[(2 * ((y * w) + x)) + 1] / 255f : 0f;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
