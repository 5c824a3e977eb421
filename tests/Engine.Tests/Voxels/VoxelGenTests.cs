/*
 * Checks the .vox files in the repository's content folder rather than data made by the test.
 * RepositoryRoot finds that folder once, when the static field is initialised, and Files turns
 * each file into its own theory case. The other two tests look across files: one palette for all,
 * and full ground tiles of one size.
 */
using Xunit;

namespace Dunmarrow.Engine.Tests.Voxels;

/// <summary>The generated town models in content/Voxels as the game will load them.</summary>
public sealed class VoxelGenTests
{
    private static readonly string VoxelFolder = Path.Combine(RepositoryRoot(), "content", "Voxels");

    /// <summary>
    /// Sorted by ordinal file name, so the cases come in the same order on each machine; only the
    /// name is passed, which keeps case names free of local paths.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(VoxelFolder, "*.vox").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(path));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryModelReadsBackStandsOnTheFloorAndIsTrimmedToItsVoxels(string file)
    {
        VoxFile vox = VoxReader.Read(Path.Combine(VoxelFolder, file));

        VoxModel model = Assert.Single(vox.Models);
        Assert.NotEmpty(model.Voxels);
        // Trimmed bounds: voxels touch every face of the box, so the box centre is the model's centre in x/y
        // and its lowest layer is z = 0.
        Assert.Equal(0, model.Voxels.Min(v => v.X));
        Assert.Equal(0, model.Voxels.Min(v => v.Y));
        Assert.Equal(0, model.Voxels.Min(v => v.Z));
        Assert.Equal(model.SizeX - 1, model.Voxels.Max(v => v.X));
        Assert.Equal(model.SizeY - 1, model.Voxels.Max(v => v.Y));
        Assert.Equal(model.SizeZ - 1, model.Voxels.Max(v => v.Z));
        // Equal counts mean that no cell is listed twice.
        Assert.Equal(model.Voxels.Length, model.Voxels.Select(v => (v.X, v.Y, v.Z)).Distinct().Count());
    }

    [Fact]
    public void AllModelsShareOnePaletteAndUseOnlyItsDefinedColours()
    {
        string[] files = Directory.GetFiles(VoxelFolder, "*.vox");
        uint[] palette = VoxReader.Read(files[0]).Palette;
        // Entries past the defined colours are filled with one neutral grey; no voxel may point at them.
        uint filler = palette[255];
        foreach (string file in files)
        {
            VoxFile vox = VoxReader.Read(file);
            Assert.Equal(palette, vox.Palette);
            // The comparison is by colour value, so a defined colour equal to the filler would
            // fail here as well.
            Assert.All(vox.Models[0].Voxels, v => Assert.NotEqual(filler, vox.Palette[v.ColorIndex]));
        }
    }

    [Fact]
    public void GroundTilesAreFullFlatTilesAndTheSkinsAreThere()
    {
        foreach (string tile in new[] { "ground-grass.vox", "ground-road.vox", "ground-pavement.vox" })
        {
            VoxModel model = VoxReader.Read(Path.Combine(VoxelFolder, tile)).Models[0];
            Assert.Equal((25, 25, 1), (model.SizeX, model.SizeY, model.SizeZ));
            // With no cell repeated, 625 voxels in a 25x25x1 box leave no gap.
            Assert.Equal(25 * 25, model.Voxels.Length);
        }
        Assert.True(Directory.GetFiles(VoxelFolder, "skin-*.vox").Length >= 5, "at least five tornado skins are expected in " + VoxelFolder);
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file. A failure here
    /// surfaces as a TypeInitializationException, because the static field calls it.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? directory = new(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Tornado.sln")))
            {
                return directory.FullName;
            }
        }
        throw new DirectoryNotFoundException("no Tornado.sln above " + AppContext.BaseDirectory + "; the tests must run inside the repository");
    }
}
