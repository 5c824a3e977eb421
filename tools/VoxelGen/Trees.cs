namespace Dunmarrow.VoxelGen;

/// <summary>Trees and bushes: solid canopies (a hollow crown would read as a shell once pieces fly off), lit from
/// above: the upper leaves in the light colour, the underside and a scatter of leaves in the shade.</summary>
internal static class Trees
{
    /// <summary>A round deciduous tree: a chunky trunk and a lumpy, slightly flattened crown.</summary>
    public static VoxelGrid Round(byte leaf, byte leafShade, ulong seed, double radius, int trunkHeight)
    {
        var random = new SeededRandom(seed);
        int size = (int)Math.Ceiling(radius * 2) + 6;
        var grid = new VoxelGrid(size, size, trunkHeight + (int)Math.Ceiling(radius * 2) + 4);
        double c = size / 2.0;
        Trunk(grid, (int)c - 1, (int)c - 1, trunkHeight + 2);
        double cz = trunkHeight + radius * 0.85;
        grid.Ellipsoid(c, c, cz, radius, radius, radius * 0.85, (x, y, z) =>
            z + 0.5 < cz - radius * 0.3 || random.Chance(0.18) ? leafShade : leaf);
        // Two side lumps break the perfect sphere.
        grid.Ellipsoid(c + radius * 0.55, c - radius * 0.2, cz + radius * 0.25, radius * 0.55, radius * 0.55, radius * 0.5, (x, y, z) => leaf);
        grid.Ellipsoid(c - radius * 0.5, c + radius * 0.35, cz - radius * 0.1, radius * 0.6, radius * 0.55, radius * 0.5, (x, y, z) => random.Chance(0.25) ? leafShade : leaf);
        Roughen(grid, random, 0.22);
        return grid;
    }

    /// <summary>A conifer: stacked cones narrowing upwards on a short trunk, each tier's lower rim in the shade.</summary>
    public static VoxelGrid Pine(ulong seed, double baseRadius, int tiers)
    {
        var random = new SeededRandom(seed);
        int size = (int)Math.Ceiling(baseRadius * 2) + 4;
        var grid = new VoxelGrid(size, size, 4 + tiers * 4 + 4);
        double c = size / 2.0;
        Trunk(grid, (int)c - 1, (int)c - 1, 4);
        int z0 = 2;
        for (int tier = 0; tier < tiers; tier++)
        {
            double r0 = baseRadius - tier * (baseRadius - 1.5) / tiers;
            int height = 5;
            for (int k = 0; k < height; k++)
            {
                double r = r0 * (1.0 - (double)k / height) + 0.6;
                byte color = k == 0 ? Palette.PineShade : random.Chance(0.2) ? Palette.PineShade : Palette.Pine;
                grid.Cylinder(c, c, r, z0 + k, z0 + k, color);
            }
            z0 += 3;
        }
        grid.Box((int)c - 1, (int)c - 1, z0 + 1, (int)c, (int)c, z0 + 2, Palette.Pine);
        Roughen(grid, random, 0.1);
        return grid;
    }

    /// <summary>A low bush, optionally dotted with flowers.</summary>
    public static VoxelGrid Bush(ulong seed, byte? flower)
    {
        var random = new SeededRandom(seed);
        var grid = new VoxelGrid(10, 10, 6);
        grid.Ellipsoid(5, 5, 1.6, 3.2, 2.6, 2.4, (x, y, z) => z == 0 ? Palette.LeafSageShade : random.Chance(0.25) ? Palette.LeafSageShade : Palette.LeafSage);
        Roughen(grid, random, 0.15);
        if (flower is { } bloom)
        {
            for (int z = 1; z < grid.SizeZ; z++)
            {
                for (int y = 0; y < grid.SizeY; y++)
                {
                    for (int x = 0; x < grid.SizeX; x++)
                    {
                        if (grid.IsFilled(x, y, z) && !grid.IsFilled(x, y, z + 1) && random.Chance(0.3))
                        {
                            grid.Set(x, y, z, bloom);
                        }
                    }
                }
            }
        }
        return grid;
    }

    private static void Trunk(VoxelGrid grid, int x, int y, int height)
    {
        grid.Box(x, y, 0, x + 1, y + 1, height - 1, Palette.Bark);
        grid.Box(x + 1, y, 0, x + 1, y + 1, height - 1, Palette.BarkShade);
        // Root flare at the base.
        grid.Set(x - 1, y, 0, Palette.BarkShade);
        grid.Set(x + 2, y + 1, 0, Palette.BarkShade);
        grid.Set(x, y + 2, 0, Palette.BarkShade);
    }

    /// <summary>Knocks out some outermost leaf voxels (never trunk) so the crown edge looks leafy, not turned.</summary>
    private static void Roughen(VoxelGrid grid, SeededRandom random, double share)
    {
        var knockOut = new List<(int X, int Y, int Z)>();
        for (int z = 1; z < grid.SizeZ; z++)
        {
            for (int y = 0; y < grid.SizeY; y++)
            {
                for (int x = 0; x < grid.SizeX; x++)
                {
                    byte color = grid.Get(x, y, z);
                    bool leaf = color != 0 && color != Palette.Bark && color != Palette.BarkShade;
                    if (leaf && Exposed(grid, x, y, z) >= 2 && random.Chance(share))
                    {
                        knockOut.Add((x, y, z));
                    }
                }
            }
        }
        foreach ((int x, int y, int z) in knockOut)
        {
            grid.Clear(x, y, z);
        }
    }

    private static int Exposed(VoxelGrid grid, int x, int y, int z)
    {
        int open = 0;
        open += grid.IsFilled(x - 1, y, z) ? 0 : 1;
        open += grid.IsFilled(x + 1, y, z) ? 0 : 1;
        open += grid.IsFilled(x, y - 1, z) ? 0 : 1;
        open += grid.IsFilled(x, y + 1, z) ? 0 : 1;
        open += grid.IsFilled(x, y, z + 1) ? 0 : 1;
        return open;
    }
}
