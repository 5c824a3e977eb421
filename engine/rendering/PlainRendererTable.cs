using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The renderers drawn one by one, with the data the draw list reads for each of them every frame kept in
/// parallel arrays indexed by the renderer's slot, so building the list streams through these arrays instead of
/// visiting the renderer, its game object, transform, draw group and material. The world matrix and bounding sphere
/// are recomputed only when the transform or the mesh changed: each renderer is its transform's
/// <see cref="Transform.VersionListener"/> and marks its slot stale when the transform or an ancestor moves. A
/// transform can tell only one listener, so a second renderer on the same object compares the transform's version
/// each frame instead. Slots are packed: removing one moves the last renderer into it, so the order of instances
/// within a group is the order of the slots.</summary>
internal sealed class PlainRendererTable
{
    private const int InitialCapacity = 256;

    private MeshRenderer[] _renderers = new MeshRenderer[InitialCapacity];
    private Transform[] _transforms = new Transform[InitialCapacity];
    private GameObject[] _objects = new GameObject[InitialCapacity];
    private DrawGroup?[] _groups = new DrawGroup?[InitialCapacity];
    private int[] _placementVersions = new int[InitialCapacity];
    private bool[] _stale = new bool[InitialCapacity];
    private bool[] _polled = new bool[InitialCapacity];
    private int[] _meshVersions = new int[InitialCapacity];
    private Matrix4x4[] _matrices = new Matrix4x4[InitialCapacity];
    // Centre in xyz, radius in w: one 16-byte load per culling test.
    private Vector4[] _spheres = new Vector4[InitialCapacity];
    private Vector4[] _colorOverrides = new Vector4[InitialCapacity];
    private bool[] _hasColorOverride = new bool[InitialCapacity];

    public int Count { get; private set; }

    /// <summary>Renderers the table holds before it grows.</summary>
    public int Capacity => _renderers.Length;

    /// <summary>Puts <paramref name="renderer"/> in the next slot, drawn with <paramref name="group"/> (null: not drawn
    /// until it has a mesh and a material).</summary>
    public void Add(MeshRenderer renderer, DrawGroup? group)
    {
        if (Count == _renderers.Length)
        {
            Grow();
        }
        int slot = Count++;
        renderer._slot = slot;
        renderer._table = this;
        Transform transform = renderer.Transform;
        bool listens = transform.VersionListener is null;
        if (listens)
        {
            transform.VersionListener = renderer;
        }
        _renderers[slot] = renderer;
        _transforms[slot] = transform;
        _objects[slot] = renderer.GameObject;
        _groups[slot] = group;
        _placementVersions[slot] = int.MinValue;
        _stale[slot] = true;
        _polled[slot] = !listens;
        _meshVersions[slot] = int.MinValue;
        _hasColorOverride[slot] = renderer.HasColorOverride;
        _colorOverrides[slot] = renderer.ColorOverride;
    }

    public void Remove(MeshRenderer renderer)
    {
        int slot = renderer._slot;
        Transform transform = _transforms[slot];
        if (transform.VersionListener == renderer)
        {
            transform.VersionListener = null;
        }
        int last = --Count;
        if (slot < last)
        {
            MeshRenderer moved = _renderers[last];
            moved._slot = slot;
            _renderers[slot] = moved;
            _transforms[slot] = _transforms[last];
            _objects[slot] = _objects[last];
            _groups[slot] = _groups[last];
            _placementVersions[slot] = _placementVersions[last];
            _stale[slot] = _stale[last];
            _polled[slot] = _polled[last];
            _meshVersions[slot] = _meshVersions[last];
            _matrices[slot] = _matrices[last];
            _spheres[slot] = _spheres[last];
            _colorOverrides[slot] = _colorOverrides[last];
            _hasColorOverride[slot] = _hasColorOverride[last];
        }
        // Drop the references so a removed renderer and its object can be collected.
        _renderers[last] = null!;
        _transforms[last] = null!;
        _objects[last] = null!;
        _groups[last] = null;
        renderer._slot = -1;
        renderer._table = null;
    }

