using System.Numerics;
using Platform.Animation;
using Platform.Backend;
using Platform.Particles;

namespace Platform.UI;

/// <summary>
/// Particles drawn in the UI at the rectangle's pivot (its anchored position), in canvas pixels.
/// While shown and playing it advances once a frame in the animation phase by the real step (menus
/// keep moving in a pause): particles age and fly, the rate and the bursts emit, a pass lasts
/// <see cref="Duration"/> and starts again when <see cref="Looping"/>. A particle that enters one of
/// the <see cref="Masks"/> rectangles is removed at once. Looks only: it rolls its own random source,
/// never the engine's, so it cannot disturb the game's scripted rolls. The pool is made once.
/// </summary>
public sealed class UIParticles : UIGraphic, IAdvancing, IEmitter
{
    private readonly Particle[] _pool;
    private int _alive;
    private EmissionClock _clock;
    private bool _playing;
    private bool _emitting;
    private bool _joined;

    public UIParticles()
        : this(64)
    {
    }

    public UIParticles(int maxParticles)
        : base(raycastTarget: false) => _pool = new Particle[Math.Max(1, maxParticles)];

    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Canvas pixels per second.</summary>
    public float StartSpeed { get; set; } = 60f;

    /// <summary>Canvas pixels across.</summary>
    public float StartSize { get; set; } = 8f;

    /// <summary>The colour new particles start with (the node's own <see cref="UIGraphic.Color"/> tints it too).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the end of a particle's life; null keeps the start colour, fading nothing.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Particles per second while a pass runs.</summary>
    public float EmissionRate { get; set; } = 20f;

    public List<Burst> Bursts { get; } = [];

    /// <summary>New particles start anywhere inside a circle of this many pixels about the pivot.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Canvas pixels per second squared, y down.</summary>
    public Vector2 Gravity { get; set; }

    public Sprite? Sprite { get; set; }

    /// <summary>Rectangles that remove the particles entering them.</summary>
    public List<RectTransform> Masks { get; } = [];

    /// <summary>The cosmetic random source.</summary>
    public IRandom Random { get; set; } = new SeededRandom(7);

    public int ParticleCount => _alive;

    public bool IsPlaying => _playing;

    /// <summary>Starts a pass from its beginning; a playing system goes on.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _clock.Start(Bursts, this);
    }

    /// <summary>Stops emitting; the live particles die out, or vanish at once with clear.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _alive = 0;
        }
    }

    /// <summary>Advances by hand (what the engine does each frame while shown).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || (!_playing && _alive == 0))
        {
            return;
        }

        for (var i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Age >= p.Life || InMask(p.Position))
            {
                _pool[i] = _pool[--_alive];
                continue;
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

    void IAdvancing.Advance(Time time) => Simulate(time.RealDelta);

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
        Stop(clear: true);
        if (_joined)
        {
            _joined = false;
            Engine.Advancing.Leave(this);
        }
    }

    protected internal override void DrawUI(IRenderer renderer, float groupAlpha)
    {
        var origin = RectTransform.CanvasPivot;
        var end = EndColor ?? StartColor;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            var c = Lerp(StartColor, end, p.Age / p.Life);
            var tinted = new Color(
                (byte)(c.R * Color.R / 255),
                (byte)(c.G * Color.G / 255),
                (byte)(c.B * Color.B / 255),
                (byte)Math.Clamp(MathF.Round(c.A * (Color.A / 255f) * Alpha * Math.Clamp(groupAlpha, 0f, 1f)), 0f, 255f));
            if (tinted.A == 0)
            {
                continue;
            }

            var size = p.Size;
            var at = origin + p.Position;
            if (Sprite is { } sprite)
            {
                renderer.DrawTexture(sprite.Texture, sprite.Source, new RectF(at.X, at.Y, size, size), new Vector2(size / 2f), 0f, tinted);
            }
            else
            {
                renderer.DrawRectangle(new RectF(at.X - (size / 2f), at.Y - (size / 2f), size, size), tinted);
            }
        }
    }

    private bool InMask(Vector2 local)
    {
        if (Masks.Count == 0)
        {
            return false;
        }

        var at = RectTransform.CanvasPivot + local;
        for (var i = 0; i < Masks.Count; i++)
        {
            var m = Masks[i];
            if (!m.Destroyed && m.IsActiveAndEnabled && m.Contains(at))
            {
                return true;
            }
        }

        return false;
    }

    void IEmitter.Emit(int count) => Emit(count);

    private void Emit(int count)
    {
        for (var i = 0; i < count && _alive < _pool.Length; i++)
        {
            var angle = Random.Value() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var at = ShapeRadius > 0f ? dir * (ShapeRadius * MathF.Sqrt(Random.Value())) : Vector2.Zero;
            if (InMask(at))
            {
                continue;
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
