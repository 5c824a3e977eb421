/*
 * Carries the closing menu; emitted from its OnDestroy, after its pause is released.
 */
namespace Dunmarrow.Talvane.Common;

/// <summary>A debug menu was destroyed.</summary>
public readonly record struct DebugMenuClosedEvent
{
    public DebugMenuClosedEvent(DebugMenu debugMenu)
    {
        DebugMenu = debugMenu;
    }

    public DebugMenu DebugMenu { get; }
}
