/*
 * Locates the game's content folder by walking up from the test binaries and lists the files in it
 * for the tests. The folder is looked up once, when the class is first used, and each listing
 * reads the disk again.
 */
namespace Dunmarrow.Engine.Tests.Robustness;

/// <summary>The real content files the game ships, found above the test's output folder.</summary>
internal static class ShippedFiles
{
    public static string ContentFolder { get; } = FindContentFolder();

    public static string[] VoxelModels()
    {
        string[] files = Directory.GetFiles(Path.Combine(ContentFolder, "Voxels"), "*.vox");
        // Directory order is not guaranteed. Sorting keeps an index drawn from a seeded random on
        // the same model everywhere.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public static string[] ResourceFiles()
    {
        string[] files = Directory.GetFiles(Path.Combine(ContentFolder, "Resources"), "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static string FindContentFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            // Requiring a known file inside skips any other folder that happens to be called
            // "content" on the way up.
            if (File.Exists(Path.Combine(candidate, "Resources", "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources/ModuleRegistry.json not found above " + AppContext.BaseDirectory + ".");
    }
}
