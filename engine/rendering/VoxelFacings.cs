using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Which facings of a voxel mesh (see <see cref="VoxelMesh.GetDirection"/>) an eye can see.</summary>
public static class VoxelFacings
{
    /// <summary>Every facing, as bits 0 to 5.</summary>
    public const int All = (1 << VoxelMesh.DirectionCount) - 1;

    /// <summary>Bit d is set when some face of facing d may be turned to <paramref name="eye"/> (in the mesh's own
    /// space): the eye lies on the outward side of that facing's bounding plane. <paramref name="planes"/> holds the
    /// six planes in facing order.</summary>
    public static int SeenFrom(Vector3 eye, ReadOnlySpan<float> planes)
    {
        if (planes.Length != VoxelMesh.DirectionCount)
        {
            throw new ArgumentException("Expected " + VoxelMesh.DirectionCount + " facing planes, got " + planes.Length + ".", nameof(planes));
        }
        int seen = 0;
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            float along = d < 2 ? eye.X : d < 4 ? eye.Y : eye.Z;
            if (d % 2 == 0 ? along > planes[d] : along < planes[d])
            {
                seen |= 1 << d;
            }
        }
        return seen;
    }
}
