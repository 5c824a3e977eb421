using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Xunit;

namespace Dunmarrow.Game.Tests;

/// <summary>The level loader and database the game ships play through their levels.</summary>
public sealed class ShippedLevelsTests
{
    private static string RepositoryResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Shipped_registry_registers_the_template_loader_and_database_and_plays_through_its_levels()
    {
        using var world = new TestWorld();
        Resources.SetRoots(RepositoryResources());
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        ILevelDatabase database = LevelServiceLocator.Instance.ActiveDatabase!;
        Assert.Same(TemplateLevelDatabase.Instance, database);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));

        loader.LoadFirstLevel();
        for (int i = 0; i < database.LevelCount; i++)
        {
            world.Step();
            Assert.Equal("Level0" + (i + 1) + "(Clone)", loader.CurrentLevelRuntime!.Name);
            ProgressionManager.Instance.HandleLevelComplete(true);
            loader.LoadNextLevel();
        }
        world.Step();

        // Every level won once: the level after virtual index 2 comes from the designer table at position 2.
        Assert.True(loader.IsInRandomLevelMode);
        Assert.Equal(loader.RandomIndexArray![2], loader.CurrentLevelIndex);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
