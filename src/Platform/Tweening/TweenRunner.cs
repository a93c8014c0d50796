using System.Numerics;
using Platform.Backend;
using Platform.Simulation;

namespace Platform.Tweening;

/// <summary>
/// The engine's one tween scheduler (<see cref="EngineHost.Tweens"/>). Tweens advance in the tween
/// phase of the frame (phase 8), in the order they were made; a tween made during that phase first
/// advances in the next frame. Each tween counts on its own clock: the scaled step (the default) or
/// the game step, both times <see cref="GlobalTimeScale"/>, or real time, which ignores it.
/// A tween is owned by a node and is aborted (no completion callback) at the next tween phase after
/// the node is destroyed or its scene unloads, or after it is hidden when the tween asks for that.
/// Tween objects are pooled and kept between frames, so running tweens allocate nothing.
/// </summary>
public sealed partial class TweenRunner : IFrameAdvancer, ITweenTimeScale
{
    private readonly EngineHost _engine;
    private readonly List<Tween> _active = [];
    private readonly Stack<Tween> _pool = new();
    private readonly Dictionary<object, Tween> _onTarget = new(ReferenceEqualityComparer.Instance);
    private float _globalTimeScale = 1f;
    private bool _needsSweep;
    private int _made;

    internal TweenRunner(EngineHost engine) => _engine = engine;

    /// <summary>Multiplies the scaled and game clocks of every tween; 0 freezes them. Real-time tweens ignore it.</summary>
    public float GlobalTimeScale
    {
        get => _globalTimeScale;
        set => _globalTimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The ease a new tween starts with (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences that have not ended, not counting the parts inside sequences.</summary>
    public int Count { get; private set; }

    internal IRandom Random => _engine.Random;

    /// <summary>A float tween through a getter and a setter; it replaces nothing unless given a target.</summary>
    public TweenHandle To(Node owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(owner, duration, ValueKind.Float);
        if (t is null)
        {
            return default;
        }

        t.GetFloat = getter;
        t.SetFloat = setter;
        t.To = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(t);
    }

    /// <summary>A vector tween through a getter and a setter (an anchored position, for example).</summary>
    public TweenHandle To(Node owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = MakeVector(owner, getter, setter, duration);
        if (t is null)
        {
            return default;
        }

        t.To = new Vector4(to, 0f, 0f);
        return new TweenHandle(t);
    }

    /// <summary>A colour tween through a getter and a setter; channels move as floats and round to bytes.</summary>
    public TweenHandle To(Node owner, Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(owner, duration, ValueKind.Color);
        if (t is null)
        {
            return default;
        }

        t.GetColor = getter;
        t.SetColor = setter;
        t.To = new Vector4(to.R, to.G, to.B, to.A);
        return new TweenHandle(t);
    }

    /// <summary>
    /// Swings a vector away from its start in the punch direction and back, vibrato times, dying out
    /// over the duration; elasticity (0 to 1) is how far it swings past the start. Ends on the start.
    /// </summary>
    public TweenHandle Punch(Node owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = MakeVector(owner, getter, setter, duration);
        return t is null ? default : new TweenHandle(SetPunch(t, punch, vibrato, elasticity));
    }

    /// <summary>
    /// Shakes a vector around its start: vibrato moves a second, each up to strength away, turning
    /// roughly back each time (within randomness degrees), fading out when asked. Ends on the start.
    /// The directions come from <see cref="EngineHost.Random"/> when the shake starts.
    /// </summary>
    public TweenHandle Shake(Node owner, Func<Vector2> getter, Action<Vector2> setter, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = MakeVector(owner, getter, setter, duration);
        return t is null ? default : new TweenHandle(SetShake(t, strength, vibrato, randomness, fadeOut));
    }

    /// <summary>An empty sequence owned by the node; fill it before the next tween phase.</summary>
    public SequenceHandle Sequence(Node owner)
    {
        var t = Make(owner, 0f, ValueKind.None);
        if (t is null)
        {
            return default;
        }

        t.IsSequence = true;
        t.Ease = Ease.Linear;
        t.Children ??= [];
        return new SequenceHandle(new TweenHandle(t));
    }

    /// <summary>Phase 8: advances every running tween on its clock, then gives ended ones back to the pool.</summary>
    public void AdvanceFrame(Time time)
    {
        var scaled = time.ScaledDelta * _globalTimeScale;
        var game = time.GameDelta * _globalTimeScale;
        var real = time.RealDelta;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.State != TweenState.Active || t.Parent is not null)
            {
                continue;
            }

            var owner = t.Owner;
            if (owner.Destroyed || (t.KillOnHide && !owner.ActiveInHierarchy))
            {
                t.End();
                continue;
            }

            if (t.Paused)
            {
                continue;
            }

            var dt = t.Clock switch
            {
                TimeKind.Real => real,
                TimeKind.Game => game,
                _ => scaled,
            };
            if (dt <= 0f)
            {
                continue;
            }

            t.Elapsed += dt;
            try
            {
                var done = t.IsSequence ? t.RenderSequence(t.Elapsed, Calls.All) : t.RenderLeaf(t.Elapsed, true, Calls.All);
                if (done && t.State == TweenState.Active)
                {
                    t.Finish();
                }
            }
            catch (Exception e)
            {
                Log.Error($"A tween on {owner} failed and was killed: {e}");
                t.End();
            }
        }

        Sweep();
    }

