namespace Dunmarrow.VoxelGen;

/// <summary>Houses and shops. Walls are two voxels thick, the outer layer in the wall colour and the inner layer
/// dark, over a floor: when the tornado tears pieces off, the inside shows as a dim room instead of the facade
/// colour. The front faces -Y (towards the game camera).</summary>
internal static class Buildings
{
    /// <summary>A one-storey cottage with a pitched roof (ridge along X, the slopes face front and back), a
    /// chimney, a front door under a small canopy and windows on every side.</summary>
    public static VoxelGrid Cottage(byte wall, byte wallShade, byte roof, byte roofShade)
    {
        const int width = 14, depth = 12, wallTop = 5;
        var grid = new VoxelGrid(width + 4, depth + 6, 20);
        int ox = 2, oy = 2;
        Shell(grid, ox, oy, width, depth, wallTop, wall);
        int roofTop = PitchedRoofAlongX(grid, ox, oy, width, depth, wallTop, wall, wallShade, roof, roofShade);

        // Door in the middle of the front with a stone step and a little canopy.
        Door(grid, ox + width / 2 - 1, oy, 2, 3);
        grid.Box(ox + width / 2 - 2, oy - 1, 0, ox + width / 2 + 1, oy - 1, 0, Palette.Stone);
        grid.Box(ox + width / 2 - 2, oy - 1, 4, ox + width / 2 + 1, oy - 1, 4, roofShade);

        // Windows: two on the front, one each side of the back and on both gable ends.
        Window(grid, ox + 2, oy, 2, 2, 2, Face.Front);
        Window(grid, ox + width - 4, oy, 2, 2, 2, Face.Front);
        Window(grid, ox + 3, oy + depth - 1, 2, 2, 2, Face.Back);
        Window(grid, ox + width - 5, oy + depth - 1, 2, 2, 2, Face.Back);
        Window(grid, ox, oy + depth / 2 - 1, 2, 2, 2, Face.Left);
        Window(grid, ox + width - 1, oy + depth / 2 - 1, 2, 2, 2, Face.Right);

        // Chimney on the back slope.
        int cx = ox + width - 4, cy = oy + depth - 4;
        grid.Box(cx, cy, wallTop + 1, cx + 1, cy + 1, roofTop + 1, Palette.Stone);
        grid.Box(cx, cy, roofTop + 2, cx + 1, cy + 1, roofTop + 2, Palette.StoneShade);
        return grid;
    }

    /// <summary>A two-storey house: gable to the front (ridge along Y), a trim band between the storeys, a second
    /// floor inside and a porch roof over the door.</summary>
    public static VoxelGrid TwoStorey(byte wall, byte wallShade, byte roof, byte roofShade)
    {
        const int width = 12, depth = 12, wallTop = 9;
        var grid = new VoxelGrid(width + 4, depth + 6, 24);
        int ox = 2, oy = 2;
        Shell(grid, ox, oy, width, depth, wallTop, wall);

        // Upper floor and the band that shows it outside.
        grid.Box(ox + 2, oy + 2, 5, ox + width - 3, oy + depth - 3, 5, Palette.WoodDark);
        grid.Ring(ox, oy, ox + width - 1, oy + depth - 1, 5, 5, Palette.Trim);
        PitchedRoofAlongY(grid, ox, oy, width, depth, wallTop, wall, wallShade, roof, roofShade);

        Door(grid, ox + 2, oy, 2, 3);
        grid.Box(ox + 1, oy - 1, 0, ox + 4, oy - 1, 0, Palette.Stone);
        grid.Box(ox + 1, oy - 2, 4, ox + 4, oy - 1, 4, roofShade);
        Window(grid, ox + width - 5, oy, 3, 2, 2, Face.Front);
        for (int i = 0; i < 2; i++)
        {
            Window(grid, ox + 2 + i * 6, oy, 2, 7, 2, Face.Front);
            Window(grid, ox + 2 + i * 6, oy + depth - 1, 2, 7, 2, Face.Back);
            Window(grid, ox + 2 + i * 6, oy + depth - 1, 2, 2, 2, Face.Back);
            Window(grid, ox, oy + 2 + i * 6, 2, 2 + i * 5, 2, Face.Left);
            Window(grid, ox + width - 1, oy + 2 + i * 6, 2, 2 + (1 - i) * 5, 2, Face.Right);
        }
        // Attic window in the front gable.
        grid.Box(ox + width / 2 - 1, oy, wallTop + 2, ox + width / 2, oy, wallTop + 3, Palette.Glass);
        return grid;
    }

