using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.ModuleManagement;

/// <summary>The start-up entry of the framework: before the first scene loads, finds the one module registry among
/// the resources and bootstraps its modules.</summary>
public static class Bootstrapper
{
    /// <summary>The resource path of the registry.</summary>
    public const string RegistryPath = "ModuleRegistry";

    [BeforeFirstScene]
    public static void Bootstrap() => Utils.LoadSingleResource<ModuleRegistry>(RegistryPath).Bootstrap();
}
