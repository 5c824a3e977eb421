using System.Numerics;
using Raylib_cs;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Quads written on the CPU into as many <see cref="StreamMesh"/> chunks as they need, drawn in one call per
/// chunk. Corners go in order 0, 1, 2, 3 around the quad; texture coordinates run (0, 0), (1, 0), (1, 1), (0, 1).</summary>
internal sealed unsafe class StreamQuads : IDisposable
{
    private static readonly ushort[] QuadPattern = { 0, 1, 2, 0, 2, 3 };
    private readonly List<StreamMesh> _chunks = new();
    private int _count;
    private int _capacity;

    public int Count => _count;

    /// <summary>Starts a frame of <paramref name="count"/> quads, to be written with <see cref="Set"/>.</summary>
    public void Begin(int count)
    {
        _count = count;
        int perChunk = Dunmarrow.Engine.Mesh.MaximumVertexCount / 4;
        int chunks = (count + perChunk - 1) / perChunk;
        while (_chunks.Count < chunks)
        {
            _chunks.Add(new StreamMesh(QuadPattern, 4));
        }
        for (int c = 0; c < _chunks.Count; c++)
        {
            _chunks[c].Begin(Math.Clamp(count - c * perChunk, 0, perChunk));
        }
        _capacity = perChunk;
    }

    /// <summary>Writes quad <paramref name="index"/>: four GL-space corners, one normal and one colour for all.</summary>
    public void Set(int index, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        StreamMesh mesh = _chunks[index / _capacity];
        int vertex = (index % _capacity) * 4;
        float* p = mesh.Positions + vertex * 3;
        p[0] = a.X; p[1] = a.Y; p[2] = a.Z;
        p[3] = b.X; p[4] = b.Y; p[5] = b.Z;
        p[6] = c.X; p[7] = c.Y; p[8] = c.Z;
        p[9] = d.X; p[10] = d.Y; p[11] = d.Z;
        float* n = mesh.Normals + vertex * 3;
        float* t = mesh.TexCoords + vertex * 2;
        uint* k = (uint*)(mesh.Colors + vertex * 4);
        uint packed = (uint)(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24));
        for (int i = 0; i < 4; i++)
        {
            n[i * 3] = normal.X;
            n[i * 3 + 1] = normal.Y;
            n[i * 3 + 2] = normal.Z;
            k[i] = packed;
        }
        t[0] = 0f; t[1] = 0f;
        t[2] = 1f; t[3] = 0f;
        t[4] = 1f; t[5] = 1f;
        t[6] = 0f; t[7] = 1f;
    }

    public void Draw(RlMaterial material)
    {
        for (int c = 0; c < _chunks.Count; c++)
        {
            _chunks[c].Draw(material);
        }
    }

    /// <summary>Draw calls the last <see cref="Draw"/> made.</summary>
    public int DrawCalls => (_count + _capacity - 1) / Math.Max(1, _capacity);

    public void Dispose()
    {
        foreach (StreamMesh chunk in _chunks)
        {
            chunk.Dispose();
        }
        _chunks.Clear();
    }
}
