using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.StateMachine;
using Xunit;

namespace Dunmarrow.Game.Tests;

/// <summary>The game scene with the shipped content: the first level comes alive with its player, objects and states,
/// a tap starts play, and the levels follow one another as the loader and the designer's table say.</summary>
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

    private static TestWorld StartGame()
    {
        var world = new TestWorld();
        Resources.SetRoots(RepositoryResources());
        SceneManager.AddToBuild(GameScene.Path, GameScene.Build);
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        world.StepFrames(3);
        return world;
    }

    [Fact]
    public void TheFirstLevelComesAliveAndATapStartsPlay()
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        GameObject level = loader.CurrentLevelRuntime!;
        Assert.Equal("Level01(Clone)", level.Name);
        Assert.NotNull(level.GetComponentInChildren<Dunmarrow.Game.World.Player>());
        Assert.True(level.GetComponentsInChildren<VoxelObject>().Length >= 5);
        StateMachine machine = level.GetComponentInChildren<StateMachine>()!;
        Assert.IsType<LevelStartState>(machine.CurrentState);

        Input.Feed.Tap(Input.MouseLeftPointerId, new Vector2(270f, 600f)); // above the upgrade buttons
        world.StepFrames(3);
        Assert.IsType<LevelPlayState>(machine.CurrentState);
        Assert.NotNull(LevelPlayState.TornadoModel);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void LevelsFollowTheLinearListThenTheDesignersTable()
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        ILevelDatabase database = LevelServiceLocator.Instance.ActiveDatabase!;
        Assert.Same(TemplateLevelDatabase.Instance, database);
        for (int i = 0; i < database.LevelCount; i++)
        {
            Assert.Equal("Level0" + (i + 1) + "(Clone)", loader.CurrentLevelRuntime!.Name);
            ProgressionManager.Instance.HandleLevelComplete(true);
            loader.LoadNextLevel();
            world.StepFrames(2);
        }

        // Every level won once: the level after virtual index 2 comes from the designer table at position 2.
        Assert.True(loader.IsInRandomLevelMode);
        Assert.Equal(loader.RandomIndexArray![2], loader.CurrentLevelIndex);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
