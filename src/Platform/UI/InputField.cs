namespace Platform.UI;

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes the frame's typed and pasted
/// text, Backspace removes the last character, Enter, Escape or a press elsewhere ends the editing.
/// <see cref="ValueChanged"/> is raised with the whole text after each change. Its text shows in
/// <see cref="TextView"/>, or <see cref="Placeholder"/> while empty, with a blinking caret while focused.
/// </summary>
public sealed class InputField : Selectable
{
    private const double CaretBlink = 0.5;

    private static InputField? _focused;
    private string _text = "";
    private double _focusedAt;
    private string _shownText = "";

    /// <summary>Raised with the new text after typing, pasting or deleting (not by setting <see cref="Text"/>).</summary>
    public UIEvent<string> ValueChanged { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public UIText? TextView { get; set; }

    /// <summary>Shown instead of the text while it is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Backend.Color TextColor { get; set; } = Backend.Color.Black;

    public Backend.Color PlaceholderColor { get; set; } = new(120, 120, 120);

    /// <summary>Most characters kept; longer input is cut.</summary>
    public int MaxLength { get; set; } = 64;

    public bool IsFocused => _focused == this;

    /// <summary>The text; setting it raises nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = Clip(value ?? "");
            Show();
        }
    }

    /// <summary>Starts editing (what a click does).</summary>
    public void Focus()
    {
        _focused = this;
        _focusedAt = Time.RealNow;
        Show();
    }

    public void Blur()
    {
        if (_focused == this)
        {
            _focused = null;
        }

        Show();
    }

    protected override void Clicked(in PointerEvent e) => Focus();

    protected internal override void OnStarted() => Show();

    protected internal override void OnHidden()
    {
        base.OnHidden();
        Blur();
    }

    protected internal override void OnDestroyed() => Blur();

    protected internal override void OnFrame()
    {
        if (!IsFocused)
        {
            return;
        }

        if (Input.PointerDown && !RectTransform.Contains(Input.Pointer))
        {
            Blur();
            return;
        }

        if (Input.KeyDown(Backend.Key.Enter) || Input.KeyDown(Backend.Key.Escape))
        {
            Blur();
            return;
        }

        var changed = false;
        foreach (var c in Input.TypedText)
        {
            // One line: control characters (a pasted line break, a tab) are dropped.
            if (!char.IsControl(c) && _text.Length < MaxLength)
            {
                _text += c;
                changed = true;
            }
        }

        if (Input.KeyDown(Backend.Key.Backspace) && _text.Length > 0)
        {
            _text = char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? _text[..^2] : _text[..^1];
            changed = true;
        }

        if (changed)
        {
            ValueChanged.Invoke(_text);
        }

        Show();
    }

    private string Clip(string text) => text.Length <= MaxLength ? text : text[..MaxLength];

    private void Show()
    {
        if (TextView is null)
        {
            return;
        }

        var caret = IsFocused && ((long)((Time.RealNow - _focusedAt) / CaretBlink) % 2 == 0) ? "|" : "";
        if (_text.Length == 0 && !IsFocused)
        {
            TextView.Text = Placeholder;
            TextView.Color = PlaceholderColor;
            return;
        }

        if (_text != _shownText)
        {
            // A typed character the font was not loaded with (Hangul, say) needs the font again.
            _shownText = _text;
            Engine.Resources.AddFontCharacters(_text);
            TextView.Font = null;
        }

        TextView.Text = _text + caret;
        TextView.Color = TextColor;
    }
}
