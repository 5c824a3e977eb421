/*
 * Builds the set-up shared by the debug menu tests: a framework world with stand-alone loader and
 * database modules, plus factories for menu and trigger templates. The constructor bootstraps the
 * modules through FrameworkWorld, and the loader and database register themselves with the level
 * locator in their Init. Loader calls and level completion events go into one shared list, Calls,
 * so a test can check their order as well as their content. Templates come from static methods and
 * reach a scene only when a test instantiates or registers them. Disposing this object disposes
 * the world underneath.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Tests.DebugMenuTests;

/// <summary>A framework world with a level locator, a progression manager, a loader that records what it is asked
/// and a database of <see cref="LevelCount"/> levels; menu and trigger templates are built in code.</summary>
internal sealed class DebugMenuWorld : IDisposable
{
    private readonly FrameworkWorld _framework;

    public DebugMenuWorld(int levelCount = 3)
    {
        // The loader gets the Calls list itself, not a copy. Property initializers run before the
        // constructor body, so the list already exists here.
        Loader = new RecordingLoader(Calls);
        Database = new CountingDatabase(levelCount);
        // The locator is listed ahead of the loader and the database because their Init methods
        // use LevelServiceLocator.Instance.
        _framework = new FrameworkWorld(new LevelServiceLocator(), new ProgressionManager(), Loader, Database);
        // Completion events join the loader's calls in one list, which lets a test prove that
        // "completed 1 True" came before "load next".
        EventBus<LevelCompletedEvent>.AddListener((_, e) => Calls.Add("completed " + e.LevelIndex + " " + e.IsSuccess));
    }

    public List<string> Calls { get; } = new();

    public RecordingLoader Loader { get; }

    public CountingDatabase Database { get; }

    public Engine.Testing.TestWorld World => _framework.World;

    public CaptureLogSink Logs => _framework.Logs;

    /// <summary>A menu template: a canvas object with the menu of type <typeparamref name="T"/> and a level chooser.</summary>
    public static T MenuTemplate<T>(bool pauseGame = false, string name = "Menu") where T : DebugMenu, new()
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        GameObject dropdownObject = GameObject.CreateTemplate("Levels");
        dropdownObject.Transform.SetParent(root.Transform, false);
        dropdownObject.AddComponent<RectTransform>();
        Dropdown dropdown = dropdownObject.AddComponent<Dropdown>();
        GameObject confirmation = GameObject.CreateTemplate("Confirm");
        confirmation.Transform.SetParent(root.Transform, false);
        T menu = root.AddComponent<T>();
        menu.levelDropdown = dropdown;
        menu.pauseGame = pauseGame;
        menu.deleteSavesConfirmation = confirmation;
        return menu;
    }

    /// <summary>
    /// Values are passed on unchecked, so a test can build a template with a click count or
    /// duration of 0 and see instantiation fail.
    /// </summary>
    public static DebugMenuSecretTrigger TriggerTemplate(int clickCount = 3, float duration = 1f, float radius = 100f,
        DebugMenuSecretTrigger.Pivot pivot = DebugMenuSecretTrigger.Pivot.TopLeft)
    {
        GameObject root = GameObject.CreateTemplate("Trigger");
        DebugMenuSecretTrigger trigger = root.AddComponent<DebugMenuSecretTrigger>();
        trigger.clickCount = clickCount;
        trigger.duration = duration;
        trigger.radius = radius;
        trigger.pivot = pivot;
        return trigger;
    }

    /// <summary>
    /// The search also returns types derived from DebugMenu, such as GameDebugMenu.
    /// </summary>
    public static List<DebugMenu> OpenMenus() => EngineObject.FindObjectsOfType<DebugMenu>();

    public void Dispose() => _framework.Dispose();

    /// <summary>Registers with the locator and reports the calls the menu makes.</summary>
    internal sealed class RecordingLoader(List<string> calls) : Module, ILevelLoader
    {
        public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => LevelLoadMethodAfterCompletion.Linear;

        public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => VirtualLevelIndexPersistence.Volatile;

        public bool IsLoading => false;

        public bool IsInRandomLevelMode => false;

        /// <summary>
        /// Differs from CurrentLevelIndex on purpose of the assertions: an event carrying 4 instead
        /// of 1 would show that the wrong index was used.
        /// </summary>
        public int VirtualCurrentLevelIndex { get; set; } = 4;

        public int CurrentLevelIndex { get; set; } = 1;

        public bool HasFirstLevelOfTheSessionLoaded => true;

        public void SmartLoad() => calls.Add("smart load");

        public void LoadFirstLevel() => calls.Add("load first");

        public void ReloadCurrentLevel() => calls.Add("reload");

        public void LoadNextLevel() => calls.Add("load next");

        /// <summary>
        /// A null isReload is written as "unset", which keeps a call that left the choice to the
        /// loader apart from an explicit True or False.
        /// </summary>
        public void LoadLevelWithIndex(int levelIndex, bool? isReload = null) =>
            calls.Add("load " + levelIndex + " reload " + (isReload?.ToString() ?? "unset"));

        protected override void Init() => LevelServiceLocator.Instance.RegisterActiveLoader(this);
    }

    internal sealed class CountingDatabase(int levelCount) : Module, ILevelDatabase
    {
        public int LevelCount => levelCount;

        /// <summary>
        /// Throws so that a test fails as soon as the menu reads a level instead of using
        /// LevelCount.
        /// </summary>
        public ILevel this[int index] => throw new NotSupportedException("The debug menu only counts the levels.");

        protected override void Init() => LevelServiceLocator.Instance.RegisterActiveDatabase(this);
    }
}
