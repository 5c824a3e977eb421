/*
 * Checks how levels stored as scenes are loaded, unloaded and refused. Each test hands a database,
 * a loader and a setup callback to LevelTestWorld; the callback registers the scenes and loads the
 * game scene. A load request returns while the load is still running, so tests step the world
 * until IsLoading clears and only then look at the outcome. They compare the list of loaded
 * scenes, the recorder's started and completed lines, and the log messages.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Levels;

public class SceneLevelLoaderTests
{
    /// <summary>
    /// The position in this array is the level index: Meadow is 0, Harbour 1 and Village 2.
    /// </summary>
    private static readonly string[] LevelScenes = { "Levels/Meadow", "Levels/Harbour", "Levels/Village" };

    /// <summary>
    /// Paths are not checked against the build list here, which lets a test describe a level whose
    /// scene cannot be loaded.
    /// </summary>
    private static SceneLevelDatabase Database(params string[] paths)
    {
        var levels = new SceneLevel[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            levels[i] = new SceneLevel(new SceneReference(paths[i]));
        }
        return new SceneLevelDatabase { Levels = levels };
    }

    /// <summary>The game scene (the permanent objects) is loaded; each level scene holds one object named after it.</summary>
    private static void BuildScenes()
    {
        // The factory only runs when its scene is loaded, so registering a level scene creates no
        // objects yet.
        SceneManager.AddToBuild("Scenes/Game", static _ => new GameObject("Player"));
        foreach (string path in LevelScenes)
        {
            SceneManager.AddToBuild(path, static scene => new GameObject(scene.Name + " ground"));
        }
        SceneManager.LoadScene("Scenes/Game");
    }

    /// <summary>
    /// Lists paths in the scene manager's own order. Tests compare that order too, so the game
    /// scene has to come before the level scene.
    /// </summary>
    private static List<string> LoadedScenePaths()
    {
        var paths = new List<string>();
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            paths.Add(SceneManager.GetSceneAt(i).Path);
        }
        return paths;
    }

    [Fact]
    public void Additive_load_runs_across_frames_and_adds_exactly_one_level_scene()
    {
        var loader = new SceneLevelLoader { LevelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear };
        using var world = new LevelTestWorld(Database(LevelScenes), loader, BuildScenes);
        // Drops the messages from setup, because the whole Info list is compared at the end.
        world.Logs.Clear();

        loader.LoadFirstLevel();
        // The call returns with the load in progress: only the started line exists, and both
        // indices are still -1.
        Assert.True(loader.IsLoading);
        Assert.Equal(new[] { "started -1->0 reload False virtual -1->0 [loading True, index -1, virtual -1]" }, world.Recorder.Lines);
        world.World.StepUntil(() => !loader.IsLoading, 10);

        // The completed line is recorded when the index is already 0 but IsLoading is still true.
        // Code reacting to completion sees the new level and a loader that is still busy.
        Assert.Equal("completed -1->0 reload False virtual -1->0 Level_0 [loading True, index 0, virtual 0]", world.Recorder.Lines[^1]);
        Assert.Equal(new[] { "Scenes/Game", "Levels/Meadow" }, LoadedScenePaths());
        Assert.Equal("Levels/Meadow", loader.CurrentLevelRuntime!.Path);
        Assert.Equal(new[]
        {
            "SceneLevelLoader (base): Skipping unload because previousLevelIndex is -1.",
            "SceneLevelLoader: Loading Levels/Meadow",
            "SceneLevelLoader: Cleaning up",
        }, world.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void Additive_next_level_unloads_the_previous_level_scene_and_keeps_the_game_scene()
    {
        var loader = new SceneLevelLoader { LevelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear };
        using var world = new LevelTestWorld(Database(LevelScenes), loader, BuildScenes);
        loader.LoadFirstLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);
        // Both references are taken before the next load, because CurrentLevelRuntime will then
        // point to the Harbour scene.
        Scene meadow = loader.CurrentLevelRuntime!;
        GameObject meadowGround = meadow.GetRootGameObjects()[0];
        world.Logs.Clear();

        loader.LoadNextLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);

        Assert.False(meadow.IsLoaded);
        // Unloading the scene also destroys the objects in it.
        Assert.False(meadowGround.IsPresent());
        Assert.Equal(new[] { "Scenes/Game", "Levels/Harbour" }, LoadedScenePaths());
        Assert.Equal("Levels/Harbour", loader.CurrentLevelRuntime!.Path);
        // The unload message comes first, so the old level is gone before the new one starts to
        // load.
        Assert.Equal("SceneLevelLoader: Unloading Levels/Meadow", world.Logs.Messages(LogLevel.Info).First());
        Assert.Equal(1, loader.VirtualCurrentLevelIndex);
    }

    [Fact]
    public void A_second_request_while_a_scene_load_runs_is_refused_and_changes_nothing()
    {
        var loader = new SceneLevelLoader { LevelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear };
        using var world = new LevelTestWorld(Database(LevelScenes), loader, BuildScenes);
        loader.LoadFirstLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);
        loader.LoadNextLevel();
        // One frame puts the Harbour load in progress, so the next two requests arrive in the
        // middle of it.
        world.World.Step();
        Assert.True(loader.IsLoading);

        // Both requests return normally; each refusal shows only as one logged error.
        loader.LoadNextLevel();
        loader.ReloadCurrentLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);
        // The extra frames would reveal a refused request that had been queued and started late.
        world.World.StepFrames(3);

        Assert.Equal(new[]
        {
            "SceneLevelLoader (base): Already loading a level! Ignoring load request.",
            "SceneLevelLoader (base): Already loading a level! Ignoring load request.",
        }, world.Logs.Messages(LogLevel.Error));
        Assert.Equal(1, loader.CurrentLevelIndex);
        Assert.Equal(1, loader.VirtualCurrentLevelIndex);
        Assert.Equal(new[] { "Scenes/Game", "Levels/Harbour" }, LoadedScenePaths());
        // Two loads give a started and a completed line each; the refused requests add none.
        Assert.Equal(4, world.Recorder.Lines.Count);
    }

    [Fact]
    public void Single_mode_skips_the_unload_step_and_replaces_every_loaded_scene()
    {
        var loader = new SceneLevelLoader { LevelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear, LevelSceneLoadMode = LoadSceneMode.Single };
        using var world = new LevelTestWorld(Database(LevelScenes), loader, BuildScenes);
        loader.LoadFirstLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);
        // Single mode removes the game scene as well, so permanent objects placed there do not
        // survive the first level load.
        Assert.Equal(new[] { "Levels/Meadow" }, LoadedScenePaths());
        world.Logs.Clear();

        loader.LoadNextLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);

        // Loading in this mode replaces the loaded scenes by itself, so the loader reports that no
        // separate unload is needed.
        Assert.Equal("SceneLevelLoader (base): Skipping unload because the loader specified it doesn't need an unload call.", world.Logs.Messages(LogLevel.Info).First());
        Assert.Equal(new[] { "Levels/Harbour" }, LoadedScenePaths());
        Assert.Same(SceneManager.GetActiveScene(), loader.CurrentLevelRuntime);
        Assert.Equal("completed 0->1 reload False virtual 0->1 Level_1 [loading True, index 1, virtual 1]", world.Recorder.Lines[^1]);
    }

    [Fact]
    public void Level_scene_objects_see_their_scene_as_the_current_level_on_their_first_frame()
    {
        var loader = new SceneLevelLoader();
        // Filled by the probe inside the level scene; it stays null if the probe never starts.
        Scene? seen = null;
        using var world = new LevelTestWorld(Database("Levels/Probe"), loader, () =>
        {
            BuildScenes();
            // The callback is assigned while the scene is being built, so it is in place when
            // OnStart runs.
            SceneManager.AddToBuild("Levels/Probe", scene => new GameObject("probe").AddComponent<SceneProbe>().Seen = s => seen = s);
        });
        loader.LoadFirstLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);
        Assert.NotNull(seen);
        Assert.Same(loader.CurrentLevelRuntime, seen);
    }

    [Fact]
    public void A_level_scene_missing_from_the_build_list_is_refused_naming_level_and_path()
    {
        var loader = new SceneLevelLoader { LevelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear };
        // Levels/Lost is in the database as level 1, but BuildScenes never registers it.
        using var world = new LevelTestWorld(Database("Levels/Meadow", "Levels/Lost"), loader, BuildScenes);
        loader.LoadFirstLevel();
        world.World.StepUntil(() => !loader.IsLoading, 10);

        // The exception leaves LoadNextLevel directly and not in a later frame. The check comes
        // before the unload, so the player keeps the Meadow level.
        var error = Assert.Throws<TalvaneCommonException>(loader.LoadNextLevel);
        // Gives a half-started load the chance to show itself before the state is checked.
        world.World.StepFrames(2);

        Assert.Equal("SceneLevelLoader: Cannot load level 1 (Level_1): its scene \"Levels/Lost\" is not in the build list. Add it with SceneManager.AddToBuild.", error.Message);
        Assert.False(loader.IsLoading);
        Assert.Equal(0, loader.CurrentLevelIndex);
        Assert.Equal(new[] { "Scenes/Game", "Levels/Meadow" }, LoadedScenePaths());
        Assert.True(loader.CurrentLevelRuntime!.IsLoaded);
    }

    [Fact]
    public void Unsupported_load_mode_is_an_argument_out_of_range_error()
    {
        // The cast puts a value into the enum that the loader does not handle. Setting it is
        // accepted; reading NeedUnloadBeforeLoad throws.
        var loader = new SceneLevelLoader { LevelSceneLoadMode = (LoadSceneMode)7 };
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.NeedUnloadBeforeLoad);
        // A loader with default settings does ask for an unload first.
        Assert.True(new SceneLevelLoader().NeedUnloadBeforeLoad);
    }

    /// <summary>
    /// Reports, from its first frame, which scene the active loader calls the current level. The
    /// cast means it works only while a SceneLevelLoader is active.
    /// </summary>
    private sealed class SceneProbe : Behaviour
    {
        public Action<Scene?>? Seen;

        protected override void OnStart() => Seen?.Invoke(((SceneLevelLoader)Common.LevelManagement.LevelServiceLocator.Instance.ActiveLoader!).CurrentLevelRuntime);
    }
}
