namespace Dunmarrow.Engine;

/// <summary>The read side shared by the stores: every value is kept in memory, keyed by its exact key, with its kind;
/// reading a key stored as another kind gives the default. Subclasses decide how writes are made durable and must update
/// <see cref="Values"/> only once a write has succeeded.</summary>
public abstract class CachedPreferenceStore : IPreferenceStore
{
    private protected Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return Values.Count;
        }
    }

    public bool HasKey(string key)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return Values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return Values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Int ? value.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return Values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Float ? value.FloatValue : defaultValue;
    }

    public string? GetString(string key, string? defaultValue)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return Values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.String ? value.StringValue : defaultValue;
    }

    public abstract void SetInt(string key, int value);

    public abstract void SetFloat(string key, float value);

    public abstract void SetString(string key, string value);

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();

    public abstract void Save();

    public abstract void Dispose();

    private protected abstract void ThrowIfDisposed();
}
