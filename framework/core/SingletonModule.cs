using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.ModuleManagement;

/// <summary>A module of which exactly one asset is registered; reachable through <see cref="Instance"/> once it has
/// been bootstrapped. <typeparamref name="T"/> is the concrete module type itself.</summary>
public abstract class SingletonModule<T> : Module where T : SingletonModule<T>
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();

    public static readonly string NoInstanceExceptionMessage = "No instances of " + FormattedTypeName
        + " is registered! Make sure you have an instance registered on the ModuleRegistry.";

    public static readonly string MultipleInstanceExceptionMessage = "An instance of " + FormattedTypeName
        + " was already registered! Make sure you have only one of it registered on the ModuleRegistry.";

    private static T? _instance;

    static SingletonModule()
    {
        // Each engine state (every test world) starts with no module registered.
        StaticResets.Register("SingletonModule<" + typeof(T).FullName + ">", static () => _instance = null);
    }

    /// <summary>The registered instance; fails when none is registered (there is no lazy creation).</summary>
    public static T Instance
    {
        get
        {
            T? instance = _instance;
            if (!EngineObject.IsPresent(instance))
            {
                throw new TalvaneCommonException(NoInstanceExceptionMessage);
            }
            return instance!;
        }
    }

    /// <summary>True while an instance is registered and its asset is not destroyed.</summary>
    public static bool HasInstance => EngineObject.IsPresent(_instance);

    public override void Bootstrap()
    {
        if (EngineObject.IsPresent(_instance))
        {
            throw new TalvaneCommonException(MultipleInstanceExceptionMessage);
        }
        _instance = (T)this;
        Init();
    }
}
