using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>A typed handle on one key of the preference store. It caches nothing: every read and write goes to the
/// store, and every write notifies <see cref="OnValueSet"/> with the old and new value.</summary>
public abstract class PrefsEntryBase<TValue>
{
    private readonly PrefsGetter<TValue> _getter;
    private readonly PrefsSetter<TValue> _setter;
    private readonly TValue _defaultValue;

    protected PrefsEntryBase(string key, TValue defaultValue, PrefsGetter<TValue> getter, PrefsSetter<TValue> setter)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("A preference entry needs a non-empty key.", nameof(key));
        }
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Key = key;
        _defaultValue = defaultValue;
    }

    public delegate void OnValueSetDelegate(TValue oldValue, TValue newValue);

    public string Key { get; }

    /// <summary>Called after every write, also when the written value equals the stored one.</summary>
    public event OnValueSetDelegate? OnValueSet;

    /// <summary>True when the store holds a value under <see cref="Key"/>, even one equal to the default.</summary>
    public bool HasValue => Preferences.HasKey(Key);

    public TValue Value
    {
        get => _getter(Key, _defaultValue);
        set
        {
            TValue old = Value;
            _setter(Key, value);
            OnValueSet?.Invoke(old, value);
        }
    }

    /// <summary>Removes the key; <see cref="OnValueSet"/> is not called.</summary>
    public void Delete() => Preferences.DeleteKey(Key);

    public override string ToString() => Key + " = " + Value;
}
