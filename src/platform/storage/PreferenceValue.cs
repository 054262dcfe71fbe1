/*
 * Carries an int, float or string as one immutable tagged value without boxing it until asked. The
 * factories set the tag and its matching field together, and readers check the tag to know which
 * field counts.
 */
namespace SilentMission.Platform.Storage;

internal enum PreferenceKind : byte
{
    /// <summary>
    /// As the zero member, this is the kind of a default PreferenceValue, which therefore equals
    /// FromInt(0).
    /// </summary>
    Int,
    Float,
    String,
}

/// <summary>One stored value. A key holds exactly one of the three kinds.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    /// <summary>
    /// Private so that the factories can keep unused fields at 0, 0f or null; Equals and
    /// GetHashCode rely on that when they take in all the fields whatever the kind.
    /// </summary>
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue FromString(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>
    /// The arms share no common type, so each converts straight to object: FromInt(3) gives a boxed
    /// int 3, not a float.
    /// </summary>
    public object Boxed => Kind switch
    {
        PreferenceKind.Int => Int,
        PreferenceKind.Float => Float,
        _ => String!,
    };

    // Floats compare by bits so that 0 -> -0 counts as a change and gets saved.
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(String, other.String, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    /// <summary>
    /// Hashes the float's bits to match Equals, under which NaNs with identical bits are equal.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String);
}
