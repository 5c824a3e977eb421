/*
 * Holds the build list of paths and builders and turns its entries into loaded scenes. Load
 * creates the scene, unloads the others in Single mode, runs the builder with _building set so
 * that new objects land in that scene, and then raises SceneLoaded. Queued operations are checked
 * when asked for but carried out by RunPending through the same Load and Unload. Objects that
 * outlive loads sit in a separate scene outside _loaded, and ActiveScene is replaced whenever its
 * scene is unloaded.
 */
namespace Dunmarrow.Engine;

/// <summary>The engine state's scenes: the build list, the loaded scenes, the active scene and queued
/// asynchronous operations (carried out at the start of the next frame).</summary>
internal sealed class SceneRegistry
{
    public const string DontDestroyOnLoadPath = "DontDestroyOnLoad";

    /// <summary>
    /// Entries are replaced in place and never removed, so a build index stays valid once given.
    /// </summary>
    private readonly List<(string Path, Action<Scene> Builder)> _buildList = new();
    private readonly List<Scene> _loaded = new();
    /// <summary>
    /// Each entry has either LoadPath or Unload set; Mode has no meaning for an unload.
    /// </summary>
    private readonly List<(AsyncOperation Operation, string? LoadPath, LoadSceneMode Mode, Scene? Unload)> _pending = new();
    /// <summary>
    /// Made on first use and kept out of _loaded, so lookups by path or name, LoadedCount and
    /// Single loads pass it by.
    /// </summary>
    private Scene? _dontDestroyOnLoad;
    private Scene? _building;

