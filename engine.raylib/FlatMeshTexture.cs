using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>A flat, upward-facing mesh that covers its rectangle without holes (a ground tile of many coloured cells)
/// baked once into a texture and drawn as one textured quad. The software rasteriser pays per vertex on one thread;
/// a tile of hundreds of cells costs thousands of vertices, the quad four. Texels are nearest-sampled, so the cells
/// keep their hard edges.</summary>
internal sealed unsafe class FlatMeshTexture : IDisposable
{
    /// <summary>Meshes with fewer vertices draw as they are.</summary>
    public const int MinimumVertices = 64;

    private const int Resolution = 256;
    private const float FlatTolerance = 1e-4f;

    // GL winding of corners A (min, min), B (min, max), C (max, max), D (max, min) seen from above; a mirroring
    // instance matrix turns them the other way.
    private static readonly ushort[] QuadPattern = { 0, 2, 1, 0, 3, 2 };

    private readonly RlTexture _texture;
    private readonly float _height;
    private readonly Vector2 _min;
    private readonly Vector2 _max;
    private StreamMesh? _instances;

    private FlatMeshTexture(RlTexture texture, float height, Vector2 min, Vector2 max)
    {
        _texture = texture;
        _height = height;
        _min = min;
        _max = max;
    }

    public RlTexture Texture => _texture;

    /// <summary>Bakes <paramref name="mesh"/> when it is flat, faces up and fills its bounds; null otherwise.</summary>
    public static FlatMeshTexture? TryBake(Dunmarrow.Engine.Mesh mesh)
    {
        if (mesh.VertexCount < MinimumVertices || !IsFlatCover(mesh, out float height, out Vector2 min, out Vector2 max))
        {
            return null;
        }
        RlImage image = RL.GenImageColor(Resolution, Resolution, new Color(0, 0, 0, 0));
        Paint((byte*)image.Data, mesh, min, max);
        RlTexture texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return new FlatMeshTexture(texture, height, min, max);
    }

    /// <summary>Draws every instance of <paramref name="group"/> as one quad, written in world space into one stream
    /// mesh: one draw for all the tiles of a kind instead of one each. The instance colour rides in the vertex colour;
    /// <paramref name="material"/> carries the texture and the group's alpha. Returns the draw calls made.</summary>
    public int DrawInstances(DrawGroup group, RlMaterial material)
    {
        _instances ??= new StreamMesh(QuadPattern, 4);
        Matrix4x4[] matrices = group.Matrices;
        Vector4[] tints = group.Colors;
        int count = group.Count;
        int draws = 0;
        for (int first = 0; first < count; first += _instances.MaximumCopies)
        {
            int copies = Math.Min(_instances.MaximumCopies, count - first);
            _instances.Begin(copies);
            for (int i = 0; i < copies; i++)
            {
                WriteQuad(i, matrices[first + i], tints[first + i]);
            }
            _instances.Draw(material);
            draws++;
        }
        return draws;
    }

    public void Dispose()
    {
        _instances?.Dispose();
        RL.UnloadTexture(_texture);
    }

    private void WriteQuad(int index, in Matrix4x4 m, Vector4 tint)
    {
        StreamMesh mesh = _instances!;
        Vector3 a = Vector3.Transform(new Vector3(_min.X, _height, _min.Y), m);
        Vector3 b = Vector3.Transform(new Vector3(_min.X, _height, _max.Y), m);
        Vector3 c = Vector3.Transform(new Vector3(_max.X, _height, _max.Y), m);
        Vector3 d = Vector3.Transform(new Vector3(_max.X, _height, _min.Y), m);
        Vector3 normal = Vector3.TransformNormal(Vector3.UnitY, m);
        float length = normal.Length();
        normal = length > 0f ? normal / length : Vector3.UnitY;
        var row1 = new Vector3(m.M11, m.M12, m.M13);
        var row2 = new Vector3(m.M21, m.M22, m.M23);
        var row3 = new Vector3(m.M31, m.M32, m.M33);
        bool mirrored = Vector3.Dot(Vector3.Cross(row1, row2), row3) < 0f;
        int vertex = index * 4;
        float* positions = mesh.Positions + vertex * 3;
        float* normals = mesh.Normals + vertex * 3;
        float* uvs = mesh.TexCoords + vertex * 2;
        // Mirrored, the corners go A, D, C, B so the fixed pattern turns the right way; each keeps its own uv.
        WriteCorner(positions, normals, uvs, 0, a, normal, 0f, 0f);
        WriteCorner(positions, normals, uvs, mirrored ? 3 : 1, b, normal, 0f, 1f);
        WriteCorner(positions, normals, uvs, 2, c, normal, 1f, 1f);
        WriteCorner(positions, normals, uvs, mirrored ? 1 : 3, d, normal, 1f, 0f);
        uint packed = (uint)(ToByte(tint.X) | (ToByte(tint.Y) << 8) | (ToByte(tint.Z) << 16) | (255 << 24));
        uint* colors = (uint*)(mesh.Colors + vertex * 4);
        for (int i = 0; i < 4; i++)
        {
            colors[i] = packed;
        }
    }

