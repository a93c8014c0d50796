namespace Platform;

/// <summary>A uniform random source; the engine holds one that tests may replace.</summary>
public interface IRandom
{
    /// <summary>A float in [0, 1).</summary>
    float Value();

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    int Range(int min, int max);
}

/// <summary>A seedable uniform source; the same seed gives the same sequence.</summary>
public sealed class SeededRandom : IRandom
{
    private const int Bits = 24;
    private readonly Random _random;

    public SeededRandom() => _random = new Random();

    public SeededRandom(int seed) => _random = new Random(seed);

    // 24 random bits are exact in a float, so the result can never round up to 1.
    public float Value() => _random.Next(1 << Bits) * (1f / (1 << Bits));

    public float Range(float min, float max) => min + (Value() * (max - min));

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