    internal Tween? Make(Node owner, float duration, ValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.Destroyed)
        {
            Log.Warning($"A tween on {owner}, which is destroyed, was not made.");
            return null;
        }

        var t = _pool.Count > 0 ? _pool.Pop() : MakeNew();
        t.State = TweenState.Active;
        t.Owner = owner;
        t.Kind = kind;
        t.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        t.Ease = DefaultEase;
        _active.Add(t);
        Count++;
        return t;
    }

    /// <summary>Called once when a tween ends.</summary>
    internal void OnEnded(Tween t)
    {
        Unlink(t);
        if (t.Parent is null)
        {
            Count--;
        }

        _needsSweep = true;
    }

    /// <summary>A tween entered a sequence: it no longer runs, or counts, on its own.</summary>
    internal void OnNested()
    {
        Count--;
        _needsSweep = true;
    }

    /// <summary>Aborts the running tweens on the same target whose channels overlap, then registers this one.</summary>
    internal void ClaimTarget(Tween t)
    {
        var key = t.KeyTarget!;
        var found = true;
        while (found)
        {
            found = false;
            for (var o = _onTarget.GetValueOrDefault(key); o is not null; o = o.NextOnTarget)
            {
                if (o != t && (o.Channels & t.Channels) != 0)
                {
                    // Its kill callback may change the chain, so walk it again from the start.
                    o.End();
                    found = true;
                    break;
                }
            }

            if (t.State != TweenState.Active)
            {
                return;
            }
        }

        var head = _onTarget.GetValueOrDefault(key);
        t.NextOnTarget = head;
        if (head is not null)
        {
            head.PrevOnTarget = t;
        }

        _onTarget[key] = t;
        t.Linked = true;
    }

    private void Unlink(Tween t)
    {
        if (!t.Linked)
        {
            return;
        }

        if (t.PrevOnTarget is { } prev)
        {
            prev.NextOnTarget = t.NextOnTarget;
        }
        else if (t.NextOnTarget is { } next)
        {
            _onTarget[t.KeyTarget!] = next;
        }
        else
        {
            _onTarget.Remove(t.KeyTarget!);
        }

        if (t.NextOnTarget is { } after)
        {
            after.PrevOnTarget = t.PrevOnTarget;
        }

        t.NextOnTarget = t.PrevOnTarget = null;
        t.Linked = false;
    }

    /// <summary>
    /// Makes pooled tweens until <paramref name="count"/> exist, with room to track them all, so that
    /// a scene's busiest moments make none. A scene calls it while it loads.
    /// </summary>
    public void Reserve(int count)
    {
        _active.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        _onTarget.EnsureCapacity(count);
        while (_made < count)
        {
            _pool.Push(MakeNew());
        }
    }

    private Tween MakeNew()
    {
        _made++;
        return new Tween(this);
    }

    private void Sweep()
    {
        if (!_needsSweep)
        {
            return;
        }

        _needsSweep = false;
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];

            // Parts of a sequence live in their sequence; a freed one went back with its sequence.
            if (t.Parent is not null || t.State == TweenState.Free)
            {
                continue;
            }

            if (t.State == TweenState.Ended)
            {
                Release(t);
                continue;
            }

            _active[w++] = t;
        }

        _active.RemoveRange(w, _active.Count - w);
    }

    private void Release(Tween t)
    {
        if (t.Children is { } children)
        {
            foreach (var child in children)
            {
                child.Reset();
                _pool.Push(child);
            }
        }

        t.Reset();
        _pool.Push(t);
    }

    private Tween? MakeVector(Node owner, Func<Vector2> getter, Action<Vector2> setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(owner, duration, ValueKind.Vector2);
        if (t is not null)
        {
            t.GetVector = getter;
            t.SetVector = setter;
        }

        return t;
    }

    private static Tween SetPunch(Tween t, Vector2 punch, int vibrato, float elasticity)
    {
        t.Curve = Curve.Punch;
        t.Amplitude = punch;
        t.Count = Math.Max(vibrato, 1);
        t.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        t.Ease = Ease.Linear;
        return t;
    }

    private static Tween SetShake(Tween t, float strength, int vibrato, float randomness, bool fadeOut)
    {
        t.Curve = Curve.Shake;
        t.Amplitude = new Vector2(strength, 0f);
        t.Count = Math.Max(vibrato, 1);
        t.Randomness = Math.Clamp(randomness, 0f, 180f);
        t.FadeOut = fadeOut;
        t.Ease = Ease.Linear;
        return t;
    }
}