    /// <summary>A corner shop: flat roof behind a parapet, a wide shop window, a striped awning over the front and
    /// a sign board on the parapet.</summary>
    public static VoxelGrid Shop(byte wall, byte wallShade, byte stripe, byte stripeShade)
    {
        const int width = 16, depth = 11, wallTop = 6;
        var grid = new VoxelGrid(width + 4, depth + 8, 14);
        int ox = 2, oy = 4;
        Shell(grid, ox, oy, width, depth, wallTop, wall);

        // Flat roof, parapet with a darker cap, a roof vent.
        grid.Box(ox + 1, oy + 1, wallTop, ox + width - 2, oy + depth - 2, wallTop, Palette.StoneShade);
        grid.Ring(ox, oy, ox + width - 1, oy + depth - 1, wallTop + 1, wallTop + 1, wallShade);
        grid.Box(ox + 10, oy + 5, wallTop + 1, ox + 12, oy + 7, wallTop + 2, Palette.Metal);
        grid.Box(ox + 10, oy + 5, wallTop + 2, ox + 12, oy + 7, wallTop + 2, Palette.MetalShade);

        // Sign board standing on the front parapet, its lettering a row of dots in the awning colour.
        grid.Box(ox + 3, oy - 1, wallTop, ox + width - 4, oy - 1, wallTop + 2, Palette.Trim);
        for (int x = ox + 5; x <= ox + width - 6; x += 2)
        {
            grid.Set(x, oy - 1, wallTop + 1, stripeShade);
        }

        // Shop window and door on the front, small windows round the sides and back.
        Window(grid, ox + 2, oy, 7, 1, 3, Face.Front);
        Door(grid, ox + 11, oy, 2, 4);
        Window(grid, ox + 3, oy + depth - 1, 3, 2, 2, Face.Back);
        Window(grid, ox + width - 6, oy + depth - 1, 3, 2, 2, Face.Back);
        Window(grid, ox, oy + 4, 3, 2, 2, Face.Left);
        Window(grid, ox + width - 1, oy + 4, 3, 2, 2, Face.Right);

        // Awning: stripes running outwards and down from above the window, ending in a straight valance.
        for (int x = ox + 1; x <= ox + width - 2; x++)
        {
            bool light = (x - ox - 1) / 2 % 2 == 0;
            for (int step = 0; step < 3; step++)
            {
                grid.Set(x, oy - 1 - step, 5 - step, light ? Palette.Trim : stripe);
            }
            grid.Set(x, oy - 3, 2, light ? Palette.WallCreamShade : stripeShade);
        }
        return grid;
    }

    private enum Face
    {
        Front,
        Back,
        Left,
        Right,
    }

    /// <summary>Floor, two-thick walls (outer wall colour, inner dark) from z = 1 to wallTop, a stone plinth.</summary>
    private static void Shell(VoxelGrid grid, int ox, int oy, int width, int depth, int wallTop, byte wall)
    {
        int x1 = ox + width - 1, y1 = oy + depth - 1;
        grid.Box(ox, oy, 0, x1, y1, 0, Palette.WoodDark);
        grid.Ring(ox, oy, x1, y1, 0, 0, Palette.StoneShade);
        grid.Ring(ox, oy, x1, y1, 1, wallTop, wall);
        grid.Ring(ox + 1, oy + 1, x1 - 1, y1 - 1, 1, wallTop, Palette.Interior);
        // Corner posts in trim colour frame the facade.
        for (int z = 1; z <= wallTop; z++)
        {
            grid.Set(ox, oy, z, Palette.Trim);
            grid.Set(x1, oy, z, Palette.Trim);
            grid.Set(ox, y1, z, Palette.Trim);
            grid.Set(x1, y1, z, Palette.Trim);
        }
    }

