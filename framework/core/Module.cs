using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.ModuleManagement;

/// <summary>A configuration or service asset that lives for the whole run. The registry bootstraps every module
/// in two passes before the first scene loads: all first passes (<see cref="Init"/>) before any second pass
/// (<see cref="InitSecondPass"/>).</summary>
public abstract class Module : Asset
{
    /// <summary>First-pass entry, called by the registry.</summary>
    public virtual void Bootstrap() => Init();

    /// <summary>Second-pass entry, called by the registry.</summary>
    public virtual void BootstrapSecondPass() => InitSecondPass();

    /// <summary>The module's own first-pass initialisation.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>The module's own second-pass initialisation; the event bus is usable from here on.</summary>
    protected virtual void InitSecondPass()
    {
    }
}
