using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>GPU meshes of the static batches (voxel objects): rebuilt when a batch's version changes, in place when
/// the new mesh fits the buffers (they are allocated with spare room, since damage adds faces), dropped when the batch
/// is gone. <see cref="Reserve"/> sizes everything a level's batches need when they appear (entries, mesh objects, the
/// mesher's buffers), so batches coming into view or being rebuilt in play allocate no managed memory.</summary>
internal sealed class BatchMeshCache : IDisposable
{
    /// <summary>One batch's GPU chunks and where its quads of each facing lie (see <see cref="VoxelMesh.GetDirection"/>;
    /// stored in <see cref="VoxelMesh.StorageOrder"/>).</summary>
    internal sealed class Entry
    {
        public int Version = int.MinValue;
        public int LastSeenFrame;
        public readonly List<GpuMesh> Chunks = new(2);
        public int QuadCount;
        public readonly int[] DirectionStart = new int[VoxelMesh.DirectionCount];
        public readonly int[] DirectionEnd = new int[VoxelMesh.DirectionCount];
        public readonly float[] DirectionPlane = new float[VoxelMesh.DirectionCount];
    }

    private readonly Dictionary<StaticBatchRoot, Entry> _entries = new();
    private readonly List<StaticBatchRoot> _stale = new();
    private readonly VoxelMesher _mesher = new();
    private readonly VoxelMesh _mesh = new();
    private readonly Stack<Entry> _spareEntries = new();
    private readonly Stack<GpuMesh> _spareChunks = new();

    /// <summary>Mesh room for this many quads per piece of the largest batch: an intact voxel object merges to well
    /// under one quad a piece, a shredded one shows a little more than one (its thin walls opened up on both sides).</summary>
    internal const int ReservedQuadsPerPiece = 3;

    /// <summary>Spare mesh objects beyond one per batch, for batches that outgrow one chunk.</summary>
    private const int SpareChunksBeyondBatches = 8;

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
            entry = _spareEntries.Count > 0 ? _spareEntries.Pop() : new Entry();
            entry.Version = int.MinValue;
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

    /// <summary>Makes room for <paramref name="batches"/> (a level's, when they appear) to come into view and be
    /// rebuilt without allocating: an entry and a mesh object for each batch not seen yet, room in the tables, and
    /// the mesher's grid and mesh arrays for the largest of them (see <see cref="ReservedQuadsPerPiece"/>). A batch
    /// beyond all that still works; its first build then allocates.</summary>
    public void Reserve(ReadOnlySpan<StaticBatchRoot> batches)
    {
        int unseen = 0;
        int largestPieces = 0;
        long largestCells = 0;
        long largestSlice = 0;
        for (int i = 0; i < batches.Length; i++)
        {
            StaticBatchRoot root = batches[i];
            if (!_entries.ContainsKey(root))
            {
                unseen++;
            }
            largestPieces = Math.Max(largestPieces, root.PieceCount);
            (long cells, long slice) = VoxelMesher.MeasureCells(root.GetPieces());
            largestCells = Math.Max(largestCells, cells);
            largestSlice = Math.Max(largestSlice, slice);
        }
        _entries.EnsureCapacity(_entries.Count + unseen);
        _stale.EnsureCapacity(_entries.Count + unseen);
        // Room for every entry to come back here when its batch goes.
        _spareEntries.EnsureCapacity(_entries.Count + unseen);
        while (_spareEntries.Count < unseen)
        {
            _spareEntries.Push(new Entry());
        }
        int chunks = unseen + SpareChunksBeyondBatches;
        // Room for every chunk of every entry to come back here when the entries go.
        _spareChunks.EnsureCapacity(_spareChunks.Count + _entries.Count + chunks);
        while (_spareChunks.Count < chunks)
        {
            _spareChunks.Push(GpuMesh.Empty());
        }
        _mesher.Reserve(largestCells, largestSlice);
        _mesh.Reserve((int)Math.Min((long)largestPieces * ReservedQuadsPerPiece, int.MaxValue / 4));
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
        for (int i = 0; i < _stale.Count; i++)
        {
            StaticBatchRoot root = _stale[i];
            Entry entry = _entries[root];
            // The GPU memory goes; the objects wait for the next batch that comes into view.
            for (int c = 0; c < entry.Chunks.Count; c++)
            {
                entry.Chunks[c].Release();
                _spareChunks.Push(entry.Chunks[c]);
            }
            entry.Chunks.Clear();
            _entries.Remove(root);
            _spareEntries.Push(entry);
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
        while (_spareChunks.Count > 0)
        {
            _spareChunks.Pop().Dispose();
        }
        _spareEntries.Clear();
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
            // Room for half as many faces again: a damaged object shows more faces than an intact one.
            int capacity = Math.Min(VoxelMesh.MaximumQuadsPerChunk, Math.Max(16, quads + quads / 2));
            if (c >= entry.Chunks.Count)
            {
                GpuMesh chunk = _spareChunks.Count > 0 ? _spareChunks.Pop() : GpuMesh.Empty();
                chunk.AllocateQuads(capacity);
                entry.Chunks.Add(chunk);
            }
            else if (entry.Chunks[c].VertexCapacity < vertices)
            {
                // Outgrown: the same object gets bigger buffers.
                entry.Chunks[c].AllocateQuads(capacity);
            }
            entry.Chunks[c].SetQuads(_mesh.Positions.Slice(first, vertices), _mesh.Normals.Slice(first, vertices), _mesh.Colors.Slice(first, vertices));
        }
        for (int c = entry.Chunks.Count - 1; c >= chunks; c--)
        {
            entry.Chunks[c].Release();
            _spareChunks.Push(entry.Chunks[c]);
            entry.Chunks.RemoveAt(c);
        }
    }
}
