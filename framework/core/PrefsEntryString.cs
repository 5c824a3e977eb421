using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>A string preference; null by default.</summary>
public sealed class PrefsEntryString : PrefsEntryBase<string?>
{
    public PrefsEntryString(string key)
        : this(key, null)
    {
    }

    public PrefsEntryString(string key, string? defaultValue)
        : base(key, defaultValue, Preferences.GetString, SetString)
    {
    }

    private static void SetString(string key, string? value)
    {
        // The store cannot hold null; writing null means "no value", which reads back as the default.
        if (value is null)
        {
            Preferences.DeleteKey(key);
            return;
        }
        Preferences.SetString(key, value);
    }
}
