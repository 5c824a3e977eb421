using System.Numerics;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    private static WorldShape Box(Vector3 centre, Vector3 size, float turnAboutY = 0f, float turnAboutZ = 0f) => new()
    {
        Kind = ColliderShapeKind.Box,
        Center = centre,
        Rotation = EngineMath.Euler(new Vector3(0f, turnAboutY, turnAboutZ)),
        HalfExtents = size * 0.5f,
    };

    private static WorldShape Capsule(Vector3 centre, float radius, float halfSegment, float turnAboutZ = 0f) => new()
    {
        Kind = ColliderShapeKind.Capsule,
        Center = centre,
        Rotation = EngineMath.Euler(new Vector3(0f, 0f, turnAboutZ)),
        Radius = radius,
        HalfSegment = halfSegment,
    };

    // Shapes are engine-internal, so the theory rows name a case and its expected answer.
    private static readonly Dictionary<string, (WorldShape A, WorldShape B, bool Overlap)> Cases = new()
    {
        ["boxes apart on x"] = (Box(Vector3.Zero, Vector3.One), Box(new Vector3(1.05f, 0f, 0f), Vector3.One), false),
        ["boxes touching faces"] = (Box(Vector3.Zero, Vector3.One), Box(new Vector3(1f, 0f, 0f), Vector3.One), true),
        // Turned 45 degrees about y, the second box's edge reaches 0.707 towards the first.
        ["turned box edge short of a face"] = (Box(Vector3.Zero, Vector3.One), Box(new Vector3(1.25f, 0f, 0f), Vector3.One, 45f), false),
        ["turned box edge into a face"] = (Box(Vector3.Zero, Vector3.One), Box(new Vector3(1.15f, 0f, 0f), Vector3.One, 45f), true),
        // Separated only along the cross product of two edges.
        ["edge against edge apart"] = (Box(Vector3.Zero, Vector3.One, 45f), Box(new Vector3(0f, 1.45f, 1.45f), Vector3.One, 0f, 45f), false),
        ["edge against edge crossing"] = (Box(Vector3.Zero, Vector3.One, 45f), Box(new Vector3(0f, 1.2f, 1.2f), Vector3.One, 0f, 45f), true),
        ["parallel capsules apart"] = (Capsule(Vector3.Zero, 0.5f, 1f), Capsule(new Vector3(1.05f, 0f, 0f), 0.5f, 1f), false),
        ["crossing capsules"] = (Capsule(Vector3.Zero, 0.2f, 1f), Capsule(new Vector3(0f, 0f, 0.3f), 0.2f, 1f, 90f), true),
        ["capsule end above a box"] = (Capsule(new Vector3(0f, 2.1f, 0f), 0.5f, 1f), Box(Vector3.Zero, Vector3.One), false),
        ["capsule end on a box"] = (Capsule(new Vector3(0f, 1.9f, 0f), 0.5f, 1f), Box(Vector3.Zero, Vector3.One), true),
        ["lying capsule past a box corner"] = (Capsule(new Vector3(0.9f, 0.9f, 0f), 0.2f, 2f, 90f), Box(Vector3.Zero, Vector3.One), false),
        ["lying capsule over a box top"] = (Capsule(new Vector3(0f, 0.65f, 0f), 0.2f, 2f, 90f), Box(Vector3.Zero, Vector3.One), true),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void OverlapIsExactAndSymmetric(string name)
    {
        (WorldShape a, WorldShape b, bool expected) = Cases[name];
        Assert.True(expected == ShapeOverlap.Overlaps(a, b), name);
        Assert.True(expected == ShapeOverlap.Overlaps(b, a), name + " (swapped)");
    }
}
