using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>A small street laid out from the generated models, for the preview only: it shows whether houses,
/// trees, cars and props read as one town at the same scale.</summary>
internal static class TownScene
{
    public static VoxelGrid Build(IReadOnlyDictionary<string, VoxModel> models)
    {
        const int tile = GroundTiles.Size;
        var grid = new VoxelGrid(tile * 4, tile * 3, 32);
        string[] columns = { "ground-grass", "ground-pavement", "ground-road", "ground-grass" };
        for (int column = 0; column < columns.Length; column++)
        {
            for (int row = 0; row < 3; row++)
            {
                string name = column == 2 && row == 1 ? "ground-road-crossing" : columns[column];
                Stamp(grid, models[name], column * tile, row * tile, 0);
            }
        }

        // Left block: houses behind a fence, trees between them.
        Stamp(grid, models["house-twostorey"], 4, 54, 1);
        Stamp(grid, models["house-cottage"], 3, 28, 1);
        Stamp(grid, models["shop-awning"], 3, 3, 1);
        Stamp(grid, models["tree-round"], 19, 44, 1);
        Stamp(grid, models["bush-flowers"], 19, 24, 1);
        Stamp(grid, models["fence-picket"], 8, 50, 1);

        // Sidewalk: lamps, a bench, bin, hydrant, mailbox.
        Stamp(grid, models["lamp-post"], 44, 10, 1);
        Stamp(grid, models["lamp-post"], 44, 60, 1);
        Stamp(grid, models["bench"], 30, 36, 1);
        Stamp(grid, models["trash-bin"], 40, 36, 1);
        Stamp(grid, models["fire-hydrant"], 44, 28, 1);
        Stamp(grid, models["mailbox"], 30, 56, 1);

        // Road: cars in both lanes, a cone.
        Stamp(grid, models["car-hatchback"], 54, 50, 1);
        Stamp(grid, models["car-van"], 65, 8, 1);
        Stamp(grid, models["car-hatchback-blue"], 64, 58, 1);
        Stamp(grid, models["traffic-cone"], 60, 38, 1);

        // Right block: the water tower, pines, rocks, hay.
        Stamp(grid, models["water-tower"], 80, 50, 1);
        Stamp(grid, models["tree-pine"], 78, 30, 1);
        Stamp(grid, models["tree-pine-tall"], 88, 20, 1);
        Stamp(grid, models["rock-large"], 80, 5, 1);
        Stamp(grid, models["hay-bale"], 92, 6, 1);
        Stamp(grid, models["barrel"], 90, 40, 1);
        return grid;
    }

    private static void Stamp(VoxelGrid grid, VoxModel model, int x, int y, int z)
    {
        foreach (Voxel voxel in model.Voxels)
        {
            grid.Set(x + voxel.X, y + voxel.Y, z + voxel.Z, voxel.ColorIndex);
        }
    }
}
