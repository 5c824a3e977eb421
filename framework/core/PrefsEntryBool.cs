using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>A bool preference stored as the int 1 or 0 (any non-zero int reads as true); false by default. It shares
/// the int value space of its key.</summary>
public sealed class PrefsEntryBool : PrefsEntryBase<bool>
{
    public PrefsEntryBool(string key)
        : this(key, false)
    {
    }

    public PrefsEntryBool(string key, bool defaultValue)
        : base(key, defaultValue, GetBool, SetBool)
    {
    }

    public static bool GetBool(string key, bool defaultValue = false) => Preferences.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
