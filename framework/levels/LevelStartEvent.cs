using Dunmarrow.Talvane.Common.LevelManagement;

namespace Dunmarrow.Talvane.Common;

/// <summary>The player started playing the loaded level.</summary>
public readonly record struct LevelStartEvent
{
    public LevelStartEvent(int levelIndex, int virtualLevelIndex)
    {
        LevelIndex = levelIndex;
        VirtualIndex = virtualLevelIndex;
    }

    /// <summary>A start event for the level the active loader has loaded.</summary>
    public static LevelStartEvent CurrentLevel
    {
        get
        {
            var loader = LevelServiceLocator.Instance.ActiveLoader
                ?? throw new InvalidOperationException("LevelStartEvent.CurrentLevel needs an active level loader; none is registered with LevelServiceLocator.");
            return new LevelStartEvent(loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex);
        }
    }

    public int LevelIndex { get; }

    public int VirtualIndex { get; }
}