    private static void WriteCorner(float* positions, float* normals, float* uvs, int corner, Vector3 at, Vector3 normal, float u, float v)
    {
        positions[corner * 3] = at.X;
        positions[corner * 3 + 1] = at.Y;
        positions[corner * 3 + 2] = -at.Z;
        normals[corner * 3] = normal.X;
        normals[corner * 3 + 1] = normal.Y;
        normals[corner * 3 + 2] = -normal.Z;
        uvs[corner * 2] = u;
        uvs[corner * 2 + 1] = v;
    }

    /// <summary>All vertices at one height with up normals, and the triangles' areas add up to the bounds' area
    /// (they tile it; overlaps or holes would not add up).</summary>
    private static bool IsFlatCover(Dunmarrow.Engine.Mesh mesh, out float height, out Vector2 min, out Vector2 max)
    {
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        ReadOnlySpan<int> indices = mesh.Indices;
        height = vertices[0].Y;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            if (MathF.Abs(vertices[i].Y - height) > FlatTolerance || (i < normals.Length && Vector3.DistanceSquared(normals[i], Vector3.UnitY) > 1e-6f))
            {
                return false;
            }
            var xz = new Vector2(vertices[i].X, vertices[i].Z);
            min = Vector2.Min(min, xz);
            max = Vector2.Max(max, xz);
        }
        float boundsArea = (max.X - min.X) * (max.Y - min.Y);
        if (!(boundsArea > 0f))
        {
            return false;
        }
        double area = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = vertices[indices[t]];
            Vector3 b = vertices[indices[t + 1]];
            Vector3 c = vertices[indices[t + 2]];
            // Up-facing in the engine's left-handed space: (b - a) x (c - a) points up, so this is negative.
            float signed = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
            if (signed > 0f)
            {
                return false;
            }
            area -= signed * 0.5;
        }
        return Math.Abs(area - boundsArea) <= boundsArea * 1e-3;
    }

    /// <summary>Fills each texel whose centre lies in a triangle with that triangle's colour at the centre.</summary>
    private static void Paint(byte* pixels, Dunmarrow.Engine.Mesh mesh, Vector2 min, Vector2 max)
    {
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        ReadOnlySpan<Vector4> colors = mesh.Colors;
        ReadOnlySpan<int> indices = mesh.Indices;
        Vector2 size = max - min;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector2 a = Texel(vertices[indices[t]], min, size);
            Vector2 b = Texel(vertices[indices[t + 1]], min, size);
            Vector2 c = Texel(vertices[indices[t + 2]], min, size);
            Vector4 ca = ColorAt(colors, indices[t]);
            Vector4 cb = ColorAt(colors, indices[t + 1]);
            Vector4 cc = ColorAt(colors, indices[t + 2]);
            float area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-9f)
            {
                continue;
            }
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(Resolution - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(Resolution - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float wa = Edge(b, c, p) / area;
                    float wb = Edge(c, a, p) / area;
                    float wc = 1f - wa - wb;
                    // A little slack so texels on a shared edge are painted by one side or the other, never neither.
                    if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f)
                    {
                        continue;
                    }
                    Vector4 color = ca * wa + cb * wb + cc * wc;
                    byte* texel = pixels + (y * Resolution + x) * 4;
                    texel[0] = ToByte(color.X);
                    texel[1] = ToByte(color.Y);
                    texel[2] = ToByte(color.Z);
                    texel[3] = ToByte(color.W);
                }
            }
        }
    }

    /// <summary>Texel space: x along the engine's X, y along its Z, both 0 to <see cref="Resolution"/> over the bounds.</summary>
    private static Vector2 Texel(Vector3 vertex, Vector2 min, Vector2 size)
        => new((vertex.X - min.X) / size.X * Resolution, (vertex.Z - min.Y) / size.Y * Resolution);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 ColorAt(ReadOnlySpan<Vector4> colors, int index) => index < colors.Length ? colors[index] : Vector4.One;

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
