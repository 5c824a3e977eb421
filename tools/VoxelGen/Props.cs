namespace Dunmarrow.VoxelGen;

/// <summary>Street furniture and small props. Fences run along X; everything else faces -Y.</summary>
internal static class Props
{
    /// <summary>A white picket fence section: posts at both ends and in the middle, pickets with pointed tops
    /// between two rails. Sections placed end to end share no voxels.</summary>
    public static VoxelGrid PicketFence()
    {
        const int length = 12;
        var grid = new VoxelGrid(length, 1, 6);
        for (int x = 0; x < length; x++)
        {
            grid.Set(x, 0, 1, Palette.Trim);
            grid.Set(x, 0, 3, Palette.Trim);
            if (x % 2 == 0)
            {
                grid.Box(x, 0, 0, x, 0, 3, Palette.Trim);
                grid.Set(x, 0, 4, Palette.WallCreamShade);
            }
        }
        foreach (int x in new[] { 0, length / 2, length - 1 })
        {
            grid.Box(x, 0, 0, x, 0, 4, Palette.Trim);
            grid.Set(x, 0, 5, Palette.WallCreamShade);
        }
        return grid;
    }

    /// <summary>A rustic wooden fence: square posts and two split rails.</summary>
    public static VoxelGrid RailFence()
    {
        const int length = 12;
        var grid = new VoxelGrid(length, 1, 5);
        grid.Box(0, 0, 1, length - 1, 0, 1, Palette.WoodLight);
        grid.Box(0, 0, 3, length - 1, 0, 3, Palette.WoodLight);
        foreach (int x in new[] { 0, length / 2, length - 1 })
        {
            grid.Box(x, 0, 0, x, 0, 4, Palette.WoodDark);
        }
        return grid;
    }

    /// <summary>A street lamp: a stepped foot, a slim pole and a lantern with a warm glass.</summary>
    public static VoxelGrid LampPost()
    {
        var grid = new VoxelGrid(3, 3, 16);
        grid.Box(0, 0, 0, 2, 2, 0, Palette.SlateShade);
        grid.Box(1, 1, 1, 1, 1, 11, Palette.Slate);
        grid.Set(1, 1, 1, Palette.SlateShade);
        grid.Box(0, 0, 11, 2, 2, 11, Palette.SlateShade);
        grid.Box(0, 0, 12, 2, 2, 13, Palette.Headlight);
        foreach ((int x, int y) in new[] { (0, 0), (2, 0), (0, 2), (2, 2) })
        {
            grid.Box(x, y, 12, x, y, 13, Palette.Slate);
        }
        grid.Box(0, 0, 14, 2, 2, 14, Palette.SlateShade);
        grid.Set(1, 1, 15, Palette.Slate);
        return grid;
    }

    /// <summary>A water tower: four braced legs, a hollow banded tank with a floor and a ladder, a conical cap.</summary>
    public static VoxelGrid WaterTower()
    {
        var grid = new VoxelGrid(18, 18, 30);
        const double c = 9;
        const int legTop = 13;
        int[] corners = { 4, 13 };
        foreach (int x in corners)
        {
            foreach (int y in corners)
            {
                grid.Box(x, y, 0, x, y, legTop, Palette.WoodDark);
                grid.Set(x, y, 0, Palette.StoneShade);
            }
        }
        // Cross bracing between the legs at two heights, as horizontal beams.
        foreach (int z in new[] { 5, 10 })
        {
            grid.Ring(corners[0], corners[0], corners[1], corners[1], z, z, Palette.WoodLight);
        }
        // Tank: floor disc, banded shell, dark inside visible when torn open.
        const int tankBottom = legTop + 1, tankTop = tankBottom + 8;
        const double radius = 7.2;
        grid.Cylinder(c, c, radius, tankBottom, tankBottom, Palette.TankShade);
        grid.Cylinder(c, c, radius - 1, tankBottom, tankBottom, Palette.Interior);
        for (int z = tankBottom + 1; z <= tankTop; z++)
        {
            byte band = (z - tankBottom) % 3 == 0 ? Palette.TankShade : Palette.Tank;
            grid.Cylinder(c, c, radius, z, z, band, 1.2);
        }
        // Cap: a cone of shrinking rings, closed at the top.
        double r = radius + 0.6;
        int cap = tankTop + 1;
        while (r > 0.9)
        {
            grid.Cylinder(c, c, r, cap, cap, (cap - tankTop) % 2 == 1 ? Palette.Slate : Palette.SlateShade, 1.6);
            r -= 1.6;
            cap++;
        }
        grid.Box(8, 8, cap, 9, 9, cap, Palette.SlateShade);
        // Ladder up the front leg side.
        for (int z = 1; z <= tankTop; z += 1)
        {
            int y = z <= legTop ? 3 : 1;
            if (z % 2 == 0 || z > legTop)
            {
                grid.Set(8, y, z, Palette.MetalShade);
                grid.Set(10, y, z, Palette.MetalShade);
            }
            if (z % 2 == 1)
            {
                grid.Set(9, y, z, Palette.Metal);
            }
        }
        return grid;
    }

