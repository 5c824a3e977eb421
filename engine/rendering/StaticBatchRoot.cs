using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Marks an object whose descendant renderers (a voxel object's pieces: many small cubes of one mesh with
/// their own colours) are drawn as one merged mesh in this object's local space. The draw list names the root once
/// with <see cref="Version"/>; the backend rebuilds the merged mesh from <see cref="GetPieces"/> (see
/// <see cref="VoxelMesher"/>) only when the version changed.
/// <para>How changes are noticed without polling: each piece renderer registers with the nearest enabled root above
/// it when enabled and leaves when disabled or destroyed; the root is the change listener of every piece transform
/// and of the transforms between the pieces and itself, so moving, rotating, scaling or re-parenting any of them
/// bumps <see cref="Version"/> at once, and a piece re-parented away is handed back to plain drawing. Colour, mesh or
/// material changes of a piece bump it too. Moving the root itself only changes the batch's matrix.</para></summary>
public sealed class StaticBatchRoot : Behaviour, ITransformChangeListener
{
    private readonly List<MeshRenderer> _pieces = new();
    private readonly List<Transform> _watched = new();
    private BatchPiece[] _pieceData = Array.Empty<BatchPiece>();
    private int _pieceDataCount;
    private int _pieceDataVersion = -1;
    private BoundingBox _localBounds;

    // Each piece's box and colour kept by its slot in _pieces, so a change recomputes only the pieces it touched: a
    // damaged building sheds pieces or moves a few, and working out thousands of unchanged pieces' matrices again
    // made the frames it happened in several milliseconds longer. _pieceData is packed from these (pieces without a
    // mesh left out).
    private BatchPiece[] _slotPieces = Array.Empty<BatchPiece>();
    private BoundingBox[] _slotBoxes = Array.Empty<BoundingBox>();
    private bool[] _slotHasMesh = Array.Empty<bool>();
    private bool[] _slotStale = Array.Empty<bool>();
    private bool _allStale = true;

    // Cached world placement for culling.
    internal int _slot = -1;
    internal int _placementVersion = int.MinValue;
    internal int _placementBatchVersion = -1;
    internal Matrix4x4 _worldMatrix;
    internal Vector3 _worldCenter;
    internal float _worldRadius;

    /// <summary>Bumped whenever the merged mesh needs rebuilding.</summary>
    public int Version { get; private set; }

    public int PieceCount => _pieces.Count;

    /// <summary>The material of the first piece: the merged mesh is drawn with it (piece colours are vertex colours).</summary>
    public Material? Material => _pieces.Count == 0 ? null : _pieces[0].SharedMaterial;

    /// <summary>Box around the pieces in this object's local space.</summary>
    public BoundingBox LocalBounds
    {
        get
        {
            RefreshPieces();
            return _localBounds;
        }
    }

    /// <summary>The world height of the ground (y = 0) in this object's local space; faces at or below it are hidden.</summary>
    public float LocalGroundHeight
    {
        get
        {
            Vector3 position = Transform.Position;
            float scale = Transform.LossyScale.Y;
            return scale == 0f ? 0f : -position.Y / scale;
        }
    }

    /// <summary>Every piece as a box in this object's local space with its colour. Recomputed only after a change;
    /// valid until the next change.</summary>
    public ReadOnlySpan<BatchPiece> GetPieces()
    {
        RefreshPieces();
        return new ReadOnlySpan<BatchPiece>(_pieceData, 0, _pieceDataCount);
    }

    /// <summary>Meshes the current pieces into <paramref name="output"/> with <paramref name="mesher"/>.</summary>
    public void BuildMesh(VoxelMesher mesher, VoxelMesh output)
    {
        ArgumentNullException.ThrowIfNull(mesher);
        mesher.Build(GetPieces(), LocalGroundHeight, output);
    }

    /// <summary>Forces a rebuild (for changes the root cannot see, such as a piece mesh's vertices edited in place).</summary>
    public void MarkChanged()
    {
        _allStale = true;
        Version++;
    }

    /// <summary>One piece's colour changed: only its entry is worked out again.</summary>
    internal void MarkPieceChanged(MeshRenderer piece)
    {
        _slotStale[piece._batchSlot] = true;
        Version++;
    }

    protected override void OnEnable()
    {
        RenderWorld world = RenderWorld.Current;
        world.AddBatch(this);
        // Pieces enabled before this root took over are moved from plain drawing into the batch.
        List<MeshRenderer> found = world.TakeScratchRenderers();
        GameObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            world.ResolveBatch(found[i]);
        }
        found.Clear();
        MarkChanged();
    }

    protected override void OnDisable()
    {
        RenderWorld world = RenderWorld.Current;
        world.RemoveBatch(this);
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            MeshRenderer piece = _pieces[i];
            RemovePiece(piece);
            // Back to plain drawing, or into an outer batch.
            world.ResolveBatch(piece, this);
        }
        for (int i = 0; i < _watched.Count; i++)
        {
            if (_watched[i].ChangeListener == this)
            {
                _watched[i].ChangeListener = null;
            }
        }
        _watched.Clear();
        MarkChanged();
    }

    internal void AddPiece(MeshRenderer piece)
    {
        piece._batch = this;
        int slot = _pieces.Count;
        piece._batchSlot = slot;
        _pieces.Add(piece);
        if (slot == _slotStale.Length)
        {
            int capacity = Math.Max(16, slot * 2);
            Array.Resize(ref _slotPieces, capacity);
            Array.Resize(ref _slotBoxes, capacity);
            Array.Resize(ref _slotHasMesh, capacity);
            Array.Resize(ref _slotStale, capacity);
        }
        _slotStale[slot] = true;
        Transform root = Transform;
        for (Transform? t = piece.Transform; t is not null && t != root; t = t.Parent)
        {
            if (t.ChangeListener != this)
            {
                t.ChangeListener = this;
                _watched.Add(t);
            }
        }
        Version++;
    }

    internal void RemovePiece(MeshRenderer piece)
    {
        int slot = piece._batchSlot;
        int last = _pieces.Count - 1;
        if (slot < last)
        {
            MeshRenderer moved = _pieces[last];
            _pieces[slot] = moved;
            moved._batchSlot = slot;
            _slotPieces[slot] = _slotPieces[last];
            _slotBoxes[slot] = _slotBoxes[last];
            _slotHasMesh[slot] = _slotHasMesh[last];
            _slotStale[slot] = _slotStale[last];
        }
        _slotStale[last] = false;
        _pieces.RemoveAt(last);
        piece._batch = null;
        piece._batchSlot = -1;
        Transform transform = piece.Transform;
        if (transform.ChangeListener == this)
        {
            transform.ChangeListener = null;
            _watched.Remove(transform);
        }
        Version++;
    }

    void ITransformChangeListener.OnTransformChanged(Transform transform)
    {
        Version++;
        if (transform.IsChildOf(Transform))
        {
            MarkMoved(transform);
            return;
        }
        // Re-parented away from this root: its renderers leave the batch.
        transform.ChangeListener = null;
        _watched.Remove(transform);
        RenderWorld world = RenderWorld.Current;
        List<MeshRenderer> found = world.TakeScratchRenderers();
        transform.GameObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            world.ResolveBatch(found[i]);
        }
        found.Clear();
    }

    /// <summary>A watched transform moved: a piece without children is the only one affected; anything else (a
    /// transform between the pieces and the root, or a piece carrying others) may move many, so all are redone.</summary>
    private void MarkMoved(Transform transform)
    {
        if (_allStale)
        {
            return;
        }
        if (transform.ChildCount == 0)
        {
            MeshRenderer? piece = transform.GameObject.GetComponent<MeshRenderer>();
            if (piece is not null && piece._batch == this && !HasSecondRenderer(transform.GameObject))
            {
                _slotStale[piece._batchSlot] = true;
                return;
            }
        }
        _allStale = true;
    }

    private static bool HasSecondRenderer(GameObject gameObject)
    {
        int renderers = 0;
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer && ++renderers > 1)
            {
                return true;
            }
        }
        return false;
    }

    private void RefreshPieces()
    {
        if (_pieceDataVersion == Version)
        {
            return;
        }
        _pieceDataVersion = Version;
        int pieceCount = _pieces.Count;
        if (_pieceData.Length < pieceCount)
        {
            _pieceData = new BatchPiece[Math.Max(pieceCount, _pieceData.Length * 2)];
        }
        bool all = _allStale;
        _allStale = false;
        Matrix4x4 worldToRoot = Transform.WorldToLocalMatrix;
        BoundingBox bounds = default;
        int count = 0;
        for (int i = 0; i < pieceCount; i++)
        {
            if (all || _slotStale[i])
            {
                _slotStale[i] = false;
                MeshRenderer piece = _pieces[i];
                Mesh? mesh = piece.SharedMesh;
                _slotHasMesh[i] = mesh is not null;
                if (mesh is not null)
                {
                    Matrix4x4 pieceToRoot = piece.Transform.LocalToWorldMatrix * worldToRoot;
                    BoundingBox pieceBox = mesh.Bounds.Transform(pieceToRoot);
                    _slotBoxes[i] = pieceBox;
                    _slotPieces[i] = new BatchPiece(pieceBox.Center, pieceBox.Size, PackedColor.Pack(piece.Color));
                }
            }
            if (!_slotHasMesh[i])
            {
                continue;
            }
            _pieceData[count++] = _slotPieces[i];
            BoundingBox box = _slotBoxes[i];
            bounds = count == 1 ? box : bounds.Encapsulate(box);
        }
        _pieceDataCount = count;
        _localBounds = bounds;
    }
}
