namespace Dunmarrow.VoxelGen;

/// <summary>Flat 25x25x1 tiles for the level builder. Every pattern repeats with a period that divides 25, so
/// tiles laid edge to edge continue without seams; roads run along Y.</summary>
internal static class GroundTiles
{
    public const int Size = 25;

    public static VoxelGrid Grass(ulong seed)
    {
        var random = new SeededRandom(seed);
        var grid = new VoxelGrid(Size, Size, 1);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                double roll = random.NextDouble();
                byte color = roll < 0.18 ? Palette.GrassShade : roll < 0.3 ? Palette.GrassLight : roll < 0.308 ? Palette.FlowerPink : Palette.Grass;
                grid.Set(x, y, 0, color);
            }
        }
        return grid;
    }

    /// <summary>Two-lane asphalt: kerb stones on both edges, solid edge lines, a dashed centre line.</summary>
    public static VoxelGrid Road(ulong seed)
    {
        var random = new SeededRandom(seed);
        var grid = new VoxelGrid(Size, Size, 1);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                byte color = random.Chance(0.15) ? Palette.AsphaltShade : Palette.Asphalt;
                if (x == 0 || x == Size - 1)
                {
                    color = Palette.StoneShade;
                }
                else if (x == 2 || x == Size - 3)
                {
                    color = Palette.Marking;
                }
                else if (x == Size / 2 && y % 5 < 3)
                {
                    color = Palette.MarkingYellow;
                }
                grid.Set(x, y, 0, color);
            }
        }
        return grid;
    }

    /// <summary>The road tile with a zebra crossing across it.</summary>
    public static VoxelGrid RoadCrossing(ulong seed)
    {
        VoxelGrid grid = Road(seed);
        for (int y = 7; y <= 17; y++)
        {
            for (int x = 1; x < Size - 1; x++)
            {
                grid.Set(x, y, 0, x % 4 < 2 ? Palette.Marking : Palette.Asphalt);
            }
        }
        return grid;
    }

    /// <summary>Sidewalk slabs of 5x5 with joints, each slab a slightly different stone.</summary>
    public static VoxelGrid Pavement(ulong seed)
    {
        var random = new SeededRandom(seed);
        var grid = new VoxelGrid(Size, Size, 1);
        var slabs = new byte[5, 5];
        for (int sy = 0; sy < 5; sy++)
        {
            for (int sx = 0; sx < 5; sx++)
            {
                slabs[sx, sy] = random.Chance(0.3) ? Palette.Stone : Palette.Pavement;
            }
        }
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                bool joint = x % 5 == 0 || y % 5 == 0;
                grid.Set(x, y, 0, joint ? Palette.StoneShade : slabs[x / 5, y / 5]);
            }
        }
        return grid;
    }
}
