/*
 * Holds one slot each for the level loader, level database and progression manager, filled by the
 * register methods and readable by other code. LevelLoader registers from Init and LevelDatabase
 * from InitSecondPass, so code running between those passes can find a loader but no database.
 * LevelLoader.SmartLoad later reads the progression manager slot to choose between the next level
 * and a reload. No method empties a slot.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.LevelManagement;

/// <summary>Where everything finds the one active level loader, level database and progression manager. Each
/// registers itself during the bootstrap; a second, different one of a kind is refused.</summary>
public sealed class LevelServiceLocator : SingletonModule<LevelServiceLocator>
{
    public ILevelLoader? ActiveLoader { get; private set; }

    public ILevelDatabase? ActiveDatabase { get; private set; }

    public ProgressionManager? ActiveProgressionManager { get; private set; }

    public void RegisterActiveLoader(ILevelLoader levelLoader)
    {
        ArgumentNullException.ThrowIfNull(levelLoader);
        // The identity test has to come before the occupied test; the other way round, a loader
        // registering twice would throw instead of only logging a warning.
        if (ReferenceEquals(ActiveLoader, levelLoader))
        {
            DebugLogger.Warning("LevelServiceLocator: The same level loader is trying to register itself again. Ignoring.");
            return;
        }
        // A plain null test, so the first loader keeps the slot for as long as this locator
        // exists; a second one throws and leaves the slot unchanged.
        if (ActiveLoader is not null)
        {
            throw new TalvaneCommonException("LevelServiceLocator: Multiple level loaders detected! Check the module registry and make sure there is only one level loader registered.");
        }
        DebugLogger.Info("LevelServiceLocator: Registering level loader (" + levelLoader.GetType().GetFormattedName() + ")");
        ActiveLoader = levelLoader;
    }

    public void RegisterActiveDatabase(ILevelDatabase levelDatabase)
    {
        ArgumentNullException.ThrowIfNull(levelDatabase);
        if (ReferenceEquals(ActiveDatabase, levelDatabase))
        {
            DebugLogger.Warning("LevelServiceLocator: The same level database is trying to register itself again. Ignoring.");
            return;
        }
        if (ActiveDatabase is not null)
        {
            throw new TalvaneCommonException("LevelServiceLocator: Multiple level databases detected! Check the module registry and make sure there is only one level database registered.");
        }
        DebugLogger.Info("LevelServiceLocator: Registering level database (" + levelDatabase.GetType().GetFormattedName() + ")");
        ActiveDatabase = levelDatabase;
    }

    public void RegisterActiveProgressionManager(ProgressionManager progressionManager)
    {
        ArgumentNullException.ThrowIfNull(progressionManager);
        // Unlike the other two slots, this one also asks IsPresent. A manager that is already
        // stored but no longer present passes both tests and is stored again without a warning.
        if (ReferenceEquals(ActiveProgressionManager, progressionManager) && progressionManager.IsPresent())
        {
            DebugLogger.Warning("LevelServiceLocator: The same progression manager is trying to register itself again. Ignoring.");
            return;
        }
        // Only a manager that is still present blocks a different one, so a stale reference can be
        // replaced.
        if (ActiveProgressionManager.IsPresent())
        {
            throw new TalvaneCommonException("LevelServiceLocator: Multiple progression managers detected! Check the module registry and make sure there is only one progression manager registered.");
        }
        DebugLogger.Info("LevelServiceLocator: Registering progression manager (" + progressionManager.GetType().GetFormattedName() + ")");
        ActiveProgressionManager = progressionManager;
    }
}
