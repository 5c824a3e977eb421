namespace Dunmarrow.Engine;

/// <summary>A preference store that lives in memory only: every test world starts with a fresh one.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private bool _disposed;

    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return _values.Count;
        }
    }

    public bool HasKey(string key)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return _values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Int ? value.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return _values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Float ? value.FloatValue : defaultValue;
    }

    public string? GetString(string key, string? defaultValue)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        return _values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.String ? value.StringValue : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        _values[key] = PreferenceValue.OfInt(value);
    }

    public void SetFloat(string key, float value)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        _values[key] = PreferenceValue.OfFloat(value);
    }

    public void SetString(string key, string value)
    {
        PreferenceArguments.CheckKey(key);
        PreferenceArguments.CheckValue(key, value);
        ThrowIfDisposed();
        _values[key] = PreferenceValue.OfString(value);
    }

    public void DeleteKey(string key)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.Clear();
    }

    public void Save() => ThrowIfDisposed();

    public void Dispose() => _disposed = true;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
