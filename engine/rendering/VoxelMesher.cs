using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Turns the boxes of a static batch into a face-culled, greedily merged mesh. The boxes are laid on a
/// voxel grid whose cell is the smallest piece size on each axis; faces between filled cells are dropped, downward
/// faces at or below the ground height are dropped, and coplanar faces of one colour are merged into rectangles.
/// Pure CPU work with buffers reused between builds; one mesher per thread.</summary>
public sealed class VoxelMesher
{
    /// <summary>Beyond this many grid cells the pieces are too spread out for one grid: split the object.</summary>
    public const int MaximumCells = 8 * 1024 * 1024;

    private const ulong FaceFlag = 1UL << 32;

    private uint[] _cellColors = Array.Empty<uint>();
    private bool[] _filled = Array.Empty<bool>();
    private ulong[] _mask = Array.Empty<ulong>();

    /// <summary>Meshes <paramref name="pieces"/> into <paramref name="output"/> (cleared first). Pieces with a size
    /// of zero on some axis are skipped.</summary>
    public void Build(ReadOnlySpan<BatchPiece> pieces, float groundHeight, VoxelMesh output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        if (!MeasureGrid(pieces, out Vector3 origin, out Vector3 cell, out int sizeX, out int sizeY, out int sizeZ))
        {
            output.FinishIndices();
            return;
        }
        long cellCount = (long)sizeX * sizeY * sizeZ;
        if (cellCount > MaximumCells)
        {
            throw new InvalidOperationException("The batch's pieces span " + sizeX + "x" + sizeY + "x" + sizeZ + " grid cells of "
                + cell + "; at most " + MaximumCells + " fit one mesh. Split the object into smaller batches.");
        }
        Fill(pieces, origin, cell, sizeX, sizeY, sizeZ, (int)cellCount);
        Span<int> size = stackalloc int[3] { sizeX, sizeY, sizeZ };
        ReadOnlySpan<int> order = VoxelMesh.StorageOrder;
        for (int i = 0; i < order.Length; i++)
        {
            int direction = order[i];
            output.BeginDirection(direction);
            MeshAxis(direction / 2, direction % 2 == 0 ? +1 : -1, size, origin, cell, groundHeight, output);
        }
        output.EndDirections();
        output.FinishIndices();
    }

    /// <summary>Grid cells the build of <paramref name="pieces"/> lays out and the largest slice of them (one face
    /// mask); zeros when no piece has a size.</summary>
    public static (long Cells, long LargestSlice) MeasureCells(ReadOnlySpan<BatchPiece> pieces)
    {
        if (!MeasureGrid(pieces, out _, out _, out int sizeX, out int sizeY, out int sizeZ))
        {
            return (0, 0);
        }
        long largestSlice = Math.Max((long)sizeX * sizeY, Math.Max((long)sizeY * sizeZ, (long)sizeX * sizeZ));
        return ((long)sizeX * sizeY * sizeZ, largestSlice);
    }

