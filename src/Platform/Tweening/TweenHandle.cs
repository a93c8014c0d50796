using System.Numerics;
using Platform.Backend;

namespace Platform.Tweening;

/// <summary>
/// A tween or sequence as its maker holds it: the pooled tween and the generation it had when made.
/// Once the tween has ended every call does nothing and every query says it is not active, even after
/// its object was reused. The default handle is such a handle. Setters return the handle so they chain;
/// set them before the tween starts (at its first step, in the next tween phase).
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>True until the tween has completed or been killed, or its owner destroyed.</summary>
    public bool IsActive => Live is { } t && !t.Root.Owner.Destroyed;

    /// <summary>Active and not paused (a tween waiting out its delay counts as playing).</summary>
    public bool IsPlaying => IsActive && !_tween!.Root.Paused;

    /// <summary>True when this handle is part of a sequence.</summary>
    public bool IsNested => Live is { Parent: not null };

    internal Tween? Live => _tween is { } t && t.IsLive(_generation) ? t : null;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    /// <summary>
    /// Jumps to the end value now (for endless loops: the end of the loop now running), runs OnComplete
    /// if it has not run, then ends. A sequence puts its parts at their ends without their callbacks.
    /// </summary>
    public void Complete()
    {
        if (Root("complete") is { } t)
        {
            t.CompleteNow();
        }
    }

    /// <summary>
    /// Jumps to the end value now and ends, as <see cref="Complete"/> does, but without OnComplete
    /// (OnKill still runs): for a caller that does the completion's work itself.
    /// </summary>
    public void CompleteSilently()
    {
        if (Root("complete") is { } t)
        {
            t.CompleteNow(runCallback: false);
        }
    }

    /// <summary>Ends now without OnComplete (or, with complete, as <see cref="Complete"/> does).</summary>
    public void Kill(bool complete = false)
    {
        if (Root("kill") is { } t)
        {
            if (complete)
            {
                t.CompleteNow();
            }
            else
            {
                t.End();
            }
        }
    }

    /// <summary>Stops its clock until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (Root("pause") is { } t)
        {
            t.Paused = true;
        }
    }

    /// <summary>Lets a paused tween go on.</summary>
    public void Play()
    {
        if (Root("play") is { } t)
        {
            t.Paused = false;
        }
    }

    public TweenHandle SetEase(Ease ease) => Set(static (t, v) => t.Ease = v, ease);

    /// <summary>Seconds on its clock before it starts (and takes its start value).</summary>
    public TweenHandle SetDelay(float seconds) => Set(static (t, v) => t.Delay = float.IsFinite(v) && v > 0f ? v : 0f, seconds);

    /// <summary>How many loops (-1: without end) and how each next loop runs.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart) =>
        Set(static (t, v) => (t.Loops, t.LoopType) = (v.count < 0 ? -1 : Math.Max(v.count, 1), v.type), (count, type));

    /// <summary>The clock it counts on: <see cref="TimeKind.Scaled"/> (default), <see cref="TimeKind.Game"/> or <see cref="TimeKind.Real"/>.</summary>
    public TweenHandle SetClock(TimeKind clock) => Set(static (t, v) => t.Clock = v, clock);

    /// <summary>The end value is added to the value at the start instead of replacing it.</summary>
    public TweenHandle SetRelative(bool relative = true) => Set(static (t, v) => t.Relative = v, relative);

    /// <summary>Aborts the tween when its owner becomes hidden, as well as when it is destroyed.</summary>
    public TweenHandle SetKillOnHide(bool kill = true) => Set(static (t, v) => t.KillOnHide = v, kill);

    /// <summary>
    /// Names what the tween writes, so that a new tween on the same target and an overlapping channel
    /// replaces it when that one starts (and it replaces older ones when it starts).
    /// </summary>
    public TweenHandle SetTarget(object target, TweenChannels channels, bool replace = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Set(static (t, v) => (t.KeyTarget, t.Channels, t.Replace) = v, (target, channels, replace));
    }

    /// <summary>Whether starting it replaces (and lets it be replaced by) tweens on the same target channels.</summary>
    public TweenHandle SetReplace(bool replace) => Set(static (t, v) => t.Replace = v, replace);

    /// <summary>Starts from this value instead of the target's value at the start.</summary>
    public TweenHandle SetFrom(float from) => SetFrom(new Vector4(from, 0f, 0f, 0f));

    public TweenHandle SetFrom(Vector2 from) => SetFrom(new Vector4(from, 0f, 0f));

    public TweenHandle SetFrom(Color from) => SetFrom(new Vector4(from.R, from.G, from.B, from.A));

    /// <summary>Runs once, when it starts (after its delay).</summary>
    public TweenHandle OnStart(Action callback) => Set(static (t, v) => t.OnStart = v, callback);

    /// <summary>Runs after each step that changed its value.</summary>
    public TweenHandle OnUpdate(Action callback) => Set(static (t, v) => t.OnUpdate = v, callback);

    /// <summary>Runs at the end of each loop.</summary>
    public TweenHandle OnStepComplete(Action callback) => Set(static (t, v) => t.OnStepComplete = v, callback);

    /// <summary>Runs at most once, when it reaches its end or is completed; never when killed.</summary>
    public TweenHandle OnComplete(Action callback) => Set(static (t, v) => t.OnComplete = v, callback);

    /// <summary>Runs once when it ends for any reason (after OnComplete when it completed).</summary>
    public TweenHandle OnKill(Action callback) => Set(static (t, v) => t.OnKill = v, callback);

    public bool Equals(TweenHandle other) => _tween == other._tween && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _generation);

    private TweenHandle SetFrom(Vector4 from) => Set(static (t, v) => (t.FromValue, t.HasFrom) = (v, true), from);

    private TweenHandle Set<T>(Action<Tween, T> apply, T value)
    {
        if (Live is { } t)
        {
            apply(t, value);
        }

        return this;
    }

    private Tween? Root(string what)
    {
        if (Live is not { } t)
        {
            return null;
        }

        if (t.Parent is not null)
        {
            Log.Warning($"Cannot {what} a tween inside a sequence on {t.Owner}; the sequence controls it.");
            return null;
        }

        return t;
    }
}

