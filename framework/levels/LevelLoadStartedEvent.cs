/*
 * Carries the indices of a level load that LevelLoader announces before its prepare, unload and
 * load steps run, while the loader's own properties still hold the old values.
 */
namespace Dunmarrow.Talvane.Common.LevelManagement.Events;

/// <summary>A level load began; nothing has been unloaded yet.</summary>
public readonly record struct LevelLoadStartedEvent
{
    public LevelLoadStartedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload,
        int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;
    }

    /// <summary>-1 before the first load of the run.</summary>
    public int CurrentLevelIndexBeforeLoad { get; }

    public int CurrentLevelIndexAfterLoad { get; }

    public bool IsReload { get; }

    public int VirtualLevelIndexBeforeLoad { get; }

    /// <summary>
    /// Equals the value before the load on a reload, otherwise one more: from 4, a reload gives 4
    /// and any other load 5.
    /// </summary>
    public int VirtualLevelIndexAfterLoad { get; }
}