    /// <summary>Makes the grid room for builds of up to <paramref name="cells"/> cells (slices of up to
    /// <paramref name="largestSlice"/>) ahead of them, so a build in play does not grow it (see
    /// <see cref="MeasureCells"/>). Larger than <see cref="MaximumCells"/> is capped: such a build fails anyway.</summary>
    public void Reserve(long cells, long largestSlice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cells);
        ArgumentOutOfRangeException.ThrowIfNegative(largestSlice);
        int gridCells = (int)Math.Min(cells, MaximumCells);
        if (_filled.Length < gridCells)
        {
            _filled = new bool[gridCells];
            _cellColors = new uint[gridCells];
        }
        int slice = (int)Math.Min(largestSlice, MaximumCells);
        if (_mask.Length < slice)
        {
            _mask = new ulong[slice];
        }
    }

    private static bool MeasureGrid(ReadOnlySpan<BatchPiece> pieces, out Vector3 origin, out Vector3 cell, out int sizeX, out int sizeY, out int sizeZ)
    {
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        cell = new Vector3(float.MaxValue);
        bool any = false;
        for (int i = 0; i < pieces.Length; i++)
        {
            Vector3 pieceSize = pieces[i].Size;
            if (!(pieceSize.X > 0f && pieceSize.Y > 0f && pieceSize.Z > 0f))
            {
                continue;
            }
            any = true;
            Vector3 half = pieceSize * 0.5f;
            min = Vector3.Min(min, pieces[i].Center - half);
            max = Vector3.Max(max, pieces[i].Center + half);
            cell = Vector3.Min(cell, pieceSize);
        }
        origin = min;
        if (!any)
        {
            sizeX = sizeY = sizeZ = 0;
            return false;
        }
        Vector3 cells = (max - min) / cell;
        sizeX = Math.Max(1, (int)MathF.Round(cells.X));
        sizeY = Math.Max(1, (int)MathF.Round(cells.Y));
        sizeZ = Math.Max(1, (int)MathF.Round(cells.Z));
        return true;
    }

    private void Fill(ReadOnlySpan<BatchPiece> pieces, Vector3 origin, Vector3 cell, int sizeX, int sizeY, int sizeZ, int cellCount)
    {
        if (_filled.Length < cellCount)
        {
            // Half as much again: a batch whose pieces spread out grows its grid a little at a time.
            int size = (int)Math.Min(MaximumCells, Math.Max(cellCount, _filled.Length + _filled.Length / 2L));
            _filled = new bool[size];
            _cellColors = new uint[size];
        }
        else
        {
            Array.Clear(_filled, 0, cellCount);
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            BatchPiece piece = pieces[i];
            Vector3 pieceSize = piece.Size;
            if (!(pieceSize.X > 0f && pieceSize.Y > 0f && pieceSize.Z > 0f))
            {
                continue;
            }
            Vector3 low = (piece.Center - pieceSize * 0.5f - origin) / cell;
            Vector3 high = (piece.Center + pieceSize * 0.5f - origin) / cell;
            int x0 = Math.Clamp((int)MathF.Round(low.X), 0, sizeX - 1);
            int y0 = Math.Clamp((int)MathF.Round(low.Y), 0, sizeY - 1);
            int z0 = Math.Clamp((int)MathF.Round(low.Z), 0, sizeZ - 1);
            int x1 = Math.Clamp((int)MathF.Round(high.X), x0 + 1, sizeX);
            int y1 = Math.Clamp((int)MathF.Round(high.Y), y0 + 1, sizeY);
            int z1 = Math.Clamp((int)MathF.Round(high.Z), z0 + 1, sizeZ);
            for (int z = z0; z < z1; z++)
            {
                for (int y = y0; y < y1; y++)
                {
                    int row = (z * sizeY + y) * sizeX;
                    for (int x = x0; x < x1; x++)
                    {
                        _filled[row + x] = true;
                        _cellColors[row + x] = piece.Color;
                    }
                }
            }
        }
    }

    /// <summary>Faces whose outward normal is <paramref name="sign"/> along <paramref name="axis"/>, slice by slice.</summary>
    private void MeshAxis(int axis, int sign, ReadOnlySpan<int> size, Vector3 origin, Vector3 cell, float groundHeight, VoxelMesh output)
    {
        int axisU = (axis + 1) % 3;
        int axisV = (axis + 2) % 3;
        int sizeAxis = size[axis];
        int sizeU = size[axisU];
        int sizeV = size[axisV];
        int maskLength = sizeU * sizeV;
        if (_mask.Length < maskLength)
        {
            _mask = new ulong[maskLength];
        }
        int strideX = 1;
        int strideY = size[0];
        int strideZ = size[0] * size[1];
        int strideAxis = axis == 0 ? strideX : axis == 1 ? strideY : strideZ;
        int strideU = axisU == 0 ? strideX : axisU == 1 ? strideY : strideZ;
        int strideV = axisV == 0 ? strideX : axisV == 1 ? strideY : strideZ;
        float cellAxis = Component(cell, axis);
        float cellU = Component(cell, axisU);
        float cellV = Component(cell, axisV);
        Vector3 unitAxis = Unit(axis);
        Vector3 unitU = Unit(axisU);
        Vector3 unitV = Unit(axisV);
        Vector3 normal = unitAxis * sign;
        // Downward faces resting on the ground are never seen; a small tolerance absorbs float rounding of positions.
        float groundTolerance = cellAxis * 1e-3f;

        for (int slice = 0; slice < sizeAxis; slice++)
        {
            float plane = Component(origin, axis) + (sign > 0 ? slice + 1 : slice) * cellAxis;
            if (axis == 1 && sign < 0 && plane <= groundHeight + groundTolerance)
            {
                continue;
            }
            int neighbour = slice + sign;
            bool neighbourInside = neighbour >= 0 && neighbour < sizeAxis;
            int sliceBase = slice * strideAxis;
            int anyFace = 0;
            for (int v = 0; v < sizeV; v++)
            {
                for (int u = 0; u < sizeU; u++)
                {
                    int index = sliceBase + u * strideU + v * strideV;
                    ulong face = 0;
                    if (_filled[index] && !(neighbourInside && _filled[index + sign * strideAxis]))
                    {
                        face = FaceFlag | _cellColors[index];
                        anyFace = 1;
                    }
                    _mask[v * sizeU + u] = face;
                }
            }
            if (anyFace == 0)
            {
                continue;
            }
            Vector3 planeOrigin = origin * (Vector3.One - unitAxis) + unitAxis * plane;
            MergeMask(sizeU, sizeV, planeOrigin, unitU * cellU, unitV * cellV, normal, sign, output);
        }
    }

    private void MergeMask(int sizeU, int sizeV, Vector3 planeOrigin, Vector3 stepU, Vector3 stepV, Vector3 normal, int sign, VoxelMesh output)
    {
        ulong[] mask = _mask;
        for (int v = 0; v < sizeV; v++)
        {
            for (int u = 0; u < sizeU;)
            {
                ulong face = mask[v * sizeU + u];
                if (face == 0)
                {
                    u++;
                    continue;
                }
                int width = 1;
                while (u + width < sizeU && mask[v * sizeU + u + width] == face)
                {
                    width++;
                }
                int height = 1;
                while (v + height < sizeV && RowMatches(mask, (v + height) * sizeU + u, width, face))
                {
                    height++;
                }
                for (int row = 0; row < height; row++)
                {
                    Array.Clear(mask, (v + row) * sizeU + u, width);
                }
                Vector3 corner = planeOrigin + stepU * u + stepV * v;
                Vector3 alongU = stepU * width;
                Vector3 alongV = stepV * height;
                uint color = (uint)(face & 0xFFFF_FFFFUL);
                if (sign > 0)
                {
                    output.AddQuad(corner, alongU, alongV, normal, color);
                }
                else
                {
                    output.AddQuad(corner, alongV, alongU, normal, color);
                }
                u += width;
            }
        }
    }

    private static bool RowMatches(ulong[] mask, int start, int width, ulong face)
    {
        for (int i = 0; i < width; i++)
        {
            if (mask[start + i] != face)
            {
                return false;
            }
        }
        return true;
    }

    private static float Component(Vector3 vector, int axis) => axis == 0 ? vector.X : axis == 1 ? vector.Y : vector.Z;

    private static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
