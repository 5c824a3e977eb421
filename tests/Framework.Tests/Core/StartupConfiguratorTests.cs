/*
 * Verifies which startup preset a StartupConfigurator applies during the registry's first pass:
 * platform preset, then editor preset, then fallback. Each test sets the Application values first,
 * bootstraps, and reads the choice back from the target frame rate and the log.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Configuration;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class StartupConfiguratorTests
{
    /// <summary>
    /// Each preset gets a different rate, so the resulting frame rate tells which one was chosen.
    /// </summary>
    private static StartupConfigurationPreset Preset(int rate) => new() { TargetFrameRate = rate };

    /// <summary>
    /// Android yields 60 even inside the editor, so a platform match beats the editor preset's 90.
    /// LinuxEditor has no platform entry and takes 90; LinuxPlayer outside the editor has neither
    /// and takes 30, logged as a warning.
    /// </summary>
    [Theory]
    [InlineData("Android", false, 60, "StartupConfigurator: using platform preset for Android", LogLevel.Info)]
    [InlineData("Android", true, 60, "StartupConfigurator: using platform preset for Android", LogLevel.Info)]
    [InlineData("LinuxEditor", true, 90, "StartupConfigurator: using editorPreset", LogLevel.Info)]
    [InlineData("LinuxPlayer", false, 30, "StartupConfigurator: using fallbackPreset", LogLevel.Warning)]
    public void First_pass_sets_the_frame_rate_of_the_chosen_preset(string platform, bool inEditor, int expectedRate, string expectedLine, LogLevel level)
    {
        using var world = new TestWorld();
        Application.Platform = platform;
        Application.IsEditor = inEditor;
        var configurator = new StartupConfigurator
        {
            EditorPreset = Preset(90),
            FallbackPreset = Preset(30),
            PlatformPresets = new() { ["Android"] = Preset(60), ["IPhonePlayer"] = Preset(120) },
        };
        new ModuleRegistry(configurator).Bootstrap();
        Assert.Equal(expectedRate, Application.TargetFrameRate);
        // Compares the full list of messages at that level, so a second line of the same level
        // would fail the test too.
        Assert.Equal(new[] { expectedLine }, world.Logs.Messages(level));
    }

    [Fact]
    public void Editor_without_an_editor_preset_falls_back()
    {
        using var world = new TestWorld();
        Application.IsEditor = true;
        // With neither an editor nor a platform preset set, being in the editor is not enough and
        // the fallback's 45 applies.
        new ModuleRegistry(new StartupConfigurator { FallbackPreset = Preset(45) }).Bootstrap();
        Assert.Equal(45, Application.TargetFrameRate);
    }

    [Fact]
    public void Missing_fallback_fails_with_a_message_that_names_the_setting()
    {
        using var world = new TestWorld();
        Application.Platform = "LinuxPlayer";
        var error = Assert.Throws<TalvaneCommonException>(() => new ModuleRegistry(new StartupConfigurator()).Bootstrap());
        Assert.Contains("fallbackPreset", error.Message, StringComparison.Ordinal);
        // The rate still reads -1, so the failure leaves no preset half applied.
        Assert.Equal(-1, Application.TargetFrameRate);
    }
}
