/*
 * Runs the framework's start-up against JSON files written to temporary folders. Root writes a
 * folder and records it, Resources.SetRoots points the engine at it, and Bootstrap or world.Start
 * then loads the registry and the modules it refers to. The failing cases also check that no
 * EventBusConfigModule instance is left. Dispose deletes the folders after each test.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.Configuration;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public sealed class ContentBootstrapTests : IDisposable
{
    private readonly List<string> _roots = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list holds just that test's
    /// folders; the world is disposed first, when the test method ends.
    /// </summary>
    public void Dispose()
    {
        foreach (string root in _roots)
        {
            Directory.Delete(root, true);
        }
    }

    private string Root(params (string Path, string Json)[] files)
    {
        // The GUID keeps folders apart, including two made by one test.
        string root = Path.Combine(Path.GetTempPath(), "talvane-content-" + Guid.NewGuid().ToString("N"));
        _roots.Add(root);
        foreach ((string path, string json) in files)
        {
            string file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        // Needed only when no files are passed; otherwise the loop has made the folder.
        Directory.CreateDirectory(root);
        return root;
    }

    /// <summary>
    /// The reference is a path below the root without .json, matching the name given to Root.
    /// </summary>
    private const string Registry = """{ "$type": "ModuleRegistry", "modules": [ { "$ref": "Modules/EventBus" } ] }""";

    private const string EventBusModule = """{ "$type": "EventBusConfigModule", "logEmit": false, "logAddListener": true }""";

    [Fact]
    public void Registry_and_modules_load_from_a_resource_root()
    {
        using var world = new TestWorld();
        Resources.SetRoots(Root(("ModuleRegistry", Registry), ("Modules/EventBus", EventBusModule)));
        Bootstrapper.Bootstrap();
        Assert.False(EventBusConfigModule.Instance.LogEmit);
        Assert.True(EventBusConfigModule.Instance.LogAddListener);
        // logArguments is absent from the JSON, so it stays false.
        Assert.False(EventBusConfigModule.Instance.LogArguments);
    }

    [Fact]
    public void Two_registries_over_the_roots_fail_with_the_multiple_instances_message()
    {
        using var world = new TestWorld();
        Resources.SetRoots(Root(("ModuleRegistry", Registry), ("Modules/EventBus", EventBusModule)), Root(("ModuleRegistry", """{ "$type": "ModuleRegistry" }""")));
        var error = Assert.Throws<TalvaneCommonException>(Bootstrapper.Bootstrap);
        Assert.Equal("Multiple instances of ModuleRegistry found! Make sure there is only one instance under the roots of all Resources folders combined.", error.Message);
        Assert.False(EventBusConfigModule.HasInstance);
    }

    /// <summary>
    /// The rows are a value of the wrong type, an unknown property and JSON cut off in mid-word.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "EventBusConfigModule", "logEmit": "yes" }""")]
    [InlineData("""{ "$type": "EventBusConfigModule", "logEverything": true }""")]
    [InlineData("""{ "$type": "EventBusConfigModule", "logEmit": tru """)]
    public void Broken_module_file_fails_start_up_naming_the_file(string brokenModule)
    {
        using var world = new TestWorld();
        Resources.SetRoots(Root(("ModuleRegistry", Registry), ("Modules/EventBus", brokenModule)));
        var error = Assert.Throws<ContentException>(() => world.Start(FrameworkInfo.Assembly));
        Assert.Contains("EventBus", error.FilePath, StringComparison.Ordinal);
        Assert.False(EventBusConfigModule.HasInstance);
    }
}
