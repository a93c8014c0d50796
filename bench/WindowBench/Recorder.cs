/*
 * Each draw call becomes one line of tab-separated fields, opened by a letter for its kind, and is
 * then forwarded unchanged to the inner renderer. Loading a texture or font notes its path or
 * number in a dictionary, which later draw calls use to name the resource in their lines. Font
 * lines gather for the recorder's whole life, while frame lines start afresh at each recorded
 * BeginFrame. Load resources through this instance and set Recording before BeginFrame, then read
 * Recorded once the frame's calls are done.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Backend;

namespace WindowBench;

/// <summary>
/// Passes every call to the real renderer and, while <see cref="Recording"/>, writes it down with
/// the files its textures and fonts came from, so a bare program can draw the same frame.
/// </summary>
internal sealed class Recorder(IRenderer inner) : IRenderer
{
    /// <summary>
    /// Keyed by object identity, so two textures that compare equal still keep their own paths.
    /// </summary>
    private readonly Dictionary<ITexture, string> _texturePaths = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IFont, int> _fontIds = new(ReferenceEqualityComparer.Instance);
    private readonly StringBuilder _fonts = new();
    private readonly StringBuilder _frame = new();

    /// <summary>
    /// Gates the frame lines only; loads are noted even while it is false, so a font loaded before
    /// recording starts can still be named later.
    /// </summary>
    public bool Recording { get; set; }

    /// <summary>The fonts, then the last recorded frame.</summary>
    public string Recorded => _fonts.ToString() + _frame;

    /// <summary>
    /// Round-trip format with a point as decimal separator on any system culture, so parsing gives
    /// back the same float: 0.5f is written as 0.5.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string C(Color c) => $"{c.R} {c.G} {c.B} {c.A}";

    public ITexture LoadTexture(string path)
    {
        var t = inner.LoadTexture(path);
        _texturePaths[t] = path;
        return t;
    }

    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        var f = inner.LoadFont(path, baseSize, codepoints);
        var id = _fontIds.Count;
        _fontIds[f] = id;
        // Codepoints are written positive, distinct and ascending, so 66, 65, 65, 0 becomes
        // "65,66". The id in this line is what text lines refer to.
        _fonts.Append(CultureInfo.InvariantCulture, $"F\t{id}\t{path}\t{baseSize}\t{string.Join(',', codepoints.Where(c => c > 0).Distinct().Order())}\n");
        return f;
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);

    public void BeginFrame(Color clear)
    {
        if (Recording)
        {
            // Dropping the previous frame here keeps Recorded to a single frame however long
            // Recording stays on.
            _frame.Clear();
            _frame.Append(CultureInfo.InvariantCulture, $"B\t{C(clear)}\n");
        }

        inner.BeginFrame(clear);
    }

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (Recording)
        {
            // The lookup throws KeyNotFoundException for a texture not loaded through this
            // recorder, and does so before the inner renderer draws.
            _frame.Append(CultureInfo.InvariantCulture, $"T\t{_texturePaths[texture]}\t{F(source.X)} {F(source.Y)} {F(source.Width)} {F(source.Height)}\t{F(dest.X)} {F(dest.Y)} {F(dest.Width)} {F(dest.Height)}\t{F(origin.X)} {F(origin.Y)}\t{F(rotationDegrees)}\t{C(tint)}\n");
        }

        inner.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);
    }

    public void DrawRectangle(RectF rect, Color color)
    {
        if (Recording)
        {
            _frame.Append(CultureInfo.InvariantCulture, $"R\t{F(rect.X)} {F(rect.Y)} {F(rect.Width)} {F(rect.Height)}\t{C(color)}\n");
        }

        inner.DrawRectangle(rect, color);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (Recording)
        {
            _frame.Append(CultureInfo.InvariantCulture, $"Y\t{F(a.X)} {F(a.Y)} {F(b.X)} {F(b.Y)} {F(c.X)} {F(c.Y)}\t{C(color)}\n");
        }

        inner.DrawTriangle(a, b, c, color);
    }

    public void DrawTexturedTriangle(ITexture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        if (Recording)
        {
            _frame.Append(CultureInfo.InvariantCulture, $"Z\t{_texturePaths[texture]}\t{F(a.X)} {F(a.Y)} {F(b.X)} {F(b.Y)} {F(c.X)} {F(c.Y)}\t{F(uvA.X)} {F(uvA.Y)} {F(uvB.X)} {F(uvB.Y)} {F(uvC.X)} {F(uvC.Y)}\t{C(tint)}\n");
        }

        inner.DrawTexturedTriangle(texture, a, b, c, uvA, uvB, uvC, tint);
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        Text(font, text, position, size, spacing, color);
        inner.DrawText(font, text, position, size, spacing, color);
    }

    public void DrawTextOutlined(IFont font, string text, Vector2 position, float size, float spacing, Color color, Color outline, float width)
    {
        // The bare program draws an outline the plain way: eight copies, then the text; a replay
        // through the game's renderer reads the one line before them instead.
        if (Recording)
        {
            _frame.Append(CultureInfo.InvariantCulture, $"O\t{C(outline)}\t{F(width)}\n");
        }

        // Runs even when not recording, because Text checks the flag itself. A width of 2 turns an
        // offset of (1, 0) into a shift of (2, 0).
        foreach (var o in TextOutline.Offsets)
        {
            Text(font, text, position + (o * width), size, spacing, outline);
        }

        // Comes after the outline copies so that a replay in line order paints the text over them.
        // The inner renderer still gets one outlined call.
        Text(font, text, position, size, spacing, color);
        inner.DrawTextOutlined(font, text, position, size, spacing, color, outline, width);
    }

    public void PushClip(RectF rect)
    {
        if (Recording)
        {
            _frame.Append(CultureInfo.InvariantCulture, $"C\t{F(rect.X)} {F(rect.Y)} {F(rect.Width)} {F(rect.Height)}\n");
        }

        inner.PushClip(rect);
    }

    public void PopClip()
    {
        if (Recording)
        {
            _frame.Append("P\n");
        }

        inner.PopClip();
    }

    /// <summary>
    /// Writes no line; a frame's record simply ends with its last draw or clip call.
    /// </summary>
    public void EndFrame() => inner.EndFrame();

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void KeepNextFrame() => inner.KeepNextFrame();

    public void ReleaseUnused() => inner.ReleaseUnused();

    private void Text(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (Recording)
        {
            // A tab separates fields and a newline ends a line, so either inside the text would
            // break the record. Each becomes one space: "A\tB" is written as "A B".
            var escaped = text.Replace("\t", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
            _frame.Append(CultureInfo.InvariantCulture, $"X\t{_fontIds[font]}\t{F(size)}\t{F(spacing)}\t{F(position.X)} {F(position.Y)}\t{C(color)}\t{escaped}\n");
        }
    }
}
