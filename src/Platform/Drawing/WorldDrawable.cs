using Platform.Backend;

namespace Platform;

/// <summary>
/// A component drawn in the world pass, through the camera, while it is active. The pass sorts by
/// the node's sorting layer, then its sorting order, then hierarchy order.
/// </summary>
public abstract class WorldDrawable : Component
{
    /// <summary>Once per frame in the draw phase; positions come from the node's world transform.</summary>
    protected internal abstract void Draw(IRenderer renderer, Camera camera);
}

/// <summary>Draws a sprite at its node.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    public Sprite? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Multiplies the tint's alpha, 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayer
    {
        get => Node.SortingLayer;
        set => Node.SortingLayer = value;
    }

    public int SortingOrder
    {
        get => Node.SortingOrder;
        set => Node.SortingOrder = value;
    }

    protected internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (Sprite is not { } sprite || Alpha <= 0f)
        {
            return;
        }

        var t = Transform;
        var scale = t.LossyScale;
        var unit = camera.PixelsPerUnit / sprite.PixelsPerUnit;
        var w = sprite.Source.Width * unit * MathF.Abs(scale.X);
        var h = sprite.Source.Height * unit * MathF.Abs(scale.Y);
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        // A negative source size flips the image (the backend's convention).
        var src = sprite.Source;
        if (FlipX ^ (scale.X < 0f))
        {
            src = src with { Width = -src.Width };
        }

        if (FlipY ^ (scale.Y < 0f))
        {
            src = src with { Height = -src.Height };
        }

        var at = camera.WorldToCanvas(t.Position);
        var origin = new System.Numerics.Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h);
        var tint = Tint.WithAlpha(Tint.A / 255f * Math.Clamp(Alpha, 0f, 1f));

        // World rotation is counter-clockwise with y up; on the y-down canvas that is clockwise negative.
        renderer.DrawTexture(sprite.Texture, src, new RectF(at.X, at.Y, w, h), origin, -t.Rotation, tint);
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A label in the world, drawn at its node: lines split at "\r\n" and "\n", aligned left, centre or
/// right about the node's x, the block centred on its y. Size is in canvas pixels at scale 1.
/// </summary>
public sealed class TextRenderer : WorldDrawable
{
    private static readonly string[] LineBreaks = ["\r\n", "\n"];
    private string _text = "";
    private string[] _lines = [""];

    /// <summary>The font; when unset, the engine's default font.</summary>
    public IFont? Font { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
            {
                return;
            }

            _text = value;

            // Most labels hold one line and change often (floating numbers): keep the one array.
            if (!value.Contains('\n', StringComparison.Ordinal))
            {
                if (_lines.Length != 1)
                {
                    _lines = new string[1];
                }

                _lines[0] = value;
            }
            else
            {
                _lines = value.Split(LineBreaks, StringSplitOptions.None);
            }
        }
    }

    public float Size { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn around the glyphs when set.</summary>
    public Color? OutlineColor { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>The lines as drawn (a setting of <see cref="Text"/> may reuse the same list).</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (_text.Length == 0)
        {
            return;
        }

        Font ??= Engine.Resources.DefaultFont;
        if (Font is not { } font)
        {
            return;
        }

        var t = Transform;
        var size = Size * MathF.Abs(t.LossyScale.Y);
        if (size <= 0f)
        {
            return;
        }

        var at = camera.WorldToCanvas(t.Position);
        var top = at.Y - (_lines.Length * size / 2f);
        // Thin strokes: a wide offset would show as separate ghost copies instead of an outline.
        var outline = Math.Clamp(size / 24f, 1f, 3f);
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = renderer.MeasureText(font, line, size, 0f).X;
            var x = Alignment switch
            {
                TextAlign.Left => at.X,
                TextAlign.Right => at.X - width,
                _ => at.X - (width / 2f),
            };
            var y = top + (i * size);
            if (OutlineColor is { } oc)
            {
                renderer.DrawTextOutlined(font, line, new(x, y), size, 0f, Color, oc, outline);
            }
            else
            {
                renderer.DrawText(font, line, new(x, y), size, 0f, Color);
            }
        }
    }
}
