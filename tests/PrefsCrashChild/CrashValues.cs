using System.Globalization;

namespace Dunmarrow.Engine.PrefsCrashChild;

/// <summary>The values the crash child writes, shared with the test that checks them.</summary>
public static class CrashValues
{
    public const string CounterKey = "counter";

    /// <summary>One write of a new key (kinds in turn), then an overwrite of the shared counter.</summary>
    public static void Write(IPreferenceStore store, int index)
    {
        switch (index % 3)
        {
            case 0:
                store.SetInt(KeyOf(index), index);
                break;
            case 1:
                store.SetFloat(KeyOf(index), FloatOf(index));
                break;
            default:
                store.SetString(KeyOf(index), StringOf(index));
                break;
        }
        store.SetInt(CounterKey, index);
    }

    /// <summary>True when the value written for <paramref name="index"/> is stored intact.</summary>
    public static bool IsIntact(IPreferenceStore store, int index) => (index % 3) switch
    {
        0 => store.HasKey(KeyOf(index)) && store.GetInt(KeyOf(index), ~index) == index,
        1 => store.HasKey(KeyOf(index)) && store.GetFloat(KeyOf(index), float.NaN).Equals(FloatOf(index)),
        _ => store.GetString(KeyOf(index), null) == StringOf(index),
    };

    public static string KeyOf(int index) => "value-" + index.ToString(CultureInfo.InvariantCulture);

    private static float FloatOf(int index) => index * 0.25f + 0.1f;

    private static string StringOf(int index) => "wert 'ü' \"🌪\"; " + index.ToString(CultureInfo.InvariantCulture);
}
