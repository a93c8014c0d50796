using System.Numerics;

namespace Platform.Animation;

/// <summary>A value of a part at a time within an animation.</summary>
public readonly record struct Key<T>(float Time, T Value);

/// <summary>
/// The keys of one part (a descendant node, by path from the animated node) in one animation.
/// Position, rotation (degrees) and scale are interpolated linearly between keys and held beyond
/// the first and last; the sprite changes at each sprite key and holds until the next.
/// </summary>
public sealed class PartTrack
{
    private readonly List<Key<Vector2>> _position = [];
    private readonly List<Key<float>> _rotation = [];
    private readonly List<Key<Vector2>> _scale = [];
    private readonly List<Key<int>> _sprite = [];

    internal PartTrack(string path) => Path = path;

    /// <summary>Path of the part below the animated node ("" is the node itself).</summary>
    public string Path { get; }

    public PartTrack Position(float time, Vector2 value) => Add(_position, time, value);

    public PartTrack Rotation(float time, float degrees) => Add(_rotation, time, degrees);

    public PartTrack Scale(float time, Vector2 value) => Add(_scale, time, value);

    /// <summary>Shows sprite <paramref name="index"/> of <see cref="SkeletonData.Sprites"/> from <paramref name="time"/> on.</summary>
    public PartTrack Sprite(float time, int index) => Add(_sprite, time, index);

    internal void Apply(Node part, float t, IReadOnlyList<Sprite> sprites)
    {
        var transform = part.Transform;
        if (_position.Count > 0)
        {
            transform.LocalPosition = Sample(_position, t, Vector2.Lerp);
        }

        if (_rotation.Count > 0)
        {
            transform.LocalRotation = Sample(_rotation, t, static (a, b, k) => a + ((b - a) * k));
        }

        if (_scale.Count > 0)
        {
            transform.LocalScale = Sample(_scale, t, Vector2.Lerp);
        }

        if (_sprite.Count > 0)
        {
            var index = _sprite[0].Value;
            for (var i = 1; i < _sprite.Count && _sprite[i].Time <= t; i++)
            {
                index = _sprite[i].Value;
            }

            if (part.GetComponent<SpriteRenderer>() is { } r && index >= 0 && index < sprites.Count)
            {
                r.Sprite = sprites[index];
            }
        }
    }

    private PartTrack Add<T>(List<Key<T>> keys, float time, T value)
    {
        if (!(time >= 0f) || (keys.Count > 0 && time < keys[^1].Time))
        {
            throw new ArgumentException($"Keys of part \"{Path}\" must come in time order from 0; {time} does not.", nameof(time));
        }

        keys.Add(new Key<T>(time, value));
        return this;
    }

    private static T Sample<T>(List<Key<T>> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                return span > 0f ? lerp(a.Value, b.Value, (t - a.Time) / span) : b.Value;
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>One named animation: its length and the tracks of its parts.</summary>
public sealed class SkeletonClip
{
    private readonly List<PartTrack> _tracks = [];

    public SkeletonClip(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentException($"Animation \"{name}\" must last more than 0 seconds, not {duration}.", nameof(duration));
        }

        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    public IReadOnlyList<PartTrack> Tracks => _tracks;

    /// <summary>The track of a part, made on first use.</summary>
    public PartTrack Part(string path)
    {
        foreach (var t in _tracks)
        {
            if (t.Path == path)
            {
                return t;
            }
        }

        var track = new PartTrack(path);
        _tracks.Add(track);
        return track;
    }
}

/// <summary>The animations of one kind of skeleton and the sprites they swap in. Shared by its instances.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonClip> _clips = [];

    public List<Sprite> Sprites { get; } = [];

    public IReadOnlyCollection<SkeletonClip> Clips => _clips.Values;

    public SkeletonClip Add(SkeletonClip clip)
    {
        if (!_clips.TryAdd(clip.Name, clip))
        {
            throw new ArgumentException($"Animation \"{clip.Name}\" is already defined.", nameof(clip));
        }

        return clip;
    }

    public SkeletonClip? Find(string name) => _clips.GetValueOrDefault(name);
}
