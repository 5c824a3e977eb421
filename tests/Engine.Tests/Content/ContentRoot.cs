namespace Dunmarrow.Engine.Tests.Content;

/// <summary>A temporary resource root for one test: write content files by resource path, deleted on dispose.</summary>
public sealed class ContentRoot : IDisposable
{
    public ContentRoot()
    {
        Directory = Path.Combine(Path.GetTempPath(), "dunmarrow-content-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    /// <summary>Writes <paramref name="json"/> as the file of <paramref name="resourcePath"/>; single quotes become
    /// double quotes so fixtures read cleanly in C#.</summary>
    public ContentRoot Write(string resourcePath, string json)
    {
        string file = FileOf(resourcePath);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json.Replace('\'', '"'));
        return this;
    }

    public string FileOf(string resourcePath) => Path.Combine(Directory, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public void Dispose()
    {
        if (System.IO.Directory.Exists(Directory))
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
    }
}
