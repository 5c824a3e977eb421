/*
 * Turns a few dimensions into ready meshes for the factory methods on Mesh. Each shape method
 * checks its arguments, fills a fresh builder with quads or triangles, and ends in ToMesh, which
 * hands the collected lists to Mesh.SetData. Faces and segments don't share vertices, so every
 * corner can carry its own normal. Corner order alone decides which side is the front; the normals
 * passed in must be kept in agreement with it by hand.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Builds the built-in meshes. Quads are given as corners o, o+U, o+U+V, o+V with cross(U, V) along the
/// outward normal, which makes both triangles front-facing by the mesh winding rule.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Parallel to _normals: both lists must grow together, because SetData rejects a normal count
    /// that differs from the vertex count.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    /// <summary>
    /// Six quads give 24 vertices and 36 indices. U and V swap between opposite faces to turn the
    /// cross product round: Y × Z is +X, Z × Y is -X.
    /// </summary>
    public static Mesh Cube(float size)
    {
        RequirePositive(size, nameof(size), "cube");
        float h = size * 0.5f;
        var builder = new MeshBuilder();
        builder.Quad(new Vector3(h, -h, -h), Vector3.UnitY * size, Vector3.UnitZ * size, Vector3.UnitX);
        builder.Quad(new Vector3(-h, -h, -h), Vector3.UnitZ * size, Vector3.UnitY * size, -Vector3.UnitX);
        builder.Quad(new Vector3(-h, h, -h), Vector3.UnitZ * size, Vector3.UnitX * size, Vector3.UnitY);
        builder.Quad(new Vector3(-h, -h, -h), Vector3.UnitX * size, Vector3.UnitZ * size, -Vector3.UnitY);
        builder.Quad(new Vector3(-h, -h, h), Vector3.UnitX * size, Vector3.UnitY * size, Vector3.UnitZ);
        builder.Quad(new Vector3(-h, -h, -h), Vector3.UnitY * size, Vector3.UnitX * size, -Vector3.UnitZ);
        return builder.ToMesh("Cube");
    }

    public static Mesh Plane(float width, float depth)
    {
        RequirePositive(width, nameof(width), "plane");
        RequirePositive(depth, nameof(depth), "plane");
        var builder = new MeshBuilder();
        builder.Quad(new Vector3(-width * 0.5f, 0f, -depth * 0.5f), Vector3.UnitZ * depth, Vector3.UnitX * width, Vector3.UnitY);
        return builder.ToMesh("Plane");
    }

    /// <summary>
    /// Each segment adds four triangles, so 12 vertices; above 5461 segments the total passes
    /// Mesh.MaximumVertexCount and SetData throws.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        RequirePositive(radius, nameof(radius), "cylinder");
        RequirePositive(height, nameof(height), "cylinder");
        RequireSegments(segments);
        var builder = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = Rim(radius, i, segments);
            Vector3 b = Rim(radius, i + 1, segments);
            Vector3 top = Vector3.UnitY * height;
            // The side normals are the rim directions, so neighbouring segments agree along their
            // shared edge and the wall shades as round. The caps repeat the rim points with
            // vertical normals to keep that edge sharp.
            builder.Triangle(a, b + top, a + top, Vector3.Normalize(a), Vector3.Normalize(b), Vector3.Normalize(a));
            builder.Triangle(a, b, b + top, Vector3.Normalize(a), Vector3.Normalize(b), Vector3.Normalize(b));
            builder.Triangle(top, a + top, b + top, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            builder.Triangle(Vector3.Zero, b, a, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return builder.ToMesh("Cylinder");
    }

    public static Mesh Cone(float radius, float height, int segments)
    {
        RequirePositive(radius, nameof(radius), "cone");
        RequirePositive(height, nameof(height), "cone");
        RequireSegments(segments);
        var builder = new MeshBuilder();
        var apex = new Vector3(0f, height, 0f);
        // Upward tilt of the side normal per unit outwards: radius 0.5 and height 1 give 0.5, so a
        // normal is (outward + 0.5 up), normalised.
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = Rim(radius, i, segments);
            Vector3 b = Rim(radius, i + 1, segments);
            Vector3 normalA = Vector3.Normalize(Vector3.Normalize(a) + Vector3.UnitY * slope);
            Vector3 normalB = Vector3.Normalize(Vector3.Normalize(b) + Vector3.UnitY * slope);
            // The apex has no single normal, so each segment gets its own apex vertex with the
            // mean of its two rim normals.
            builder.Triangle(a, b, apex, normalA, normalB, Vector3.Normalize(normalA + normalB));
            builder.Triangle(Vector3.Zero, b, a, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return builder.ToMesh("Cone");
    }

    /// <summary>
    /// An index equal to segments comes back round to the start, up to float rounding, which closes
    /// the ring. With 4 segments, index 1 lies on +X.
    /// </summary>
    private static Vector3 Rim(float radius, int index, int segments)
    {
        float angle = MathF.Tau * index / segments;
        // Runs from +Z towards +X: clockwise seen from above in the left-handed world.
        return new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    private void Quad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
    {
        // Taken before the corners are added, so the indices point at this quad: the second quad
        // of a cube starts at 4 and yields 4, 5, 6 and 4, 6, 7.
        int first = _vertices.Count;
        _vertices.Add(origin);
        _vertices.Add(origin + u);
        _vertices.Add(origin + u + v);
        _vertices.Add(origin + v);
        for (int i = 0; i < 4; i++)
        {
            _normals.Add(normal);
        }
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        _indices.Add(first);
        _indices.Add(first + 2);
        _indices.Add(first + 3);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normalA, Vector3 normalB, Vector3 normalC)
    {
        int first = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(normalA);
        _normals.Add(normalB);
        _normals.Add(normalC);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
    }

    private Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(_vertices.ToArray(), _normals.ToArray(), ReadOnlySpan<Vector4>.Empty, _indices.ToArray());
        return mesh;
    }

    private static void RequirePositive(float value, string argument, string shape)
    {
        // The negated comparison also rejects NaN, which fails every comparison; the finite test
        // catches positive infinity.
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(argument, value, "The " + shape + "'s " + argument + " must be a positive number.");
        }
    }

    private static void RequireSegments(int segments)
    {
        // Two segments would put the rim points on one line, leaving caps without area.
        if (segments < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round mesh needs at least 3 segments.");
        }
    }
}
