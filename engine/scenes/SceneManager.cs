namespace Dunmarrow.Engine;

/// <summary>Loads and unloads scenes of the build list. A scene is a path with a builder that creates its objects.
/// Synchronous loads happen inside the call; asynchronous ones at the start of the next frame.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineState.Current.Scenes;

    /// <summary>Adds (or replaces) a scene of the build list; its build index is its position.</summary>
    public static void AddToBuild(string path, Action<Scene> builder) => Registry.AddToBuild(path, builder);

    public static int SceneCountInBuildSettings => Registry.BuildCount;

    public static string GetScenePathByBuildIndex(int index) => Registry.GetBuildPath(index);

    public static int GetBuildIndexByScenePath(string path) => Registry.GetBuildIndex(path);

    public static int SceneCount => Registry.LoadedCount;

    public static Scene GetSceneAt(int index) => Registry.GetLoaded(index);

    public static Scene GetActiveScene() => Registry.ActiveScene;

    public static void SetActiveScene(Scene scene) => Registry.SetActive(scene);

    public static Scene? GetSceneByPath(string path) => Registry.GetByPath(path);

    public static Scene? GetSceneByName(string name) => Registry.GetByName(name);

    public static Scene LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single) => Registry.Load(path, mode);

    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Registry.Load(Registry.GetBuildPath(buildIndex), mode);

    public static AsyncOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single) => Registry.QueueLoad(path, mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Registry.QueueLoad(Registry.GetBuildPath(buildIndex), mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => Registry.QueueUnload(scene);

    public static AsyncOperation UnloadSceneAsync(string path)
    {
        Scene scene = Registry.GetByPath(path) ?? Registry.GetByName(path)
            ?? throw new ArgumentException("Scene '" + path + "' is not loaded and cannot be unloaded.", nameof(path));
        return Registry.QueueUnload(scene);
    }

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Registry.SceneLoaded += value;
        remove => Registry.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Registry.SceneUnloaded += value;
        remove => Registry.SceneUnloaded -= value;
    }
}
