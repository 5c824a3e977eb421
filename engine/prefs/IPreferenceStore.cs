namespace Dunmarrow.Engine;

/// <summary>A persistent key-value store of int, float and string values (the player's saved progress).
/// Every key holds one value of one kind; reading a key as another kind returns the default.
/// Stores are used from the main thread.</summary>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);

    string? GetString(string key, string? defaultValue);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Removes the key; does nothing when it is absent.</summary>
    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes sure everything written so far is on persistent storage. Stores that commit every write
    /// (the SQLite store) already guarantee that when a setter returns; for them this only tidies the files.</summary>
    void Save();
}
