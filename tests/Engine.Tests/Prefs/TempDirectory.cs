namespace Dunmarrow.Engine.Tests.Prefs;

/// <summary>A fresh directory under the system temp folder, removed with everything in it.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dunmarrow-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, PreferencePaths.FileName);

    public string[] CorruptFiles() => Directory.GetFiles(Path, PreferencePaths.FileName + ".corrupt-*");

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
