namespace Platform.Animation;

/// <summary>
/// Keyframed animation of a node's parts, one named animation at a time. While shown it advances
/// once a frame in the animation phase by <see cref="DeltaSource"/> (the scaled step unless one is
/// given; the game gives its own game-time step) times <see cref="TimeScale"/>. At the end of each
/// pass <see cref="Complete"/> is raised: a looping animation then starts its next pass, any other
/// holds its last pose. Setting <see cref="AnimationName"/> to the name set last does nothing;
/// <see cref="SetAnimation"/> always starts from the beginning.
/// </summary>
public sealed class SkeletonAnimation : Component, IAdvancing
{
    private readonly Dictionary<SkeletonClip, Node?[]> _parts = [];
    private SkeletonData? _data;
    private SkeletonClip? _clip;
    private Node?[] _clipParts = [];
    private bool _running;
    private bool _runningLoops;
    private string? _lastName;
    private float _time;
    private float _timeScale = 1f;
    private bool _joined;
    private int _starts;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            _parts.Clear();
            _clip = null;
            _lastName = null;
            _running = false;
        }
    }

    /// <summary>Whether the next animation started loops; the running one keeps the flag it started with.</summary>
    public bool Loop { get; set; }

    /// <summary>Multiplies the step, from the next step on; 0 holds the animation (its clock still counts).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds to advance this frame; null uses the engine's scaled step.</summary>
    public Func<float>? DeltaSource { get; set; }

    /// <summary>
    /// The skeleton's clock: the seconds by which it has been stepped (before the time scale). The
    /// game reads it and sets it to 0 to time things within an animation.
    /// </summary>
    public float SkeletonTime { get; set; }

    /// <summary>Raised at the end of every pass of the running animation, in the animation phase.</summary>
    public event Action<SkeletonAnimation>? Complete;

    /// <summary>The name set last; setting a different one starts that animation with the current <see cref="Loop"/>.</summary>
    public string? AnimationName
    {
        get => _lastName;
        set
        {
            if (value == _lastName || value is null)
            {
                return;
            }

            _lastName = value;
            Start(value);
        }
    }

    /// <summary>The animation playing now, or null.</summary>
    public string? Current => _clip?.Name;

    /// <summary>Seconds into the current pass.</summary>
    public float PassTime => _time;

    /// <summary>Starts the animation from its beginning with the given loop flag.</summary>
    public void SetAnimation(string name, bool loop)
    {
        Loop = loop;
        _lastName = name;
        Start(name);
    }

    /// <summary>Advances by hand (what the engine does each frame while shown).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        SkeletonTime += dt;
        if (!_running || _clip is not { } clip)
        {
            return;
        }

        var advance = dt * _timeScale;
        if (advance <= 0f)
        {
            return;
        }

        _time += advance;
        var starts = _starts;
        while (_time >= clip.Duration)
        {
            if (_runningLoops)
            {
                _time -= clip.Duration;
            }
            else
            {
                _time = clip.Duration;
                _running = false;
            }

            Pose(clip, clip.Duration);
            RaiseComplete();

            // A handler that started another animation has posed it already.
            if (_starts != starts || !_running)
            {
                return;
            }
        }

        Pose(clip, _time);
    }

    void IAdvancing.Advance(Time time) => Step(DeltaSource is { } clock ? clock() : time.ScaledDelta);

    protected internal override void OnShown()
    {
        if (!_joined)
        {
            _joined = true;
            Engine.Advancing.Join(this);
        }
    }

    protected internal override void OnHidden()
    {
        if (_joined)
        {
            _joined = false;
            Engine.Advancing.Leave(this);
        }
    }

    private void Start(string name)
    {
        if (_data?.Find(name) is not { } clip)
        {
            Log.Error($"Skeleton on {Node?.Path} has no animation \"{name}\".");
            return;
        }

        _starts++;
        _clip = clip;
        _clipParts = PartsOf(clip);
        _runningLoops = Loop;
        _running = true;
        _time = 0f;
        Pose(clip, 0f);
    }

    private void Pose(SkeletonClip clip, float t)
    {
        var tracks = clip.Tracks;
        var sprites = _data!.Sprites;
        for (var i = 0; i < tracks.Count; i++)
        {
            if (_clipParts[i] is { Destroyed: false } part)
            {
                tracks[i].Apply(part, t, sprites);
            }
        }
    }

    private Node?[] PartsOf(SkeletonClip clip)
    {
        if (_parts.TryGetValue(clip, out var parts))
        {
            return parts;
        }

        parts = new Node?[clip.Tracks.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            parts[i] = path.Length == 0 ? Node : Node.Find(path);
            if (parts[i] is null)
            {
                Log.Error($"Skeleton on {Node.Path}: animation \"{clip.Name}\" names the missing part \"{path}\".");
            }
        }

        _parts[clip] = parts;
        return parts;
    }

    private void RaiseComplete()
    {
        try
        {
            Complete?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"A completion handler of {this} failed: {e}");
        }
    }
}
