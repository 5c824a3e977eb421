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

    private Module Required(Module[] list, int index)
        => list[index] ?? throw new InvalidOperationException("ModuleRegistry '" + ResourcePath + "': module " + index
            + " is empty. Remove the empty entry from \"modules\" or reference a module.");
}
