using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Common.LevelManagement;

/// <summary>Records the end of each level: <see cref="HandleLevelComplete"/> persists the progression and announces
/// <see cref="LevelCompletedEvent"/>. Registers with <see cref="LevelServiceLocator"/> in the first pass and re-opens
/// every freshly loaded level for one declaration.</summary>
public sealed class ProgressionManager : SingletonModule<ProgressionManager>
{
    /// <summary>The level now loaded has been declared complete.</summary>
    public bool DidHandleCompleteForCurrentLevel { get; private set; }

    /// <summary>Outcome of the latest declaration in this run.</summary>
    public bool WasLatestCompleteASuccess { get; private set; }

    /// <summary>True when a level was ever won or the database ever completed (on this device's store).</summary>
    public static bool HasAnyProgressionData
        => PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue || PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.HasValue;

    /// <summary>Declares the loaded level won or lost. With the safety checks on, a declaration before any level was
    /// requested, or a second one for the same loaded level, is logged and ignored. A win stores the level index,
    /// its virtual index and, for the last level of the database, that the database was completed; a loss stores
    /// nothing. The event is emitted after the store is written.</summary>
    /// <param name="canPerformSafetyChecks">Absent: on, except inside the development editor.</param>
    public void HandleLevelComplete(
        bool isSuccess,
        int score = 0,
        int? levelIndexOverride = null,
        int? virtualLevelIndexOverride = null,
        bool? canPerformSafetyChecks = null,
        bool canSetDidHandleCompleteForCurrentLevel = true,
        bool canSetLastSuccessfulLevelIndex = true,
        bool canSetLastSuccessfulVirtualLevelIndex = true,
        bool canSetDidCompleteAtLeastOnce = true,
        bool canSetWasLatestCompleteASuccess = true)
    {
        ILevelLoader loader = ActiveLoader();
        bool safetyChecks = canPerformSafetyChecks ?? !Application.IsEditor;
        if (safetyChecks)
        {
            if (!loader.HasFirstLevelOfTheSessionLoaded)
            {
                DebugLogger.Error("ProgressionManager: Cannot handle level complete, no levels are loaded yet!");
                return;
            }
            if (DidHandleCompleteForCurrentLevel)
            {
                DebugLogger.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: Complete of level {1} already handled! Ignoring.", "ProgressionManager", loader.CurrentLevelIndex));
                return;
            }
        }
        if (canSetWasLatestCompleteASuccess)
        {
            WasLatestCompleteASuccess = isSuccess;
        }
        int levelIndex = levelIndexOverride ?? loader.CurrentLevelIndex;
        int virtualIndex = virtualLevelIndexOverride ?? loader.VirtualCurrentLevelIndex;
        if (canSetDidHandleCompleteForCurrentLevel && levelIndex == loader.CurrentLevelIndex)
        {
            DidHandleCompleteForCurrentLevel = true;
        }
        if (isSuccess)
        {
            if (canSetLastSuccessfulLevelIndex)
            {
                PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = levelIndex;
            }
            if (canSetLastSuccessfulVirtualLevelIndex)
            {
                PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = virtualIndex;
            }
            if (canSetDidCompleteAtLeastOnce && levelIndex + 1 == ActiveDatabase().LevelCount)
            {
                PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
            }
        }
        EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(levelIndex, virtualIndex, isSuccess, score));
    }

    protected override void Init()
    {
        DidHandleCompleteForCurrentLevel = false;
        WasLatestCompleteASuccess = false;
        LevelServiceLocator.Instance.RegisterActiveProgressionManager(this);
    }

    protected override void InitSecondPass()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadCompleted);
    }

    private static ILevelLoader ActiveLoader()
        => LevelServiceLocator.Instance.ActiveLoader
           ?? throw new TalvaneCommonException("ProgressionManager: No level loader is registered with LevelServiceLocator, so no level can be declared complete. Add a level loader to the module registry.");

    private static ILevelDatabase ActiveDatabase()
        => LevelServiceLocator.Instance.ActiveDatabase
           ?? throw new TalvaneCommonException("ProgressionManager: No level database is registered with LevelServiceLocator, so the last level cannot be told. Add a level database to the module registry.");

    private void OnLevelLoadCompleted(object sender, LevelLoadCompletedEvent e) => DidHandleCompleteForCurrentLevel = false;
}
