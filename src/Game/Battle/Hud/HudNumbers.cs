using System.Globalization;

namespace Game.Battle.Hud;

/// <summary>
/// Whole-number texts for floating numbers, made once per value and kept, so that a hit in a battle
/// frame does not format a new string: a bomb hits for the same few amounts again and again. Once
/// <see cref="Capacity"/> values are held, new ones are formatted each time instead.
/// </summary>
public static class HudNumbers
{
    public const int Capacity = 4096;

    private static readonly Dictionary<long, string> Cache = new(Capacity);

    /// <summary>Makes the table of texts now (a battle's load calls it), not at a battle's first number.</summary>
    public static void Prepare() => Cache.TryGetValue(0, out _);

    /// <summary>The value as "F0" shows it in the invariant culture (rounded, no decimals).</summary>
    public static string F0(float value)
    {
        // "F0" rounds halves to even. Negative values are left to it: it writes "-0" for small ones.
        if (!(value >= 0f && value < 1e15f))
        {
            return value.ToString("F0", CultureInfo.InvariantCulture);
        }

        var n = (long)Math.Round((double)value, MidpointRounding.ToEven);
        if (Cache.TryGetValue(n, out var text))
        {
            return text;
        }

        text = n.ToString(CultureInfo.InvariantCulture);
        if (Cache.Count < Capacity)
        {
            Cache[n] = text;
        }

        return text;
    }
}
