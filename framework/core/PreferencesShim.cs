/*
 * Keeps preferences in one in-memory dictionary shared by the typed getters and setters, so values
 * last only until the registered reset clears them or the process ends.
 */
namespace Dunmarrow.Talvane.Common.PrefsUtils;

// Stand-in for the engine's Preferences facade until it is merged; deleted then.
internal static class PreferencesShim
{
    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    static PreferencesShim() => Dunmarrow.Engine.StaticResets.Register("PreferencesShim", static () => Values.Clear());

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A missing key and a value of another type both give the default: after SetFloat("a", 2f),
    /// GetInt("a", 7) returns 7 although HasKey("a") is true.
    /// </summary>
    public static int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public static string? GetString(string key, string? defaultValue) => Values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value;

    public static void SetFloat(string key, float value) => Values[key] = value;

    public static void SetString(string key, string value) => Values[key] = value;

    public static void DeleteKey(string key) => Values.Remove(key);
}
