/*
 * Checks how the level modules find each other through LevelServiceLocator: registration during
 * bootstrap, refusal of rivals, and the events that announce loads and completions. Most tests
 * pass modules to a FrameworkWorld, whose constructor has already bootstrapped them by the time
 * the test looks at LevelServiceLocator.Instance. The locator and the event bus are reached
 * through static members, so each world is held in a using declaration for the length of its test.
 * Expected log texts are compared word for word, so rewording a message in the modules breaks
 * these tests.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Levels;

public class LevelServiceLocatorTests
{
    /// <summary>
    /// Holds one level because an empty database logs an error at bootstrap, which would be noise
    /// in tests about something else.
    /// </summary>
    private static TemplateLevelDatabase DatabaseWithOneLevel()
        => new() { Levels = new[] { new TemplateLevel(GameObject.CreateTemplate("Level 1")) } };

    [Fact]
    public void Bootstrap_registers_exactly_one_loader_database_and_progression_manager()
    {
        var loader = new FakeLevelLoader();
        var manager = new ProgressionManager();
        TemplateLevelDatabase database = DatabaseWithOneLevel();
        // The database is listed first, even before the locator, yet its registration is expected
        // last in the log. The order comes from the bootstrap passes and not from the argument
        // order.
        using var world = new FrameworkWorld(database, new LevelServiceLocator(), manager, loader);
        LevelServiceLocator locator = LevelServiceLocator.Instance;
        Assert.Same(loader, locator.ActiveLoader);
        Assert.Same(database, locator.ActiveDatabase);
        Assert.Same(manager, locator.ActiveProgressionManager);
        // First pass order: manager, loader; the database registers in the second pass.
        Assert.Equal(new[]
        {
            "LevelServiceLocator: Registering progression manager (ProgressionManager)",
            "LevelServiceLocator: Registering level loader (FakeLevelLoader)",
            "LevelServiceLocator: Registering level database (TemplateLevelDatabase)",
        }, world.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void Registering_the_same_object_again_only_warns()
    {
        var loader = new FakeLevelLoader();
        var manager = new ProgressionManager();
        TemplateLevelDatabase database = DatabaseWithOneLevel();
        using var world = new FrameworkWorld(database, new LevelServiceLocator(), manager, loader);
        LevelServiceLocator locator = LevelServiceLocator.Instance;
        // Bootstrap has already logged three Info registrations. Clearing them lets the final
        // check show that the repeated calls log no further registration.
        world.Logs.Clear();
        locator.RegisterActiveLoader(loader);
        locator.RegisterActiveDatabase(database);
        locator.RegisterActiveProgressionManager(manager);
        Assert.Equal(new[]
        {
            "LevelServiceLocator: The same level loader is trying to register itself again. Ignoring.",
            "LevelServiceLocator: The same level database is trying to register itself again. Ignoring.",
            "LevelServiceLocator: The same progression manager is trying to register itself again. Ignoring.",
        }, world.Logs.Messages(LogLevel.Warning));
        // A repeat must stop at the warning; an Info entry here would mean the registration ran a
        // second time.
        Assert.Empty(world.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_second_object_of_a_kind_is_refused()
    {
        var loader = new FakeLevelLoader();
        var manager = new ProgressionManager();
        TemplateLevelDatabase database = DatabaseWithOneLevel();
        using var world = new FrameworkWorld(database, new LevelServiceLocator(), manager, loader);
        LevelServiceLocator locator = LevelServiceLocator.Instance;

        // A different instance of the same kind throws, whereas the same instance only warns, so
        // the locator goes by object identity and not by type.
        var loaderError = Assert.Throws<TalvaneCommonException>(() => locator.RegisterActiveLoader(new FakeLevelLoader()));
        Assert.Equal("LevelServiceLocator: Multiple level loaders detected! Check the module registry and make sure there is only one level loader registered.", loaderError.Message);
        // The rival is a SceneLevelDatabase while the active one is a TemplateLevelDatabase: one
        // slot serves both database types.
        var databaseError = Assert.Throws<TalvaneCommonException>(() => locator.RegisterActiveDatabase(new SceneLevelDatabase()));
        Assert.Equal("LevelServiceLocator: Multiple level databases detected! Check the module registry and make sure there is only one level database registered.", databaseError.Message);
        var managerError = Assert.Throws<TalvaneCommonException>(() => locator.RegisterActiveProgressionManager(new ProgressionManager()));
        Assert.Equal("LevelServiceLocator: Multiple progression managers detected! Check the module registry and make sure there is only one progression manager registered.", managerError.Message);
        // The refused calls must leave the slots as they were, so the objects from bootstrap are
        // still the active ones after three exceptions.
        Assert.Same(loader, locator.ActiveLoader);
        Assert.Same(database, locator.ActiveDatabase);
        Assert.Same(manager, locator.ActiveProgressionManager);
    }

    [Fact]
    public void A_destroyed_progression_manager_can_be_replaced()
    {
        var manager = new ProgressionManager();
        using var world = new FrameworkWorld(new LevelServiceLocator(), manager);
        // A live manager would make the registration below throw for a second instance. Destroying
        // it first is what frees the slot, with no explicit unregister call.
        EngineObject.DestroyImmediate(manager);
        var replacement = new ProgressionManager();
        LevelServiceLocator.Instance.RegisterActiveProgressionManager(replacement);
        Assert.Same(replacement, LevelServiceLocator.Instance.ActiveProgressionManager);
    }

    [Fact]
    public void Two_databases_in_the_registry_fail_the_second_pass()
    {
        // Built without modules so that the only Bootstrap call with databases is the one inside
        // the lambda, where the exception can be caught.
        using var world = new FrameworkWorld();
        // Databases register in the second pass, so the first one takes the slot and the second is
        // refused there. The exception from the locator passes out of Bootstrap unchanged. Both
        // databases have a level, which keeps the empty-database error out of the picture.
        var error = Assert.Throws<TalvaneCommonException>(() =>
            new ModuleRegistry(new LevelServiceLocator(), DatabaseWithOneLevel(), new SceneLevelDatabase { Levels = new[] { new SceneLevel(new SceneReference("Levels/One")) } }).Bootstrap());
        Assert.StartsWith("LevelServiceLocator: Multiple level databases detected!", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Empty_database_logs_an_error_in_the_first_pass_and_still_registers()
    {
        // Levels is left unset, which counts as zero levels. That is reported as an error in the
        // log, but it does not throw or stop the bootstrap.
        var database = new TemplateLevelDatabase();
        using var world = new FrameworkWorld(new LevelServiceLocator(), database);
        Assert.Equal(new[] { "TemplateLevelDatabase (base): Level count is 0. Did you forget to register your levels on the level database?" },
            world.Logs.Messages(LogLevel.Error));
        Assert.Same(database, LevelServiceLocator.Instance.ActiveDatabase);
    }

    [Fact]
    public void Database_reports_its_levels_in_order()
    {
        GameObject first = GameObject.CreateTemplate("First");
        GameObject second = GameObject.CreateTemplate("Second");
        var database = new TemplateLevelDatabase { Levels = new[] { new TemplateLevel(first, LevelType.Tutorial), new TemplateLevel(second, LevelType.Bonus) } };
        // Count and indexer are read through the interface, while GetLevelWithIndex is called on
        // the concrete type because the test needs the Template of the level. Both views use the
        // same zero-based order: index 0 is First, index 1 is Second.
        ILevelDatabase levels = database;
        Assert.Equal(2, levels.LevelCount);
        Assert.Equal(LevelType.Bonus, levels[1].LevelType);
        Assert.Same(first, database.GetLevelWithIndex(0).Template);
        Assert.Equal("SceneLevelDatabase (base)", SceneLevelDatabase.FormattedBaseLogPrefix);
    }

    [Fact]
    public void Level_events_carry_their_values()
    {
        // The arguments are level index before and after, the reload flag, then virtual index
        // before and after. All four numbers differ, so a mix-up shows: the name is built from 4
        // and the virtual index after the load is 10.
        var completed = new LevelLoadCompletedEvent(3, 4, false, 9, 10);
        Assert.Equal("Level_4", completed.CurrentLevelNameAfterLoad);
        Assert.Equal(10, completed.VirtualLevelIndexAfterLoad);
        // The score argument is optional and falls back to 0.
        Assert.Equal(0, new LevelCompletedEvent(1, 1, true).Score);
        // An index of -1 before the load stands for no level having been loaded yet.
        var started = new LevelLoadStartedEvent(-1, 0, false, 0, 1);
        Assert.Equal(-1, started.CurrentLevelIndexBeforeLoad);
    }

    [Fact]
    public void Start_event_of_the_current_level_reads_the_active_loader()
    {
        // The two indices differ so that swapping them in the event would fail the test.
        var loader = new FakeLevelLoader { CurrentLevelIndex = 3, VirtualCurrentLevelIndex = 10 };
        using var world = new FrameworkWorld(new LevelServiceLocator(), loader);
        // No index is passed in: the event takes both from the loader that bootstrap registered
        // with the locator, so a world with a loader must exist first.
        LevelStartEvent current = LevelStartEvent.CurrentLevel;
        Assert.Equal(3, current.LevelIndex);
        Assert.Equal(10, current.VirtualIndex);
    }

    [Fact]
    public void Progression_manager_reopens_the_level_when_a_load_completes()
    {
        var manager = new ProgressionManager();
        using var world = new FrameworkWorld(new LevelServiceLocator(), manager);
        // Exactly one subscription is expected after bootstrap. A second one would make a single
        // load be handled twice.
        Assert.Single(EventBus<LevelLoadCompletedEvent>.Listeners);
        // The event is emitted by hand, as this world has no loader. It describes a first load,
        // from -1 to level 0.
        EventBus<LevelLoadCompletedEvent>.Emit(this, new LevelLoadCompletedEvent(-1, 0, false, 0, 1));
        Assert.False(manager.DidHandleCompleteForCurrentLevel);
    }
}
