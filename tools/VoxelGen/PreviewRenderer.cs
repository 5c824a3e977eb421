using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>Draws voxels as the game camera roughly sees them: an orthographic three-quarter view from the front
/// right and above, one flat shade per face direction (top brightest, front, then side), faces drawn far to near
/// (painter's order), which is exact for unit cubes on a grid under an orthographic camera.</summary>
internal static class PreviewRenderer
{
    public static readonly (byte R, byte G, byte B) Background = (0xEE, 0xEC, 0xE6);

    private const double Yaw = 30 * Math.PI / 180;
    private const double Elevation = 48 * Math.PI / 180;

    // Camera axes in MagicaVoxel space (Z up): right, up and the viewing direction.
    private static readonly (double X, double Y, double Z) Right = (Math.Cos(Yaw), Math.Sin(Yaw), 0);
    private static readonly (double X, double Y, double Z) Forward =
        (-Math.Sin(Yaw) * Math.Cos(Elevation), Math.Cos(Yaw) * Math.Cos(Elevation), -Math.Sin(Elevation));
    private static readonly (double X, double Y, double Z) Up =
        (-Math.Sin(Yaw) * Math.Sin(Elevation), Math.Cos(Yaw) * Math.Sin(Elevation), Math.Cos(Elevation));

    // The three faces the camera sees: top (+Z), front (-Y) and right side (+X), as corner offsets and a shade.
    private static readonly (int Dx, int Dy, int Dz, double Shade, (int X, int Y, int Z)[] Corners)[] Faces =
    {
        (0, 0, 1, 1.0, new[] { (0, 0, 1), (1, 0, 1), (1, 1, 1), (0, 1, 1) }),
        (0, -1, 0, 0.84, new[] { (0, 0, 0), (1, 0, 0), (1, 0, 1), (0, 0, 1) }),
        (1, 0, 0, 0.70, new[] { (1, 0, 0), (1, 1, 0), (1, 1, 1), (1, 0, 1) }),
    };

    public static RgbImage Render(VoxModel model, uint[] palette, int pixelsPerVoxel, int margin)
    {
        var grid = new VoxelGrid(model.SizeX, model.SizeY, model.SizeZ);
        foreach (Voxel voxel in model.Voxels)
        {
            grid.Set(voxel.X, voxel.Y, voxel.Z, voxel.ColorIndex);
        }
        return Render(grid, palette, pixelsPerVoxel, margin);
    }

    public static RgbImage Render(VoxelGrid grid, uint[] palette, int pixelsPerVoxel, int margin)
    {
        // Picture bounds from the grid's eight corners.
        double minU = double.MaxValue, maxU = double.MinValue, minV = double.MaxValue, maxV = double.MinValue;
        foreach (int cx in new[] { 0, grid.SizeX })
        {
            foreach (int cy in new[] { 0, grid.SizeY })
            {
                foreach (int cz in new[] { 0, grid.SizeZ })
                {
                    (double u, double v) = Project(cx, cy, cz, pixelsPerVoxel);
                    minU = Math.Min(minU, u);
                    maxU = Math.Max(maxU, u);
                    minV = Math.Min(minV, v);
                    maxV = Math.Max(maxV, v);
                }
            }
        }
        var image = new RgbImage((int)Math.Ceiling(maxU - minU) + margin * 2, (int)Math.Ceiling(maxV - minV) + margin * 2, Background);
        double offsetU = margin - minU, offsetV = margin - minV;

        var order = new List<(double Depth, int X, int Y, int Z)>();
        for (int z = 0; z < grid.SizeZ; z++)
        {
            for (int y = 0; y < grid.SizeY; y++)
            {
                for (int x = 0; x < grid.SizeX; x++)
                {
                    if (grid.IsFilled(x, y, z))
                    {
                        order.Add((Dot(Forward, x + 0.5, y + 0.5, z + 0.5), x, y, z));
                    }
                }
            }
        }
        // Farthest first; ties broken by position so the picture never depends on the sort's internals.
        order.Sort((a, b) =>
        {
            int byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : (a.Z, a.Y, a.X).CompareTo((b.Z, b.Y, b.X));
        });

        Span<(double X, double Y)> corners = stackalloc (double X, double Y)[4];
        foreach ((_, int x, int y, int z) in order)
        {
            uint rgba = palette[grid.Get(x, y, z)];
            foreach ((int dx, int dy, int dz, double shade, (int X, int Y, int Z)[] faceCorners) in Faces)
            {
                if (grid.IsFilled(x + dx, y + dy, z + dz))
                {
                    continue;
                }
                for (int i = 0; i < 4; i++)
                {
                    (double u, double v) = Project(x + faceCorners[i].X, y + faceCorners[i].Y, z + faceCorners[i].Z, pixelsPerVoxel);
                    corners[i] = (u + offsetU, v + offsetV);
                }
                image.FillConvex(corners, Shade(rgba, shade));
            }
        }
        return image;
    }

    private static (double U, double V) Project(double x, double y, double z, int scale) =>
        (Dot(Right, x, y, z) * scale, -Dot(Up, x, y, z) * scale);

    private static double Dot((double X, double Y, double Z) axis, double x, double y, double z) =>
        axis.X * x + axis.Y * y + axis.Z * z;

    private static (byte R, byte G, byte B) Shade(uint rgba, double shade) =>
        ((byte)Math.Round((rgba & 0xFF) * shade), (byte)Math.Round((rgba >> 8 & 0xFF) * shade), (byte)Math.Round((rgba >> 16 & 0xFF) * shade));
}
