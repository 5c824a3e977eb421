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
    private bool _allStale;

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
        // The pieces are as a rule the root's children: room for them at once rather than growing slot by slot.
        EnsurePieceCapacity(Transform.ChildCount);
        // Pieces enabled before this root took over are moved from plain drawing into the batch.
        List<MeshRenderer> found = world.TakeScratchRenderers();
        GameObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            world.ResolveBatch(found[i]);
        }
        found.Clear();
        // Every piece joining works out its own slot (see AddPiece); the draw list only needs the new version.
        Version++;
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
            EnsurePieceCapacity(Math.Max(16, slot * 2));
        }
        Transform root = Transform;
        for (Transform? t = piece.Transform; t is not null && t != root; t = t.Parent)
        {
            if (t.ChangeListener != this)
            {
                t.ChangeListener = this;
                _watched.Add(t);
            }
        }
        // Worked out now, while the piece was just touched: a town's pieces join in one frame, and leaving them all
        // to the first draw list made that frame walk every piece of the town again. Later changes mark the slot.
        RefreshSlot(slot, root);
        Version++;
    }

    private void EnsurePieceCapacity(int capacity)
    {
        if (_slotStale.Length >= capacity)
        {
            return;
        }
        Array.Resize(ref _slotPieces, capacity);
        Array.Resize(ref _slotBoxes, capacity);
        Array.Resize(ref _slotHasMesh, capacity);
        Array.Resize(ref _slotStale, capacity);
        _pieces.EnsureCapacity(capacity);
        _watched.EnsureCapacity(capacity);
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

    private void RefreshSlot(int slot, Transform root)
    {
        _slotStale[slot] = false;
        MeshRenderer piece = _pieces[slot];
        Mesh? mesh = piece.SharedMesh;
        _slotHasMesh[slot] = mesh is not null;
        if (mesh is not null)
        {
            BoundingBox pieceBox = BoxInRoot(piece.Transform, root, mesh.Bounds);
            _slotBoxes[slot] = pieceBox;
            _slotPieces[slot] = new BatchPiece(pieceBox.Center, pieceBox.Size, PackedColor.Pack(piece.Color));
        }
    }

    /// <summary>A piece's mesh box in the root's space, from the local placements between the two: a whole town's
    /// pieces are worked out in the first frame it is drawn, and going through every piece's world matrix (computed
    /// for that alone, and inverted for the root) took most of that frame's draw list. An unrotated piece right under
    /// the root (a voxel object's) is only scaled and moved.</summary>
    private static BoundingBox BoxInRoot(Transform piece, Transform root, BoundingBox meshBox)
    {
        Transform? parent = piece.Parent;
        if (parent == root && piece.HasIdentityLocalRotation)
        {
            Vector3 scale = piece.LocalScaleValue;
            Vector3 center = meshBox.Center * scale + piece.LocalPositionValue;
            Vector3 extents = meshBox.Extents * Vector3.Abs(scale);
            return new BoundingBox(center - extents, center + extents);
        }
        Matrix4x4 pieceToRoot = piece.LocalMatrix();
        for (Transform? t = parent; t != root; t = t.Parent)
        {
            if (t is null)
            {
                // Not below the root (cannot happen for a registered piece, which leaves when re-parented away).
                return meshBox.Transform(piece.LocalToWorldMatrix * root.WorldToLocalMatrix);
            }
            pieceToRoot *= t.LocalMatrix();
        }
        return meshBox.Transform(pieceToRoot);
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
        Transform root = Transform;
        BoundingBox bounds = default;
        int count = 0;
        for (int i = 0; i < pieceCount; i++)
        {
            if (all || _slotStale[i])
            {
                RefreshSlot(i, root);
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
