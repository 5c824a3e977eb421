using System.Numerics;
using Raylib_cs;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Many instances of one small mesh (loose and orbiting pieces) written out on the CPU into stream meshes,
/// already in world space, and drawn with the plain lit shader: the software rasteriser runs its vertex pipeline once
/// per instance of an instanced draw, which costs more than transforming a few dozen vertices here.</summary>
internal sealed unsafe class ExpandedInstances : IDisposable
{
    /// <summary>Meshes up to this size are expanded; larger ones stay instanced.</summary>
    public const int MaximumVertices = 64;

    /// <summary>Groups with fewer instances stay instanced: there is little to save.</summary>
    public const int MinimumInstances = 16;

    private readonly List<StreamMesh> _chunks = new();
    private readonly Dunmarrow.Engine.Mesh _source;
    private int _version = int.MinValue;
    private ushort[] _pattern = Array.Empty<ushort>();

    public ExpandedInstances(Dunmarrow.Engine.Mesh source)
    {
        _source = source;
    }

    public static bool Suits(Dunmarrow.Engine.Mesh mesh, int count)
        => count >= MinimumInstances && mesh.VertexCount > 0 && mesh.VertexCount <= MaximumVertices;

    /// <summary>Writes and draws the group; returns the draw calls made.</summary>
    public int Draw(DrawGroup group, RlMaterial material)
    {
        Refresh();
        ReadOnlySpan<Vector3> vertices = _source.Vertices;
        ReadOnlySpan<Vector3> normals = _source.Normals;
        ReadOnlySpan<Vector4> colors = _source.Colors;
        int perInstance = vertices.Length;
        int perChunk = Dunmarrow.Engine.Mesh.MaximumVertexCount / perInstance;
        int count = group.Count;
        int chunks = (count + perChunk - 1) / perChunk;
        while (_chunks.Count < chunks)
        {
            _chunks.Add(new StreamMesh(_pattern, perInstance));
        }
        Matrix4x4[] matrices = group.Matrices;
        Vector4[] tints = group.Colors;
        for (int c = 0; c < chunks; c++)
        {
            StreamMesh mesh = _chunks[c];
            int first = c * perChunk;
            int inChunk = Math.Min(perChunk, count - first);
            mesh.Begin(inChunk);
            float* positions = mesh.Positions;
            float* normalsOut = mesh.Normals;
            byte* colorsOut = mesh.Colors;
            for (int i = 0; i < inChunk; i++)
            {
                ref readonly Matrix4x4 m = ref matrices[first + i];
                Vector4 tint = tints[first + i];
                int vertex = i * perInstance;
                for (int v = 0; v < perInstance; v++)
                {
                    int o = (vertex + v) * 3;
                    Vector3 p = Vector3.Transform(vertices[v], m);
                    positions[o] = p.X;
                    positions[o + 1] = p.Y;
                    positions[o + 2] = -p.Z;
                    Vector3 n = v < normals.Length ? Vector3.TransformNormal(normals[v], m) : Vector3.UnitY;
                    float length = n.Length();
                    n = length > 0f ? n / length : Vector3.UnitY;
                    normalsOut[o] = n.X;
                    normalsOut[o + 1] = n.Y;
                    normalsOut[o + 2] = -n.Z;
                    Vector4 color = v < colors.Length ? colors[v] : Vector4.One;
                    byte* k = colorsOut + (vertex + v) * 4;
                    k[0] = ToByte(color.X * tint.X);
                    k[1] = ToByte(color.Y * tint.Y);
                    k[2] = ToByte(color.Z * tint.Z);
                    k[3] = ToByte(color.W);
                }
            }
            mesh.Draw(material);
        }
        for (int c = chunks; c < _chunks.Count; c++)
        {
            _chunks[c].Begin(0);
        }
        return chunks;
    }

    public void Dispose()
    {
        foreach (StreamMesh chunk in _chunks)
        {
            chunk.Dispose();
        }
        _chunks.Clear();
    }

    /// <summary>A changed source mesh starts over with its new index pattern.</summary>
    private void Refresh()
    {
        if (_version == _source.Version)
        {
            return;
        }
        Dispose();
        ReadOnlySpan<int> indices = _source.Indices;
        _pattern = new ushort[indices.Length];
        // Mirroring Z turns the winding: swap the last two corners of every triangle, as the uploaded meshes do.
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            _pattern[t] = (ushort)indices[t];
            _pattern[t + 1] = (ushort)indices[t + 2];
            _pattern[t + 2] = (ushort)indices[t + 1];
        }
        _version = _source.Version;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
