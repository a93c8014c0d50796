using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Desktop;

/// <summary>One timed action of an input script.</summary>
internal readonly record struct ScriptAction(long Frame, ScriptVerb Verb, Vector2 Point, string? NodePath, Key Key, string? Text = null);

internal enum ScriptVerb
{
    Click,
    Press,
    Release,
    Key,
    Type,
}

/// <summary>
/// A small text file of timed input: one action a line, "at FRAME click NODE/PATH" (in double quotes
/// when a name has a space), "at FRAME press X Y",
/// "at FRAME release X Y", "at FRAME key NAME" or "at FRAME type TEXT" (the rest of the line, typed into
/// the focused text field); blank lines and lines starting with # are skipped.
/// Points are canvas pixels (1280x720). Frames count from 1, as the engine does.
/// </summary>
internal sealed class InputScript
{
    /// <summary>Longest script read; a real one is a few kilobytes.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private InputScript(IReadOnlyList<ScriptAction> actions) => Actions = actions;

    /// <summary>The actions, in frame order (lines of one frame keep their file order).</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    public static InputScript? Load(string path, out string? error)
    {
        string text;
        try
        {
            // A FIFO or a device would block the read (or never end) before the window opens.
            if (!RegularFile.Check(path, MaxBytes, out var why))
            {
                error = $"The script '{path}' could not be read: {why}";
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The script '{path}' could not be read: {e.Message}";
            return null;
        }

        return Parse(text, out error);
    }

    /// <summary>Null with the first bad line named when the text is not a script.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (!TryParseLine(line, out var action, out var why))
            {
                error = $"Script line {(n + 1).ToString(CultureInfo.InvariantCulture)}: {why} ('{line}')";
                return null;
            }

            actions.Add(action);
        }

        error = null;
        return new InputScript(actions.OrderBy(a => a.Frame).ToList());
    }

    private static bool TryParseLine(string line, out ScriptAction action, out string why)
    {
        action = default;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0] != "at")
        {
            why = "expected 'at FRAME ACTION ...'";
            return false;
        }

        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            why = "the frame must be a whole number of at least 1";
            return false;
        }

        switch (parts[2])
        {
            case "click" when parts.Length > 3 && parts[3].StartsWith('"'):
                // A node whose name has a space (a lesson's copy of a control) is named in quotes.
                var quoted = line[(line.IndexOf('"', StringComparison.Ordinal) + 1)..];
                if (quoted.Length < 2 || !quoted.EndsWith('"') || quoted[..^1].Contains('"', StringComparison.Ordinal))
                {
                    why = "a quoted node path ends the line with its closing quote";
                    return false;
                }

                action = new ScriptAction(frame, ScriptVerb.Click, default, quoted[..^1], Key.None);
                why = "";
                return true;
            case "click" when parts.Length == 4:
                action = new ScriptAction(frame, ScriptVerb.Click, default, parts[3], Key.None);
                why = "";
                return true;
            case "press" or "release" when parts.Length == 5:
                if (!TryCoordinate(parts[3], Platform.Camera.CanvasWidth, out var x) || !TryCoordinate(parts[4], Platform.Camera.CanvasHeight, out var y))
                {
                    why = "a point is two numbers inside the 1280x720 canvas";
                    return false;
                }

                action = new ScriptAction(frame, parts[2] == "press" ? ScriptVerb.Press : ScriptVerb.Release, new Vector2(x, y), null, Key.None);
                why = "";
                return true;
            case "key" when parts.Length == 4:
                if (!Enum.TryParse<Key>(parts[3], ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key))
                {
                    why = "unknown key name";
                    return false;
                }

                action = new ScriptAction(frame, ScriptVerb.Key, default, null, key);
                why = "";
                return true;
            case "type":
                // Everything after the verb, inner spaces kept.
                var start = line.IndexOf(" type ", StringComparison.Ordinal);
                if (start < 0)
                {
                    why = "type needs the text to type";
                    return false;
                }

                action = new ScriptAction(frame, ScriptVerb.Type, default, null, Key.None, line[(start + 6)..]);
                why = "";
                return true;
            default:
                why = "expected click NODE, press X Y, release X Y, key NAME or type TEXT";
                return false;
        }
    }

    private static bool TryCoordinate(string text, float limit, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0f && value <= limit;
}

/// <summary>
/// The window's input with a script played over it: a click presses at the centre of the node's
/// rectangle in its frame and releases there in the next; a key goes down in its frame and up in the next.
/// </summary>
internal sealed class ScriptedInputSource : IInputSource
{
    // Enum.GetValues makes a new array each call; the input is sampled every frame.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly IInputSource _inner;
    private readonly IReadOnlyList<ScriptAction> _actions;
    private readonly Func<long> _frame;
    private readonly Func<string, Vector2?> _locate;
    private int _next;
    private bool _held;
    private string? _typed;
    private Vector2 _point;
    private bool _scripted;
    private bool _releaseNext;
    private KeySet _keysDown;

    /// <param name="frame">The number of the frame being sampled.</param>
    /// <param name="locate">The canvas centre of a node by path, or null when there is none.</param>
    public ScriptedInputSource(IInputSource inner, InputScript script, Func<long> frame, Func<string, Vector2?> locate)
    {
        _inner = inner;
        _actions = script.Actions;
        _frame = frame;
        _locate = locate;
    }

    /// <summary>The centre of a live, shown node's rectangle in canvas pixels.</summary>
    public static Vector2? Locate(EngineHost host, string path)
    {
        var node = host.Scenes.FindNode(path);
        if (node is null || !node.ActiveInHierarchy || node.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        var r = rect.CanvasRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    public void Sample(ref InputSample sample)
    {
        _inner.Sample(ref sample);
        if (_releaseNext)
        {
            _releaseNext = false;
            _held = false;
        }

        _keysDown = default;
        _typed = null;
        var frame = _frame();
        while (_next < _actions.Count && _actions[_next].Frame <= frame)
        {
            Apply(_actions[_next++]);
        }

        if (_scripted)
        {
            sample.Pointer = _point;
            sample.PointerHeld = _held;
        }

        foreach (var key in AllKeys)
        {
            if (key != Key.None && _keysDown.Contains(key))
            {
                sample.KeysHeld.Set(key, true);
            }
        }

        if (_typed is not null)
        {
            sample.Typed = (sample.Typed ?? "") + _typed;
        }
    }

    private void Apply(ScriptAction a)
    {
        switch (a.Verb)
        {
            case ScriptVerb.Click:
                if (_locate(a.NodePath!) is { } centre)
                {
                    _scripted = true;
                    _point = centre;
                    _held = true;
                    _releaseNext = true;
                }
                else
                {
                    Log.Warning($"script: frame {a.Frame.ToString(CultureInfo.InvariantCulture)}: no shown node {a.NodePath} to click");
                }

                break;
            case ScriptVerb.Press:
                _scripted = true;
                _point = a.Point;
                _held = true;
                break;
            case ScriptVerb.Release:
                _scripted = true;
                _point = a.Point;
                _held = false;
                break;
            case ScriptVerb.Key:
                _keysDown.Set(a.Key, true);
                break;
            case ScriptVerb.Type:
                _typed = (_typed ?? "") + a.Text;
                break;
        }
    }
}

/// <summary>A backend whose input is the script over the real input.</summary>
internal sealed class ScriptedBackend(IBackend inner, IInputSource input) : IBackend
{
    public IRenderer Renderer => inner.Renderer;

    public IInputSource Input => input;

    public IAudioBackend Audio => inner.Audio;

    public bool IsHeadless => inner.IsHeadless;

    public void Dispose() => inner.Dispose();
}