    /// <summary>A 45-degree staircase roof with one voxel of overhang, ridge along X; gable ends filled in the wall
    /// colour. Alternate rows use the shade colour so the tiles read. Returns the ridge layer.</summary>
    private static int PitchedRoofAlongX(VoxelGrid grid, int ox, int oy, int width, int depth, int wallTop, byte wall, byte wallShade, byte roof, byte roofShade)
    {
        int y0 = oy - 1, y1 = oy + depth;
        int top = wallTop;
        for (int k = 0; y0 + k <= y1 - k; k++)
        {
            int z = wallTop + 1 + k;
            top = z;
            byte front = k % 2 == 0 ? roof : roofShade;
            byte back = roofShade;
            for (int x = ox - 1; x <= ox + width; x++)
            {
                grid.Set(x, y0 + k, z, front);
                grid.Set(x, y1 - k, z, back);
            }
            // Gable triangles, two thick like the walls below.
            for (int y = y0 + k + 1; y <= y1 - k - 1; y++)
            {
                grid.Set(ox, y, z, k % 2 == 0 ? wall : wallShade);
                grid.Set(ox + width - 1, y, z, k % 2 == 0 ? wall : wallShade);
                if (y > y0 + k + 1 && y < y1 - k - 1)
                {
                    grid.Set(ox + 1, y, z, Palette.Interior);
                    grid.Set(ox + width - 2, y, z, Palette.Interior);
                }
            }
        }
        return top;
    }

    /// <summary>The same roof turned: ridge along Y, slopes to the left and right, gable to the front.</summary>
    private static void PitchedRoofAlongY(VoxelGrid grid, int ox, int oy, int width, int depth, int wallTop, byte wall, byte wallShade, byte roof, byte roofShade)
    {
        int x0 = ox - 1, x1 = ox + width;
        for (int k = 0; x0 + k <= x1 - k; k++)
        {
            int z = wallTop + 1 + k;
            for (int y = oy - 1; y <= oy + depth; y++)
            {
                grid.Set(x0 + k, y, z, k % 2 == 0 ? roof : roofShade);
                grid.Set(x1 - k, y, z, roofShade);
            }
            for (int x = x0 + k + 1; x <= x1 - k - 1; x++)
            {
                grid.Set(x, oy, z, k % 2 == 0 ? wall : wallShade);
                grid.Set(x, oy + depth - 1, z, k % 2 == 0 ? wall : wallShade);
                if (x > x0 + k + 1 && x < x1 - k - 1)
                {
                    grid.Set(x, oy + 1, z, Palette.Interior);
                    grid.Set(x, oy + depth - 2, z, Palette.Interior);
                }
            }
        }
    }

    private static void Door(VoxelGrid grid, int x, int y, int width, int height)
    {
        grid.Box(x, y, 1, x + width - 1, y, height, Palette.Door);
        grid.Box(x - 1, y, height + 1, x + width, y, height + 1, Palette.Trim);
    }

    /// <summary>A glass pane set into the outer wall layer with a trim sill below; width runs along the face.</summary>
    private static void Window(VoxelGrid grid, int x, int y, int width, int bottom, int height, Face face)
    {
        for (int i = 0; i < width; i++)
        {
            (int wx, int wy) = face is Face.Front or Face.Back ? (x + i, y) : (x, y + i);
            for (int z = bottom; z < bottom + height; z++)
            {
                grid.Set(wx, wy, z, z == bottom + height - 1 ? Palette.GlassShade : Palette.Glass);
            }
            grid.Set(wx, wy, bottom - 1, Palette.Trim);
        }
    }
}
