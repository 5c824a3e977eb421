using System.Runtime.InteropServices;

namespace Dunmarrow.Engine;

/// <summary>A loaded scene: a named set of root game objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string path, int buildIndex)
    {
        Path = path;
        BuildIndex = buildIndex;
        IsLoaded = true;
    }

    /// <summary>The path in the build list, for example "Scenes/Game"; the name is its last part.</summary>
    public string Path { get; }

    public string Name => Path.Contains('/') ? Path[(Path.LastIndexOf('/') + 1)..] : Path;

    /// <summary>Position in the build list, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    /// <summary>Appends the root objects to <paramref name="results"/> without allocating a new array.</summary>
    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go)
    {
        int index = IndexFromBothEnds(go);
        if (index >= 0)
        {
            _roots.RemoveAt(index);
        }
    }

    /// <summary>The roots that come and go in play (shed pieces, projectiles) are the latest of the thousands a wrecked
    /// town leaves at the root, and a scene's unload takes them from the first: a search from the front took 20-40 us
    /// for one shed piece, and List.LastIndexOf loads every root it passes.</summary>
    private int IndexFromBothEnds(GameObject go)
    {
        ReadOnlySpan<GameObject> roots = CollectionsMarshal.AsSpan(_roots);
        for (int front = 0, back = roots.Length - 1; front <= back; front++, back--)
        {
            if (ReferenceEquals(roots[back], go))
            {
                return back;
            }
            if (ReferenceEquals(roots[front], go))
            {
                return front;
            }
        }
        return -1;
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => "Scene '" + Path + "'";
}
