using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The visible renderers of one mesh and material in this frame: world matrices (row-vector convention,
/// translation in M41..M43) and instance colours, valid in [0, <see cref="Count"/>). One instanced draw.</summary>
public sealed class DrawGroup
{
    private Matrix4x4[] _matrices = new Matrix4x4[16];
    private Vector4[] _colors = new Vector4[16];

    internal DrawGroup(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>A spare group: it has no pair until <see cref="Retarget"/> and is in no list before that.</summary>
    internal DrawGroup()
    {
        Mesh = null!;
        Material = null!;
    }

    public Mesh Mesh { get; private set; }

    public Material Material { get; private set; }

    public int Count { get; private set; }

    /// <summary>World matrices; entries from <see cref="Count"/> on are stale.</summary>
    public Matrix4x4[] Matrices => _matrices;

    /// <summary>Instance colours (the renderer's override, else the material's colour).</summary>
    public Vector4[] Colors => _colors;

    /// <summary>Renderers currently using this pair; a group with none is dropped from the list.</summary>
    internal int RendererCount { get; set; }

    /// <summary>The mesh's version when this frame's list was started: renderers placed for another version
    /// recompute their bounding sphere.</summary>
    internal int MeshVersion { get; private set; } = int.MinValue;

    /// <summary>The material's colour when this frame's list was started (materials are edited freely, so it is read
    /// once per group and frame rather than once per renderer).</summary>
    internal Vector4 MaterialColor { get; private set; }

    /// <summary>A group made ahead (or dropped) takes up a new pair, keeping its arrays: a pair first seen in play (an
    /// effect switched on) then costs no allocation.</summary>
    internal void Retarget(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        Count = 0;
        RendererCount = 0;
        MeshVersion = int.MinValue;
    }

    /// <summary>Lets go of the pair (and with it a level's mesh and material) while the group waits as a spare.</summary>
    internal void Release()
    {
        Mesh = null!;
        Material = null!;
        Count = 0;
        RendererCount = 0;
    }

    internal void Clear()
    {
        Count = 0;
        MeshVersion = Mesh.Version;
        MaterialColor = Material.color;
    }

    /// <summary>Instances the arrays hold without growing.</summary>
    internal int Capacity => _matrices.Length;

    /// <summary>Room for <paramref name="capacity"/> instances, grown by doubling so a group whose renderers trickle in
    /// grows a few times, not once per renderer.</summary>
    internal void EnsureCapacity(int capacity)
    {
        if (capacity > _matrices.Length)
        {
            Resize((int)Math.Min(Array.MaxLength, Math.Max((long)capacity, 2L * _matrices.Length)));
        }
    }

    /// <summary>Takes arrays made in advance (larger than its own) in place of its own, keeping this frame's instances.</summary>
    internal void Adopt(Matrix4x4[] matrices, Vector4[] colors)
    {
        Array.Copy(_matrices, matrices, Count);
        Array.Copy(_colors, colors, Count);
        _matrices = matrices;
        _colors = colors;
    }

    internal void Add(in Matrix4x4 matrix, in Vector4 color)
    {
        if (Count == _matrices.Length)
        {
            // The draw list sizes groups to their renderers before filling them; this is only a safety net.
            Resize(_matrices.Length * 2);
        }
        _matrices[Count] = matrix;
        _colors[Count] = color;
        Count++;
    }

    private void Resize(int capacity)
    {
        Array.Resize(ref _matrices, capacity);
        Array.Resize(ref _colors, capacity);
    }
}
