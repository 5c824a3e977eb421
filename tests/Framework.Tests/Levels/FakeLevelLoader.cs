/*
 * Stands in for a level loader where a test needs only a registered loader with indices it can
 * set. Init makes it the locator's active loader, tests then assign the indices directly, and the
 * load methods throw, so code that unexpectedly starts a load fails at once.
 */
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Tests.Levels;

/// <summary>A loader module that only registers itself and reports the indices it is given.</summary>
internal sealed class FakeLevelLoader : Module, ILevelLoader
{
    public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => LevelLoadMethodAfterCompletion.Linear;

    public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => VirtualLevelIndexPersistence.Volatile;

    public bool IsLoading => false;

    public bool IsInRandomLevelMode => false;

    public int VirtualCurrentLevelIndex { get; set; }

    /// <summary>
    /// The value -1 means that no level has been loaded; setting it to 0 or more also turns
    /// HasFirstLevelOfTheSessionLoaded true.
    /// </summary>
    public int CurrentLevelIndex { get; set; } = -1;

    public bool HasFirstLevelOfTheSessionLoaded => CurrentLevelIndex >= 0;

    public void SmartLoad() => throw new NotSupportedException();

    public void LoadFirstLevel() => throw new NotSupportedException();

    public void ReloadCurrentLevel() => throw new NotSupportedException();

    public void LoadNextLevel() => throw new NotSupportedException();

    public void LoadLevelWithIndex(int levelIndex, bool? isReload = null) => throw new NotSupportedException();

    protected override void Init() => LevelServiceLocator.Instance.RegisterActiveLoader(this);
}
