using System.Numerics;
using Platform.Backend;

namespace Platform.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in the rectangle: lines broken at "\r\n" and "\n", optionally wrapped at the rectangle's
/// width (at spaces, inside a word only when the word alone is too wide, so Korean and English both
/// wrap), aligned in both directions, with an optional outline and an optional shrink to fit. The
/// lines are laid out again only when the text, font, size or rectangle changed. Does not stop the
/// pointer unless <see cref="UIGraphic.RaycastTarget"/> is set. Runs between "&lt;color=#RRGGBB&gt;" and
/// "&lt;/color&gt;" draw in their colour; the tags themselves never show.
/// </summary>
public sealed class UIText : UIGraphic
{
    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private readonly List<int> _lineStarts = [];

    // Colour runs over the plain text: from each start index to the next, null being the text's own colour.
    private readonly List<(int Start, Color? Color)> _runs = [];
    private readonly List<(int Line, string Text, float X, Color? Color)> _segments = [];
    private string _raw = "";
    private string _text = "";
    private IFont? _font;
    private bool _layoutValid;
    private IFont? _laidFont;
    private string _laidText = "";
    private float _laidSize;
    private Vector2 _laidRect;
    private bool _laidWrap;
    private bool _laidFit;
    private float _laidMin;
    private float _laidSpacing;
    private float _usedSize;
    private float _laidSizeForFit;

    public UIText()
        : base(raycastTarget: false)
    {
    }

    /// <summary>The text as set, colour tags included.</summary>
    public string Text
    {
        get => _raw;
        set
        {
            value ??= "";
            if (value == _raw)
            {
                return;
            }

            _raw = value;
            _text = ParseColors(value, _runs);
            _layoutValid = false;
        }
    }

    /// <summary>The text as drawn: without its colour tags.</summary>
    public string PlainText => _text;

    /// <summary>The font; when unset, the engine's default (NanumGothic).</summary>
    public IFont? Font
    {
        get => _font ??= Engine.Resources.DefaultFont;
        set => _font = value;
    }

