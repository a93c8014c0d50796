using System.Numerics;
using Platform.Animation;
using Platform.Backend;
using Platform.Simulation;

namespace Platform.Particles;

/// <summary>Where new particles start.</summary>
public enum EmitShape
{
    /// <summary>At the node, flying off in a random direction.</summary>
    Point,

    /// <summary>Anywhere inside a circle of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Circle,
}

/// <summary>A number of particles emitted at once when the system's time passes <see cref="Time"/> in each pass.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>
/// Sprite particles drawn in the world pass. While shown and playing it advances once a frame in the
/// animation phase by <see cref="Clock"/> (the scaled step unless one is given): particles age and
/// fly, the rate and the bursts emit new ones at the node, a pass lasts <see cref="Duration"/> and
/// starts again when <see cref="Looping"/>. The particles live in a pool of <see cref="MaxParticles"/>
/// made once; a full pool emits nothing more. Play, pause and stop act on the systems of the
/// descendant nodes too. Hiding the node stops the system and clears its particles.
/// </summary>
public sealed class ParticleSystem : WorldDrawable, IPausableParticles, IAdvancing, IEmitter
{
    private Particle[] _pool = new Particle[100];
    private int _alive;
    private EmissionClock _clock;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _joined;

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>World units per second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>World units across.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the end of a particle's life, reached linearly; null keeps <see cref="StartColor"/>.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Particles per second while a pass runs.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each pass.</summary>
    public List<Burst> Bursts { get; } = [];

    public EmitShape Shape { get; set; } = EmitShape.Point;

    /// <summary>World units, for <see cref="EmitShape.Circle"/>.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>A constant velocity (world units per second, x and y) added to every particle's own over its life; none when null.</summary>
    public Vector2? VelocityOverLifetime { get; set; }

    /// <summary>The image of a particle; without one a particle is a filled square.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seconds to advance this frame; null uses the engine's scaled step.</summary>
    public Func<float>? Clock { get; set; }

    /// <summary>Size of the particle pool; setting it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            _pool = new Particle[Math.Max(1, value)];
            _alive = 0;
        }
    }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _alive;

    /// <summary>
    /// Played and not paused or stopped. A pass that does not loop keeps playing after its duration
    /// until its last particle is gone.
    /// </summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>A pass is emitting (playing and within its duration).</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Seconds into the current pass.</summary>
    public float PassTime => _clock.Time;

    /// <summary>
    /// Starts a pass from its beginning, or resumes a paused system; a playing one goes on. A hidden
    /// system stays as it is.
    /// </summary>
    public void Play(bool withChildren) => Each(withChildren, PlayOne);

    /// <summary>Freezes the system where it is: particles stay, nothing moves or emits until played.</summary>
    public void Pause(bool withChildren) => Each(withChildren, PauseOne);

    /// <summary>
    /// Ends the pass: <see cref="IsPlaying"/> turns false, nothing more is emitted and the live
    /// particles die out (or vanish at once with <paramref name="clear"/>).
    /// </summary>
    public void Stop(bool withChildren, bool clear = false) => Each(withChildren, clear ? StopAndClear : StopOnly);

    public void Play() => Play(true);

    public void Pause() => Pause(true);

    public void Stop() => Stop(true);

    /// <summary>Advances by hand (what the engine does each frame while shown).</summary>
    public void Simulate(float dt)
    {
        if (_paused || !(dt > 0f) || (!_playing && _alive == 0))
        {
            return;
        }

        for (var i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_alive];
                continue;
            }

            p.Position += p.Velocity * dt;
            if (VelocityOverLifetime is { } drift)
            {
                p.Position += drift * dt;
            }

            i++;
        }

        if (_playing && _emitting)
        {
            _emitting = _clock.Run(dt, Duration, Looping, EmissionRate, Bursts, this);
        }

        if (_playing && !_emitting && _alive == 0)
        {
            _playing = false;
        }
    }

    void IAdvancing.Advance(Time time) => Simulate(Clock is { } clock ? clock() : time.ScaledDelta);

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
        StopAndClear(this);
        if (_joined)
        {
            _joined = false;
            Engine.Advancing.Leave(this);
        }
    }

    protected internal override void Draw(IRenderer renderer, Camera camera)
    {
        var end = EndColor ?? StartColor;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            var color = Lerp(StartColor, end, p.Age / p.Life);
            var size = p.Size * camera.PixelsPerUnit;
            var at = camera.WorldToCanvas(p.Position);
            var dest = new RectF(at.X, at.Y, size, size);
            if (Sprite is { } sprite)
            {
                renderer.DrawTexture(sprite.Texture, sprite.Source, dest, new Vector2(size / 2f, size / 2f), 0f, color);
            }
            else
            {
                renderer.DrawRectangle(dest with { X = at.X - (size / 2f), Y = at.Y - (size / 2f) }, color);
            }
        }
    }

    private static readonly Action<ParticleSystem> PlayOne = static p =>
    {
        if (!p.IsActiveAndEnabled)
        {
            return;
        }

        if (p._paused)
        {
            p._paused = false;
        }
        else if (!p._playing)
        {
            p._playing = true;
            p._emitting = true;
            p._clock.Start(p.Bursts, p);
        }
    };

    private static readonly Action<ParticleSystem> PauseOne = static p => p._paused = p._playing || p._alive > 0;

    private static readonly Action<ParticleSystem> StopOnly = static p =>
    {
        p._playing = false;
        p._emitting = false;
        p._paused = false;
    };

    private static readonly Action<ParticleSystem> StopAndClear = static p =>
    {
        StopOnly(p);
        p._alive = 0;
    };

    void IEmitter.Emit(int count) => Emit(count);

    private void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        var random = Engine.Random;
        var origin = Transform.Position;
        for (var i = 0; i < count && _alive < _pool.Length; i++)
        {
            var angle = random.Value() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var at = origin;
            if (Shape == EmitShape.Circle)
            {
                at += dir * (ShapeRadius * MathF.Sqrt(random.Value()));
            }

            _pool[_alive++] = new Particle
            {
                Position = at,
                Velocity = dir * StartSpeed,
                Life = MathF.Max(StartLifetime, 1e-4f),
                Size = StartSize,
            };
        }
    }

    private void Each(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (withChildren)
        {
            EachBelow(Node, act);
        }
    }

    private static void EachBelow(Node node, Action<ParticleSystem> act)
    {
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var components = child.ComponentList;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is ParticleSystem p && !p.Destroyed)
                {
                    act(p);
                }
            }

            EachBelow(child, act);
        }
    }

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }
}
