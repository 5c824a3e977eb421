using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.ModuleManagement;

/// <summary>A module of which several assets may be registered; it keeps no instance.</summary>
public abstract class MultiInstanceModule<T> : Module where T : MultiInstanceModule<T>
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();
}
