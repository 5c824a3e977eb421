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

    private static TestWorld StartGame(bool levelScenes = false)
    {
        var world = new TestWorld();
        string resources = RepositoryResources();
        if (levelScenes)
        {
            // The scene preset lays its loader and database over the shipped modules.
            Resources.SetRoots(Path.Combine(resources, "..", "Presets", "SceneLevels"), resources);
        }
        else
        {
            Resources.SetRoots(resources);
        }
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

    /// <summary>A piece in the tornado's reach at the start is torn off on the start screen, before the play state listens
    /// for destroyed objects, and the level could never be won.</summary>
    [Fact]
    public void EveryLevelKeepsTheStartClearOfTheLargestTornadosReach()
    {
        using TestWorld world = StartGame();
        float size = 0f;
        foreach (GameDesignSettings.Upgrade<float> upgrade in GameDesignSettings.Instance.SizeUpgrades)
        {
            size = MathF.Max(size, upgrade.UpgradedValue);
        }
        float reach = PlayerBuilder.TriggerRadius * size;
        var crowded = new List<string>();
        foreach (string name in ShippedLevelNames())
        {
            LevelComposer composer = Resources.Load<GameObject>("Levels/" + name)!.GetComponent<LevelComposer>()!;
            var root = new GameObject("Start check " + name);
            LevelTemplateBuilder.BuildObjects(root.Transform, composer.layout!, composer.models!);
            foreach (VoxelObject item in root.GetComponentsInChildren<VoxelObject>())
            {
                Transform pieces = item.ParticleParent!;
                for (int i = 0; i < pieces.ChildCount; i++)
                {
                    Vector3 at = pieces.GetChild(i).Position;
                    if (new Vector2(at.X, at.Z).Length() < reach)
                    {
                        crowded.Add(name + ": " + item.Name + " at " + item.Transform.Position);
                        break;
                    }
                }
            }
            EngineObject.DestroyImmediate(root);
        }
        Assert.True(crowded.Count == 0, "within " + reach + " units of the start: " + string.Join("; ", crowded));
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
    public void TheScenePresetPlaysTheSameLevelsAsScenesAddedBesideTheGameScene()
    {
        using TestWorld world = StartGame(levelScenes: true);
        var loader = Assert.IsType<SceneLevelLoader>(LevelServiceLocator.Instance.ActiveLoader);
        Assert.Same(SceneLevelDatabase.Instance, LevelServiceLocator.Instance.ActiveDatabase);
        Assert.Equal(ShippedLevelNames().Length, SceneLevelDatabase.Instance.LevelCount);
        AssertOneLevelScene(loader, "Scenes/Levels/Tutorial");

        ProgressionManager.Instance.HandleLevelComplete(true);
        loader.LoadNextLevel();
        world.StepUntil(() => !loader.IsLoading && SceneManager.GetSceneByPath("Scenes/Levels/Tutorial") is null);
        world.StepFrames(3);
        AssertOneLevelScene(loader, "Scenes/Levels/Level01");
        GameObject level = loader.CurrentLevelRuntime!.GetRootGameObjects().Single();
        AssertPlayStateOwnsTheLevel(level);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    private static void AssertOneLevelScene(SceneLevelLoader loader, string path)
    {
        Assert.Equal(path, loader.CurrentLevelRuntime!.Path);
        var loaded = new List<string>();
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            loaded.Add(SceneManager.GetSceneAt(i).Path);
        }
        Assert.Equal(new[] { GameScene.Path, path }, loaded);
        Assert.Single(EngineObject.FindObjectsOfType<Dunmarrow.Game.World.Player>());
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
