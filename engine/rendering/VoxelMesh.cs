using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The output of <see cref="VoxelMesher"/>: quads as four vertices each (positions, normals, packed RGBA
/// colours), split into chunks of at most <see cref="MaximumQuadsPerChunk"/> quads so every chunk fits 16-bit indices.
/// Chunk c holds vertices [c × 4 × MaximumQuadsPerChunk, ...); its triangles are the first 6 × (its quads) entries of
/// <see cref="Indices"/>, relative to the chunk's first vertex (every chunk shares the same pattern).
/// The arrays are reused between builds and grow to the largest build.</summary>
public sealed class VoxelMesh
{
    /// <summary>65,532 vertices: the most whole quads under the 65,535-vertex limit of 16-bit indices.</summary>
    public const int MaximumQuadsPerChunk = Mesh.MaximumVertexCount / 4;

    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _normals = new Vector3[256];
    private uint[] _colors = new uint[256];
    private ushort[] _indices = Array.Empty<ushort>();
    private readonly int[] _directionStart = new int[DirectionCount];
    private readonly int[] _directionEnd = new int[DirectionCount];
    private readonly float[] _directionPlane = new float[DirectionCount];
    private int _openDirection = -1;

    /// <summary>Quads are grouped by the way they face; directions are numbered +X, -X, +Y, -Y, +Z, -Z (local space)
    /// and stored in <see cref="StorageOrder"/>.</summary>
    public const int DirectionCount = 6;

    /// <summary>The order the directions' quads are stored in: +X, -Z, +Y, -X, +Z, -Y. An eye above and behind an
    /// object (the game's view) sees +Y, -Z and one of ±X, which are then neighbours, so the seen quads are one
    /// contiguous range and one draw; only a view from above towards -Z with +X seen takes two.</summary>
    public static ReadOnlySpan<int> StorageOrder => StorageOrderValues;

    // A field, not a collection expression: a debug build made a new array on every read (each batch build and draw).
    private static readonly int[] StorageOrderValues = [0, 5, 2, 1, 4, 3];

    public int QuadCount { get; private set; }

    public int VertexCount => QuadCount * 4;

    public int ChunkCount => (QuadCount + MaximumQuadsPerChunk - 1) / MaximumQuadsPerChunk;

    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, VertexCount);

    public ReadOnlySpan<Vector3> Normals => new(_normals, 0, VertexCount);

    /// <summary>Vertex colours, bytes R, G, B, A in memory (see <see cref="PackedColor"/>).</summary>
    public ReadOnlySpan<uint> Colors => new(_colors, 0, VertexCount);

    /// <summary>Triangle indices of the largest chunk, chunk-relative (0, 1, 2, 0, 2, 3, then +4 per quad).</summary>
    public ReadOnlySpan<ushort> Indices => new(_indices, 0, Math.Min(QuadCount, MaximumQuadsPerChunk) * 6);

    /// <summary>The vertex range of chunk <paramref name="index"/> and how many quads it holds.</summary>
    public (int FirstVertex, int VertexCount, int QuadCount) GetChunk(int index)
    {
        if ((uint)index >= (uint)ChunkCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The mesh has " + ChunkCount + " chunks.");
        }
        int firstQuad = index * MaximumQuadsPerChunk;
        int quads = Math.Min(MaximumQuadsPerChunk, QuadCount - firstQuad);
        return (firstQuad * 4, quads * 4, quads);
    }

    /// <summary>The quads facing <paramref name="direction"/> (see <see cref="DirectionCount"/>) and the plane that
    /// bounds them: for a positive direction the smallest coordinate on its axis of any such face, for a negative one
    /// the largest. An eye on the far side of that plane sees none of them.</summary>
    public (int FirstQuad, int QuadCount, float Plane) GetDirection(int direction)
    {
        if ((uint)direction >= DirectionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Face directions are 0 to " + (DirectionCount - 1) + ".");
        }
        int first = _directionStart[direction];
        return (first, _directionEnd[direction] - first, _directionPlane[direction]);
    }

    /// <summary>Quads the arrays hold before a build has to grow them.</summary>
    public int QuadCapacity => _positions.Length / 4;

    /// <summary>Makes room for <paramref name="quads"/> quads ahead of the builds that need it (growing in a build
    /// costs its frame a copy of everything built so far).</summary>
    public void Reserve(int quads)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(quads);
        if (quads > QuadCapacity)
        {
            int size = quads * 4;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        EnsureIndices(quads);
    }

    internal void Clear()
    {
        QuadCount = 0;
        Array.Clear(_directionStart);
        Array.Clear(_directionEnd);
        Array.Clear(_directionPlane);
        _openDirection = -1;
    }

    /// <summary>Ends the open direction and starts the quads of <paramref name="direction"/> (each direction once, in
    /// <see cref="StorageOrder"/>).</summary>
    internal void BeginDirection(int direction)
    {
        EndDirections();
        _directionStart[direction] = QuadCount;
        _directionPlane[direction] = direction % 2 == 0 ? float.MaxValue : float.MinValue;
        _openDirection = direction;
    }

    /// <summary>Ends the open direction.</summary>
    internal void EndDirections()
    {
        if (_openDirection >= 0)
        {
            _directionEnd[_openDirection] = QuadCount;
            _openDirection = -1;
        }
    }

    /// <summary>Adds corners o, o+u, o+u+v, o+v; cross(u, v) must point along <paramref name="normal"/>.</summary>
    internal void AddQuad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, uint color)
    {
        int vertex = QuadCount * 4;
        if (vertex + 4 > _positions.Length)
        {
            int size = _positions.Length * 2;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        _positions[vertex] = origin;
        _positions[vertex + 1] = origin + u;
        _positions[vertex + 2] = origin + u + v;
        _positions[vertex + 3] = origin + v;
        for (int i = 0; i < 4; i++)
        {
            _normals[vertex + i] = normal;
            _colors[vertex + i] = color;
        }
        int direction = DirectionOf(normal);
        float plane = direction < 2 ? origin.X : direction < 4 ? origin.Y : origin.Z;
        _directionPlane[direction] = direction % 2 == 0 ? MathF.Min(_directionPlane[direction], plane) : MathF.Max(_directionPlane[direction], plane);
        QuadCount++;
    }

    private static int DirectionOf(Vector3 normal)
    {
        if (normal.X != 0f)
        {
            return normal.X > 0f ? 0 : 1;
        }
        if (normal.Y != 0f)
        {
            return normal.Y > 0f ? 2 : 3;
        }
        return normal.Z > 0f ? 4 : 5;
    }

    internal void FinishIndices() => EnsureIndices(QuadCount);

    private void EnsureIndices(int quadCount)
    {
        int quads = Math.Min(quadCount, MaximumQuadsPerChunk);
        int have = _indices.Length / 6;
        if (have >= quads)
        {
            return;
        }
        int capacity = Math.Min(MaximumQuadsPerChunk, Math.Max(quads, have * 2));
        var indices = new ushort[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            int i = q * 6;
            ushort first = (ushort)(q * 4);
            indices[i] = first;
            indices[i + 1] = (ushort)(first + 1);
            indices[i + 2] = (ushort)(first + 2);
            indices[i + 3] = first;
            indices[i + 4] = (ushort)(first + 2);
            indices[i + 5] = (ushort)(first + 3);
        }
        _indices = indices;
    }
}
