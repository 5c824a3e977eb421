/*
 * Plays the shipped game scene through a test world. StartGame boots it, then the tests drive it
 * with taps from Input.Feed or with level changes through ProgressionManager and the loader.
 * Frames are stepped after each action so that its effects have landed before they are asserted. A
 * result is reported with HandleLevelComplete before the loader is asked for the next level or a
 * reload, and the level object is then read from the loader again because the old one has been
 * replaced. Each test ends by requiring an empty error log.
 */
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

    /// <summary>
    /// Resource roots and the build's scene list must be in place before Start, which boots from
    /// them. The caller owns the returned world and disposes it.
    /// </summary>
    private static TestWorld StartGame()
    {
        var world = new TestWorld();
        Resources.SetRoots(RepositoryResources());
        SceneManager.AddToBuild(GameScene.Path, GameScene.Build);
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        // Gives the first level time to load and its state machine time to enter its first state,
        // since the tests read CurrentLevelRuntime straight away.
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
        // Each round checks that its step is the active one, then taps to finish it. With three
        // steps StepIndex reads 0, 1 and 2, and the third tap moves the machine on to play.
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

    /// <summary>
    /// Both cases end on Level01. Without reload it replaces the won tutorial; with reload it is
    /// then lost and replaces its own earlier copy, which has the same name and the same kinds of
    /// objects.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelLoadedInPlaceOfAnotherCountsOnlyItsOwnObjectsAndPlayer(bool reload)
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        ProgressionManager.Instance.HandleLevelComplete(true);
        loader.LoadNextLevel();
        world.StepFrames(2);
        if (reload)
        {
            ProgressionManager.Instance.HandleLevelComplete(false);
            loader.ReloadCurrentLevel();
            world.StepFrames(2);
        }

        GameObject level = loader.CurrentLevelRuntime!;
        Assert.Equal("Level01(Clone)", level.Name);
        // Searches the whole world and not just the level, so a player left behind by the replaced
        // level makes this fail.
        Dunmarrow.Game.World.Player player = Assert.Single(EngineObject.FindObjectsOfType<Dunmarrow.Game.World.Player>());
        LevelPlayState play = level.GetComponentInChildren<LevelPlayState>(true)!;
        // The play state's own count must match the objects under this level's root. Objects of
        // the replaced level counted by mistake would make it larger.
        Assert.Equal(level.GetComponentsInChildren<VoxelObject>().Length, play.InitialVoxelObjectCount);

        // Pieces caught by this level's tornado are this level's experience.
        Input.Feed.Tap(Input.MouseLeftPointerId, new Vector2(270f, 600f));
        world.StepFrames(3);
        Assert.IsType<LevelPlayState>(level.GetComponentInChildren<StateMachine>()!.CurrentState);
        // Feeds a capture to the tornado of the player found above; the frames after it let the
        // experience reach the model.
        Dunmarrow.Game.Tests.Player.PlayerFixture.Capture(player.Tornados[0].TornadoPhysic);
        world.StepFrames(2);
        Assert.True(LevelPlayState.TornadoModel!.Xp >= 1f, "a capture by the level's own tornado gives experience");
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void LevelsFollowTheLinearListThenTheDesignersTable()
    {
        using TestWorld world = StartGame();
        var loader = Assert.IsType<TemplateLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        ILevelDatabase database = LevelServiceLocator.Instance.ActiveDatabase!;
        Assert.Same(TemplateLevelDatabase.Instance, database);
        // The order matters: entry i is the level expected after i wins.
        string[] names = { "Tutorial", "Level01", "Level02", "Level03" };
        Assert.Equal(names.Length, database.LevelCount);
        // Each round checks the current level, wins it and loads the next. The fourth win
        // therefore loads a level beyond the linear list, which is checked after the loop.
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
        // With four levels the new virtual index is 4, so entry 3 of the table must name the level
        // now loaded.
        Assert.Equal(loader.RandomIndexArray![database.LevelCount - 1], loader.CurrentLevelIndex);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
