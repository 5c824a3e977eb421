using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Triangle geometry: positions, normals, vertex colours (linear RGBA 0..1) and triangle indices. Front faces
/// wind so that cross(b − a, c − a) points outwards (clockwise seen from the front in our left-handed world).
/// <see cref="Version"/> is bumped on every change so the backend knows to re-upload.</summary>
public sealed class Mesh : Asset
{
    /// <summary>The backend draws with 16-bit indices.</summary>
    public const int MaximumVertexCount = 65_535;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _colors = Array.Empty<Vector4>();
    private int[] _indices = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>One colour per vertex, or empty (the material's colour applies alone).</summary>
    public ReadOnlySpan<Vector4> Colors => _colors;

    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public BoundingBox Bounds { get; private set; }

    /// <summary>Radius of the sphere around <see cref="BoundingBox.Center"/> of <see cref="Bounds"/> that holds every vertex.</summary>
    public float BoundingRadius { get; private set; }

    /// <summary>Replaces the geometry. The arrays are copied; <paramref name="normals"/> and <paramref name="colors"/>
    /// may be empty, otherwise they need one entry per vertex.</summary>
    public void SetData(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> colors, ReadOnlySpan<int> indices)
    {
        if (vertices.Length > MaximumVertexCount)
        {
            throw new ArgumentException("Mesh '" + Name + "' has " + vertices.Length + " vertices; at most " + MaximumVertexCount
                + " fit 16-bit indices. Split it into several meshes.", nameof(vertices));
        }
        if (normals.Length != 0 && normals.Length != vertices.Length)
        {
            throw new ArgumentException("Mesh '" + Name + "' has " + vertices.Length + " vertices but " + normals.Length + " normals; give one per vertex or none.", nameof(normals));
        }
        if (colors.Length != 0 && colors.Length != vertices.Length)
        {
            throw new ArgumentException("Mesh '" + Name + "' has " + vertices.Length + " vertices but " + colors.Length + " colours; give one per vertex or none.", nameof(colors));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Mesh '" + Name + "' has " + indices.Length + " indices; triangles need a multiple of 3.", nameof(indices));
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException("Mesh '" + Name + "': index " + i + " is " + indices[i] + ", outside the " + vertices.Length + " vertices.", nameof(indices));
            }
        }
        _vertices = vertices.ToArray();
        _normals = normals.ToArray();
        _colors = colors.ToArray();
        _indices = indices.ToArray();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Sets every vertex colour (or clears them with an empty span).</summary>
    public void SetColors(ReadOnlySpan<Vector4> colors)
    {
        if (colors.Length != 0 && colors.Length != _vertices.Length)
        {
            throw new ArgumentException("Mesh '" + Name + "' has " + _vertices.Length + " vertices but " + colors.Length + " colours.", nameof(colors));
        }
        _colors = colors.ToArray();
        Version++;
    }

    /// <summary>A cube of the given edge length centred on the origin, four vertices per face.</summary>
    public static Mesh CreateCube(float size = 1f) => MeshBuilder.Cube(size);

    /// <summary>A flat square in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f) => MeshBuilder.Plane(width, depth);

    /// <summary>An upright cylinder standing on y = 0 with capped ends.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 1f, int segments = 16) => MeshBuilder.Cylinder(radius, height, segments);

    /// <summary>An upright cone standing on y = 0, apex at <paramref name="height"/>, with a capped base.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 16) => MeshBuilder.Cone(radius, height, segments);

    private void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            BoundingRadius = 0f;
            return;
        }
        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = new BoundingBox(min, max);
        Vector3 center = Bounds.Center;
        float radiusSquared = 0f;
        for (int i = 0; i < _vertices.Length; i++)
        {
            radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(center, _vertices[i]));
        }
        BoundingRadius = MathF.Sqrt(radiusSquared);
    }
}
