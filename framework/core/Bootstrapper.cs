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
    public static void Bootstrap()
    {
        if (Resources.LoadAll<ModuleRegistry>(RegistryPath).Length == 0)
        {
            RefuseRegistryFileOfAnotherType();
        }
        Utils.LoadSingleResource<ModuleRegistry>(RegistryPath).Bootstrap();
    }

    /// <summary>A registry file whose "$type" names another asset is skipped by the search, which would then only say that
    /// no registry exists; name the file that was meant to be it.</summary>
    private static void RefuseRegistryFileOfAnotherType()
    {
        foreach (string root in Resources.Roots)
        {
            string file = Path.Combine(root, RegistryPath + ".json");
            if (File.Exists(file) && Resources.Load<EngineObject>(RegistryPath) is { } other)
            {
                throw new ContentException(file, "$.$type", "holds a " + other.GetType().Name
                    + ", but the start-up registry must be {\"$type\": \"ModuleRegistry\", \"modules\": [...]}.");
            }
        }
    }
}
