using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game.Foundation.Core;

/// <summary>
/// Gold-sized whole numbers: base-1000 groups, least significant first. Values are immutable, so
/// <c>_gold = _gold + reward</c> never ties the balance to the caller's value; every operation
/// yields a new value. Groups are always whole numbers from 0 to 999 with no most significant zero
/// group, so zero has no groups.
/// </summary>
public readonly struct BigInt : IEquatable<BigInt>
{
    public const int UNIT = 1000;

    /// <summary>The most groups a saved form may hold (about 10^900); longer text is not a saved form.</summary>
    public const int MAX_SAVED_GROUPS = 300;

    // Null for zero; never shared with anything that writes to it.
    private readonly float[]? _valList;

    private BigInt(float[]? groups) => _valList = groups is { Length: > 0 } ? groups : null;

    /// <summary>The groups of <paramref name="i"/> (1,234,567 gives 567, 234, 1); <paramref name="dig"/> is ignored.</summary>
    public BigInt(int i, int dig = 0)
    {
        _ = dig;
        if (i < 0)
        {
            CoreLog.ReportError(string.Create(CultureInfo.InvariantCulture, $"BigInt: negative amount {i} read as 0."));
            i = 0;
        }

        var groups = new List<float>(4);
        while (i > 0)
        {
            groups.Add(i % UNIT);
            i /= UNIT;
        }

        _valList = groups.Count > 0 ? [.. groups] : null;
    }

    /// <summary>
    /// Reads the saved form (see <see cref="GetString"/>). The empty text is zero. Any part that is not
    /// a whole number from 0 to 999, or more than <see cref="MAX_SAVED_GROUPS"/> parts, throws
    /// <see cref="FormatException"/>; readers of outside data that must not fail use <see cref="TryParse"/>.
    /// </summary>
    public BigInt(string format)
    {
        if (!TryParseCore(format, out var groups, out var error))
        {
            throw new FormatException(error);
        }

        _valList = groups;
    }

    /// <summary>A copy; values never share state, so this is the same as assignment.</summary>
    public BigInt(BigInt big) => _valList = big._valList;

    private ReadOnlySpan<float> Groups => _valList;

    /// <summary>Reads the saved form without throwing; false (and zero) when the text is not one.</summary>
    public static bool TryParse(string? text, out BigInt value)
    {
        var ok = TryParseCore(text, out var groups, out _);
        value = new BigInt(groups);
        return ok;
    }

    private static bool TryParseCore(string? text, out float[]? groups, out string? error)
    {
        groups = null;
        if (text is null)
        {
            error = "BigInt: no saved form given.";
            return false;
        }

        if (text.Length == 0)
        {
            error = null;
            return true;
        }

        var parts = text.AsSpan().Count(',') + 1;
        if (parts > MAX_SAVED_GROUPS)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"BigInt: saved form has {parts} groups, more than {MAX_SAVED_GROUPS}.");
            return false;
        }

        var read = new float[parts];
        var rest = text.AsSpan();
        for (var p = parts - 1; p >= 0; p--)
        {
            var comma = rest.IndexOf(',');
            var part = comma < 0 ? rest : rest[..comma];
            rest = comma < 0 ? [] : rest[(comma + 1)..];
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var g) || g >= UNIT)
            {
                error = $"BigInt: saved form '{Shorten(text)}' has the group '{Shorten(part.ToString())}', not a whole number from 0 to 999.";
                return false;
            }

            read[p] = g;
        }

        groups = Trim(read);
        error = null;
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");

    public static BigInt operator +(BigInt A, BigInt B)
    {
        var a = A.Groups;
        var b = B.Groups;
        if (b.IsEmpty)
        {
            return A;
        }

        if (a.IsEmpty)
        {
            return B;
        }

        var n = Math.Max(a.Length, b.Length);
        var sum = new float[n + 1];
        var carry = 0;
        for (var i = 0; i < n; i++)
        {
            var s = (i < a.Length ? (int)a[i] : 0) + (i < b.Length ? (int)b[i] : 0) + carry;
            sum[i] = s % UNIT;
            carry = s / UNIT;
        }

        sum[n] = carry;
        return new BigInt(Trim(sum));
    }

    /// <summary>
    /// The difference; subtracting more than is there throws <see cref="InvalidOperationException"/>
    /// (check with <c>&gt;=</c> first), so a balance is never driven below zero.
    /// </summary>
    public static BigInt operator -(BigInt A, BigInt B)
    {
        if (A < B)
        {
            throw new InvalidOperationException($"BigInt: cannot subtract {B.GetString()} from the smaller {A.GetString()}.");
        }

        var a = A.Groups;
        var b = B.Groups;
        if (b.IsEmpty)
        {
            return A;
        }

        var diff = new float[a.Length];
        var borrow = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = (int)a[i] - (i < b.Length ? (int)b[i] : 0) - borrow;
            borrow = d < 0 ? 1 : 0;
            diff[i] = d + (borrow * UNIT);
        }

        return new BigInt(Trim(diff));
    }

    /// <summary>
    /// The product, truncated toward zero. The factor counts as the decimal it prints as, so
    /// 2,000 x 1.15 is exactly 2,300. Zero (either sign) gives zero; a negative or non-finite factor
    /// throws <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static BigInt operator *(BigInt A, float d)
    {
        var (mantissa, exponent) = Decompose(d, nameof(d));
        if (A._valList is null || mantissa.IsZero)
        {
            return default;
        }

        var value = ToBigInteger(A) * mantissa;
        value = exponent >= 0 ? value * BigInteger.Pow(10, exponent) : value / BigInteger.Pow(10, -exponent);
        return FromBigInteger(value);
    }

    /// <summary>The quotient by a positive factor, truncated toward zero.</summary>
    public static BigInt operator /(BigInt A, float d)
    {
        var (mantissa, exponent) = Decompose(d, nameof(d));
        if (mantissa.IsZero)
        {
            throw new DivideByZeroException("BigInt: division by zero.");
        }

        if (A._valList is null)
        {
            return default;
        }

        var value = ToBigInteger(A);
        value = exponent >= 0
            ? value / (mantissa * BigInteger.Pow(10, exponent))
            : value * BigInteger.Pow(10, -exponent) / mantissa;
        return FromBigInteger(value);
    }

    /// <summary>
    /// A rough ratio A / B from the most significant groups only (the towns' upgrade keeps their
    /// clocks by it): 0 when the group counts differ by more than one, or when B is zero.
    /// </summary>
    public static float operator /(BigInt A, BigInt B)
    {
        var a = A.Groups;
        var b = B.Groups;
        if (a.Length == 0 || b.Length == 0 || b[^1] == 0f)
        {
            return 0f;
        }

        var top = a[^1] / b[^1];
        return (a.Length - b.Length) switch
        {
            0 => top,
            1 => top * UNIT,
            -1 => top / UNIT,
            _ => 0f,
        };
    }

    public static bool operator >(BigInt A, BigInt B) => Compare(A, B) > 0;

    public static bool operator >=(BigInt A, BigInt B) => Compare(A, B) >= 0;

    public static bool operator <(BigInt A, BigInt B) => Compare(A, B) < 0;

    public static bool operator <=(BigInt A, BigInt B) => Compare(A, B) <= 0;

    public static bool operator ==(BigInt A, BigInt B) => A.Equals(B);

    public static bool operator !=(BigInt A, BigInt B) => !A.Equals(B);

    /// <summary>The value as a double (the nearest one; huge values become infinity).</summary>
    // Folding the groups in doubles rounds at every step, and BigInteger's own conversion truncates;
    // the decimal reader rounds the exact digits once, to the nearest.
    public static explicit operator double(BigInt big) =>
        big._valList is null ? 0.0 : double.Parse(ToBigInteger(big).ToString(CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>The groups, least significant first.</summary>
    public IReadOnlyList<float> GetList() => _valList ?? [];

    /// <summary>The number of groups; zero has none.</summary>
    public int GetDigit() => _valList?.Length ?? 0;

    /// <summary>Three significant digits and a suffix letter: "987", "1.50A", "98.7B", "987C".</summary>
    public override string ToString()
    {
        var g = Groups;
        var digit = g.Length;
        if (digit == 0)
        {
            return "0";
        }

        var top = ((int)g[digit - 1]).ToString(CultureInfo.InvariantCulture);
        if (digit == 1)
        {
            return top;
        }

        var next = ((int)g[digit - 2]).ToString("D3", CultureInfo.InvariantCulture);
        var letter = (char)(63 + digit);
        return top.Length switch
        {
            >= 3 => string.Concat(top, letter.ToString()),
            2 => string.Concat(top, ".", next.AsSpan(0, 1), letter.ToString()),
            _ => string.Concat(top, ".", next.AsSpan(0, 2), letter.ToString()),
        };
    }

    /// <summary>The saved form: groups from the most significant, joined by ","; zero is "".</summary>
    public string GetString()
    {
        var g = Groups;
        var text = new StringBuilder(g.Length * 4);
        for (var i = g.Length - 1; i >= 0; i--)
        {
            text.Append((int)g[i]);
            if (i > 0)
            {
                text.Append(',');
            }
        }

        return text.ToString();
    }

    /// <summary>A debugging text of the groups (least significant first) and their count.</summary>
    public string ToJson() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "\"_val\" : [{0}] , \"digit\" : {1}",
            string.Join(",", GetList().Select(g => ((int)g).ToString(CultureInfo.InvariantCulture))),
            GetDigit());

    public bool Equals(BigInt other) => Groups.SequenceEqual(other.Groups);

    public override bool Equals(object? obj) => obj is BigInt other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var g in Groups)
        {
            hash.Add(g);
        }

        return hash.ToHashCode();
    }

    private static int Compare(BigInt A, BigInt B)
    {
        var a = A.Groups;
        var b = B.Groups;
        if (a.Length != b.Length)
        {
            return a.Length > b.Length ? 1 : -1;
        }

        for (var i = a.Length - 1; i >= 0; i--)
        {
            if (a[i] != b[i])
            {
                return a[i] > b[i] ? 1 : -1;
            }
        }

        return 0;
    }

    // The float as the shortest decimal that reads back as it: mantissa x 10^exponent.
    private static (BigInteger Mantissa, int Exponent) Decompose(float d, string name)
    {
        if (!float.IsFinite(d) || d < 0)
        {
            throw new ArgumentOutOfRangeException(name, d, "BigInt factors must be finite and not negative.");
        }

        // -0 prints as "-0", which is no digit string.
        if (d == 0)
        {
            return (BigInteger.Zero, 0);
        }

        var text = d.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOfAny(['E', 'e']);
        var exponent = e < 0 ? 0 : int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var digits = e < 0 ? text : text[..e];
        var point = digits.IndexOf('.', StringComparison.Ordinal);
        if (point >= 0)
        {
            exponent -= digits.Length - point - 1;
            digits = digits.Remove(point, 1);
        }

        return (BigInteger.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture), exponent);
    }

    private static BigInteger ToBigInteger(BigInt big)
    {
        var g = big.Groups;
        var value = BigInteger.Zero;
        for (var i = g.Length - 1; i >= 0; i--)
        {
            value = (value * UNIT) + (int)g[i];
        }

        return value;
    }

    private static BigInt FromBigInteger(BigInteger value)
    {
        var groups = new List<float>();
        while (!value.IsZero)
        {
            value = BigInteger.DivRem(value, UNIT, out var rem);
            groups.Add((int)rem);
        }

        return new BigInt([.. groups]);
    }

    private static float[] Trim(float[] groups)
    {
        var n = groups.Length;
        while (n > 0 && groups[n - 1] == 0)
        {
            n--;
        }

        return n == groups.Length ? groups : groups[..n];
    }
}
