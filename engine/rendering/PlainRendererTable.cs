using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The renderers drawn one by one, with the data the draw list reads for each of them every frame kept in
/// parallel arrays indexed by the renderer's slot. Walking these arrays touches one transform per renderer (to read
/// its version) instead of the renderer, its game object, transform, draw group and material; the world matrix and
/// bounding sphere are recomputed only when the transform or the mesh changed. Slots are packed: removing one moves
/// the last renderer into it, so the order of instances within a group is the order of the slots.</summary>
internal sealed class PlainRendererTable
{
    private const int InitialCapacity = 256;

    private MeshRenderer[] _renderers = new MeshRenderer[InitialCapacity];
    private Transform[] _transforms = new Transform[InitialCapacity];
    private GameObject[] _objects = new GameObject[InitialCapacity];
    private DrawGroup?[] _groups = new DrawGroup?[InitialCapacity];
    private int[] _placementVersions = new int[InitialCapacity];
    private int[] _meshVersions = new int[InitialCapacity];
    private Matrix4x4[] _matrices = new Matrix4x4[InitialCapacity];
    // Centre in xyz, radius in w: one 16-byte load per culling test.
    private Vector4[] _spheres = new Vector4[InitialCapacity];
    private Vector4[] _colorOverrides = new Vector4[InitialCapacity];
    private bool[] _hasColorOverride = new bool[InitialCapacity];

    public int Count { get; private set; }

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
        _renderers[slot] = renderer;
        _transforms[slot] = renderer.Transform;
        _objects[slot] = renderer.GameObject;
        _groups[slot] = group;
        _placementVersions[slot] = int.MinValue;
        _meshVersions[slot] = int.MinValue;
        _hasColorOverride[slot] = renderer.HasColorOverride;
        _colorOverrides[slot] = renderer.ColorOverride;
    }

    public void Remove(MeshRenderer renderer)
    {
        int slot = renderer._slot;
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
    }

    /// <summary>Switches the renderer in <paramref name="slot"/> to <paramref name="group"/> (its mesh or material changed).</summary>
    public void SetGroup(int slot, DrawGroup? group)
    {
        _groups[slot] = group;
        _placementVersions[slot] = int.MinValue;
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
            int version = transforms[i].Version;
            if (version != placementVersions[i] || meshVersions[i] != group.MeshVersion)
            {
                Refresh(i, version, group);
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

    private void Refresh(int slot, int version, DrawGroup group)
    {
        Mesh mesh = group.Mesh;
        _placementVersions[slot] = version;
        _meshVersions[slot] = group.MeshVersion;
        Matrix4x4 matrix = _transforms[slot].LocalToWorldMatrix;
        _matrices[slot] = matrix;
        Vector3 center = Vector3.Transform(mesh.Bounds.Center, matrix);
        float scaleX = new Vector3(matrix.M11, matrix.M12, matrix.M13).LengthSquared();
        float scaleY = new Vector3(matrix.M21, matrix.M22, matrix.M23).LengthSquared();
        float scaleZ = new Vector3(matrix.M31, matrix.M32, matrix.M33).LengthSquared();
        float radius = mesh.BoundingRadius * MathF.Sqrt(MathF.Max(scaleX, MathF.Max(scaleY, scaleZ)));
        _spheres[slot] = new Vector4(center, radius);
    }

    private void Grow()
    {
        int capacity = _renderers.Length * 2;
        Array.Resize(ref _renderers, capacity);
        Array.Resize(ref _transforms, capacity);
        Array.Resize(ref _objects, capacity);
        Array.Resize(ref _groups, capacity);
        Array.Resize(ref _placementVersions, capacity);
        Array.Resize(ref _meshVersions, capacity);
        Array.Resize(ref _matrices, capacity);
        Array.Resize(ref _spheres, capacity);
        Array.Resize(ref _colorOverrides, capacity);
        Array.Resize(ref _hasColorOverride, capacity);
    }
}
