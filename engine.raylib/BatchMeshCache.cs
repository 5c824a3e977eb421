using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>GPU meshes of the static batches (voxel objects): rebuilt when a batch's version changes, in place when
/// the new mesh fits the buffers (they are allocated with spare room, since damage adds faces), dropped when the batch
/// is gone.</summary>
internal sealed class BatchMeshCache : IDisposable
{
    /// <summary>One batch's GPU chunks and where its quads of each facing lie (see <see cref="VoxelMesh.GetDirection"/>;
    /// stored in <see cref="VoxelMesh.StorageOrder"/>).</summary>
    internal sealed class Entry
    {
        public int Version = int.MinValue;
        public int LastSeenFrame;
        public readonly List<GpuMesh> Chunks = new();
        public int QuadCount;
        public readonly int[] DirectionStart = new int[VoxelMesh.DirectionCount];
        public readonly int[] DirectionEnd = new int[VoxelMesh.DirectionCount];
        public readonly float[] DirectionPlane = new float[VoxelMesh.DirectionCount];
    }

    private readonly Dictionary<StaticBatchRoot, Entry> _entries = new();
    private readonly List<StaticBatchRoot> _stale = new();
    private readonly VoxelMesher _mesher = new();
    private readonly VoxelMesh _mesh = new();

    public int RebuildsThisFrame { get; private set; }

    public double RebuildMillisecondsThisFrame { get; private set; }

    public void BeginFrame()
    {
        RebuildsThisFrame = 0;
        RebuildMillisecondsThisFrame = 0;
    }

    /// <summary>The chunks to draw for a visible batch, rebuilt first when it changed.</summary>
    public Entry Get(in StaticBatchDrawItem item, int frame)
    {
        if (!_entries.TryGetValue(item.Root, out Entry? entry))
        {
            entry = new Entry();
            _entries.Add(item.Root, entry);
        }
        entry.LastSeenFrame = frame;
        if (entry.Version != item.Version)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Rebuild(item.Root, entry);
            entry.Version = item.Version;
            RebuildsThisFrame++;
            RebuildMillisecondsThisFrame += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return entry;
    }

    /// <summary>Frees the meshes of batches that were destroyed or not drawn for a while.</summary>
    public void Trim(int frame)
    {
        foreach ((StaticBatchRoot root, Entry entry) in _entries)
        {
            if (!root.IsPresent() || frame - entry.LastSeenFrame > 600)
            {
                _stale.Add(root);
            }
        }
        foreach (StaticBatchRoot root in _stale)
        {
            foreach (GpuMesh chunk in _entries[root].Chunks)
            {
                chunk.Dispose();
            }
            _entries.Remove(root);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            foreach (GpuMesh chunk in entry.Chunks)
            {
                chunk.Dispose();
            }
        }
        _entries.Clear();
    }

    private void Rebuild(StaticBatchRoot root, Entry entry)
    {
        root.BuildMesh(_mesher, _mesh);
        entry.QuadCount = _mesh.QuadCount;
        for (int d = 0; d < VoxelMesh.DirectionCount; d++)
        {
            (int first, int quads, float plane) = _mesh.GetDirection(d);
            entry.DirectionStart[d] = first;
            entry.DirectionEnd[d] = first + quads;
            entry.DirectionPlane[d] = plane;
        }
        int chunks = _mesh.ChunkCount;
        for (int c = 0; c < chunks; c++)
        {
            (int first, int vertices, int quads) = _mesh.GetChunk(c);
            if (c < entry.Chunks.Count && entry.Chunks[c].VertexCapacity < vertices)
            {
                entry.Chunks[c].Dispose();
                entry.Chunks.RemoveAt(c);
            }
            if (c >= entry.Chunks.Count)
            {
                // Room for half as many faces again: a damaged object shows more faces than an intact one.
                int capacity = Math.Min(VoxelMesh.MaximumQuadsPerChunk, Math.Max(16, quads + quads / 2));
                entry.Chunks.Insert(c, GpuMesh.ForQuads(capacity));
            }
            entry.Chunks[c].SetQuads(_mesh.Positions.Slice(first, vertices), _mesh.Normals.Slice(first, vertices), _mesh.Colors.Slice(first, vertices));
        }
        for (int c = entry.Chunks.Count - 1; c >= chunks; c--)
        {
            entry.Chunks[c].Dispose();
            entry.Chunks.RemoveAt(c);
        }
    }
}