    /// <summary>The transform of the renderer in <paramref name="slot"/> or one of its ancestors changed.</summary>
    public void MarkMoved(int slot) => _stale[slot] = true;

    /// <summary>Switches the renderer in <paramref name="slot"/> to <paramref name="group"/> (its mesh or material changed).</summary>
    public void SetGroup(int slot, DrawGroup? group)
    {
        _groups[slot] = group;
        _stale[slot] = true;
    }

    public void SetColorOverride(int slot, bool hasOverride, Vector4 color)
    {
        _hasColorOverride[slot] = hasOverride;
        _colorOverrides[slot] = color;
    }

    /// <summary>Adds every renderer in <paramref name="mask"/> whose bounding sphere meets <paramref name="frustum"/> to
    /// its group (cleared and prepared by the caller) and returns how many were added.</summary>
    public int AppendVisible(in Frustum frustum, int mask)
    {
        // Every layer is 0..31, so a full mask passes everything and the game objects need not be read.
        bool checkLayers = mask != -1;
        int count = Count;
        Transform[] transforms = _transforms;
        GameObject[] objects = _objects;
        DrawGroup?[] groups = _groups;
        int[] placementVersions = _placementVersions;
        bool[] stale = _stale;
        bool[] polled = _polled;
        int[] meshVersions = _meshVersions;
        Matrix4x4[] matrices = _matrices;
        Vector4[] spheres = _spheres;
        Vector4[] colorOverrides = _colorOverrides;
        bool[] hasColorOverride = _hasColorOverride;
        int instances = 0;
        for (int i = 0; i < count; i++)
        {
            DrawGroup? group = groups[i];
            if (group is null || (checkLayers && (mask & (1 << objects[i].Layer)) == 0))
            {
                continue;
            }
            if (stale[i] || meshVersions[i] != group.MeshVersion
                || (polled[i] && transforms[i].Version != placementVersions[i]))
            {
                Refresh(i, group);
            }
            Vector4 sphere = spheres[i];
            if (!frustum.IntersectsSphere(new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W))
            {
                continue;
            }
            group.Add(matrices[i], hasColorOverride[i] ? colorOverrides[i] : group.MaterialColor);
            instances++;
        }
        return instances;
    }

    private void Refresh(int slot, DrawGroup group)
    {
        Mesh mesh = group.Mesh;
        Transform transform = _transforms[slot];
        _stale[slot] = false;
        _placementVersions[slot] = transform.Version;
        _meshVersions[slot] = group.MeshVersion;
        Matrix4x4 matrix = transform.LocalToWorldMatrix;
        _matrices[slot] = matrix;
        Vector3 center = Vector3.Transform(mesh.Bounds.Center, matrix);
        float scaleX = new Vector3(matrix.M11, matrix.M12, matrix.M13).LengthSquared();
        float scaleY = new Vector3(matrix.M21, matrix.M22, matrix.M23).LengthSquared();
        float scaleZ = new Vector3(matrix.M31, matrix.M32, matrix.M33).LengthSquared();
        float radius = mesh.BoundingRadius * MathF.Sqrt(MathF.Max(scaleX, MathF.Max(scaleY, scaleZ)));
        _spheres[slot] = new Vector4(center, radius);
    }

    /// <summary>Room for at least <paramref name="capacity"/> renderers.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > _renderers.Length)
        {
            Resize(capacity);
        }
    }

    private void Grow() => Resize(_renderers.Length * 2);

    private void Resize(int capacity)
    {
        Array.Resize(ref _renderers, capacity);
        Array.Resize(ref _transforms, capacity);
        Array.Resize(ref _objects, capacity);
        Array.Resize(ref _groups, capacity);
        Array.Resize(ref _placementVersions, capacity);
        Array.Resize(ref _stale, capacity);
        Array.Resize(ref _polled, capacity);
        Array.Resize(ref _meshVersions, capacity);
        Array.Resize(ref _matrices, capacity);
        Array.Resize(ref _spheres, capacity);
        Array.Resize(ref _colorOverrides, capacity);
        Array.Resize(ref _hasColorOverride, capacity);
    }
}
