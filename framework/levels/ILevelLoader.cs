namespace Dunmarrow.Talvane.Common.LevelManagement.Loaders;

/// <summary>The level loader as the rest of the system uses it.</summary>
public interface ILevelLoader
{
    LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion { get; }

    VirtualLevelIndexPersistence VirtualLevelIndexPersistence { get; }

    bool IsLoading { get; }

    bool IsInRandomLevelMode { get; }

    /// <summary>The running count of levels the player has advanced through.</summary>
    int VirtualCurrentLevelIndex { get; }

    /// <summary>Index of the loaded level in the database.</summary>
    int CurrentLevelIndex { get; }

    bool HasFirstLevelOfTheSessionLoaded { get; }

    /// <summary>Loads the first level, the next level or the current one again, from the progression manager's state.</summary>
    void SmartLoad();

    void LoadFirstLevel();

    void ReloadCurrentLevel();

    void LoadNextLevel();

    /// <summary>Loads the level at <paramref name="levelIndex"/>; <paramref name="isReload"/> absent lets the loader decide.</summary>
    void LoadLevelWithIndex(int levelIndex, bool? isReload = null);
}
