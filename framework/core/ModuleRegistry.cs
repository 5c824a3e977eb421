using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.ModuleManagement;

/// <summary>The one asset that lists every module of the application, in bootstrap order.</summary>
public sealed class ModuleRegistry : Asset
{
    [Setting]
    private Module[] modules = Array.Empty<Module>();

    public ModuleRegistry()
    {
    }

    public ModuleRegistry(params Module[] modules)
    {
        Modules = modules;
    }

    /// <summary>The modules in bootstrap order.</summary>
    public IReadOnlyList<Module> Modules
    {
        get => modules;
        init
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = new Module[value.Count];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = value[i] ?? throw new ArgumentException("Module " + i + " of the registry is null. Remove the empty entry or assign a module.", nameof(value));
            }
            modules = copy;
        }
    }

    /// <summary>An empty entry or a module listed twice would only fail later, in the middle of the bootstrap, without
    /// naming the registry's file; refuse them while the file is read.</summary>
    protected override void OnLoaded()
    {
        Module[] list = modules ?? Array.Empty<Module>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is null)
            {
                throw new ContentValidationException("modules[" + i + "]", "is empty. Remove the empty entry or reference a module with {\"$ref\": \"Modules/Name\"}.");
            }
            int first = Array.IndexOf(list, list[i]);
            if (first < i)
            {
                throw new ContentValidationException("modules[" + i + "]", "lists " + Describe(list[i]) + " a second time (first at modules[" + first
                    + "]); every module is bootstrapped once, so list it once.");
            }
        }
    }

    /// <summary>Runs the first pass over every module, then the second pass, both from index 0 upward.
    /// A failure ends the bootstrap where it happens.</summary>
    public void Bootstrap()
    {
        Module[] list = modules ?? Array.Empty<Module>();
        for (int i = 0; i < list.Length; i++)
        {
            Required(list, i).Bootstrap();
        }
        for (int i = 0; i < list.Length; i++)
        {
            Required(list, i).BootstrapSecondPass();
        }
    }

    private static string Describe(Module module)
        => module.ResourcePath.Length > 0 ? "\"" + module.ResourcePath + "\"" : "the " + module.GetType().Name + " module";

    private Module Required(Module[] list, int index)
        => list[index] ?? throw new InvalidOperationException("ModuleRegistry '" + ResourcePath + "': module " + index
            + " is empty. Remove the empty entry from \"modules\" or reference a module.");
}
