/*
 * Writes go straight to the inherited dictionary that the base class getters read, so nothing
 * outlives the instance. Methods taking a key check their arguments before the disposed flag, so a
 * malformed key is reported even on a disposed store.
 */
namespace Dunmarrow.Engine;

/// <summary>A preference store that lives in memory only: every test world starts with a fresh one.</summary>
public sealed class MemoryPreferenceStore : CachedPreferenceStore
{
    private bool _disposed;






    public override void SetInt(string key, int value)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        // Replaces the whole entry, kind included: after this, GetString on a key that held text
        // returns its default.
        Values[key] = PreferenceValue.OfInt(value);
    }

    public override void SetFloat(string key, float value)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        Values[key] = PreferenceValue.OfFloat(value);
    }

    public override void SetString(string key, string value)
    {
        PreferenceArguments.CheckKey(key);
        PreferenceArguments.CheckValue(key, value);
        ThrowIfDisposed();
        Values[key] = PreferenceValue.OfString(value);
    }

    public override void DeleteKey(string key)
    {
        PreferenceArguments.CheckKey(key);
        ThrowIfDisposed();
        Values.Remove(key);
    }

    public override void DeleteAll()
    {
        ThrowIfDisposed();
        Values.Clear();
    }

    public override void Save() => ThrowIfDisposed();

    /// <summary>
    /// Repeated calls are harmless; the values stay in the dictionary, but ThrowIfDisposed now bars
    /// access to them.
    /// </summary>
    public override void Dispose() => _disposed = true;

    private protected override void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
