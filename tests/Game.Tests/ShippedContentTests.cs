/*
 * Starts the framework and game assemblies on the content directory found above the test binaries
 * and checks that the expected modules exist afterwards. Resource roots and platform are both set
 * before Start, because booting depends on them.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.Configuration;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Xunit;

namespace Dunmarrow.Game.Tests;

/// <summary>The module registry and module files the game ships in content/Resources boot as they stand.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void ShippedRegistryBootsTheFrameworkAndGameModules()
    {
        using var world = new TestWorld();
        Resources.SetRoots(FindRepositoryResources());
        // The preset is picked by platform while the modules boot, so this must precede Start. The
        // log line checked last names the same platform.
        Application.Platform = "Android";
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(EventBusConfigModule.HasInstance);
        Assert.True(StartupConfigurator.HasInstance);
        Assert.Same(ProgressionManager.Instance, LevelServiceLocator.Instance.ActiveProgressionManager);
        Assert.True(GameDesignSettings.HasInstance);
        Assert.True(GameConfig.HasInstance);
        Assert.True(SkinDatabase.HasInstance);
        Assert.Contains("StartupConfigurator: using platform preset for Android", world.Logs.Messages(LogLevel.Info));
    }

    private static string FindRepositoryResources()
    {
        // Climbs until Parent is null at the root. Testing for the registry file, not just the
        // directory, passes over an unrelated content/Resources on the way.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory + ".");
    }
}
