/*
 * Gives a test its own copy of the content to spoil, so the shipped files stay untouched. The
 * constructor copies the folders found by FindContentFolder into a fresh temporary directory, the
 * Edit methods read a file there, pass it through a callback and write it back, and Dispose
 * deletes the directory. Edits must come before the content is loaded from the copy.
 */
using System.Text.Json.Nodes;

namespace Dunmarrow.Game.Tests.Robustness;

/// <summary>A scratch copy of the shipped content folder (Resources and Voxels) in which one file can be damaged.</summary>
internal sealed class MutatedContent : IDisposable
{
    /// <summary>
    /// The GUID in the name keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public MutatedContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "dunmarrow-mutated-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(Path.Combine(ShippedContentFolder, "Resources"), Path.Combine(Root, "Resources"));
        CopyDirectory(Path.Combine(ShippedContentFolder, "Voxels"), Path.Combine(Root, "Voxels"));
    }

    /// <summary>The repository's content folder (the one holding Resources/ModuleRegistry.json).</summary>
    public static string ShippedContentFolder { get; } = FindContentFolder();

    public string Root { get; }

    public string Resources => Path.Combine(Root, "Resources");

    /// <summary>The full path of a file in the copy, from its path relative to the content folder.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// The file must hold a JSON object, since AsObject throws on anything else. The callback
    /// changes the tree in place.
    /// </summary>
    public void EditJson(string relative, Action<JsonObject> edit)
    {
        string path = PathOf(relative);
        JsonObject root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    public void EditText(string relative, Func<string, string> edit)
    {
        string path = PathOf(relative);
        File.WriteAllText(path, edit(File.ReadAllText(path)));
    }

    public void EditBytes(string relative, Func<byte[], byte[]> edit)
    {
        string path = PathOf(relative);
        File.WriteAllBytes(path, edit(File.ReadAllBytes(path)));
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }

    /// <summary>
    /// Copies recursively. File.Copy refuses to overwrite, so the target must not hold these files
    /// yet.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (string directory in Directory.GetDirectories(from))
        {
            CopyDirectory(directory, Path.Combine(to, Path.GetFileName(directory)));
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the drive root. Looking for the registry file,
    /// not just a folder called "content", passes over unrelated folders of that name.
    /// </summary>
    private static string FindContentFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Resources", "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources/ModuleRegistry.json not found above " + AppContext.BaseDirectory + ".");
    }
}
