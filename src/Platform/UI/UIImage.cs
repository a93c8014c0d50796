using System.Numerics;
using Platform.Backend;

namespace Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine pieces: corners kept at their size, edges and centre stretched (panels, buttons).</summary>
    Sliced,

    /// <summary>Only a part, by <see cref="UIImage.FillAmount"/> (gauges, cool-downs).</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Origin 0 fills from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>Origin 0 fills from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>A sweep about the centre; origin 0 starts at the bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>
/// A sprite or a plain colour in the rectangle: simple, 9-sliced or filled. A simple sprite turns
/// with its RectTransform's rotation; sliced, filled and plain-colour images draw unturned.
/// </summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>The most pieces one draw makes: nine slices, or a radial fan of five triangles.</summary>
    internal const int MaxPieces = 9;

    private float _fillAmount = 1f;

    public UIImage()
        : base(raycastTarget: true)
    {
    }

    /// <summary>The sprite; when null the rectangle is filled with the colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    /// <summary>For simple and filled images: keep the sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Slice borders in sprite pixels (drawn at one canvas unit a pixel, times the scale).</summary>
    public Insets Border { get; set; }

    /// <summary>For sliced images: draw the middle piece.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts; see <see cref="Platform.UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>For radial fills: sweep clockwise on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The filled part, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Sizes the rectangle to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s)
        {
            RectTransform.SetSize(new Vector2(MathF.Abs(s.Source.Width), MathF.Abs(s.Source.Height)));
        }
    }

    protected internal override void DrawUI(IRenderer renderer, float groupAlpha)
    {
        var rect = RectTransform.CanvasRect;
        var color = FinalColor(groupAlpha);
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        var sprite = Sprite;
        if (sprite is not null && PreserveAspect && Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, MathF.Abs(sprite.Source.Width), MathF.Abs(sprite.Source.Height));
        }

        var turn = RectTransform.CanvasRotation;
        if (turn != 0f && sprite is not null && Type == ImageType.Simple)
        {
            // Turned about the pivot: the backend places the origin at dest's corner and turns clockwise.
            var pivot = RectTransform.CanvasPivot;
            var origin = pivot - new Vector2(rect.X, rect.Y);
            renderer.DrawTexture(sprite.Texture, sprite.Source, new RectF(pivot.X, pivot.Y, rect.Width, rect.Height), origin, -turn, color);
            return;
        }

        switch (Type)
        {
            case ImageType.Sliced when sprite is not null:
                DrawSliced(renderer, sprite, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(renderer, sprite, rect, color);
                break;
            default:
                DrawPiece(renderer, sprite, sprite?.Source ?? default, rect, color);
                break;
        }
    }

    /// <summary>The largest rectangle of the given shape centred in rect.</summary>
    internal static RectF FitAspect(RectF rect, float width, float height)
    {
        if (width <= 0f || height <= 0f)
        {
            return rect;
        }

        var k = MathF.Min(rect.Width / width, rect.Height / height);
        var w = width * k;
        var h = height * k;
        return new RectF(rect.X + ((rect.Width - w) / 2f), rect.Y + ((rect.Height - h) / 2f), w, h);
    }

    /// <summary>
    /// The nine pieces of a sliced draw as (source, destination) pairs; returns how many. Borders
    /// shrink in proportion when the rectangle is smaller than the two borders together.
    /// </summary>
    internal static int Slice(RectF dest, RectF source, Insets border, Vector2 scale, bool fillCenter, Span<RectF> sources, Span<RectF> dests)
    {
        var l = border.Left * scale.X;
        var r = border.Right * scale.X;
        var t = border.Top * scale.Y;
        var b = border.Bottom * scale.Y;
        if (l + r > dest.Width && l + r > 0f)
        {
            var k = dest.Width / (l + r);
            l *= k;
            r *= k;
        }

        if (t + b > dest.Height && t + b > 0f)
        {
            var k = dest.Height / (t + b);
            t *= k;
            b *= k;
        }

        Span<float> dx = [dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + t, dest.Y + dest.Height - b, dest.Y + dest.Height];
        Span<float> sx = [source.X, source.X + border.Left, source.X + source.Width - border.Right, source.X + source.Width];
        Span<float> sy = [source.Y, source.Y + border.Top, source.Y + source.Height - border.Bottom, source.Y + source.Height];
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                {
                    continue;
                }

                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f)
                {
                    continue;
                }

                sources[n] = new RectF(sx[col], sy[row], sw, sh);
                dests[n] = new RectF(dx[col], dy[row], dw, dh);
                n++;
            }
        }

        return n;
    }

    /// <summary>The drawn part of a horizontal or vertical fill, on the canvas and in the source.</summary>
    internal static (RectF Dest, RectF Source) FillLinear(RectF dest, RectF source, FillMethod method, int origin, float amount)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Vertical)
        {
            var dh = dest.Height * a;
            var sh = source.Height * a;
            // Origin 0 is the bottom; canvas and texture both count y from the top.
            return origin == 1
                ? (dest with { Height = dh }, source with { Height = sh })
                : (dest with { Y = dest.Y + dest.Height - dh, Height = dh }, source with { Y = source.Y + source.Height - sh, Height = sh });
        }

        var dw = dest.Width * a;
        var sw = source.Width * a;
        return origin == 1
            ? (dest with { X = dest.X + dest.Width - dw, Width = dw }, source with { X = source.X + source.Width - sw, Width = sw })
            : (dest with { Width = dw }, source with { Width = sw });
    }

    /// <summary>
    /// The fan of a radial fill: points[0] is the centre, then points on the rectangle's edge from
    /// the start of the sweep to its end, breaking at the corners so that each triangle
    /// (centre, points[i], points[i + 1]) is exact. Returns the point count (0 for an empty fill).
    /// </summary>
    internal static int RadialFan(RectF dest, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return 0;
        }

        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        var centre = new Vector2(dest.X, dest.Y) + half;
        var start = (origin & 3) switch
        {
            1 => new Vector2(1f, 0f),
            2 => new Vector2(0f, -1f),
            3 => new Vector2(-1f, 0f),
            _ => new Vector2(0f, 1f),
        };
        var end = MathF.Tau * a;

        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = 0f;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y);
            var angle = SweepAngle(start, corner, clockwise);
            if (angle > 0f && angle < end)
            {
                // Insertion keeps the few angles sorted.
                var j = count++;
                while (j > 1 && angles[j - 1] > angle)
                {
                    angles[j] = angles[j - 1];
                    j--;
                }

                angles[j] = angle;
            }
        }

        angles[count++] = end;
        points[0] = centre;
        for (var i = 0; i < count; i++)
        {
            points[i + 1] = centre + EdgeOffset(Rotate(start, clockwise ? angles[i] : -angles[i]), half);
        }

        return count + 1;
    }

    private static float SweepAngle(Vector2 from, Vector2 to, bool clockwise)
    {
        // On the y-down canvas a positive rotation turns clockwise on the screen.
        var angle = MathF.Atan2((from.X * to.Y) - (from.Y * to.X), Vector2.Dot(from, to));
        if (!clockwise)
        {
            angle = -angle;
        }

        return angle < 0f ? angle + MathF.Tau : angle;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static Vector2 EdgeOffset(Vector2 direction, Vector2 half)
    {
        var tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        var ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return direction * MathF.Min(tx, ty);
    }

    private static void DrawPiece(IRenderer renderer, Sprite? sprite, RectF source, RectF dest, Color color)
    {
        if (sprite is null)
        {
            renderer.DrawRectangle(dest, color);
        }
        else
        {
            renderer.DrawTexture(sprite.Texture, source, dest, Vector2.Zero, 0f, color);
        }
    }

    private void DrawSliced(IRenderer renderer, Sprite sprite, RectF rect, Color color)
    {
        Span<RectF> sources = stackalloc RectF[MaxPieces];
        Span<RectF> dests = stackalloc RectF[MaxPieces];
        var scale = RectTransform.CanvasScale;
        var n = Slice(rect, sprite.Source, Border, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), FillCenter, sources, dests);
        for (var i = 0; i < n; i++)
        {
            renderer.DrawTexture(sprite.Texture, sources[i], dests[i], Vector2.Zero, 0f, color);
        }
    }

    private void DrawFilled(IRenderer renderer, Sprite? sprite, RectF rect, Color color)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }

        if (FillMethod != FillMethod.Radial360)
        {
            var (dest, source) = FillLinear(rect, sprite?.Source ?? default, FillMethod, FillOrigin, _fillAmount);
            DrawPiece(renderer, sprite, source, dest, color);
            return;
        }

        Span<Vector2> fan = stackalloc Vector2[8];
        var n = RadialFan(rect, FillOrigin, FillClockwise, _fillAmount, fan);
        for (var i = 1; i + 1 < n; i++)
        {
            if (sprite is null)
            {
                renderer.DrawTriangle(fan[0], fan[i], fan[i + 1], color);
            }
            else
            {
                renderer.DrawTexturedTriangle(
                    sprite.Texture, fan[0], fan[i], fan[i + 1],
                    ToSource(fan[0], rect, sprite.Source), ToSource(fan[i], rect, sprite.Source), ToSource(fan[i + 1], rect, sprite.Source),
                    color);
            }
        }
    }

    private static Vector2 ToSource(Vector2 p, RectF rect, RectF source) => new(
        source.X + ((p.X - rect.X) / rect.Width * source.Width),
        source.Y + ((p.Y - rect.Y) / rect.Height * source.Height));
}
