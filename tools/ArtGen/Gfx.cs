/*
 * Holds the drawing toolkit behind the sprites: a bitmap wrapper, a palette, colour helpers, path
 * builders, painting helpers and PNG output. A caller creates an Img, builds paths, paints them
 * onto its canvas from back to front, then passes the Img to Save. Path builders return a new
 * SKPath that the caller must dispose, and the painting helpers leave both path and canvas open
 * for further use. Coordinates are pixels with y growing downwards. Two pieces of state outlive a
 * call: the cached typeface, and the Program.Written list to which Save adds.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>One bitmap with its canvas; saved as PNG under the asset root.</summary>
internal sealed class Img : IDisposable
{
    public SKBitmap Bmp { get; }
    public SKCanvas C { get; }
    public int W => Bmp.Width;
    public int H => Bmp.Height;

    public Img(int w, int h)
    {
        Bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas draws straight into Bmp, so Save can encode Bmp without a copy step. That is
        // also why Dispose releases the canvas before the bitmap.
        C = new SKCanvas(Bmp);
        C.Clear(SKColors.Transparent);
    }

    public void Dispose()
    {
        C.Dispose();
        Bmp.Dispose();
    }
}

/// <summary>The house style: flat shapes, a soft top-lit gradient, a gloss and a dark outline.</summary>
internal static class G
{
    public static readonly SKColor Ink = new(0x2B, 0x1E, 0x3A);
    public static readonly SKColor Red = new(0xFF, 0x5A, 0x5F);
    public static readonly SKColor Orange = new(0xFF, 0x9F, 0x1C);
    public static readonly SKColor Yellow = new(0xFF, 0xD9, 0x3D);
    public static readonly SKColor Green = new(0x6B, 0xCB, 0x57);
    public static readonly SKColor Teal = new(0x3E, 0xC9, 0xC0);
    public static readonly SKColor Blue = new(0x4D, 0x96, 0xFF);
    public static readonly SKColor Purple = new(0x9B, 0x5D, 0xE5);
    public static readonly SKColor Pink = new(0xF1, 0x5B, 0xB5);
    public static readonly SKColor Brown = new(0xB0, 0x72, 0x3E);
    public static readonly SKColor Grey = new(0x9A, 0xA5, 0xB1);
    public static readonly SKColor White = new(0xFF, 0xFB, 0xF2);
    public static readonly SKColor Skin = new(0xFF, 0xD3, 0xA8);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);
    public static readonly SKColor Silver = new(0xD6, 0xDE, 0xE8);
    public static readonly SKColor Dark = new(0x4A, 0x3F, 0x5C);

    private static SKTypeface? _font;

    public static SKTypeface Font(string assetRoot)
    {
        // Loaded once and kept, so the root of the first call decides the font and later roots are
        // ignored. If the file can't be opened, FromFile gives null and the platform default
        // typeface is cached instead.
        _font ??= SKTypeface.FromFile(Path.Combine(assetRoot, "Fonts", "NanumGothicBold.ttf")) ?? SKTypeface.Default;
        return _font;
    }

    /// <summary>
    /// Linear blend per channel: t = 0 gives a, t = 1 gives b. Keep t within 0 to 1, since the byte
    /// casts don't clamp. They truncate: shading Gold by 0.3 takes red from 255 to 191.4, stored as
    /// 191.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// The blend target borrows the alpha of c, so lightening or shading changes the colour but not
    /// the transparency.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Shade(SKColor c, float t) => Mix(c, new SKColor(0x2B, 0x1E, 0x3A, c.Alpha), t);
    public static SKColor A(SKColor c, byte alpha) => c.WithAlpha(alpha);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills a path with a vertical gradient of its colour, a gloss, and the outline.</summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor col, float outline = 5f, bool gloss = true, float grad = 0.3f)
    {
        // The gradient and gloss are laid out from the bounds, so they scale with the path
        // whatever its position.
        var b = p.Bounds;
        using (var f = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            f.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                [Light(col, grad), col, Shade(col, grad)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(p, f);
        }
        // The gloss is an ellipse in the upper left: on a 100 by 100 box it spans 12 to 62 across
        // and 6 to 36 down. Shapes 8 pixels or less in either direction go without.
        if (gloss && b.Width > 8 && b.Height > 8)
        {
            c.Save();
            // Keeps the gloss inside the shape. The surrounding Save and Restore stop this clip
            // from cutting off the outer half of the outline drawn next.
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using var g = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 80) };
            c.DrawOval(new SKRect(b.Left + (b.Width * 0.12f), b.Top + (b.Height * 0.06f), b.Left + (b.Width * 0.62f), b.Top + (b.Height * 0.36f)), g);
            c.Restore();
        }
        if (outline > 0)
        {
            // The stroke is centred on the path, so half its width lies outside: an outline of 5
            // needs 2.5 free pixels around the shape.
            using var s = Stroke(Ink, outline);
            c.DrawPath(p, s);
        }
    }

    public static void Flat(SKCanvas c, SKPath p, SKColor col)
    {
        using var f = Fill(col);
        c.DrawPath(p, f);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var s = Stroke(col, w);
        c.DrawLine(x0, y0, x1, y1, s);
    }

    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var f = new SKPaint { IsAntialias = true };
        // Fades to the same colour at zero alpha, so the rim disappears without shifting hue.
        f.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [col, col.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, f);
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return p;
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs and closes the shape itself. At least one pair is needed, and an odd number
    /// of values fails with an index error.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        p.Close();
        return p;
    }

    public static SKPath Star(float x, float y, int points, float r1, float r2, float rotDeg = -90f)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Corners alternate between r1 and r2, 180 / points degrees apart, so 5 points give 10
            // corners at 36 degree steps. The default of -90 puts the first tip at the top.
            var a = (rotDeg + (i * 180f / points)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? r1 : r2;
            var px = x + (MathF.Cos(a) * r);
            var py = y + (MathF.Sin(a) * r);
            if (i == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>Soft rounded star (cartoon style) made by rounding the corners of a star.</summary>
    public static SKPath SoftStar(float x, float y, int points, float r1, float r2, float round, float rotDeg = -90f)
    {
        using var s = Star(x, y, points, r1, r2, rotDeg);
        using var eff = SKPathEffect.CreateCorner(round);
        using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
        var dst = new SKPath();
        // Bakes the rounded corners into real geometry, so the result can be filled, clipped,
        // measured and outlined like any other path.
        paint.GetFillPath(s, dst);
        return dst;
    }

    /// <summary>Rounds the corners of any path.</summary>
    public static SKPath Rounded(SKPath src, float round = 8f)
    {
        using var eff = SKPathEffect.CreateCorner(round);
        using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
        var dst = new SKPath();
        paint.GetFillPath(src, dst);
        return dst;
    }

    public static SKPath TextPath(string assetRoot, string text, float cx, float baseline, float size)
    {
        using var font = new SKFont(Font(assetRoot), size);
        // Half the measured width is taken off cx to centre the text, while baseline is where the
        // letters stand, not their middle.
        var w = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(cx - (w / 2), baseline));
    }

    /// <summary>Outlined title-style text: thick ink border, gradient face.</summary>
    public static void Title(SKCanvas c, string assetRoot, string text, float cx, float baseline, float size, SKColor face, float border)
    {
        using var p = TextPath(assetRoot, text, cx, baseline, size);
        // The border goes down first and the face then covers its inner half, so a border of 6
        // shows about 3 pixels around the letters.
        using (var s = Stroke(Ink, border))
        {
            c.DrawPath(p, s);
        }
        Shape(c, p, face, 0, false, 0.35f);
    }

    public static void Eye(SKCanvas c, float x, float y, float r, float lookX = 0.25f)
    {
        using var w = Fill(SKColors.White);
        using var o = Stroke(Ink, Math.Max(2, r * 0.3f));
        c.DrawCircle(x, y, r, w);
        c.DrawCircle(x, y, r, o);
        using var k = Fill(Ink);
        // Positive lookX moves the pupil right. Its radius is 0.55 r, so a lookX above about 0.45
        // pushes it past the edge of the white.
        c.DrawCircle(x + (r * lookX), y + (r * 0.1f), r * 0.55f, k);
        c.DrawCircle(x + (r * lookX) + (r * 0.22f), y - (r * 0.18f), r * 0.2f, w);
    }

    public static void XEye(SKCanvas c, float x, float y, float r)
    {
        using var s = Stroke(Ink, Math.Max(3, r * 0.35f));
        c.DrawLine(x - r, y - r, x + r, y + r, s);
        c.DrawLine(x - r, y + r, x + r, y - r, s);
    }

    public static void Save(Img img, string root, string rel)
    {
        var path = Path.Combine(root, "Sprites", rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = img.Bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
        // Reached only after the file has been written, so a failed encode or write leaves no
        // entry. An existing file at that path is overwritten.
        Program.Written.Add(rel);
    }
}
