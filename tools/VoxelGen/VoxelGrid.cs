using Dunmarrow.Engine;

namespace Dunmarrow.VoxelGen;

/// <summary>A dense working grid a model is built in (MagicaVoxel axes: X right, Y depth, Z up; 0 = empty).
/// Builders draw with whole-voxel shapes; <see cref="ToModel"/> trims the grid to the filled cells, so every model
/// sits on z = 0 and is centred in x/y by its bounding box.</summary>
internal sealed class VoxelGrid
{
    private readonly byte[] _cells;

    public VoxelGrid(int sizeX, int sizeY, int sizeZ)
    {
        if (sizeX < 1 || sizeY < 1 || sizeZ < 1 || sizeX > 256 || sizeY > 256 || sizeZ > 256)
        {
            throw new ArgumentOutOfRangeException(nameof(sizeX), sizeX + "x" + sizeY + "x" + sizeZ + " is outside the .vox limit of 1..256 per axis");
        }
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        _cells = new byte[sizeX * sizeY * sizeZ];
    }

    public int SizeX { get; }

    public int SizeY { get; }

    public int SizeZ { get; }

    public bool Contains(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < SizeX && y < SizeY && z < SizeZ;

    public byte Get(int x, int y, int z) => Contains(x, y, z) ? _cells[Index(x, y, z)] : (byte)0;

    public bool IsFilled(int x, int y, int z) => Get(x, y, z) != 0;

    /// <summary>Sets one cell; a cell outside the grid is a builder bug, so it fails instead of being clipped.</summary>
    public void Set(int x, int y, int z, byte color)
    {
        if (!Contains(x, y, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + "," + y + "," + z + ") lies outside the " + SizeX + "x" + SizeY + "x" + SizeZ + " working grid; enlarge the grid or move the shape");
        }
        _cells[Index(x, y, z)] = color;
    }

    public void Clear(int x, int y, int z) => Set(x, y, z, 0);

    /// <summary>Changes the colour of a filled cell and leaves empty cells empty.</summary>
    public void Paint(int x, int y, int z, byte color)
    {
        if (IsFilled(x, y, z))
        {
            Set(x, y, z, color);
        }
    }

    /// <summary>Fills the box between two corners, both inclusive, in any order.</summary>
    public void Box(int x0, int y0, int z0, int x1, int y1, int z1, byte color)
    {
        for (int z = Math.Min(z0, z1); z <= Math.Max(z0, z1); z++)
        {
            for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            {
                for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
                {
                    Set(x, y, z, color);
                }
            }
        }
    }

    /// <summary>The outer ring of a rectangle, one voxel thick, on the layers z0..z1.</summary>
    public void Ring(int x0, int y0, int x1, int y1, int z0, int z1, byte color)
    {
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Set(x, y0, z, color);
                Set(x, y1, z, color);
            }
            for (int y = y0; y <= y1; y++)
            {
                Set(x0, y, z, color);
                Set(x1, y, z, color);
            }
        }
    }

    /// <summary>An upright disc stack: cells whose centre lies within <paramref name="radius"/> of (cx, cy); with a
    /// thickness only the outer shell of that width.</summary>
    public void Cylinder(double cx, double cy, double radius, int z0, int z1, byte color, double thickness = double.MaxValue)
    {
        int minX = (int)Math.Floor(cx - radius - 1);
        int maxX = (int)Math.Ceiling(cx + radius + 1);
        int minY = (int)Math.Floor(cy - radius - 1);
        int maxY = (int)Math.Ceiling(cy + radius + 1);
        for (int z = z0; z <= z1; z++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                for (int x = minX; x <= maxX; x++)
                {
                    double distance = Math.Sqrt(Square(x + 0.5 - cx) + Square(y + 0.5 - cy));
                    if (distance <= radius && distance > radius - thickness)
                    {
                        Set(x, y, z, color);
                    }
                }
            }
        }
    }

    /// <summary>Every cell whose centre lies inside the ellipsoid; the colour is asked per cell. The ground cuts the
    /// shape: nothing is drawn below z = 0, so a blob centred low sits flat on the floor.</summary>
    public void Ellipsoid(double cx, double cy, double cz, double rx, double ry, double rz, Func<int, int, int, byte> color)
    {
        for (int z = Math.Max(0, (int)Math.Floor(cz - rz)); z <= (int)Math.Ceiling(cz + rz); z++)
        {
            for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            {
                for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
                {
                    double d = Square((x + 0.5 - cx) / rx) + Square((y + 0.5 - cy) / ry) + Square((z + 0.5 - cz) / rz);
                    if (d <= 1.0)
                    {
                        Set(x, y, z, color(x, y, z));
                    }
                }
            }
        }
    }

    /// <summary>True when the cell is filled and at least one of its six neighbours is empty.</summary>
    public bool IsSurface(int x, int y, int z) =>
        IsFilled(x, y, z) && (!IsFilled(x - 1, y, z) || !IsFilled(x + 1, y, z) || !IsFilled(x, y - 1, z)
            || !IsFilled(x, y + 1, z) || !IsFilled(x, y, z - 1) || !IsFilled(x, y, z + 1));

    public int CountFilled()
    {
        int count = 0;
        foreach (byte cell in _cells)
        {
            if (cell != 0)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The filled cells trimmed to their bounding box, listed z, then y, then x, so the same grid always
    /// writes the same bytes.</summary>
    public VoxModel ToModel(string name)
    {
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxY = -1, maxZ = -1;
        for (int z = 0; z < SizeZ; z++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                for (int x = 0; x < SizeX; x++)
                {
                    if (_cells[Index(x, y, z)] != 0)
                    {
                        minX = Math.Min(minX, x);
                        minY = Math.Min(minY, y);
                        minZ = Math.Min(minZ, z);
                        maxX = Math.Max(maxX, x);
                        maxY = Math.Max(maxY, y);
                        maxZ = Math.Max(maxZ, z);
                    }
                }
            }
        }
        if (maxX < 0)
        {
            throw new InvalidOperationException("model '" + name + "' has no voxels; its builder drew nothing");
        }
        var voxels = new List<Voxel>();
        for (int z = minZ; z <= maxZ; z++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                for (int x = minX; x <= maxX; x++)
                {
                    byte color = _cells[Index(x, y, z)];
                    if (color != 0)
                    {
                        voxels.Add(new Voxel((byte)(x - minX), (byte)(y - minY), (byte)(z - minZ), color));
                    }
                }
            }
        }
        return new VoxModel(maxX - minX + 1, maxY - minY + 1, maxZ - minZ + 1, voxels.ToArray());
    }

    private static double Square(double value) => value * value;

    private int Index(int x, int y, int z) => (z * SizeY + y) * SizeX + x;
}
