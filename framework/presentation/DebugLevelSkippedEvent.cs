namespace Dunmarrow.Talvane.Common;

/// <summary>The game's debug menu skipped a level as won. The game answers with the reward step of a won level
/// (one step of the gift progression), whose result is not shown.</summary>
public readonly record struct DebugLevelSkippedEvent
{
    public DebugLevelSkippedEvent(DebugMenu debugMenu)
    {
        DebugMenu = debugMenu;
    }

    public DebugMenu DebugMenu { get; }
}
