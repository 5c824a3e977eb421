namespace Dunmarrow.Engine;

/// <summary>One model of a voxel file: its grid size and its filled cells. Coordinates are as the file stores them
/// (MagicaVoxel: X right, Y depth, Z up); <see cref="VoxFile"/> users convert to the engine's Y-up world.</summary>
public sealed class VoxModel
{
    public VoxModel(int sizeX, int sizeY, int sizeZ, Voxel[] voxels)
    {
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        Voxels = voxels;
    }

    public int SizeX { get; }

    public int SizeY { get; }

    public int SizeZ { get; }

    public Voxel[] Voxels { get; }
}

/// <summary>A filled cell: its position in the model's grid and its palette index (1-255).</summary>
public readonly record struct Voxel(byte X, byte Y, byte Z, byte ColorIndex);
