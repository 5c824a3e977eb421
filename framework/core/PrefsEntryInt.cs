/*
 * Hands the store's int accessors to the base class; a PrefsEntryBool written under the same key
 * reads here as 1 or 0.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>An int preference; 0 by default.</summary>
public sealed class PrefsEntryInt : PrefsEntryBase<int>
{
    public PrefsEntryInt(string key)
        : this(key, 0)
    {
    }

    public PrefsEntryInt(string key, int defaultValue)
        : base(key, defaultValue, Preferences.GetInt, Preferences.SetInt)
    {
    }
}
