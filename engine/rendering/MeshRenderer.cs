using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with a shared material, optionally in its
/// own colour. Renderers under an enabled <see cref="StaticBatchRoot"/> are drawn as part of that batch's merged mesh
/// instead of one by one.</summary>
public sealed class MeshRenderer : Behaviour, ITransformChangeListener
{
    [Setting]
    private Material? sharedMaterial;

    [Setting]
    private bool hasColorOverride;

    [Setting]
    private Vector4 colorOverride = Vector4.One;

    private MeshFilter? _filter;

    // Run-time bookkeeping of the render world: slot in its plain renderer table, draw group and batch membership.
    // The cached world placement lives in the table, next to the other renderers' (see PlainRendererTable).
    internal int _slot = -1;
    internal PlainRendererTable? _table;
    internal DrawGroup? _group;
    internal StaticBatchRoot? _batch;
    internal int _batchSlot = -1;

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (sharedMaterial == value)
            {
                return;
            }
            sharedMaterial = value;
            OnMeshChanged();
        }
    }

    public Mesh? SharedMesh => Filter?.SharedMesh;

    public bool HasColorOverride => hasColorOverride;

    internal Vector4 ColorOverride => colorOverride;

    /// <summary>The colour this renderer is drawn in: its override, else the material's colour (white without one).</summary>
    public Vector4 Color => hasColorOverride ? colorOverride : sharedMaterial?.color ?? Vector4.One;

    /// <summary>Draws this renderer in <paramref name="color"/> instead of its material's colour.</summary>
    public void SetColorOverride(Vector4 color)
    {
        if (hasColorOverride && colorOverride == color)
        {
            return;
        }
        hasColorOverride = true;
        colorOverride = color;
        OnColorChanged();
    }

    public void ClearColorOverride()
    {
        if (!hasColorOverride)
        {
            return;
        }
        hasColorOverride = false;
        OnColorChanged();
    }

    /// <summary>World-space box around the mesh (empty at the object's position without a mesh).</summary>
    public BoundingBox Bounds
    {
        get
        {
            Mesh? mesh = SharedMesh;
            Matrix4x4 matrix = Transform.LocalToWorldMatrix;
            if (mesh is null)
            {
                Vector3 position = new(matrix.M41, matrix.M42, matrix.M43);
                return new BoundingBox(position, position);
            }
            return mesh.Bounds.Transform(matrix);
        }
    }

    /// <summary>The static batch this renderer is drawn with, or null when it is drawn on its own.</summary>
    public StaticBatchRoot? Batch => _batch;

    private MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GameObject.GetComponent<MeshFilter>();
            }
            return _filter;
        }
    }

    protected override void OnEnable() => RenderWorld.Current.AddRenderer(this);

    protected override void OnDisable() => RenderWorld.Current.RemoveRenderer(this);

    internal void OnMeshChanged()
    {
        if (_slot >= 0 || _batch is not null)
        {
            RenderWorld.Current.RegroupRenderer(this);
        }
    }

    void ITransformChangeListener.OnTransformChanged(Transform transform)
    {
        if (_slot >= 0)
        {
            _table?.MarkMoved(_slot);
        }
    }

    private void OnColorChanged()
    {
        if (_slot >= 0)
        {
            _table?.SetColorOverride(_slot, hasColorOverride, colorOverride);
        }
        _batch?.MarkPieceChanged(this);
    }
}