    public SceneRegistry()
    {
        // There is always an active scene, as on the host engine: objects created before any load go here.
        var untitled = new Scene("Untitled", -1);
        _loaded.Add(untitled);
        ActiveScene = untitled;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where <c>new GameObject()</c> goes: the scene being built, else the active scene.</summary>
    public Scene CreationScene => _building ?? ActiveScene;

    public int LoadedCount => _loaded.Count;

    public int BuildCount => _buildList.Count;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public Scene GetLoaded(int index) => _loaded[index];

    public void AddToBuild(string path, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(builder);
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Path == path)
            {
                _buildList[i] = (path, builder);
                return;
            }
        }
        _buildList.Add((path, builder));
    }

    public string GetBuildPath(int index)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene at build index " + index + "; the build list has " + _buildList.Count + " scene(s).");
        }
        return _buildList[index].Path;
    }

    /// <summary>
    /// Accepts a full path or its last part, and the first match wins. With "A/Game" and "B/Game"
    /// in the list, "Game" gives 0 and only "B/Game" gives 1; no match gives -1.
    /// </summary>
    public int GetBuildIndex(string path)
    {
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Path == path || NameOf(_buildList[i].Path) == path)
            {
                return i;
            }
        }
        return -1;
    }

    public Scene Load(string path, LoadSceneMode mode)
    {
        int index = RequireBuildIndex(path);
        var scene = new Scene(_buildList[index].Path, index);
        if (mode == LoadSceneMode.Single)
        {
            // The new scene becomes active first, so unloading the old ones never leaves the engine without one.
            Scene[] previous = _loaded.ToArray();
            _loaded.Add(scene);
            ActiveScene = scene;
            for (int i = previous.Length - 1; i >= 0; i--)
            {
                Unload(previous[i]);
            }
        }
        else
        {
            // An additive scene does not become active; it receives new objects only while its
            // builder runs.
            _loaded.Add(scene);
        }
        // A builder may itself load a scene; restoring the outer one afterwards sends the objects
        // it creates next to its own scene again.
        Scene? outer = _building;
        _building = scene;
        try
        {
            _buildList[index].Builder(scene);
        }
        finally
        {
            _building = outer;
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public AsyncOperation QueueLoad(string path, LoadSceneMode mode)
    {
        // Checked here so that an unknown path throws at the caller and not a frame later in
        // RunPending; Load looks the index up again.
        RequireBuildIndex(path);
        var operation = new AsyncOperation();
        _pending.Add((operation, path, mode, null));
        return operation;
    }

    public AsyncOperation QueueUnload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            throw new ArgumentException(scene + " is not loaded and cannot be unloaded.", nameof(scene));
        }
        var operation = new AsyncOperation();
        _pending.Add((operation, null, LoadSceneMode.Additive, scene));
        return operation;
    }

    /// <summary>Carries out queued loads and unloads, in the order they were asked for.</summary>
    public void RunPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        // Works on a copy and empties the queue first, so operations queued by builders or
        // callbacks during the batch wait for the next call.
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (operation, loadPath, mode, unload) in batch)
        {
            if (loadPath is not null)
            {
                operation.Scene = Load(loadPath, mode);
            }
            else if (unload is not null)
            {
                operation.Scene = unload;
                // An earlier entry may have unloaded it already: after a queued Single load, a
                // queued unload of an old scene finds nothing left to do, yet its operation still
                // finishes.
                if (unload.IsLoaded)
                {
                    Unload(unload);
                }
            }
            operation.Finish();
        }
    }

    public void SetActive(Scene scene)
    {
        // The DontDestroyOnLoad scene has IsLoaded true as well, so it needs its own test.
        if (!scene.IsLoaded || scene == _dontDestroyOnLoad)
        {
            throw new ArgumentException(scene + " is not loaded and cannot be made active.", nameof(scene));
        }
        ActiveScene = scene;
    }

    /// <summary>
    /// When the same path was loaded additively more than once, the scene loaded first is returned.
    /// </summary>
    public Scene? GetByPath(string path)
    {
        foreach (Scene scene in _loaded)
        {
            if (scene.Path == path)
            {
                return scene;
            }
        }
        return null;
    }

    public Scene? GetByName(string name)
    {
        foreach (Scene scene in _loaded)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }
        return null;
    }

    public void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.RootScene is null)
        {
            return;
        }
        _dontDestroyOnLoad ??= new Scene(DontDestroyOnLoadPath, -1);
        if (root.RootScene == _dontDestroyOnLoad)
        {
            return;
        }
        // Must come before RootScene is overwritten, or the old scene would keep the object in its
        // roots.
        root.RootScene.RemoveRoot(root);
        root.RootScene = _dontDestroyOnLoad;
        _dontDestroyOnLoad.AddRoot(root);
    }

    /// <summary>
    /// Appends to results without clearing them: loaded scenes in load order, then the
    /// DontDestroyOnLoad objects.
    /// </summary>
    public void CollectObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (Scene scene in _loaded)
        {
            Collect(scene, results, includeInactive);
        }
        if (_dontDestroyOnLoad is not null)
        {
            Collect(_dontDestroyOnLoad, results, includeInactive);
        }
    }

    /// <summary>Destroys every object of every scene, the DontDestroyOnLoad one included (end of a run).</summary>
    public void UnloadAll()
    {
        // Runs backwards because Unload removes from the list. Unloading the last scene adds a
        // fresh "Untitled" one at index 0, but the loop has ended by then, so an empty active
        // scene remains.
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            Unload(_loaded[i]);
        }
        if (_dontDestroyOnLoad is not null)
        {
            // Only the objects go; the scene itself is kept for reuse and no SceneUnloaded is
            // raised.
            DestroyRoots(_dontDestroyOnLoad);
        }
        _pending.Clear();
    }

    private void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        // Removed before the active scene is chosen, as _loaded[0] could otherwise be the scene
        // being unloaded. Handlers of SceneUnloaded run last and see the new active scene.
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : CreateUntitled();
        }
        SceneUnloaded?.Invoke(scene);
    }

    private Scene CreateUntitled()
    {
        var untitled = new Scene("Untitled", -1);
        _loaded.Add(untitled);
        return untitled;
    }

    private static void DestroyRoots(Scene scene)
    {
        // The array is a copy, so roots can leave the scene's own list while the loop destroys
        // them.
        GameObject[] roots = scene.GetRootGameObjects();
        foreach (GameObject root in roots)
        {
            EngineState.Current.Destruction.CarryOut(root);
        }
    }

    private int RequireBuildIndex(string path)
    {
        int index = GetBuildIndex(path);
        if (index < 0)
        {
            throw new ArgumentException("Scene '" + path + "' is not in the build list; add it with SceneManager.AddToBuild before loading it.", nameof(path));
        }
        return index;
    }

    private static string NameOf(string path) => path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;

    private static void Collect<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (GameObject root in scene.Roots)
        {
            // Game objects are not components, so they are gathered by a walk of their own; the
            // cast through object is needed because the compiler does not link T to GameObject.
            if (typeof(T) == typeof(GameObject))
            {
                CollectGameObjects(root, (List<GameObject>)(object)results, includeInactive);
            }
            else
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    private static void CollectGameObjects(GameObject go, List<GameObject> results, bool includeInactive)
    {
        // Ends the descent too, since nothing below an inactive object is active in the hierarchy.
        // Otherwise a parent is added before its children.
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return;
        }
        results.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            CollectGameObjects(go.Transform.GetChild(i).GameObject, results, includeInactive);
        }
    }
}
