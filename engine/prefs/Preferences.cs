namespace Dunmarrow.Engine;

/// <summary>The persistent key-value store of int, float and string values (saved progress and settings).
/// A key holds one value of one kind; reading it as another kind returns the default. The app installs its store
/// with <see cref="UseStore"/> at start-up, normally <see cref="SqlitePreferenceStore.OpenDefault"/> or, with --save-dir,
/// <see cref="SqlitePreferenceStore.OpenInDirectory"/>; a test world installs a fresh <see cref="MemoryPreferenceStore"/>.
/// Main thread only.</summary>
public static class Preferences
{
    /// <summary>The store of the current engine run.</summary>
    public static IPreferenceStore Store => EngineSystems.Get<PreferencesSystem>().Store;

    /// <summary>Makes <paramref name="store"/> the store of the current run. The run owns it from then on:
    /// it is disposed when another store replaces it or when the run ends.</summary>
    public static void UseStore(IPreferenceStore store) => EngineSystems.Get<PreferencesSystem>().Use(store);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string? GetString(string key, string? defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