    /// <summary>Glyph height in canvas units before scale.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Alignment { get; set; } = TextAlign.Left;

    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Top;

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Shrinks the size, down to <see cref="MinFontSize"/>, until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Distance between lines as a multiple of the size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Drawn around the glyphs when set.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return _lines;
        }
    }

    /// <summary>The size used after shrinking to fit (the font size when it fits or best fit is off).</summary>
    public float UsedFontSize
    {
        get
        {
            Layout();
            return _usedSize;
        }
    }

    /// <summary>Width of the widest line at the font size, unwrapped, in canvas units before scale (for layout).</summary>
    public float PreferredWidth => Measure(FontSize).X;

    /// <summary>Height of all lines at the font size, unwrapped.</summary>
    public float PreferredHeight => Measure(FontSize).Y;

    /// <summary>Width and height of the text laid out in the rectangle, before scale.</summary>
    public Vector2 LaidOutSize
    {
        get
        {
            Layout();
            var w = 0f;
            foreach (var lw in _widths)
            {
                w = MathF.Max(w, lw);
            }

            return new Vector2(w, BlockHeight(_lines.Count, _usedSize));
        }
    }

    protected internal override void DrawUI(IRenderer renderer, float groupAlpha)
    {
        if (_text.Length == 0 || Font is not { } font)
        {
            return;
        }

        var color = FinalColor(groupAlpha);
        if (color.A == 0)
        {
            return;
        }

        Layout();
        var rt = RectTransform;
        var rect = rt.CanvasRect;
        var scale = rt.CanvasScale;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        var size = _usedSize * sy;
        if (size <= 0f)
        {
            return;
        }

        var block = BlockHeight(_lines.Count, _usedSize) * sy;
        var top = VerticalAlignment switch
        {
            VerticalAlign.Middle => rect.Y + ((rect.Height - block) / 2f),
            VerticalAlign.Bottom => rect.Y + rect.Height - block,
            _ => rect.Y,
        };
        var outlineColor = OutlineColor is { } oc ? oc.WithAlpha(oc.A / 255f * (color.A / 255f)) : default;
        // Thin strokes: a wide offset would show as separate ghost copies instead of an outline.
        var outline = Math.Clamp(size / 24f, 1f, 3f);
        if (_runs.Count > 0)
        {
            DrawRuns(renderer, font, rect, top, sx, sy, size, color, outlineColor, outline, groupAlpha);
            return;
        }

        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = _widths[i] * sx;
            var x = Alignment switch
            {
                TextAlign.Center => rect.X + ((rect.Width - width) / 2f),
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X,
            };
            var y = top + (i * size * LineSpacing);
            if (OutlineColor is not null)
            {
                renderer.DrawTextOutlined(font, line, new Vector2(x, y), size, 0f, color, outlineColor, outline);
            }
            else
            {
                renderer.DrawText(font, line, new Vector2(x, y), size, 0f, color);
            }
        }
    }

    private void DrawRuns(IRenderer renderer, IFont font, RectF rect, float top, float sx, float sy, float size, Color color, Color outlineColor, float outline, float groupAlpha)
    {
        foreach (var (lineIndex, text, offset, runColor) in _segments)
        {
            var width = _widths[lineIndex] * sx;
            var x = Alignment switch
            {
                TextAlign.Center => rect.X + ((rect.Width - width) / 2f),
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X,
            } + (offset * sx);
            var y = top + (lineIndex * size * LineSpacing);
            var c = runColor is { } rc ? rc.WithAlpha(rc.A / 255f * (color.A / 255f)) : color;
            if (OutlineColor is not null)
            {
                renderer.DrawTextOutlined(font, text, new Vector2(x, y), size, 0f, c, outlineColor, outline);
            }
            else
            {
                renderer.DrawText(font, text, new Vector2(x, y), size, 0f, c);
            }
        }

        _ = sy;
        _ = groupAlpha;
    }

    // Splits each laid-out line at the colour runs, with each piece's x from the line's start.
    private void MakeSegments(IFont? font, float size)
    {
        _segments.Clear();
        if (_runs.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var start = _lineStarts[i];
            var end = start + line.Length;
            var from = start;
            while (from < end)
            {
                var run = RunAt(from);
                var to = run + 1 < _runs.Count ? Math.Min(end, _runs[run + 1].Start) : end;
                if (to <= from)
                {
                    to = end;
                }

                var piece = line[(from - start)..(to - start)];
                var x = font is null || from == start ? 0f : Width(font, line[..(from - start)], size);
                _segments.Add((i, piece, x, _runs[run].Color));
                from = to;
            }
        }
    }

    private int RunAt(int index)
    {
        var found = 0;
        for (var r = 0; r < _runs.Count; r++)
        {
            if (_runs[r].Start <= index)
            {
                found = r;
            }
        }

        return found;
    }

    /// <summary>The text without its colour tags; the runs get where each colour begins (none without tags).</summary>
    private static string ParseColors(string raw, List<(int Start, Color? Color)> runs)
    {
        runs.Clear();
        if (!raw.Contains("<color=", StringComparison.Ordinal) && !raw.Contains("</color>", StringComparison.Ordinal))
        {
            return raw;
        }

        var plain = new System.Text.StringBuilder(raw.Length);
        var stack = new Stack<Color?>();
        Color? current = null;
        runs.Add((0, null));
        var i = 0;
        while (i < raw.Length)
        {
            if (raw[i] == '<' && TryOpenTag(raw, i, out var tagLength, out var tagColor))
            {
                stack.Push(current);
                current = tagColor;
                Mark(runs, plain.Length, current);
                i += tagLength;
                continue;
            }

            if (raw[i] == '<' && string.CompareOrdinal(raw, i, "</color>", 0, 8) == 0)
            {
                current = stack.Count > 0 ? stack.Pop() : null;
                Mark(runs, plain.Length, current);
                i += 8;
                continue;
            }

            plain.Append(raw[i]);
            i++;
        }

        return plain.ToString();
    }

    private static void Mark(List<(int Start, Color? Color)> runs, int at, Color? color)
    {
        if (runs[^1].Start == at)
        {
            runs[^1] = (at, color);
        }
        else
        {
            runs.Add((at, color));
        }
    }

    // "<color=#RRGGBB>" or "<color=#RRGGBBAA>".
    private static bool TryOpenTag(string raw, int at, out int length, out Color color)
    {
        length = 0;
        color = default;
        const string Head = "<color=#";
        if (string.CompareOrdinal(raw, at, Head, 0, Head.Length) != 0)
        {
            return false;
        }

        var close = raw.IndexOf('>', at + Head.Length);
        if (close < 0)
        {
            return false;
        }

        var hex = raw.AsSpan(at + Head.Length, close - at - Head.Length);
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        color = hex.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        length = close - at + 1;
        return true;
    }

    private float BlockHeight(int lines, float size) => lines == 0 ? 0f : ((lines - 1) * size * LineSpacing) + size;

    private Vector2 Measure(float size)
    {
        var font = Font;
        var w = 0f;
        var lines = 0;
        var start = 0;
        while (start <= _text.Length)
        {
            var end = NextBreak(_text, start, out var next);
            if (font is not null && end > start)
            {
                w = MathF.Max(w, Width(font, _text[start..end], size));
            }

            lines++;
            start = next;
        }

        return new Vector2(w, BlockHeight(lines, size));
    }

    private void Layout()
    {
        var font = Font;
        var rect = RectTransform.Size;
        if (_layoutValid && font == _laidFont && _text == _laidText && FontSize == _laidSize && rect == _laidRect
            && WordWrap == _laidWrap && BestFit == _laidFit && MinFontSize == _laidMin && LineSpacing == _laidSpacing)
        {
            return;
        }

        _layoutValid = true;
        _laidFont = font;
        _laidText = _text;
        _laidSize = FontSize;
        _laidRect = rect;
        _laidWrap = WordWrap;
        _laidFit = BestFit;
        _laidMin = MinFontSize;
        _laidSpacing = LineSpacing;

        var size = FontSize;
        LayoutAt(font, size, rect.X);
        if (BestFit)
        {
            var min = MathF.Min(MinFontSize, FontSize);
            while (size > min && !Fits(rect))
            {
                size = MathF.Max(min, size - 1f);
                LayoutAt(font, size, rect.X);
            }
        }

        _usedSize = size;
        MakeSegments(font, size);
    }

    private bool Fits(Vector2 rect)
    {
        if (BlockHeight(_lines.Count, _laidSizeForFit) > rect.Y + 0.01f)
        {
            return false;
        }

        foreach (var w in _widths)
        {
            if (w > rect.X + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private void LayoutAt(IFont? font, float size, float maxWidth)
    {
        _laidSizeForFit = size;
        _lines.Clear();
        _widths.Clear();
        _lineStarts.Clear();
        var start = 0;
        while (start <= _text.Length)
        {
            var end = NextBreak(_text, start, out var next);
            if (font is null || !WordWrap || maxWidth <= 0f)
            {
                AddLine(font, _text[start..end], size, start);
            }
            else
            {
                Wrap(font, start, end, size, maxWidth);
            }

            start = next;
        }
    }

    /// <summary>Greedy wrap of text[start..end]: break after the last space that fits, else inside the word.</summary>
    private void Wrap(IFont font, int start, int end, float size, float maxWidth)
    {
        if (start == end)
        {
            AddLine(font, "", size, start);
            return;
        }

        var lineStart = start;
        var lastSpace = -1;
        var i = lineStart;
        while (i < end)
        {
            var step = char.IsHighSurrogate(_text[i]) && i + 1 < end ? 2 : 1;
            if (_text[i] == ' ')
            {
                lastSpace = i;
            }

            var candidateEnd = i + step;
            if (candidateEnd - lineStart > step && Width(font, _text[lineStart..candidateEnd].TrimEnd(' '), size) > maxWidth)
            {
                var breakAt = lastSpace > lineStart ? lastSpace : i;
                AddLine(font, _text[lineStart..breakAt].TrimEnd(' '), size, lineStart);
                lineStart = breakAt;
                while (lineStart < end && _text[lineStart] == ' ')
                {
                    lineStart++;
                }

                lastSpace = -1;
                i = lineStart;
                continue;
            }

            i = candidateEnd;
        }

        if (lineStart < end)
        {
            AddLine(font, _text[lineStart..end].TrimEnd(' '), size, lineStart);
        }
    }

    private void AddLine(IFont? font, string line, float size, int start)
    {
        _lines.Add(line);
        _lineStarts.Add(start);
        _widths.Add(font is null || line.Length == 0 ? 0f : Width(font, line, size));
    }

    private float Width(IFont font, string text, float size) => Engine.Renderer.MeasureText(font, text, size, 0f).X;

    /// <summary>The end of the line that begins at start, and where the next one begins (past the text at the end).</summary>
    private static int NextBreak(string text, int start, out int next)
    {
        var n = text.IndexOf('\n', start);
        if (n < 0)
        {
            next = text.Length + 1;
            return text.Length;
        }

        next = n + 1;
        return n > start && text[n - 1] == '\r' ? n - 1 : n;
    }
}
