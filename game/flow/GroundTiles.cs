using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Flow;

/// <summary>The tiled ground of a level layout: every letter of the layout's tile map is one 5 × 5 unit tile drawn from
/// a ground model of content/Voxels (25 × 25 voxels, one thick). Tiles are scenery, not voxel objects: each kind is one
/// flat mesh of its voxels' top faces, cells of one colour merged into rectangles, shared by every tile of that kind.
/// <list type="table">
/// <item><term>g</term><description>grass</description></item>
/// <item><term>p</term><description>pavement</description></item>
/// <item><term>|</term><description>road running along z (towards the far edge)</description></item>
/// <item><term>-</term><description>road running along x</description></item>
/// <item><term>x</term><description>zebra crossing on a road along z</description></item>
/// <item><term>X</term><description>zebra crossing on a road along x</description></item>
/// </list></summary>
public static class GroundTiles
{
    public const float TileSize = 5f;
    public const string Letters = "gp|-xX";

    private const int TileVoxels = 25;

    /// <summary>The ground model and the turn about the up axis of a tile letter.</summary>
    public static (string Model, float Turn) Describe(char letter) => letter switch
    {
        'g' => ("ground-grass", 0f),
        'p' => ("ground-pavement", 0f),
        '|' => ("ground-road", 0f),
        '-' => ("ground-road", 90f),
        'x' => ("ground-road-crossing", 0f),
        'X' => ("ground-road-crossing", 90f),
        _ => throw new ArgumentOutOfRangeException(nameof(letter), letter, "Ground tile letters are " + Letters + "."),
    };

    /// <summary>Checks a layout's tile map against its ground size; the message names the row and column at fault.</summary>
    public static void Check(string[] tiles, float groundSize)
    {
        if (tiles.Length == 0)
        {
            return;
        }
        float across = groundSize / TileSize;
        if (MathF.Abs(across - MathF.Round(across)) > 1e-4f || tiles.Length != (int)MathF.Round(across))
        {
            throw new ContentValidationException("tiles", "expected " + FormatCount(across) + " rows of " + FormatCount(across)
                + " tiles to cover a groundSize of " + groundSize + " (tiles are " + TileSize + " units; make groundSize a multiple of "
                + TileSize + "), got " + tiles.Length + " rows");
        }
        for (int row = 0; row < tiles.Length; row++)
        {
            string? line = tiles[row];
            if (line is null || line.Length != tiles.Length)
            {
                throw new ContentValidationException("tiles[" + row + "]", "expected " + tiles.Length + " tile letters, got " + (line?.Length ?? 0));
            }
            for (int column = 0; column < line.Length; column++)
            {
                if (!Letters.Contains(line[column], StringComparison.Ordinal))
                {
                    throw new ContentValidationException("tiles[" + row + "][" + column + "]",
                        "expected a tile letter: g grass, p pavement, | or - road along z or x, x or X zebra crossing on a road along z or x; got '" + line[column] + "'");
                }
            }
        }
    }

    /// <summary>Centre of the tile at <paramref name="row"/> (0 = far edge) and <paramref name="column"/> (0 = left).</summary>
    public static Vector3 TileCentre(int row, int column, int count)
    {
        float half = count * TileSize * 0.5f;
        return new Vector3(-half + (column + 0.5f) * TileSize, 0f, half - (row + 0.5f) * TileSize);
    }

    /// <summary>The flat mesh of a ground model: its voxels' top faces at y = 0, centred on the origin, with the cells of
    /// one colour merged greedily into rectangles.</summary>
    public static Mesh BuildMesh(VoxModel model, uint[] palette, string name, float voxelSize)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(palette);
        if (model.SizeX != TileVoxels || model.SizeY != TileVoxels)
        {
            throw new ArgumentException("Ground model '" + name + "' is " + model.SizeX + " × " + model.SizeY
                + " voxels; ground tiles are " + TileVoxels + " × " + TileVoxels + ".", nameof(model));
        }
        // The colour seen from above in each cell (the highest voxel), -1 where the cell is empty.
        var top = new int[TileVoxels * TileVoxels];
        var height = new int[TileVoxels * TileVoxels];
        Array.Fill(top, -1);
        foreach (Voxel voxel in model.Voxels)
        {
            int cell = voxel.Y * TileVoxels + voxel.X;
            if (top[cell] < 0 || voxel.Z >= height[cell])
            {
                top[cell] = voxel.ColorIndex;
                height[cell] = voxel.Z;
            }
        }
        var vertices = new List<Vector3>();
        var colors = new List<Vector4>();
        var indices = new List<int>();
        var done = new bool[top.Length];
        float offset = TileVoxels * 0.5f;
        for (int y = 0; y < TileVoxels; y++)
        {
            for (int x = 0; x < TileVoxels; x++)
            {
                int colour = top[y * TileVoxels + x];
                if (colour < 0 || done[y * TileVoxels + x])
                {
                    continue;
                }
                int width = 1;
                while (x + width < TileVoxels && !done[y * TileVoxels + x + width] && top[y * TileVoxels + x + width] == colour)
                {
                    width++;
                }
                int depth = 1;
                while (y + depth < TileVoxels && RowMatches(top, done, x, y + depth, width, colour))
                {
                    depth++;
                }
                for (int dy = 0; dy < depth; dy++)
                {
                    for (int dx = 0; dx < width; dx++)
                    {
                        done[(y + dy) * TileVoxels + x + dx] = true;
                    }
                }
                // MagicaVoxel's depth axis is the engine's z.
                var origin = new Vector3((x - offset) * voxelSize, 0f, (y - offset) * voxelSize);
                Vector3 alongZ = Vector3.UnitZ * (depth * voxelSize);
                Vector3 alongX = Vector3.UnitX * (width * voxelSize);
                int first = vertices.Count;
                vertices.Add(origin);
                vertices.Add(origin + alongZ);
                vertices.Add(origin + alongZ + alongX);
                vertices.Add(origin + alongX);
                Vector4 color = PackedColor.Unpack(palette[colour]);
                for (int i = 0; i < 4; i++)
                {
                    colors.Add(color);
                }
                indices.Add(first);
                indices.Add(first + 1);
                indices.Add(first + 2);
                indices.Add(first);
                indices.Add(first + 2);
                indices.Add(first + 3);
            }
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name);
        mesh.SetData(vertices.ToArray(), normals, colors.ToArray(), indices.ToArray());
        return mesh;
    }

    private static bool RowMatches(int[] top, bool[] done, int x, int y, int width, int colour)
    {
        for (int dx = 0; dx < width; dx++)
        {
            int cell = y * TileVoxels + x + dx;
            if (done[cell] || top[cell] != colour)
            {
                return false;
            }
        }
        return true;
    }

    private static string FormatCount(float value) => MathF.Round(value, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
