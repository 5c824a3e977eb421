using System.Text.Json;

namespace Dunmarrow.Engine;

/// <summary>Assets and templates by resource path: JSON content files under the resource roots
/// (<c>Templates/Player</c> is <c>&lt;root&gt;/Templates/Player.json</c>) and objects registered by code. Loaded files
/// are cached per file, so loading a path twice gives the same instance. Roots and registrations belong to the
/// current engine run: a fresh run (or test world) starts with none.</summary>
public static class Resources
{
    private static ResourceSystem System => EngineSystems.Get<ResourceSystem>();

    /// <summary>The resource roots in lookup order, as full paths.</summary>
    public static IReadOnlyList<string> Roots => System.Roots;

    /// <summary>Adds a directory to search after the current roots; it must exist.</summary>
    public static void AddRoot(string directory) => System.AddRoot(directory);

    /// <summary>Replaces the roots and forgets files loaded from the old ones.</summary>
    public static void SetRoots(params string[] directories) => System.SetRoots(directories);

    /// <summary>Empty when <paramref name="path"/> is a well-formed resource path; otherwise what is wrong with it,
    /// phrased to follow the path, for settings that name a resource loaded later.</summary>
    public static string DescribePathProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return ResourcePaths.Check(path, allowEmpty: false, out _);
    }

    /// <summary>The object at <paramref name="path"/> that is (or, for a template and a component type, carries on its
    /// root) a <typeparamref name="T"/>; null when nothing there fits. Objects registered by code come first, then
    /// the roots in order. Bad content throws <see cref="ContentException"/>.</summary>
    public static T? Load<T>(string path) where T : class => (T?)System.Load(path, typeof(T));

    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return System.Load(path, type);
    }

    /// <summary>Every <typeparamref name="T"/> at <paramref name="path"/> or in the folder <paramref name="path"/> and
    /// its subfolders, over all roots (an empty path is everything): registered objects first, then root by root,
    /// each in ordinal path order.</summary>
    public static T[] LoadAll<T>(string path) where T : class
    {
        List<object> found = System.LoadAll(path, typeof(T));
        var results = new T[found.Count];
        for (int i = 0; i < results.Length; i++)
        {
            results[i] = (T)found[i];
        }
        return results;
    }

    /// <summary>Makes an asset made by code loadable (and referable from content) under <paramref name="path"/>.
    /// Registered objects take precedence over files and are never unloaded.</summary>
    public static void Register(string path, Asset asset) => System.Register(path, asset);

    /// <summary>Makes a template (a root made with <see cref="GameObject.CreateTemplate"/>) loadable under
    /// <paramref name="path"/>.</summary>
    public static void Register(string path, GameObject template) => System.Register(path, template);

    /// <summary>Names <paramref name="type"/> for <c>"$type"</c> by its simple name, ahead of the assembly scan;
    /// the way to settle an ambiguous name.</summary>
    public static void RegisterType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        System.RegisterType(type.Name, type);
    }

    public static void RegisterType(string name, Type type) => System.RegisterType(name, type);

    /// <summary>Reads values of <typeparamref name="T"/> with <paramref name="read"/> instead of field by field (for
    /// types whose content form differs from their fields, such as a colour written as "#ff8800"). Exceptions it
    /// throws become <see cref="ContentException"/>s naming the file and JSON path.</summary>
    public static void RegisterConverter<T>(Func<JsonElement, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        System.RegisterConverter(typeof(T), json => read(json));
    }

    /// <summary>Releases cached files nobody references any more, at the end of the current frame.</summary>
    public static AsyncOperation UnloadUnusedAssets() => System.RequestUnloadUnused();
}
