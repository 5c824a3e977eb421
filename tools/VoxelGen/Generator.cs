using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>Builds every model of the catalog into .vox bytes, holding each to its piece budget and to the game's
/// own reader.</summary>
internal static class Generator
{
    public static IReadOnlyList<GeneratedModel> BuildAll()
    {
        uint[] palette = Palette.ToVoxPalette();
        var results = new List<GeneratedModel>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (ModelEntry entry in ModelCatalog.All)
        {
            if (!names.Add(entry.Name))
            {
                throw new InvalidOperationException("two catalog entries are named '" + entry.Name + "'; file names must be unique");
            }
            VoxModel model = entry.Build().ToModel(entry.Name);
            int count = model.Voxels.Length;
            if (count < entry.MinVoxels || count > entry.MaxVoxels)
            {
                throw new InvalidOperationException(entry.Name + " has " + count + " voxels, outside its budget of " + entry.MinVoxels + ".." + entry.MaxVoxels + "; change its builder or its budget in ModelCatalog");
            }
            byte[] bytes = VoxWriter.Write(new VoxFile(new[] { model }, palette, 150));
            VoxReader.Read(bytes, entry.Name + ".vox"); // the game's reader must accept every file we ship
            results.Add(new GeneratedModel(entry, model, bytes));
        }
        return results;
    }
}
