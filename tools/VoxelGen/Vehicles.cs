namespace Dunmarrow.VoxelGen;

/// <summary>Cars: the front faces +Y, wheels sit on z = 0 under a body that starts at z = 1. The lowest body layer
/// is in the paint's shade, a sill line that keeps the body from reading as one flat block from above.</summary>
internal static class Vehicles
{
    /// <summary>A small hatchback: short bonnet, glass cabin with pillars, roof in the paint.</summary>
    public static VoxelGrid Hatchback(byte paint, byte paintShade)
    {
        const int width = 6, length = 10;
        var grid = new VoxelGrid(width, length, 6);
        Chassis(grid, width, length, paint, paintShade, 1, length - 2);
        // Cabin from y = 1 to 6: pillars at its corners, glass between, dark seats inside.
        const int c0 = 1, c1 = 6;
        grid.Box(0, c0, 3, width - 1, c1, 3, Palette.Glass);
        grid.Box(1, c0 + 1, 3, width - 2, c1 - 1, 3, Palette.Interior);
        foreach (int y in new[] { c0, c1 })
        {
            grid.Set(0, y, 3, paintShade);
            grid.Set(width - 1, y, 3, paintShade);
        }
        grid.Box(0, c0, 4, width - 1, c1 - 1, 4, paint);
        return grid;
    }

    /// <summary>A delivery van: a tall cargo box behind a short cab with a wide windscreen.</summary>
    public static VoxelGrid Van(byte paint, byte paintShade, byte stripe)
    {
        const int width = 6, length = 12;
        var grid = new VoxelGrid(width, length, 8);
        Chassis(grid, width, length, paint, paintShade, 1, length - 3);
        // Cargo box y 0..7, z 3..6; its core is dark so a torn-open box shows a dim load space.
        grid.Box(0, 0, 3, width - 1, 7, 6, paint);
        grid.Box(1, 1, 3, width - 2, 6, 5, Palette.Interior);
        grid.Box(0, 1, 4, 0, 6, 4, stripe);
        grid.Box(width - 1, 1, 4, width - 1, 6, 4, stripe);
        grid.Box(1, 0, 3, width - 2, 0, 5, paintShade); // rear doors
        grid.Box(width / 2 - 1, 0, 3, width / 2 - 1, 0, 5, Palette.MetalShade);
        // Cab y 8..10 with the windscreen in front and side windows.
        grid.Box(0, 8, 3, width - 1, 10, 5, paint);
        grid.Box(1, 10, 3, width - 2, 10, 4, Palette.Glass);
        grid.Box(0, 9, 3, 0, 9, 4, Palette.Glass);
        grid.Box(width - 1, 9, 3, width - 1, 9, 4, Palette.Glass);
        grid.Box(1, 8, 3, width - 2, 9, 4, Palette.Interior);
        return grid;
    }

    /// <summary>A pickup truck: cab in the middle, open bed with low sides behind.</summary>
    public static VoxelGrid Pickup(byte paint, byte paintShade)
    {
        const int width = 6, length = 12;
        var grid = new VoxelGrid(width, length, 6);
        Chassis(grid, width, length, paint, paintShade, 1, length - 3);
        grid.Ring(0, 0, width - 1, 5, 3, 3, paintShade);
        grid.Box(1, 1, 2, width - 2, 4, 2, Palette.WoodDark); // bed floor
        grid.Box(1, 1, 3, 2, 2, 3, Palette.Hay); // a crate of hay in the bed
        grid.Box(0, 6, 3, width - 1, 8, 4, paint);
        grid.Box(0, 7, 3, width - 1, 7, 3, Palette.Glass);
        grid.Box(1, 8, 3, width - 2, 8, 3, Palette.Glass);
        grid.Box(1, 6, 3, width - 2, 7, 3, Palette.Interior);
        grid.Box(1, 6, 4, width - 2, 7, 4, paint);
        return grid;
    }

    /// <summary>Wheels, two body layers, bumpers, head- and taillights. The wheels sit under rear and front axles.</summary>
    private static void Chassis(VoxelGrid grid, int width, int length, byte paint, byte paintShade, int rearAxle, int frontAxle)
    {
        grid.Box(0, 0, 1, width - 1, length - 1, 2, paint);
        grid.Box(0, 0, 1, width - 1, length - 1, 1, paintShade);
        foreach (int axle in new[] { rearAxle, frontAxle - 1 })
        {
            foreach (int x in new[] { 0, width - 1 })
            {
                grid.Box(x, axle, 0, x, axle + 1, 1, Palette.Tire);
            }
        }
        grid.Box(0, length - 1, 1, width - 1, length - 1, 1, Palette.MetalShade);
        grid.Box(0, 0, 1, width - 1, 0, 1, Palette.MetalShade);
        grid.Set(0, length - 1, 2, Palette.Headlight);
        grid.Set(width - 1, length - 1, 2, Palette.Headlight);
        grid.Set(0, 0, 2, Palette.Taillight);
        grid.Set(width - 1, 0, 2, Palette.Taillight);
    }
}
