namespace Platform.Physics;

/// <summary>
/// Up to 32 named collision layers and the matrix of which layers meet. Layer 0 is "Default". Every
/// pair meets until <see cref="SetMeet(int, int, bool)"/> says otherwise; the matrix rules both solid contacts and
/// triggers.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MaxLayers = 32;
    public const string DefaultName = "Default";

    /// <summary>A mask with every layer.</summary>
    public const int Everything = -1;

    private readonly string?[] _names = new string?[MaxLayers];
    private readonly int[] _meets = new int[MaxLayers];

    internal PhysicsLayers()
    {
        _names[0] = DefaultName;
        Array.Fill(_meets, Everything);
    }

    /// <summary>Raised when the matrix changes, so fixtures can be filtered again.</summary>
    internal event Action? Changed;

    /// <summary>Gives a name the next free layer, or returns the layer that already has it.</summary>
    public int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = IndexOf(name);
        if (existing >= 0)
        {
            return existing;
        }

        var free = Array.IndexOf(_names, null);
        if (free < 0)
        {
            throw new InvalidOperationException($"No free physics layer for \"{name}\": all {MaxLayers} are named.");
        }

        _names[free] = name;
        return free;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>The name of a layer, or null when it has none.</summary>
    public string? NameOf(int layer) => layer is >= 0 and < MaxLayers ? _names[layer] : null;

    /// <summary>A mask of the named layers; an unknown name is an error (a typo would silently match nothing).</summary>
    public int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var i = IndexOf(name);
            if (i < 0)
            {
                throw new ArgumentException($"Unknown physics layer \"{name}\".", nameof(names));
            }

            mask |= 1 << i;
        }

        return mask;
    }

    /// <summary>Whether colliders on the two layers touch (both ways at once).</summary>
    public void SetMeet(int a, int b, bool meet)
    {
        Check(a);
        Check(b);
        if (meet)
        {
            _meets[a] |= 1 << b;
            _meets[b] |= 1 << a;
        }
        else
        {
            _meets[a] &= ~(1 << b);
            _meets[b] &= ~(1 << a);
        }

        Changed?.Invoke();
    }

    /// <summary><see cref="SetMeet(int, int, bool)"/> by layer names.</summary>
    public void SetMeet(string a, string b, bool meet) => SetMeet(Require(a), Require(b), meet);

    public bool Meet(int a, int b) => (_meets[a] & (1 << b)) != 0;

    /// <summary>The layers that one layer meets, as a mask.</summary>
    public int MeetMask(int layer) => _meets[layer];

    internal static void Check(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)MaxLayers, nameof(layer));

    private int Require(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? i : throw new ArgumentException($"Unknown physics layer \"{name}\".", nameof(name));
    }
}
