using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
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

    /// <summary>The tutorial, then Level01, Level02, ... as the layouts folder holds them.</summary>
    private static string[] ShippedLevelNames()
    {
        var names = new List<string> { "Tutorial" };
        foreach (string file in Directory.GetFiles(Path.Combine(RepositoryResources(), "Layouts"), "Level*.json"))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        names.Sort(1, names.Count - 1, StringComparer.Ordinal);
        return names.ToArray();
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
    public void TheTutorialComesAliveAndTapsLeadThroughItsStepsToPlay()
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        GameObject level = loader.CurrentLevelRuntime!;
        Assert.Equal("Tutorial(Clone)", level.Name);
        Assert.NotNull(level.GetComponentInChildren<Dunmarrow.Game.World.Player>());
        Assert.True(level.GetComponentsInChildren<VoxelObject>().Length >= 5);
        StateMachine machine = level.GetComponentInChildren<StateMachine>()!;
        Assert.IsType<LevelStartState>(machine.CurrentState);

        Input.Feed.Tap(Input.MouseLeftPointerId, new Vector2(270f, 600f)); // above the upgrade buttons
        world.StepFrames(3);
        // The first level is the tutorial: its three instructions, each until the next press, then play.
        var tutorial = Assert.IsType<TutorialState>(machine.CurrentState);
        for (int step = 0; step < tutorial.tutorialSteps.Length; step++)
        {
            Assert.Equal(step, tutorial.StepIndex);
            Assert.True(tutorial.tutorialSteps[step].GameObject.ActiveSelf);
            Input.Feed.Tap(Input.MouseLeftPointerId, new Vector2(270f, 600f));
            world.StepFrames(2);
        }
        Assert.IsType<TutorialLevelPlayState>(machine.CurrentState);
        Assert.NotNull(LevelPlayState.TornadoModel);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ANextOrReloadedLevelCountsOnlyItsOwnPlayerAndObjects()
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        ProgressionManager.Instance.HandleLevelComplete(true);
        loader.LoadNextLevel();
        world.StepFrames(3);
        AssertPlayStateOwnsTheLevel(loader.CurrentLevelRuntime!);

        // A lost level leaves its objects standing while the same level loads again.
        ProgressionManager.Instance.HandleLevelComplete(false);
        loader.ReloadCurrentLevel();
        world.StepFrames(3);
        AssertPlayStateOwnsTheLevel(loader.CurrentLevelRuntime!);
        Assert.Single(EngineObject.FindObjectsOfType<Dunmarrow.Game.World.Player>());
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    private static void AssertPlayStateOwnsTheLevel(GameObject level)
    {
        LevelPlayState play = level.GetComponentInChildren<LevelPlayState>(true)!;
        Assert.Equal(level.GetComponentsInChildren<VoxelObject>().Length, play.InitialVoxelObjectCount);
        Assert.Equal(EngineObject.FindObjectsOfType<VoxelObject>().Count, play.InitialVoxelObjectCount);
    }

    [Fact]
    public void LevelsFollowTheLinearListThenTheDesignersTable()
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        ILevelDatabase database = LevelServiceLocator.Instance.ActiveDatabase!;
        Assert.Same(TemplateLevelDatabase.Instance, database);
        string[] names = ShippedLevelNames();
        Assert.Equal(names.Length, database.LevelCount);
        for (int i = 0; i < database.LevelCount; i++)
        {
            Assert.Equal(names[i] + "(Clone)", loader.CurrentLevelRuntime!.Name);
            ProgressionManager.Instance.HandleLevelComplete(true);
            loader.LoadNextLevel();
            world.StepFrames(2);
        }

        // Every level won once: the level after the last virtual index comes from the designer table, at the position
        // one before the new virtual index.
        Assert.True(loader.IsInRandomLevelMode);
        for (int level = 0; level < database.LevelCount; level++)
        {
            bool tutorial = database[level].LevelType == LevelType.Tutorial;
            Assert.True(tutorial != Array.Exists(loader.RandomIndexArray!, index => index % database.LevelCount == level),
                "the designer's table lists every level but the tutorial; level " + level + (tutorial ? " is the tutorial" : " is missing"));
        }
        Assert.Equal(loader.RandomIndexArray![database.LevelCount - 1], loader.CurrentLevelIndex);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
