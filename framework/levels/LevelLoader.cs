using System.Collections;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Dunmarrow.Talvane.Common.PrefsUtils;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.LevelManagement.Loaders;

/// <summary>Decides which level of the database is played next and runs the load across frames on the global
/// routine host: announce, prepare, unload the previous level, load the new one, update the indices, clean up,
/// announce completion, and only then stop reporting <see cref="IsLoading"/>. Concrete loaders supply the steps.
/// <para><see cref="CurrentLevelIndex"/> is the loaded level's position in the database;
/// <see cref="VirtualCurrentLevelIndex"/> counts the levels advanced through (it keeps growing after the database
/// wraps and can continue from the stored index of the last won level).</para></summary>
public abstract class LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime> : SingletonModule<TLoader>, ILevelLoader
    where TLoader : LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime>
    where TDatabase : LevelDatabase<TDatabase, TLevelInDatabase>
    where TLevelInDatabase : ILevel
{
    public static readonly string FormattedLoaderTypeName = Utils.GetFormattedName<TLoader>();

    public static readonly string FormattedBaseLogPrefix = FormattedLoaderTypeName + " (base)";

    private const int MaximumRandomAttempts = 500;

    [Setting]
    private LevelLoadMethodAfterCompletion levelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Randomized;

    /// <summary>Design table of the level order in random mode: level indices (read modulo the level count), one per
    /// virtual level index (read modulo the table length).</summary>
    public int[]? RandomIndexArray;

    [Setting]
    private VirtualLevelIndexPersistence virtualLevelIndexPersistence = VirtualLevelIndexPersistence.Persistent;

    public static PrefsEntryInt LastSuccessfulLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;

    public static PrefsEntryBool DidCompleteAtLeastOnce => PrefsGateway.LevelManagement.DidCompleteAtLeastOnce;

    public static PrefsEntryInt LastSuccessfulVirtualLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex;

    public virtual LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion
    {
        get => levelLoadMethodAfterCompletion;
        set => levelLoadMethodAfterCompletion = value;
    }

    public virtual VirtualLevelIndexPersistence VirtualLevelIndexPersistence
    {
        get => virtualLevelIndexPersistence;
        set => virtualLevelIndexPersistence = value;
    }

    /// <summary>True from the start of a load until its completion event has been delivered.</summary>
    public virtual bool IsLoading { get; private set; }

    /// <summary>True once the player completed the database at least once and the next level comes from
    /// <see cref="RandomIndexArray"/>.</summary>
    public virtual bool IsInRandomLevelMode
        => LevelLoadMethodAfterCompletion == LevelLoadMethodAfterCompletion.Randomized
           && DidCompleteAtLeastOnce.HasValue && DidCompleteAtLeastOnce.Value;

    /// <summary>-1 until a level is counted.</summary>
    public virtual int VirtualCurrentLevelIndex { get; private set; } = -1;

    /// <summary>-1 before the first load.</summary>
    public virtual int CurrentLevelIndex { get; private set; } = -1;

    /// <summary>Set by the first <see cref="LoadFirstLevel"/> of the run; never reset.</summary>
    public virtual bool HasFirstLevelOfTheSessionLoaded { get; private set; }

    public abstract TDatabase LevelDatabase { get; }

    /// <summary>The database entry of the loaded level; meaningful only after the first load.</summary>
    public TLevelInDatabase CurrentLevelInDatabase => LevelDatabase.GetLevelWithIndex(CurrentLevelIndex);

    /// <summary>The loaded level while it is in play.</summary>
    public abstract TLevelRuntime CurrentLevelRuntime { get; protected set; }

    /// <summary>Whether the previous level has to be unloaded before the next one loads.</summary>
    public abstract bool NeedUnloadBeforeLoad { get; }

    /// <summary>The random-mode table is read only once every level has been won; refuse a table that cannot work
    /// while the file is read, not hours into play. Entries past the level count are fine: they are read modulo it.</summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (LevelLoadMethodAfterCompletion == LevelLoadMethodAfterCompletion.Randomized && RandomIndexArray is not { Length: > 0 })
        {
            throw new ContentValidationException(nameof(RandomIndexArray), "is empty, but levelLoadMethodAfterCompletion is Randomized, so no level "
                + "could be chosen after the last one. Fill it with level indices or set levelLoadMethodAfterCompletion to \"Linear\".");
        }
        int[] table = RandomIndexArray ?? Array.Empty<int>();
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i] < 0)
            {
                throw new ContentValidationException(nameof(RandomIndexArray) + "[" + i.ToString(CultureInfo.InvariantCulture) + "]",
                    "is " + table[i].ToString(CultureInfo.InvariantCulture) + "; level indices start at 0.");
            }
        }
    }

    /// <summary>Random mode never repeats the level just played, so a table from content whose entries all name one playable
    /// level would fail the first random pick after that level, long after start-up; refuse it once the database is known.
    /// Loaders built by code keep only the guard inside the pick.</summary>
    protected override void InitSecondPass()
    {
        base.InitSecondPass();
        if (ResourcePath.Length == 0 || LevelLoadMethodAfterCompletion != LevelLoadMethodAfterCompletion.Randomized
            || RandomIndexArray is not { Length: > 0 } table || !SingletonModule<TDatabase>.HasInstance)
        {
            return;
        }
        int levelCount = LevelDatabase.LevelCount;
        if (levelCount <= 1)
        {
            return; // one level: random mode takes the linear path
        }
        int firstPlayable = -1;
        for (int i = 0; i < table.Length; i++)
        {
            int candidate = NonNegativeModulo(table[i], levelCount);
            if (IsTutorial(candidate))
            {
                continue;
            }
            if (firstPlayable >= 0 && candidate != firstPlayable)
            {
                return;
            }
            firstPlayable = candidate;
        }
        throw new TalvaneCommonException(FormattedBaseLogPrefix + " '" + ResourcePath + "': RandomIndexArray names "
            + (firstPlayable < 0 ? "only tutorial levels" : "only one playable level (" + firstPlayable.ToString(CultureInfo.InvariantCulture) + ")")
            + " of the " + levelCount.ToString(CultureInfo.InvariantCulture) + " in " + LevelDatabase<TDatabase, TLevelInDatabase>.FormattedDatabaseTypeName
            + ", but random mode never repeats the level just played. List at least two different non-tutorial levels.");
    }

    protected override void Init()
    {
        base.Init();
        LevelServiceLocator.Instance.RegisterActiveLoader(this);
        if (VirtualLevelIndexPersistence == VirtualLevelIndexPersistence.Persistent)
        {
            if (LastSuccessfulVirtualLevelIndex.HasValue)
            {
                int stored = LastSuccessfulVirtualLevelIndex.Value;
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Recovering virtual level index because {1} is {2} and found {3} of {4}.",
                    FormattedBaseLogPrefix, "VirtualLevelIndexPersistence", VirtualLevelIndexPersistence, "LastSuccessfulVirtualLevelIndex", stored));
                VirtualCurrentLevelIndex = stored;
            }
            else
            {
                DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping virtual level index recovery because {1} is {2}, but {3} does not have a value.",
                    FormattedBaseLogPrefix, "VirtualLevelIndexPersistence", VirtualLevelIndexPersistence, "LastSuccessfulVirtualLevelIndex"));
                VirtualCurrentLevelIndex = -1;
            }
        }
        else
        {
            DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping virtual level index recovery because {1} is {2}.",
                FormattedBaseLogPrefix, "VirtualLevelIndexPersistence", VirtualLevelIndexPersistence));
            VirtualCurrentLevelIndex = -1;
        }
    }

    /// <summary>Loads the first level, the next one or the current one again, as the progression manager's state
    /// says; raises when a loaded level has not been declared complete.</summary>
    public virtual void SmartLoad()
    {
        if (!HasFirstLevelOfTheSessionLoaded)
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling LoadFirstLevel.\nBecause the first level of the session is not loaded yet.");
            LoadFirstLevel();
            return;
        }
        ProgressionManager manager = LevelServiceLocator.Instance.ActiveProgressionManager.IsPresent()
            ? LevelServiceLocator.Instance.ActiveProgressionManager!
            : throw new TalvaneCommonException(FormattedBaseLogPrefix + ".SmartLoad: No progression manager is registered with LevelServiceLocator. Add a ProgressionManager to the module registry.");
        if (!manager.DidHandleCompleteForCurrentLevel)
        {
            throw new TalvaneCommonException(FormattedBaseLogPrefix + ".SmartLoad: The first level of the session is already loaded, and the current level is not completed yet. Cannot decide what to do.\n"
                + "When a level is presently loaded, you need to call HandleLevelComplete on the active ProgressionManager to declare the current level as completed before trying to load a new level.");
        }
        if (manager.WasLatestCompleteASuccess)
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling LoadNextLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a success.");
            LoadNextLevel();
        }
        else
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling ReloadCurrentLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a fail.");
            ReloadCurrentLevel();
        }
    }

    /// <summary>Loads the level the run starts with: the one after the last won level (or the table's choice in
    /// random mode), level 0 on a fresh install.</summary>
    public virtual void LoadFirstLevel()
    {
        if (HasFirstLevelOfTheSessionLoaded)
        {
            DebugLogger.Warning(FormattedBaseLogPrefix + ": LoadFirstLevel is called, but first level has already loaded. Continuing anyway.");
        }
        HasFirstLevelOfTheSessionLoaded = true;
        int index;
        if (IsInRandomLevelMode)
        {
            index = GetRandomLevelIndexExceptCurrent();
        }
        else if (LastSuccessfulLevelIndex.HasValue)
        {
            index = GetLinearNextLevelIndex(LastSuccessfulLevelIndex.Value);
        }
        else
        {
            index = 0;
        }
        LoadLevelWithIndex(index, false);
    }

    public virtual void ReloadCurrentLevel() => LoadLevelWithIndex(CurrentLevelIndex, true);

    public virtual void LoadNextLevel()
    {
        if (IsInRandomLevelMode && LevelDatabase.LevelCount > 1)
        {
            LoadLevelWithIndex(GetRandomLevelIndexExceptCurrent(), false);
        }
        else
        {
            LoadLevelWithIndex(GetLinearNextLevelIndex(CurrentLevelIndex), false);
        }
    }

    /// <summary>Starts loading the level at <paramref name="levelIndex"/> (negative indices load 0, too high ones wrap).
    /// <paramref name="isReload"/> absent counts the load as a reload exactly when it loads the current level. A
    /// request while a load runs is dropped with an error line. A level whose content is missing is refused with a
    /// <see cref="TalvaneCommonException"/> before anything changes.</summary>
    public virtual void LoadLevelWithIndex(int levelIndex, bool? isReload = null)
    {
        if (IsLoading)
        {
            DebugLogger.Error(FormattedBaseLogPrefix + ": Already loading a level! Ignoring load request.");
            return;
        }
        TDatabase database = LevelDatabase;
        int levelCount = database.LevelCount;
        if (levelCount <= 0)
        {
            throw new TalvaneCommonException(FormattedBaseLogPrefix + ": Cannot load level " + levelIndex.ToString(CultureInfo.InvariantCulture) + ": "
                + LevelDatabase<TDatabase, TLevelInDatabase>.FormattedDatabaseTypeName + " has no levels. Add at least one level to its Levels.");
        }
        if (levelIndex < 0)
        {
            DebugLogger.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: Level index negative. Given: {1}. Assuming 0.", FormattedBaseLogPrefix, levelIndex));
            levelIndex = 0;
        }
        else if (levelIndex > levelCount - 1)
        {
            DebugLogger.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: Level index too high. Given: {1} LevelCount: {2}. Applying modulo operator.",
                FormattedBaseLogPrefix, levelIndex, levelCount));
            levelIndex %= levelCount;
        }
        bool reload = isReload ?? levelIndex == CurrentLevelIndex;
        TLevelInDatabase level = database.Levels[levelIndex];
        if (level is null)
        {
            throw MissingContent(levelIndex, "its entry in " + LevelDatabase<TDatabase, TLevelInDatabase>.FormattedDatabaseTypeName
                + " is empty. Fill in the entry or remove it from Levels.");
        }
        EnsureLevelCanLoad(levelIndex, level);
        new LoadRoutineGuard(this, LoadRoutine(levelIndex, reload)).StartRoutineInGlobalSurrogate();
    }

    /// <summary>The next level in database order after <paramref name="currLevelIndex"/>, wrapping after the last;
    /// once the database was completed, tutorial levels are skipped.</summary>
    public int GetLinearNextLevelIndex(int currLevelIndex)
    {
        int levelCount = LevelDatabase.LevelCount;
        if (levelCount <= 0)
        {
            throw new TalvaneCommonException(FormattedBaseLogPrefix + ": Cannot choose the next level: "
                + LevelDatabase<TDatabase, TLevelInDatabase>.FormattedDatabaseTypeName + " has no levels. Add at least one level to its Levels.");
        }
        bool skipTutorials = DidCompleteAtLeastOnce.Value;
        int index = currLevelIndex;
        // Bounded: a database of tutorials only would otherwise never yield a level once tutorials are skipped.
        for (int step = 0; step < levelCount; step++)
        {
            index = NonNegativeModulo((long)index + 1, levelCount);
            if (!skipTutorials || !IsTutorial(index))
            {
                return index;
            }
        }
        throw new TalvaneCommonException(FormattedBaseLogPrefix + ": Cannot choose the next level: every level of "
            + LevelDatabase<TDatabase, TLevelInDatabase>.FormattedDatabaseTypeName
            + " is a tutorial, and tutorials are skipped once the last level was completed. Add a level that is not a tutorial.");
    }

    /// <summary>The level <see cref="RandomIndexArray"/> lists for the current virtual index (or the next acceptable
    /// position): never the current level, never a tutorial. The same save always continues with the same level.</summary>
    public int GetRandomLevelIndexExceptCurrent()
    {
        int[] table = RandomIndexArray is { Length: > 0 } filled
            ? filled
            : throw new TalvaneCommonException(FormattedBaseLogPrefix + ": RandomIndexArray is empty, so no level can be chosen in random mode. "
                + "Fill RandomIndexArray with level indices or set LevelLoadMethodAfterCompletion to Linear.");
        int levelCount = LevelDatabase.LevelCount;
        if (levelCount <= 0)
        {
            throw new TalvaneCommonException(FormattedBaseLogPrefix + ": Cannot choose a random level: "
                + LevelDatabase<TDatabase, TLevelInDatabase>.FormattedDatabaseTypeName + " has no levels. Add at least one level to its Levels.");
        }
        long k = VirtualCurrentLevelIndex;
        for (int attempt = 0; attempt < MaximumRandomAttempts; attempt++, k++)
        {
            // A virtual index of -1 (nothing counted yet) reads the table from its end rather than failing.
            int position = NonNegativeModulo(k, table.Length);
            int entry = table[position];
            if (entry < 0)
            {
                throw new TalvaneCommonException(FormattedBaseLogPrefix + ": RandomIndexArray[" + position.ToString(CultureInfo.InvariantCulture) + "] is "
                    + entry.ToString(CultureInfo.InvariantCulture) + "; level indices cannot be negative. Use values from 0 to " + (levelCount - 1).ToString(CultureInfo.InvariantCulture) + ".");
            }
            int candidate = entry % levelCount;
            if (candidate != CurrentLevelIndex && !IsTutorial(candidate))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException("Possible infinite loop!.");
    }

    /// <summary>Runs before anything is unloaded.</summary>
    protected virtual IEnumerator Prepare(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>Removes the previous level; runs only when that level is still valid.</summary>
    protected virtual IEnumerator Unload(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>Puts the new level in place and stores it as <see cref="CurrentLevelRuntime"/>.</summary>
    protected virtual IEnumerator Load(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>Runs after the indices are updated, before the completion event.</summary>
    protected virtual IEnumerator Cleanup(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    protected abstract bool IsRuntimeLevelValid(TLevelRuntime runtimeLevel);

    /// <summary>Checks, before a load starts, that the level's content can be found; throws (see
    /// <see cref="MissingContent"/>) naming the level and what is missing, so a bad entry never half-loads.</summary>
    protected virtual void EnsureLevelCanLoad(int levelIndex, TLevelInDatabase level)
    {
    }

    /// <summary>The failure for a level whose content is missing: names the loader, the level and the problem.</summary>
    protected static TalvaneCommonException MissingContent(int levelIndex, string problem)
        => new(FormattedLoaderTypeName + ": Cannot load level " + levelIndex.ToString(CultureInfo.InvariantCulture)
            + " (" + Utils.GetLevelName(levelIndex) + "): " + problem);

    private IEnumerator LoadRoutine(int levelIndexToLoad, bool isReload)
    {
        IsLoading = true;
        TLevelRuntime previousLevelRuntime = CurrentLevelRuntime;
        int previousLevelIndex = CurrentLevelIndex;
        TLevelInDatabase levelInDatabaseToLoad = LevelDatabase.Levels[levelIndexToLoad];
        int virtualBefore = VirtualCurrentLevelIndex;
        int virtualAfter = isReload ? virtualBefore : virtualBefore + 1;
        EventBus<LevelLoadStartedEvent>.Emit(this, new LevelLoadStartedEvent(previousLevelIndex, levelIndexToLoad, isReload, virtualBefore, virtualAfter));

        yield return Prepare(levelIndexToLoad, levelInDatabaseToLoad);

        if (!NeedUnloadBeforeLoad)
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ": Skipping unload because the loader specified it doesn't need an unload call.");
        }
        else if (previousLevelIndex < 0)
        {
            DebugLogger.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping unload because {1} is {2}.", FormattedBaseLogPrefix, "previousLevelIndex", previousLevelIndex));
        }
        else if (IsRuntimeLevelValid(previousLevelRuntime))
        {
            yield return Unload(levelIndexToLoad, levelInDatabaseToLoad);
        }
        else
        {
            DebugLogger.Error(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping unload because {1} is {2}, but {3} is invalid!",
                FormattedBaseLogPrefix, "previousLevelIndex", previousLevelIndex, "previousLevelRuntime"));
        }

        yield return Load(levelIndexToLoad, levelInDatabaseToLoad);

        CurrentLevelIndex = levelIndexToLoad;
        VirtualCurrentLevelIndex = virtualAfter;

        yield return Cleanup(levelIndexToLoad, levelInDatabaseToLoad);

        EventBus<LevelLoadCompletedEvent>.Emit(this, new LevelLoadCompletedEvent(previousLevelIndex, levelIndexToLoad, isReload, virtualBefore, virtualAfter));
        IsLoading = false;
    }

    private void AbandonLoad()
    {
        // Without this a failed step would leave IsLoading set and refuse every later load of the run.
        IsLoading = false;
        DebugLogger.Error(FormattedBaseLogPrefix + ": A load step failed; the load was abandoned and the loader accepts new load requests.");
    }

    private bool IsTutorial(int index)
    {
        TLevelInDatabase level = LevelDatabase.Levels[index];
        return level is not null && level.LevelType == LevelType.Tutorial;
    }

    private static int NonNegativeModulo(long value, int modulus)
    {
        long remainder = value % modulus;
        return (int)(remainder < 0 ? remainder + modulus : remainder);
    }

    /// <summary>Runs the load routine with its nested step routines inline, so a step that finishes at once costs no
    /// frame and an exception from any step reaches <see cref="AbandonLoad"/> before it propagates.</summary>
    private sealed class LoadRoutineGuard : IEnumerator
    {
        private readonly LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime> _loader;
        private readonly Stack<IEnumerator> _stack = new(4);

        public LoadRoutineGuard(LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime> loader, IEnumerator body)
        {
            _loader = loader;
            _stack.Push(body);
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            try
            {
                while (_stack.Count > 0)
                {
                    IEnumerator top = _stack.Peek();
                    if (!top.MoveNext())
                    {
                        _stack.Pop();
                        continue;
                    }
                    if (top.Current is IEnumerator nested)
                    {
                        _stack.Push(nested);
                        continue;
                    }
                    Current = top.Current;
                    return true;
                }
                Current = null;
                return false;
            }
            catch
            {
                _stack.Clear();
                _loader.AbandonLoad();
                throw;
            }
        }

        public void Reset() => throw new NotSupportedException("A level load cannot be restarted; request a new load instead.");
    }
}
