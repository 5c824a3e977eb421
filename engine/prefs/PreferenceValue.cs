/*
 * Pairs a value with its kind; the factories fill the one matching property and leave the others
 * at zero or null.
 */
namespace Dunmarrow.Engine;

/// <summary>One stored value with its kind, as both stores keep it in memory.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    /// <summary>
    /// Check this before reading a value: OfFloat(2.5f) has IntValue 0, not 2. A default instance
    /// has kind 0, which matches no named kind.
    /// </summary>
    public PreferenceKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value);
}
