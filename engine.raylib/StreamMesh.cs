using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>A dynamic mesh refilled on the CPU every frame (GL-space positions, normals, texture coordinates and
/// colours) and drawn in one call. Mesa's software rasteriser runs its vertex pipeline once per instance of an
/// instanced draw, which costs microseconds per instance; many copies of a small mesh are far cheaper written out
/// here. The index pattern is fixed at creation; the buffers grow to the largest frame and are then reused.</summary>
internal sealed unsafe class StreamMesh : IDisposable
{
    private readonly ushort[] _pattern;
    private readonly int _patternVertices;
    private RlMesh _mesh;
    private bool _uploaded;
    private int _copies;
    private int _capacityCopies;

    /// <param name="pattern">Triangle indices of one copy (GL winding), over <paramref name="patternVertices"/> vertices.</param>
    public StreamMesh(ReadOnlySpan<ushort> pattern, int patternVertices)
    {
        if (patternVertices <= 0 || patternVertices > Dunmarrow.Engine.Mesh.MaximumVertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(patternVertices), patternVertices, "A stream mesh copy needs 1 to " + Dunmarrow.Engine.Mesh.MaximumVertexCount + " vertices.");
        }
        _pattern = pattern.ToArray();
        _patternVertices = patternVertices;
        MaximumCopies = Dunmarrow.Engine.Mesh.MaximumVertexCount / patternVertices;
    }

    /// <summary>Most copies one stream mesh holds (16-bit indices).</summary>
    public int MaximumCopies { get; }

    public int Copies => _copies;

    public int TriangleCount => _copies * _pattern.Length / 3;

    public float* Positions => _mesh.Vertices;

    public float* Normals => _mesh.Normals;

    public float* TexCoords => _mesh.TexCoords;

    public byte* Colors => _mesh.Colors;

    /// <summary>Makes room for <paramref name="copies"/> copies (growing the buffers when needed) and returns the
    /// vertex count to fill.</summary>
    public int Begin(int copies)
    {
        if ((uint)copies > (uint)MaximumCopies)
        {
            throw new ArgumentOutOfRangeException(nameof(copies), copies, "A stream mesh holds at most " + MaximumCopies + " copies.");
        }
        int capacity = _uploaded ? _capacityCopies : 0;
        if (copies > capacity)
        {
            Grow(Math.Min(MaximumCopies, Math.Max(copies, capacity * 2)));
        }
        _copies = copies;
        return copies * _patternVertices;
    }

    /// <summary>Lowers the copies to draw after fewer than <see cref="Begin"/> made room for were written.</summary>
    public void Keep(int copies)
    {
        if ((uint)copies > (uint)_copies)
        {
            throw new ArgumentOutOfRangeException(nameof(copies), copies, "Only " + _copies + " copies were begun.");
        }
        _copies = copies;
    }

    /// <summary>Uploads what <see cref="Begin"/> asked for and draws it with an identity model matrix.</summary>
    public void Draw(RlMaterial material)
    {
        if (_copies == 0)
        {
            return;
        }
        int vertices = _copies * _patternVertices;
        RL.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertices * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, vertices * 2 * sizeof(float), 0);
        RL.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, vertices * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertices * 4, 0);
        RlMesh draw = _mesh;
        draw.VertexCount = vertices;
        draw.TriangleCount = TriangleCount;
        RL.DrawMesh(draw, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_uploaded)
        {
            RL.UnloadMesh(_mesh);
            _uploaded = false;
        }
    }

    private void Grow(int copies)
    {
        Dispose();
        int vertices = copies * _patternVertices;
        var mesh = new RlMesh { VertexCount = vertices, TriangleCount = copies * _pattern.Length / 3 };
        mesh.Vertices = RL.New<float>((uint)(vertices * 3));
        mesh.Normals = RL.New<float>((uint)(vertices * 3));
        mesh.TexCoords = RL.New<float>((uint)(vertices * 2));
        mesh.Colors = RL.New<byte>((uint)(vertices * 4));
        mesh.Indices = RL.New<ushort>((uint)(copies * _pattern.Length));
        for (int c = 0; c < copies; c++)
        {
            int offset = c * _patternVertices;
            for (int i = 0; i < _pattern.Length; i++)
            {
                mesh.Indices[c * _pattern.Length + i] = (ushort)(_pattern[i] + offset);
            }
        }
        _mesh = mesh;
        RL.UploadMesh(ref _mesh, true);
        _uploaded = true;
        _capacityCopies = copies;
    }
}
