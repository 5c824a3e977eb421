/*
 * Supplies the store's float accessors to the base class, which calls them with the key whenever
 * Value is read or written.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>A float preference; 0 by default.</summary>
public sealed class PrefsEntryFloat : PrefsEntryBase<float>
{
    public PrefsEntryFloat(string key)
        : this(key, 0f)
    {
    }

    public PrefsEntryFloat(string key, float defaultValue)
        : base(key, defaultValue, Preferences.GetFloat, Preferences.SetFloat)
    {
    }
}
