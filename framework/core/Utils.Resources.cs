using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;

namespace Dunmarrow.Talvane.Common.Utility;

public static partial class Utils
{
    /// <summary>The one <typeparamref name="T"/> stored at <paramref name="path"/> over all resource roots together;
    /// fails when there is none or more than one.</summary>
    public static T LoadSingleResource<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        T[] found = Resources.LoadAll<T>(path);
        if (found.Length == 0)
        {
            throw new TalvaneCommonException("No instances of " + GetFormattedName<T>() + " found! Make sure an instance exists under the root of a Resources folder.");
        }
        if (found.Length > 1)
        {
            throw new TalvaneCommonException("Multiple instances of " + GetFormattedName<T>() + " found! Make sure there is only one instance under the roots of all Resources folders combined.");
        }
        return found[0];
    }
}
