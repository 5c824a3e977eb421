using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>A raylib mesh in GPU memory with CPU arrays kept alive (raylib draws indexed only while they are set).
/// Data arrives in the engine's left-handed space and is mirrored on Z with the winding turned, so faces that are front
/// faces in the engine stay front faces for OpenGL.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh _mesh;
    private bool _uploaded;

    private GpuMesh()
    {
    }

    public RlMesh Mesh => _mesh;

    public int VertexCapacity { get; private set; }

    public int TriangleCount => _mesh.TriangleCount;

    /// <summary>True while buffers are on the GPU (between an upload and <see cref="Release"/>).</summary>
    public bool IsUploaded => _uploaded;

    /// <summary>A mesh object with nothing uploaded yet, made ahead so that a mesh needed in play costs no allocation:
    /// fill it with <see cref="UploadEngineMesh"/> or <see cref="AllocateQuads"/>.</summary>
    public static GpuMesh Empty() => new();

    /// <summary>Uploads an engine mesh once (static buffers).</summary>
    public static GpuMesh FromEngineMesh(Dunmarrow.Engine.Mesh source)
    {
        var gpu = new GpuMesh();
        gpu.UploadEngineMesh(source);
        return gpu;
    }

    /// <summary>A dynamic quad mesh with room for <paramref name="quadCapacity"/> quads, to be filled by <see cref="SetQuads"/>.</summary>
    public static GpuMesh ForQuads(int quadCapacity)
    {
        var gpu = new GpuMesh();
        gpu.AllocateQuads(quadCapacity);
        return gpu;
    }

    /// <summary>Replaces whatever this object held with <paramref name="source"/> in static buffers.</summary>
    public void UploadEngineMesh(Dunmarrow.Engine.Mesh source)
    {
        Release();
        int vertices = source.VertexCount;
        int triangles = source.TriangleCount;
        var mesh = new RlMesh { VertexCount = vertices, TriangleCount = triangles };
        mesh.Vertices = RL.New<float>((uint)(vertices * 3));
        mesh.Normals = RL.New<float>((uint)(vertices * 3));
        mesh.Colors = RL.New<byte>((uint)(vertices * 4));
        mesh.Indices = RL.New<ushort>((uint)(triangles * 3));
        ReadOnlySpan<Vector3> positions = source.Vertices;
        ReadOnlySpan<Vector3> normals = source.Normals;
        ReadOnlySpan<Vector4> colors = source.Colors;
        for (int i = 0; i < vertices; i++)
        {
            WriteMirrored(mesh.Vertices, i, positions[i]);
            WriteMirrored(mesh.Normals, i, i < normals.Length ? normals[i] : Vector3.UnitY);
            Vector4 color = i < colors.Length ? colors[i] : Vector4.One;
            mesh.Colors[i * 4] = ToByte(color.X);
            mesh.Colors[i * 4 + 1] = ToByte(color.Y);
            mesh.Colors[i * 4 + 2] = ToByte(color.Z);
            mesh.Colors[i * 4 + 3] = ToByte(color.W);
        }
        ReadOnlySpan<int> indices = source.Indices;
        for (int t = 0; t < triangles; t++)
        {
            mesh.Indices[t * 3] = (ushort)indices[t * 3];
            mesh.Indices[t * 3 + 1] = (ushort)indices[t * 3 + 2];
            mesh.Indices[t * 3 + 2] = (ushort)indices[t * 3 + 1];
        }
        _mesh = mesh;
        VertexCapacity = vertices;
        Upload(false);
    }

    /// <summary>Replaces whatever this object held with an empty dynamic quad mesh of <paramref name="quadCapacity"/>
    /// quads: a batch that outgrew its buffers keeps its mesh object and gets bigger buffers.</summary>
    public void AllocateQuads(int quadCapacity)
    {
        Release();
        int vertices = quadCapacity * 4;
        var mesh = new RlMesh { VertexCount = vertices, TriangleCount = quadCapacity * 2 };
        mesh.Vertices = RL.New<float>((uint)(vertices * 3));
        mesh.Normals = RL.New<float>((uint)(vertices * 3));
        mesh.Colors = RL.New<byte>((uint)(vertices * 4));
        mesh.Indices = RL.New<ushort>((uint)(quadCapacity * 6));
        for (int q = 0; q < quadCapacity; q++)
        {
            // The engine's quads are (0, 1, 2), (0, 2, 3) facing their normal; mirrored, they turn the other way.
            int v = q * 4;
            mesh.Indices[q * 6] = (ushort)v;
            mesh.Indices[q * 6 + 1] = (ushort)(v + 2);
            mesh.Indices[q * 6 + 2] = (ushort)(v + 1);
            mesh.Indices[q * 6 + 3] = (ushort)v;
            mesh.Indices[q * 6 + 4] = (ushort)(v + 3);
            mesh.Indices[q * 6 + 5] = (ushort)(v + 2);
        }
        _mesh = mesh;
        VertexCapacity = vertices;
        Upload(true);
    }

    /// <summary>Replaces the contents with quads from a voxel mesh chunk, updating the buffers in place.</summary>
    public void SetQuads(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<uint> colors)
    {
        int vertices = positions.Length;
        if (vertices > VertexCapacity)
        {
            throw new ArgumentException("Mesh holds " + VertexCapacity + " vertices, asked for " + vertices + ".");
        }
        for (int i = 0; i < vertices; i++)
        {
            WriteMirrored(_mesh.Vertices, i, positions[i]);
            WriteMirrored(_mesh.Normals, i, normals[i]);
            ((uint*)_mesh.Colors)[i] = colors[i];
        }
        RL.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertices * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, vertices * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertices * 4, 0);
        _mesh.VertexCount = vertices;
        _mesh.TriangleCount = vertices / 2;
    }

    /// <summary>Draws quads [<paramref name="firstQuad"/>, + <paramref name="quadCount"/>) of a quad mesh with the
    /// shader and uniforms already set (<see cref="LitShader.BeginDirect"/>).</summary>
    public void DrawQuads(int firstQuad, int quadCount)
    {
        if (!Rlgl.EnableVertexArray(_mesh.VaoId))
        {
            throw new InvalidOperationException("The OpenGL driver has no vertex arrays; the renderer needs OpenGL 3.3.");
        }
        Rlgl.DrawVertexArrayElements(firstQuad * 6, quadCount * 6, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose() => Release();

    /// <summary>Frees the GPU buffers and CPU arrays; the object can be filled again.</summary>
    public void Release()
    {
        if (_uploaded)
        {
            RL.UnloadMesh(_mesh);
            _uploaded = false;
        }
        _mesh = default;
        VertexCapacity = 0;
    }

    private void Upload(bool dynamic)
    {
        RL.UploadMesh(ref _mesh, dynamic);
        _uploaded = true;
    }

    private static void WriteMirrored(float* target, int index, Vector3 value)
    {
        target[index * 3] = value.X;
        target[index * 3 + 1] = value.Y;
        target[index * 3 + 2] = -value.Z;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
