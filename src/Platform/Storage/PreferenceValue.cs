using System.Globalization;

namespace Platform.Storage;

/// <summary>The type a preference was saved with.</summary>
public enum PreferenceKind
{
    Int = 0,
    Long = 1,
    Float = 2,
    Bool = 3,
    String = 4,
}

/// <summary>
/// One stored preference with the type it was saved under; what <see cref="IPreferenceStore.TryGetRaw"/>
/// hands out so a backup can copy every key without knowing its owner.
/// </summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    // Int, Long and Bool share the integer slot; Float keeps its own so it never goes through a double.
    internal readonly long Integer;
    internal readonly float Real;
    internal readonly string? Text;

    private PreferenceValue(PreferenceKind kind, long integer, float real, string? text)
    {
        Kind = kind;
        Integer = integer;
        Real = real;
        Text = text;
    }

    /// <summary>The type the value was saved with.</summary>
    public PreferenceKind Kind { get; }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue FromLong(long value) => new(PreferenceKind.Long, value, 0f, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue FromBool(bool value) => new(PreferenceKind.Bool, value ? 1 : 0, 0f, null);

    public static PreferenceValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(PreferenceKind.String, 0, 0f, value);
    }

    /// <summary>The int value; throws unless <see cref="Kind"/> is Int.</summary>
    public int IntValue => Kind == PreferenceKind.Int ? (int)Integer : throw WrongKind(PreferenceKind.Int);

    /// <summary>The 64-bit value; throws unless <see cref="Kind"/> is Long.</summary>
    public long LongValue => Kind == PreferenceKind.Long ? Integer : throw WrongKind(PreferenceKind.Long);

    /// <summary>The float value; throws unless <see cref="Kind"/> is Float.</summary>
    public float FloatValue => Kind == PreferenceKind.Float ? Real : throw WrongKind(PreferenceKind.Float);

    /// <summary>The bool value; throws unless <see cref="Kind"/> is Bool.</summary>
    public bool BoolValue => Kind == PreferenceKind.Bool ? Integer != 0 : throw WrongKind(PreferenceKind.Bool);

    /// <summary>The text value; throws unless <see cref="Kind"/> is String.</summary>
    public string StringValue => Kind == PreferenceKind.String ? Text! : throw WrongKind(PreferenceKind.String);

    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Integer == other.Integer && Real.Equals(other.Real) && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Integer, Real, Text);

    public static bool operator ==(PreferenceValue left, PreferenceValue right) => left.Equals(right);

    public static bool operator !=(PreferenceValue left, PreferenceValue right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        PreferenceKind.Int or PreferenceKind.Long => Integer.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Real.ToString("R", CultureInfo.InvariantCulture),
        PreferenceKind.Bool => Integer != 0 ? "true" : "false",
        _ => Text ?? string.Empty,
    };

    private InvalidOperationException WrongKind(PreferenceKind asked) =>
        new($"Preference holds {Kind}, not {asked}.");
}
