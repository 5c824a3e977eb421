using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Talvane.Common.LevelManagement.Loaders;

/// <summary>Loads scene levels through the scene manager. <see cref="LoadSceneMode.Additive"/> (the default) unloads
/// the previous level scene and adds the new one, so the scene with the game's permanent objects stays;
/// <see cref="LoadSceneMode.Single"/> lets the new scene replace every loaded scene.</summary>
public sealed class SceneLevelLoader : LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneLevel, Scene?>
{
    [Setting]
    private LoadSceneMode levelSceneLoadMode = LoadSceneMode.Additive;

    private Scene? _currentLevelRuntime;

    public LoadSceneMode LevelSceneLoadMode
    {
        get => levelSceneLoadMode;
        set => levelSceneLoadMode = value;
    }

    public override SceneLevelDatabase LevelDatabase => SceneLevelDatabase.Instance;

    /// <summary>The level scene in play; null before the first load.</summary>
    public override Scene? CurrentLevelRuntime
    {
        get => _currentLevelRuntime;
        protected set => _currentLevelRuntime = value;
    }

    public override bool NeedUnloadBeforeLoad => levelSceneLoadMode switch
    {
        LoadSceneMode.Single => false,
        LoadSceneMode.Additive => true,
        _ => throw new ArgumentOutOfRangeException(nameof(LevelSceneLoadMode), levelSceneLoadMode, "SceneLevelLoader supports the Single and Additive scene load modes."),
    };

    protected override void EnsureLevelCanLoad(int levelIndex, SceneLevel level)
    {
        SceneReference? scene = level.LevelScene;
        if (scene is null || !scene.IsSet)
        {
            throw MissingContent(levelIndex, "it has no scene. Set its \"levelScene\" in SceneLevelDatabase.");
        }
        if (SceneManager.GetBuildIndexByScenePath(scene.ScenePath) < 0)
        {
            throw MissingContent(levelIndex, "its scene \"" + scene.ScenePath + "\" is not in the build list. Add it with SceneManager.AddToBuild.");
        }
    }

    protected override IEnumerator Unload(int levelIndexToLoad, SceneLevel levelInDatabaseToLoad)
    {
        Scene scene = _currentLevelRuntime!;
        DebugLogger.Info(FormattedLoaderTypeName + ": Unloading " + scene.Path);
        yield return SceneManager.UnloadSceneAsync(scene);
    }

    protected override IEnumerator Load(int levelIndexToLoad, SceneLevel levelInDatabaseToLoad)
    {
        string path = levelInDatabaseToLoad.LevelScene.ScenePath;
        DebugLogger.Info(FormattedLoaderTypeName + ": Loading " + path);
        AsyncOperation operation = SceneManager.LoadSceneAsync(path, levelSceneLoadMode);
        // Set on completion, before the new scene's objects run their first frame, so they already see their scene.
        // The operation knows the scene it made; a level named by scene name has a path that differs from the name.
        operation.Completed += done => _currentLevelRuntime = done.Scene ?? SceneManager.GetSceneByPath(path);
        yield return operation;
    }

    protected override IEnumerator Cleanup(int levelIndexToLoad, SceneLevel levelInDatabaseToLoad)
    {
        DebugLogger.Info(FormattedLoaderTypeName + ": Cleaning up");
        Resources.UnloadUnusedAssets();
        yield break;
    }

    protected override bool IsRuntimeLevelValid(Scene? runtimeLevel) => runtimeLevel is { IsLoaded: true };
}
