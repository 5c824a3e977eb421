namespace Dunmarrow.Engine;

/// <summary>Resource paths are relative to a resource root, use '/' between folders and name no extension
/// ("Templates/Player"). They come from content files too, so anything that could leave the root is refused.</summary>
internal static class ResourcePaths
{
    public const string Extension = ".json";

    /// <summary>The canonical form of <paramref name="path"/>, or an <see cref="ArgumentException"/> naming what is wrong.</summary>
    public static string Normalize(string path, bool allowEmpty)
    {
        ArgumentNullException.ThrowIfNull(path);
        string problem = Check(path, allowEmpty, out string normalized);
        if (problem.Length > 0)
        {
            throw new ArgumentException("Resource path \"" + path + "\" " + problem, nameof(path));
        }
        return normalized;
    }

    /// <summary>Empty when the path is acceptable; otherwise what is wrong with it, phrased to follow the path.</summary>
    public static string Check(string path, bool allowEmpty, out string normalized)
    {
        normalized = path.Trim('/');
        if (normalized.Length == 0)
        {
            return allowEmpty ? string.Empty : "is empty: name a resource such as \"Templates/Player\".";
        }
        if (normalized.IndexOfAny(ForbiddenCharacters) >= 0)
        {
            return "must use '/' between folders and contain no '\\', ':', '#' or control characters.";
        }
        if (normalized.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
        {
            return "must be given without the \"" + Extension + "\" extension.";
        }
        foreach (string segment in normalized.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length != segment.Length)
            {
                return "has an empty, '.', '..' or space-padded folder name; paths stay inside the resource roots.";
            }
        }
        return string.Empty;
    }

    /// <summary>The last segment: the name given to a loaded asset or template.</summary>
    public static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> itself or lies under it.</summary>
    public static bool IsInFolder(string path, string folder)
        => folder.Length == 0
           || string.Equals(path, folder, StringComparison.Ordinal)
           || (path.Length > folder.Length && path[folder.Length] == '/' && path.StartsWith(folder, StringComparison.Ordinal));

    private static readonly char[] ForbiddenCharacters = BuildForbidden();

    private static char[] BuildForbidden()
    {
        var characters = new List<char> { '\\', ':', '#' };
        for (char c = '\0'; c < ' '; c++)
        {
            characters.Add(c);
        }
        return characters.ToArray();
    }
}
