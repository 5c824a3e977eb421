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
    private readonly List<StreamMesh> _faceChunks = new();
    // Set when the mesh is made of flat four-corner faces (vertices 4f..4f+3, triangles 2f and 2f+1) split alike:
    // the triangle pattern of one face (GL winding) and, per face, which way its first triangle's corners turn
    // relative to its normal.
    private ushort[]? _facePattern;
    private float[] _faceTurn = Array.Empty<float>();
    private int _t0, _t1, _t2;
    // Per face, in the mesh's space: the two edges of its first triangle from corner _t0 (the facing test needs only
    // the corner and the edges turned), and its normal and colour when all four corners share them (built quads do),
    // so a face turned away costs one corner transform and a face drawn one normal and one colour.
    private Vector3[] _faceEdgeU = Array.Empty<Vector3>();
    private Vector3[] _faceEdgeV = Array.Empty<Vector3>();
    private bool[] _faceUniform = Array.Empty<bool>();

    public ExpandedInstances(Dunmarrow.Engine.Mesh source)
    {
        _source = source;
    }

    public static bool Suits(Dunmarrow.Engine.Mesh mesh, int count)
        => count >= MinimumInstances && mesh.VertexCount > 0 && mesh.VertexCount <= MaximumVertices;

    /// <summary>Triangles the last <see cref="Draw"/> sent.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Writes and draws the group; returns the draw calls made. Seen from <paramref name="eye"/> (world space;
    /// null for an orthographic view), meshes of flat quads send only the faces turned towards it: about half, which
    /// the rasteriser would otherwise transform and then cull.</summary>
    public int Draw(DrawGroup group, RlMaterial material, Vector3? eye)
    {
        Refresh();
        if (_facePattern is not null && eye.HasValue)
        {
            return DrawFacing(group, material, eye.Value);
        }
        LastTriangles = _source.TriangleCount * group.Count;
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

    private int DrawFacing(DrawGroup group, RlMaterial material, Vector3 eye)
    {
        ReadOnlySpan<Vector3> vertices = _source.Vertices;
        ReadOnlySpan<Vector3> normals = _source.Normals;
        ReadOnlySpan<Vector4> colors = _source.Colors;
        int faces = _faceTurn.Length;
        int count = group.Count;
        Matrix4x4[] matrices = group.Matrices;
        Vector4[] tints = group.Colors;
        int chunkIndex = 0;
        int written = 0;
        int room = 0;
        int drawn = 0;
        StreamMesh? mesh = null;
        for (int i = 0; i < count; i++)
        {
            ref readonly Matrix4x4 m = ref matrices[i];
            Vector4 tint = tints[i];
            // A mirroring matrix turns every face's corners the other way.
            var row1 = new Vector3(m.M11, m.M12, m.M13);
            var row2 = new Vector3(m.M21, m.M22, m.M23);
            var row3 = new Vector3(m.M31, m.M32, m.M33);
            float handedness = Vector3.Dot(Vector3.Cross(row1, row2), row3) < 0f ? -1f : 1f;
            for (int f = 0; f < faces; f++)
            {
                int first = f * 4;
                Vector3 a = Vector3.Transform(vertices[first + _t0], m);
                Vector3 outward = Vector3.Cross(Vector3.TransformNormal(_faceEdgeU[f], m), Vector3.TransformNormal(_faceEdgeV[f], m)) * (_faceTurn[f] * handedness);
                if (Vector3.Dot(outward, eye - a) <= 0f)
                {
                    continue;
                }
                if (written == room)
                {
                    if (mesh is not null)
                    {
                        mesh.Draw(material);
                        drawn += written;
                    }
                    if (_faceChunks.Count == chunkIndex)
                    {
                        _faceChunks.Add(new StreamMesh(_facePattern, 4));
                    }
                    mesh = _faceChunks[chunkIndex++];
                    room = Math.Min(mesh.MaximumCopies, (count - i) * faces);
                    mesh.Begin(room);
                    written = 0;
                }
                int o = written * 4;
                float* positions = mesh!.Positions + o * 3;
                float* normalsOut = mesh.Normals + o * 3;
                byte* colorsOut = mesh.Colors + o * 4;
                bool uniform = _faceUniform[f];
                Vector3 n = default;
                uint packed = 0;
                if (uniform)
                {
                    n = WorldNormal(normals[first], m);
                    packed = Pack(colors[first], tint);
                }
                for (int c = 0; c < 4; c++)
                {
                    int v = first + c;
                    Vector3 p = c == _t0 ? a : Vector3.Transform(vertices[v], m);
                    positions[c * 3] = p.X;
                    positions[c * 3 + 1] = p.Y;
                    positions[c * 3 + 2] = -p.Z;
                    if (!uniform)
                    {
                        n = WorldNormal(normals[v], m);
                        packed = Pack(v < colors.Length ? colors[v] : Vector4.One, tint);
                    }
                    normalsOut[c * 3] = n.X;
                    normalsOut[c * 3 + 1] = n.Y;
                    normalsOut[c * 3 + 2] = -n.Z;
                    ((uint*)colorsOut)[c] = packed;
                }
                written++;
            }
        }
        if (mesh is not null)
        {
            mesh.Keep(written);
            mesh.Draw(material);
            drawn += written;
        }
        for (int c = chunkIndex; c < _faceChunks.Count; c++)
        {
            _faceChunks[c].Begin(0);
        }
        LastTriangles = drawn * 2;
        return chunkIndex;
    }

    public void Dispose()
    {
        foreach (StreamMesh chunk in _chunks)
        {
            chunk.Dispose();
        }
        _chunks.Clear();
        foreach (StreamMesh chunk in _faceChunks)
        {
            chunk.Dispose();
        }
        _faceChunks.Clear();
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
        FindQuadFaces(indices);
    }

    /// <summary>Sets <see cref="_facePattern"/> when every four vertices make one flat face of two triangles, all faces
    /// split the same way (as built quads are); leaves it null otherwise.</summary>
    private void FindQuadFaces(ReadOnlySpan<int> indices)
    {
        _facePattern = null;
        ReadOnlySpan<Vector3> vertices = _source.Vertices;
        ReadOnlySpan<Vector3> normals = _source.Normals;
        int faces = vertices.Length / 4;
        if (faces == 0 || vertices.Length % 4 != 0 || indices.Length != faces * 6 || normals.Length != vertices.Length)
        {
            return;
        }
        var turns = new float[faces];
        var edgesU = new Vector3[faces];
        var edgesV = new Vector3[faces];
        var uniform = new bool[faces];
        ReadOnlySpan<Vector4> colors = _source.Colors;
        for (int f = 0; f < faces; f++)
        {
            int first = f * 4;
            for (int i = 0; i < 6; i++)
            {
                if (indices[f * 6 + i] - first != indices[i])
                {
                    return;
                }
            }
            Vector3 a = vertices[indices[f * 6]];
            Vector3 cross = Vector3.Cross(vertices[indices[f * 6 + 1]] - a, vertices[indices[f * 6 + 2]] - a);
            float turn = Vector3.Dot(cross, normals[first]);
            if (turn == 0f)
            {
                return;
            }
            turns[f] = turn > 0f ? 1f : -1f;
            edgesU[f] = vertices[indices[f * 6 + 1]] - a;
            edgesV[f] = vertices[indices[f * 6 + 2]] - a;
            uniform[f] = colors.Length == vertices.Length;
            for (int c = 1; c < 4 && uniform[f]; c++)
            {
                uniform[f] = normals[first + c] == normals[first] && colors[first + c] == colors[first];
            }
        }
        _t0 = indices[0];
        _t1 = indices[1];
        _t2 = indices[2];
        _faceTurn = turns;
        _faceEdgeU = edgesU;
        _faceEdgeV = edgesV;
        _faceUniform = uniform;
        _facePattern = new ushort[6];
        Array.Copy(_pattern, _facePattern, 6);
    }

    private static Vector3 WorldNormal(Vector3 normal, in Matrix4x4 m)
    {
        Vector3 n = Vector3.TransformNormal(normal, m);
        float length = n.Length();
        return length > 0f ? n / length : Vector3.UnitY;
    }

    /// <summary>Vertex colour times instance tint as bytes R, G, B, A in memory; the alpha is the vertex's own.</summary>
    private static uint Pack(Vector4 color, Vector4 tint)
        => (uint)(ToByte(color.X * tint.X) | (ToByte(color.Y * tint.Y) << 8) | (ToByte(color.Z * tint.Z) << 16) | (ToByte(color.W) << 24));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
