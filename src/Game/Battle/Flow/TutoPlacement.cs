namespace Game.Battle.Flow;

/// <summary>One scripted tutorial monster: its kind, its lane (0 to 3) and its x in world units.</summary>
public readonly record struct TutoPlacement(int kind, int lane, float x);

/// <summary>The fixed monster groups of the tutorial battles.</summary>
internal static class TutoGroups
{
    public static readonly IReadOnlyList<TutoPlacement> Single = [new(0, 0, 7f)];

    public static readonly IReadOnlyList<TutoPlacement> One = [new(0, 0, 6f), new(0, 0, 7f)];

    // Four staggered rows, one per lane, to show off the multi bomb.
    public static readonly IReadOnlyList<TutoPlacement> Two =
    [
        new(0, 0, 2f), new(0, 0, 4f), new(0, 0, 6f), new(0, 0, 8f),
        new(0, 1, 1f), new(0, 1, 3f), new(0, 1, 5f), new(0, 1, 7f),
        new(0, 2, 0f), new(0, 2, 2f), new(0, 2, 4f), new(0, 2, 6f),
        new(0, 3, -1f), new(0, 3, 1f), new(0, 3, 3f), new(0, 3, 5f),
    ];

    // Shrinking lines with a brute behind each, for the piercing bomb.
    public static readonly IReadOnlyList<TutoPlacement> Three =
    [
        new(0, 0, 0.7f), new(0, 0, 2.5f), new(0, 0, 4.3f), new(0, 0, 6.1f), new(1, 0, 7.8f),
        new(0, 1, 2.5f), new(0, 1, 4.3f), new(0, 1, 6.1f), new(1, 1, 7.8f),
        new(0, 2, 4.3f), new(0, 2, 6.1f), new(1, 2, 7.8f),
        new(0, 3, 6.1f), new(1, 3, 7.8f),
    ];

    // Two packed lanes, for the fire bomb.
    public static readonly IReadOnlyList<TutoPlacement> Four =
    [
        new(0, 1, 1.6f), new(0, 1, 2.4f), new(0, 1, 3.2f), new(0, 1, 4.0f),
        new(0, 1, 4.8f), new(0, 1, 5.6f), new(0, 1, 6.4f), new(0, 1, 7.2f),
        new(0, 2, -1.5f), new(0, 2, -0.7f), new(0, 2, 0.1f), new(0, 2, 0.9f),
        new(0, 2, 1.7f), new(0, 2, 2.5f), new(0, 2, 3.3f), new(0, 2, 4.1f),
    ];
}
