using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.LevelManagement.Events;

/// <summary>A level load finished: the new level is in place and the loader's indices are updated.</summary>
public readonly record struct LevelLoadCompletedEvent
{
    public LevelLoadCompletedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload,
        int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;
        CurrentLevelNameAfterLoad = Utils.GetLevelName(currentLevelIndexAfterLoad);
    }

    public int CurrentLevelIndexBeforeLoad { get; }

    public int CurrentLevelIndexAfterLoad { get; }

    public bool IsReload { get; }

    public int VirtualLevelIndexBeforeLoad { get; }

    public int VirtualLevelIndexAfterLoad { get; }

    /// <summary>"Level_" followed by the loaded level's index.</summary>
    public string CurrentLevelNameAfterLoad { get; }
}