    /// <summary>A boulder: a lumpy blob, lighter on top, speckled.</summary>
    public static VoxelGrid Rock(ulong seed, double rx, double ry, double rz)
    {
        var random = new SeededRandom(seed);
        int size = (int)Math.Ceiling(Math.Max(rx, ry) * 2) + 4;
        var grid = new VoxelGrid(size, size, (int)Math.Ceiling(rz * 2) + 3);
        double c = size / 2.0;
        grid.Ellipsoid(c, c, rz * 0.7, rx, ry, rz, (x, y, z) => random.Chance(0.25) ? Palette.RockShade : Palette.Rock);
        grid.Ellipsoid(c + rx * 0.4, c + ry * 0.2, rz * 0.5, rx * 0.6, ry * 0.6, rz * 0.7, (x, y, z) => Palette.Rock);
        // Voxels open to the sky take the lighter stone, so the top reads as lit.
        for (int z = 0; z < grid.SizeZ; z++)
        {
            for (int y = 0; y < grid.SizeY; y++)
            {
                for (int x = 0; x < grid.SizeX; x++)
                {
                    if (grid.IsFilled(x, y, z) && !grid.IsFilled(x, y, z + 1))
                    {
                        grid.Set(x, y, z, random.Chance(0.3) ? Palette.StoneShade : Palette.Stone);
                    }
                }
            }
        }
        return grid;
    }

    /// <summary>A park bench: wooden seat and back slats on dark iron legs.</summary>
    public static VoxelGrid Bench()
    {
        const int length = 8;
        var grid = new VoxelGrid(length, 3, 5);
        foreach (int x in new[] { 1, length - 2 })
        {
            grid.Box(x, 0, 0, x, 0, 1, Palette.SlateShade);
            grid.Box(x, 2, 0, x, 2, 4, Palette.SlateShade);
        }
        grid.Box(0, 0, 2, length - 1, 1, 2, Palette.WoodLight);
        grid.Box(0, 2, 2, length - 1, 2, 2, Palette.WoodDark);
        grid.Box(0, 2, 3, length - 1, 2, 3, Palette.WoodLight);
        grid.Box(0, 2, 4, length - 1, 2, 4, Palette.WoodDark);
        grid.Box(1, 2, 3, 1, 2, 4, Palette.SlateShade);
        grid.Box(length - 2, 2, 3, length - 2, 2, 4, Palette.SlateShade);
        return grid;
    }

    /// <summary>A letterbox on a post, with its red-brown flag raised.</summary>
    public static VoxelGrid Mailbox()
    {
        var grid = new VoxelGrid(3, 5, 8);
        grid.Box(1, 2, 0, 1, 2, 4, Palette.WoodDark);
        grid.Box(0, 0, 5, 2, 4, 6, Palette.SkyBlue);
        grid.Box(0, 0, 5, 2, 4, 5, Palette.SkyBlueShade);
        grid.Box(1, 0, 7, 1, 4, 7, Palette.SkyBlue);
        grid.Box(0, 0, 5, 2, 0, 6, Palette.SkyBlueShade);
        grid.Set(1, 0, 6, Palette.Interior);
        grid.Set(2, 3, 7, Palette.TerracottaShade);
        return grid;
    }

