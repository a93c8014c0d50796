namespace Platform.Animation;

/// <summary>One frame of a state: which sprite to show (-1 keeps the current one) and for how long.</summary>
public readonly record struct AnimationFrame(int SpriteIndex, float Duration);

/// <summary>What a frame event hands to its method.</summary>
public enum EventArgKind
{
    None,
    Int,
    Float,
    Text,
}

/// <summary>On entering a frame, calls a method by name on the components of the animator's node.</summary>
public sealed class FrameEvent
{
    private FrameEvent(int frame, string method, EventArgKind kind, int i, float f, string? text)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Frame = frame;
        Method = method;
        Kind = kind;
        IntArg = i;
        FloatArg = f;
        TextArg = text;
    }

    public int Frame { get; }

    public string Method { get; }

    public EventArgKind Kind { get; }

    public int IntArg { get; }

    public float FloatArg { get; }

    public string? TextArg { get; }

    public static FrameEvent Call(int frame, string method) => new(frame, method, EventArgKind.None, 0, 0f, null);

    public static FrameEvent Call(int frame, string method, int arg) => new(frame, method, EventArgKind.Int, arg, 0f, null);

    public static FrameEvent Call(int frame, string method, float arg) => new(frame, method, EventArgKind.Float, 0, arg, null);

    public static FrameEvent Call(int frame, string method, string arg) => new(frame, method, EventArgKind.Text, 0, 0f, arg);
}

/// <summary>
/// A named state: frames shown in turn, events on frames, and what happens at the end of a pass:
/// go to <see cref="Next"/> when set, else start again when <see cref="Loop"/>, else hold the last frame.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimationFrame[] _frames;
    private readonly List<FrameEvent> _events = [];

    public AnimatorState(string name, params AnimationFrame[] frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (frames.Length == 0)
        {
            throw new ArgumentException($"State \"{name}\" has no frames.", nameof(frames));
        }

        foreach (var f in frames)
        {
            if (!(f.Duration > 0f) || !float.IsFinite(f.Duration))
            {
                throw new ArgumentException($"State \"{name}\" has a frame of duration {f.Duration}; frames last more than 0 seconds.", nameof(frames));
            }
        }

        Name = name;
        _frames = frames;
    }

    public string Name { get; }

    public IReadOnlyList<AnimationFrame> Frames => _frames;

    public IReadOnlyList<FrameEvent> Events => _events;

    public bool Loop { get; init; } = true;

    /// <summary>The state that follows a finished pass, or null.</summary>
    public string? Next { get; init; }

    /// <summary>Adds an event; its frame must exist.</summary>
    public AnimatorState On(FrameEvent e)
    {
        if (e.Frame >= _frames.Length)
        {
            throw new ArgumentException($"State \"{Name}\" has no frame {e.Frame} for the event {e.Method}.", nameof(e));
        }

        _events.Add(e);
        return this;
    }
}

/// <summary>
/// The states of an animator and the transitions between them. A transition leaves its state (or
/// any state, when it names none) when its trigger is set. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = [];
    private readonly List<Transition> _transitions = [];

    /// <summary>The state animators start in: the first one added.</summary>
    public string? DefaultState { get; private set; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    internal List<Transition> Transitions => _transitions;

    public AnimatorState AddState(AnimatorState state)
    {
        if (!_states.TryAdd(state.Name, state))
        {
            throw new ArgumentException($"State \"{state.Name}\" is already defined.", nameof(state));
        }

        DefaultState ??= state.Name;
        return state;
    }

    /// <summary>From <paramref name="from"/> (null: any state) to <paramref name="to"/> on <paramref name="trigger"/>; checked in the order added.</summary>
    public AnimatorController AddTransition(string? from, string trigger, string to)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _transitions.Add(new Transition(from, trigger, to));
        return this;
    }

    public AnimatorState? Find(string name) => _states.GetValueOrDefault(name);

    /// <summary>Names every transition or next state that points nowhere; empty when sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var t in _transitions)
        {
            if (t.From is not null && !_states.ContainsKey(t.From))
            {
                problems.Add($"transition on \"{t.Trigger}\" leaves unknown state \"{t.From}\"");
            }

            if (!_states.ContainsKey(t.To))
            {
                problems.Add($"transition on \"{t.Trigger}\" goes to unknown state \"{t.To}\"");
            }
        }

        foreach (var s in _states.Values)
        {
            if (s.Next is { } next && !_states.ContainsKey(next))
            {
                problems.Add($"state \"{s.Name}\" goes on to unknown state \"{next}\"");
            }
        }

        return problems;
    }

    internal readonly record struct Transition(string? From, string Trigger, string To);
}
