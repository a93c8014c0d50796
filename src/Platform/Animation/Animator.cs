namespace Platform.Animation;

/// <summary>
/// Frame animation on a node, stepped by hand by its owner (<see cref="Step"/>, on whatever clock the
/// owner uses). Entering a state shows its first frame at once; each frame entered sets the sprite
/// (on <see cref="Renderer"/> or <see cref="Image"/> from <see cref="Sprites"/>, and through <see cref="SpriteIndexChanged"/>)
/// and calls its events by name on the node's components (a receiver is required), once per pass.
/// Triggers wait until a transition takes them; hiding the node drops them.
/// </summary>
public sealed class Animator : Component
{
    // Room made with the animator: a pooled monster's first trigger must not grow the list in a frame.
    private readonly List<string> _triggers = new(4);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private int _frame;
    private float _time;
    private int _entries;
    private bool _pendingEnter;

    /// <summary>Setting one puts the animator in its default state, entered (first frame shown, its events called) at the next step.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _triggers.Clear();
            if (value is null)
            {
                return;
            }

            var problems = value.Problems();
            if (problems.Count > 0)
            {
                Log.Error($"Animator on {Node?.Path}: {string.Join("; ", problems)}.");
            }

            if (value.DefaultState is { } first)
            {
                _state = value.Find(first);
                _frame = 0;
                _time = 0f;
                _pendingEnter = true;
            }
        }
    }

    /// <summary>Gets the sprites of the frames; by default the node's own sprite renderer.</summary>
    public SpriteRenderer? Renderer { get; set; }

    /// <summary>A UI image that gets the sprites of the frames; by default the node's own, when it has one.</summary>
    public UI.UIImage? Image { get; set; }

    /// <summary>The sprites that frame indexes refer to.</summary>
    public IReadOnlyList<Sprite>? Sprites { get; set; }

    /// <summary>Called with the sprite index of each frame entered that names one.</summary>
    public Action<int>? SpriteIndexChanged { get; set; }

    public string? CurrentState => _state?.Name;

    public int FrameIndex => _frame;

    /// <summary>Seconds into the current frame.</summary>
    public float FrameTime => _time;

    /// <summary>Enters a state now, from its first frame (also when it is the current one).</summary>
    public void Play(string state)
    {
        if (_controller?.Find(state) is not { } s)
        {
            Log.Error($"Animator on {Node?.Path} has no state \"{state}\".");
            return;
        }

        Enter(s);
    }

    /// <summary>Sets a trigger; the next <see cref="Step"/> takes it when a transition of the current state uses it.</summary>
    public void SetTrigger(string trigger)
    {
        if (!_triggers.Contains(trigger))
        {
            _triggers.Add(trigger);
        }
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    /// <summary>Takes at most one transition, then advances by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_state is null || _controller is null)
        {
            return;
        }

        if (_pendingEnter)
        {
            Enter(_state);
        }

        var transitions = _controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if ((t.From is null || t.From == _state.Name) && _triggers.Remove(t.Trigger))
            {
                if (_controller.Find(t.To) is { } to)
                {
                    Enter(to);
                }

                break;
            }
        }

        if (!(dt > 0f) || !float.IsFinite(dt) || _state is null)
        {
            return;
        }

        _time += dt;
        var entries = _entries;
        while (_state is { } s && _time >= s.Frames[_frame].Duration)
        {
            _time -= s.Frames[_frame].Duration;
            if (_frame + 1 < s.Frames.Count)
            {
                EnterFrame(_frame + 1);
            }
            else if (s.Next is { } next && _controller.Find(next) is { } n)
            {
                var rest = _time;
                Enter(n);
                _time = rest;
                entries = _entries;
            }
            else if (s.Loop)
            {
                EnterFrame(0);
            }
            else
            {
                // Hold the last frame.
                _time = s.Frames[_frame].Duration;
                break;
            }

            // An event that played another state ends this step there.
            if (_entries != entries)
            {
                break;
            }
        }
    }

    protected internal override void OnCreated()
    {
        Renderer ??= Node.GetComponent<SpriteRenderer>();
        Image ??= Node.GetComponent<UI.UIImage>();
    }

    protected internal override void OnHidden() => _triggers.Clear();

    private void Enter(AnimatorState s)
    {
        _pendingEnter = false;
        _entries++;
        _state = s;
        _time = 0f;
        EnterFrame(0);
    }

    private void EnterFrame(int index)
    {
        _frame = index;
        var s = _state!;
        var entries = _entries;
        var sprite = s.Frames[index].SpriteIndex;
        if (sprite >= 0)
        {
            if (Sprites is { } sprites && sprite < sprites.Count)
            {
                if (Renderer is { } r)
                {
                    r.Sprite = sprites[sprite];
                }

                if (Image is { } image)
                {
                    image.Sprite = sprites[sprite];
                }
            }

            SpriteIndexChanged?.Invoke(sprite);
        }

        var events = s.Events;
        for (var i = 0; i < events.Count && _entries == entries; i++)
        {
            var e = events[i];
            if (e.Frame != index)
            {
                continue;
            }

            switch (e.Kind)
            {
                case EventArgKind.Int:
                    Messages.Send(Node, e.Method, e.IntArg, required: true);
                    break;
                case EventArgKind.Float:
                    Messages.Send(Node, e.Method, e.FloatArg, required: true);
                    break;
                case EventArgKind.Text:
                    Messages.Send(Node, e.Method, e.TextArg, required: true);
                    break;
                default:
                    Messages.Send(Node, e.Method, null, required: true);
                    break;
            }
        }
    }
}