    /// <summary>A fire hydrant: stout body on a flange, side nozzles, domed cap.</summary>
    public static VoxelGrid FireHydrant()
    {
        var grid = new VoxelGrid(5, 5, 7);
        grid.Box(1, 1, 0, 3, 3, 0, Palette.TerracottaShade);
        grid.Box(1, 1, 1, 3, 3, 4, Palette.Terracotta);
        grid.Box(1, 1, 1, 3, 3, 1, Palette.TerracottaShade);
        grid.Set(0, 2, 3, Palette.Metal);
        grid.Set(4, 2, 3, Palette.Metal);
        grid.Set(2, 0, 3, Palette.Metal);
        grid.Set(2, 4, 3, Palette.Metal);
        grid.Box(1, 1, 5, 3, 3, 5, Palette.TerracottaShade);
        grid.Set(2, 2, 6, Palette.Metal);
        return grid;
    }

    /// <summary>A round hay bale lying on its side, the wound straw showing on its ends.</summary>
    public static VoxelGrid HayBale()
    {
        var grid = new VoxelGrid(6, 8, 8);
        const double cy = 4, cz = 3.5, radius = 3.4;
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                for (int z = 0; z < 8; z++)
                {
                    double d = Math.Sqrt((y + 0.5 - cy) * (y + 0.5 - cy) + (z + 0.5 - cz) * (z + 0.5 - cz));
                    if (d <= radius)
                    {
                        bool end = x == 0 || x == 5;
                        bool ring = end && (int)Math.Round(d) % 2 == 1;
                        grid.Set(x, y, z, ring ? Palette.HayShade : end ? Palette.Hay : (x + z) % 3 == 0 ? Palette.HayShade : Palette.Hay);
                    }
                }
            }
        }
        return grid;
    }

    /// <summary>A street bin: a round body with a metal rim and a dark opening on top.</summary>
    public static VoxelGrid TrashBin()
    {
        var grid = new VoxelGrid(5, 5, 6);
        grid.Cylinder(2.5, 2.5, 2.4, 0, 4, Palette.BinGreen);
        grid.Cylinder(2.5, 2.5, 2.4, 0, 0, Palette.BinGreenShade);
        grid.Cylinder(2.5, 2.5, 2.4, 2, 2, Palette.BinGreenShade);
        grid.Cylinder(2.5, 2.5, 2.4, 5, 5, Palette.Metal);
        grid.Box(1, 1, 5, 3, 3, 5, Palette.Interior);
        return grid;
    }

    /// <summary>A traffic cone with a white band on a square dark foot.</summary>
    public static VoxelGrid TrafficCone()
    {
        var grid = new VoxelGrid(4, 4, 6);
        grid.Box(0, 0, 0, 3, 3, 0, Palette.AsphaltShade);
        grid.Box(1, 1, 1, 2, 2, 1, Palette.FireOrange);
        grid.Box(1, 1, 2, 2, 2, 2, Palette.Trim);
        grid.Box(1, 1, 3, 2, 2, 3, Palette.FireOrange);
        grid.Set(1, 1, 4, Palette.FireOrange);
        grid.Set(2, 2, 4, Palette.FireOrange);
        grid.Set(1, 2, 4, Palette.Trim);
        grid.Set(2, 1, 4, Palette.Trim);
        return grid;
    }

    /// <summary>A wooden barrel with two metal hoops and a lid.</summary>
    public static VoxelGrid Barrel()
    {
        var grid = new VoxelGrid(6, 6, 7);
        for (int z = 0; z <= 5; z++)
        {
            double r = z is 0 or 5 ? 2.4 : 2.9;
            grid.Cylinder(3, 3, r, z, z, z is 1 or 4 ? Palette.MetalShade : Palette.WoodDark);
        }
        grid.Cylinder(3, 3, 1.9, 5, 5, Palette.WoodLight);
        return grid;
    }
}
