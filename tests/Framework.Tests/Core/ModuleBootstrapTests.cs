/*
 * Checks how a ModuleRegistry bootstraps its modules: a first pass over the whole list, then a
 * second pass, with an exception ending the run at the module that throws. Recording modules
 * append name and hook to the static Calls list, and the tests compare that list with the expected
 * order. The singleton tests look at when Instance can be read, before registration, after it and
 * after the object is destroyed. Tests that bootstrap open a TestWorld first, because
 * registrations last as long as the world does.
 */
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class ModuleBootstrapTests
{
    /// <summary>
    /// Static so that the nested modules can write to it without a reference. It outlives a single
    /// test, so each test that asserts on it must clear it first; xUnit runs the tests of one class
    /// one after another, so no lock is needed.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class RecordingModule : MultiInstanceModule<RecordingModule>
    {
        public RecordingModule(string name) => Name = name;

        public override void Bootstrap()
        {
            // Recorded before the base call, which leads to Init. With the two lines swapped, the
            // list would read "A.Init", "A.Bootstrap".
            Calls.Add(Name + ".Bootstrap");
            base.Bootstrap();
        }

        public override void BootstrapSecondPass()
        {
            Calls.Add(Name + ".BootstrapSecondPass");
            base.BootstrapSecondPass();
        }

        protected override void Init() => Calls.Add(Name + ".Init");

        protected override void InitSecondPass() => Calls.Add(Name + ".InitSecondPass");
    }

    /// <summary>
    /// Overrides only the second-pass hook, so its first pass succeeds and the failure comes after
    /// the other modules have had theirs.
    /// </summary>
    private sealed class FailingModule : Module
    {
        protected override void InitSecondPass() => throw new InvalidOperationException("second pass broke");
    }

    private sealed class CountingSingleton : SingletonModule<CountingSingleton>
    {
        public int Inits { get; private set; }

        protected override void Init() => Inits++;
    }

    [Fact]
    public void Every_first_pass_runs_before_any_second_pass_in_list_order()
    {
        using var world = new TestWorld();
        Calls.Clear();
        // Three modules make the order visible: a registry that finished each module in turn would
        // put "A.BootstrapSecondPass" straight after "A.Init".
        new ModuleRegistry(new RecordingModule("A"), new RecordingModule("B"), new RecordingModule("C")).Bootstrap();
        Assert.Equal(new[]
        {
            "A.Bootstrap", "A.Init", "B.Bootstrap", "B.Init", "C.Bootstrap", "C.Init",
            "A.BootstrapSecondPass", "A.InitSecondPass", "B.BootstrapSecondPass", "B.InitSecondPass", "C.BootstrapSecondPass", "C.InitSecondPass",
        }, Calls);
    }

    [Fact]
    public void Empty_registry_bootstraps_nothing()
    {
        using var world = new TestWorld();
        new ModuleRegistry().Bootstrap();
        Assert.Empty(world.Logs.Entries);
    }

    [Fact]
    public void Instance_fails_until_registered_and_is_the_registered_asset_afterwards()
    {
        using var world = new TestWorld();
        // Reading Instance throws instead of returning null, and the message carries the name of
        // the requested type.
        var error = Assert.Throws<TalvaneCommonException>(() => ProgressionManager.Instance);
        Assert.Equal("No instances of ProgressionManager is registered! Make sure you have an instance registered on the ModuleRegistry.", error.Message);

        var module = new CountingSingleton();
        new ModuleRegistry(module).Bootstrap();
        Assert.Same(module, CountingSingleton.Instance);
        Assert.Equal(1, module.Inits);
    }

    [Fact]
    public void A_fresh_world_forgets_registered_singletons()
    {
        // The inner block disposes the first world before the second opens, so the singleton
        // registered in it must be gone by then.
        using (var first = new TestWorld())
        {
            new ModuleRegistry(new CountingSingleton()).Bootstrap();
            Assert.True(CountingSingleton.HasInstance);
        }
        using var second = new TestWorld();
        Assert.False(CountingSingleton.HasInstance);
        Assert.Throws<TalvaneCommonException>(() => CountingSingleton.Instance);
    }

    [Fact]
    public void Destroyed_instance_counts_as_not_registered()
    {
        using var world = new TestWorld();
        var module = new CountingSingleton();
        new ModuleRegistry(module).Bootstrap();
        // The module is destroyed without being unregistered. Instance must then throw, and the
        // replacement must register without the "already registered" error.
        Dunmarrow.Engine.EngineObject.DestroyImmediate(module);
        Assert.Throws<TalvaneCommonException>(() => CountingSingleton.Instance);
        var replacement = new CountingSingleton();
        new ModuleRegistry(replacement).Bootstrap();
        Assert.Same(replacement, CountingSingleton.Instance);
    }

    [Fact]
    public void Second_registration_fails_and_ends_the_bootstrap_there()
    {
        using var world = new TestWorld();
        Calls.Clear();
        var locator = new LevelServiceLocator();
        var manager = new ProgressionManager();
        // A completes its first pass, the locator and the manager register, and the manager's
        // second entry throws. B is never reached and no second pass starts, which leaves just A's
        // two entries in Calls.
        var error = Assert.Throws<TalvaneCommonException>(() =>
            new ModuleRegistry(new RecordingModule("A"), locator, manager, manager, new RecordingModule("B")).Bootstrap());
        Assert.Equal("An instance of ProgressionManager was already registered! Make sure you have only one of it registered on the ModuleRegistry.", error.Message);
        Assert.Equal(new[] { "A.Bootstrap", "A.Init" }, Calls);
        // The failed duplicate leaves the first registration in place.
        Assert.Same(manager, ProgressionManager.Instance);
    }

    [Fact]
    public void Module_that_reads_the_locator_before_it_is_registered_fails_the_first_pass()
    {
        using var world = new TestWorld();
        // List order is dependency order: the locator stands last, so a module ahead of it asks
        // for it too early. The throw comes before the locator's turn, hence HasInstance stays
        // false.
        var error = Assert.Throws<TalvaneCommonException>(() =>
            new ModuleRegistry(new EventBusConfigModule(), new ProgressionManager(), new LevelServiceLocator()).Bootstrap());
        Assert.Equal(LevelServiceLocator.NoInstanceExceptionMessage, error.Message);
        Assert.False(LevelServiceLocator.HasInstance);
    }

    [Fact]
    public void Failure_in_a_second_pass_propagates_and_stops_later_second_passes()
    {
        using var world = new TestWorld();
        Calls.Clear();
        // Assert.Throws accepts only the exact type, so the exception must reach the caller
        // unwrapped. B has its first pass but not its second, because FailingModule stands between
        // A and B.
        var error = Assert.Throws<InvalidOperationException>(() =>
            new ModuleRegistry(new RecordingModule("A"), new FailingModule(), new RecordingModule("B")).Bootstrap());
        Assert.Equal("second pass broke", error.Message);
        Assert.Equal(new[] { "A.Bootstrap", "A.Init", "B.Bootstrap", "B.Init", "A.BootstrapSecondPass", "A.InitSecondPass" }, Calls);
    }

    [Fact]
    public void Registry_refuses_empty_entries()
    {
        // The constructor itself refuses the null entry, so a bad list never gets as far as
        // Bootstrap.
        Assert.Throws<ArgumentException>(() => new ModuleRegistry(new RecordingModule("A"), null!));
    }
}