/// <summary>
/// A sequence as its maker holds it. Parts are placed on its own time line: Append after everything
/// so far, Join at the start of the part placed last, Insert at a time. Parts take their start values
/// when the play head first reaches them and use the sequence's clock; set a part's delay, loops and
/// ease before placing it. A part's own callbacks run as the play head passes it going forward (its
/// OnComplete at most once); callbacks placed on the line run each time the play head passes them going
/// forward. A sequence cannot go inside another one, and takes no parts once it has started.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    internal SequenceHandle(TweenHandle handle) => Handle = handle;

    /// <summary>The sequence as a tween: loops, callbacks, kill and complete.</summary>
    public TweenHandle Handle { get; }

    public bool IsActive => Handle.IsActive;

    public static implicit operator TweenHandle(SequenceHandle sequence) => sequence.Handle;

    public static bool operator ==(SequenceHandle left, SequenceHandle right) => left.Equals(right);

    public static bool operator !=(SequenceHandle left, SequenceHandle right) => !left.Equals(right);

    /// <summary>Places a tween after everything placed so far.</summary>
    public SequenceHandle Append(TweenHandle tween) => Place(tween, at: null, join: false);

    /// <summary>Places a tween to run alongside the part placed last (at its start).</summary>
    public SequenceHandle Join(TweenHandle tween) => Place(tween, at: null, join: true);

    /// <summary>Places a tween at a time on the sequence's line (the sequence grows to hold it).</summary>
    public SequenceHandle Insert(float at, TweenHandle tween) => Place(tween, at, join: false);

    /// <summary>Lengthens the sequence by the given seconds of nothing.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        if (Open() is { } s)
        {
            s.LastStart = s.Duration;
            s.Duration += float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        }

        return this;
    }

    /// <summary>Places a callback after everything placed so far.</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Open() is { } s && s.Runner.Make(s.Owner, 0f, ValueKind.None) is { } entry)
        {
            entry.IsCallback = true;
            entry.OnComplete = callback;
            Nest(s, entry, s.Duration);
        }

        return this;
    }

    public bool Equals(SequenceHandle other) => Handle.Equals(other.Handle);

    public override bool Equals(object? obj) => obj is SequenceHandle other && Equals(other);

    public override int GetHashCode() => Handle.GetHashCode();

    private SequenceHandle Place(TweenHandle tween, float? at, bool join)
    {
        if (Open() is not { } s)
        {
            return this;
        }

        if (tween.Live is not { } t || t.IsSequence || t.Parent is not null || t.Started || t.Elapsed > 0)
        {
            Log.Error($"Only a fresh tween that is in no sequence can go into the sequence on {s.Owner}; it was left out.");
            return this;
        }

        if (t.Loops < 0)
        {
            Log.Warning($"A tween with endless loops in the sequence on {s.Owner} runs one loop.");
            t.Loops = 1;
        }

        var start = at is { } time ? Math.Max(0f, time) : join ? s.LastStart : s.Duration;
        Nest(s, t, start);
        return this;
    }

    private static void Nest(Tween s, Tween t, float start)
    {
        t.Parent = s;
        t.StartAt = start;
        s.LastStart = start;
        s.Duration = Math.Max(s.Duration, (float)(start + t.FullLength));

        // Kept in order of start, so a part that starts later takes its start value after the earlier ones moved.
        var children = s.Children!;
        var index = children.Count;
        while (index > 0 && children[index - 1].StartAt > start)
        {
            index--;
        }

        children.Insert(index, t);
        s.Runner.OnNested();
    }

    private Tween? Open()
    {
        if (Handle.Live is not { IsSequence: true } s)
        {
            return null;
        }

        if (s.Started)
        {
            Log.Error($"The sequence on {s.Owner} has started; it takes no more parts.");
            return null;
        }

        return s;
    }
}
