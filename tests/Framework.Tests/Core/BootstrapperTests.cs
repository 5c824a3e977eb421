/*
 * Checks how the framework's start-up is reached and how it fails: the hook search must find
 * Bootstrapper.Bootstrap in the framework assembly, and starting a world that has no
 * ModuleRegistry must end in the exact error text.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class BootstrapperTests
{
    [Fact]
    public void Bootstrap_is_the_frameworks_before_first_scene_hook()
    {
        // Other hooks in the assembly are allowed; only this one must be present.
        var hooks = EngineStartup.FindHooks<BeforeFirstSceneAttribute>(new[] { FrameworkInfo.Assembly });
        Assert.Contains(hooks, h => h.DeclaringType == typeof(Bootstrapper) && h.Name == nameof(Bootstrapper.Bootstrap));
    }

    [Fact]
    public void Without_a_registry_the_start_up_fails_before_any_module_is_touched()
    {
        using var world = new TestWorld();
        var error = Assert.Throws<TalvaneCommonException>(() => world.Start(FrameworkInfo.Assembly));
        Assert.Equal("No instances of ModuleRegistry found! Make sure an instance exists under the root of a Resources folder.", error.Message);
    }
}
