/*
 * Simulates a process killed partway through a series of saves. Reads go straight to the wrapped
 * store, while each set or delete first passes through Write, which uses up one of the allowed
 * writes or throws KilledException. The wrapped store then holds exactly what had been written
 * before the kill, ready for a test to inspect.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Tests;

/// <summary>Passes writes to the saved store until the kill, then fails every write as a dead process would.</summary>
internal sealed class InterruptedPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _saved;
    private int _writesLeft;

    public InterruptedPreferenceStore(IPreferenceStore saved, int writesBeforeTheKill)
    {
        _saved = saved;
        _writesLeft = writesBeforeTheKill;
    }

    public bool HasKey(string key) => _saved.HasKey(key);

    public int GetInt(string key, int defaultValue) => _saved.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => _saved.GetFloat(key, defaultValue);

    public string? GetString(string key, string? defaultValue) => _saved.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Write();
        _saved.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Write();
        _saved.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Write();
        _saved.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        Write();
        _saved.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Write();
        _saved.DeleteAll();
    }

    /// <summary>
    /// Does nothing and uses up no write, as values have already reached the wrapped store by then.
    /// </summary>
    public void Save()
    {
    }

    public void Dispose()
    {
    }

    private void Write()
    {
        // Checks before decrementing: with 2 allowed, two writes pass and the third throws, and so
        // does each one after it. With 0 the first write throws. Callers run this before
        // forwarding, so a failed write changes nothing.
        if (_writesLeft-- <= 0)
        {
            throw new KilledException();
        }
    }

    public sealed class KilledException : Exception
    {
    }
}
