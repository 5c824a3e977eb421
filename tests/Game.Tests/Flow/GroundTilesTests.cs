/*
 * Tests the ground in two halves: the mesh built from one voxel tile, and the letter map that lays
 * tiles out. The mesh test reads real .vox models, turns each quad back into the grid cells it
 * covers and counts them, so it holds for any way of merging cells into quads. The map tests need
 * no files and call Check and TileCentre directly.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Xunit;

namespace Dunmarrow.Game.Tests.Flow;

/// <summary>Ground tiles: a tile mesh covers its model's cells exactly once in their colours, with far fewer quads than
/// cells, and a layout's tile map must cover its ground.</summary>
public sealed class GroundTilesTests
{
    /// <summary>
    /// Searches upwards from the test binaries' folder, so the models are read from the
    /// repository's content.
    /// </summary>
    private static string VoxelFile(string model)
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Voxels", model + ".vox");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("content/Voxels/" + model + ".vox not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("ground-grass")]
    [InlineData("ground-road")]
    [InlineData("ground-road-crossing")]
    [InlineData("ground-pavement")]
    public void ATileMeshCoversEveryCellOnceInItsColour(string model)
    {
        VoxFile vox = VoxReader.Read(VoxelFile(model));
        VoxModel tile = vox.Models[0];
        Mesh mesh = GroundTiles.BuildMesh(tile, vox.Palette, model, 0.2f);

        // Keyed by the model's X and Y; the model's Y runs along the mesh's Z, which is why the
        // loops below pair y with Z.
        var colourAt = new Dictionary<(int, int), Vector4>();
        foreach (Voxel voxel in tile.Voxels)
        {
            colourAt[(voxel.X, voxel.Y)] = PackedColor.Unpack(vox.Palette[voxel.ColorIndex]);
        }
        var covered = new int[25, 25];
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        ReadOnlySpan<Vector4> colors = mesh.Colors;
        int quads = vertices.Length / 4;
        for (int q = 0; q < quads; q++)
        {
            // Vertices 0 and 2 of a quad are taken as opposite corners. Min and Max make it
            // irrelevant which of them comes first.
            Vector3 min = Vector3.Min(vertices[q * 4], vertices[q * 4 + 2]);
            Vector3 max = Vector3.Max(vertices[q * 4], vertices[q * 4 + 2]);
            Assert.Equal(0f, min.Y);
            for (int x = Cell(min.X); x < Cell(max.X); x++)
            {
                for (int y = Cell(min.Z); y < Cell(max.Z); y++)
                {
                    covered[x, y]++;
                    // The first vertex's colour stands for the whole quad, so a quad merged across
                    // two colours fails on one of its cells.
                    Assert.Equal(colourAt[(x, y)], colors[q * 4]);
                }
            }
        }
        // A 0 is a hole in the ground and a 2 is an overlap; both fail.
        foreach (int count in covered)
        {
            Assert.Equal(1, count);
        }
        Assert.True(quads < tile.Voxels.Length / 2, model + ": " + quads + " quads for " + tile.Voxels.Length + " cells");
        Assert.All(mesh.Normals.ToArray(), normal => Assert.Equal(Vector3.UnitY, normal));
    }

    /// <summary>
    /// Turns a mesh coordinate into a cell edge on a 25-cell tile centred on the origin: -2.5 gives
    /// 0 and 2.5 gives 25. Rounding absorbs float error, which a plain cast would turn into the
    /// neighbouring cell.
    /// </summary>
    private static int Cell(float coordinate) => (int)MathF.Round(coordinate / 0.2f + 12.5f);

    /// <summary>
    /// A tile is 5 units wide (25 cells of 0.2), so a 10-unit ground needs two rows of two, and 12
    /// cannot be matched. An empty map passes at any size. The expected field narrows from the map
    /// to the row to the letter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "gg", "g-" }, 10f, null)]
    [InlineData(new string[0], 33f, null)]
    [InlineData(new[] { "gg" }, 10f, "tiles")]
    [InlineData(new[] { "gg", "g" }, 10f, "tiles[1]")]
    [InlineData(new[] { "gg", "gq" }, 10f, "tiles[1][1]")]
    [InlineData(new[] { "gg", "gg" }, 12f, "tiles")]
    public void ATileMapMustCoverTheGroundWithKnownLetters(string[] tiles, float groundSize, string? field)
    {
        if (field is null)
        {
            GroundTiles.Check(tiles, groundSize);
            return;
        }
        ContentValidationException error = Assert.Throws<ContentValidationException>(() => GroundTiles.Check(tiles, groundSize));
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void TilesArePlacedRowByRowFromTheFarEdge()
    {
        // Two tiles a side span -5 to 5, so the first centre is at x -2.5 and z 2.5; later rows
        // move towards negative z.
        Assert.Equal(new Vector3(-2.5f, 0f, 2.5f), GroundTiles.TileCentre(0, 0, 2));
        Assert.Equal(new Vector3(2.5f, 0f, -2.5f), GroundTiles.TileCentre(1, 1, 2));
    }
}
