namespace Dunmarrow.Talvane.Common;

/// <summary>A debug menu was created (it is open from now on).</summary>
public readonly record struct DebugMenuOpenedEvent
{
    public DebugMenuOpenedEvent(DebugMenu debugMenu)
    {
        DebugMenu = debugMenu;
    }

    public DebugMenu DebugMenu { get; }
}
