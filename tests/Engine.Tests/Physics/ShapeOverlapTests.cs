/*
 * Checks the exact overlap tests between world-space shapes without a physics world, since
 * WorldShape values can be built directly. Named pairs in Cases are run through
 * ShapeOverlap.Overlaps in both orders. A second test draws many random boxes near a capsule's
 * surface and compares the quick CapsuleOverlapsBox with the answer taken from
 * SegmentBoxDistanceSquared.
 */
using System.Numerics;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>
    /// Takes full edge lengths and halves them, so two unit boxes meet at a centre distance of 1.
    /// Angles are in degrees.
    /// </summary>
    private static WorldShape Box(Vector3 centre, Vector3 size, float turnAboutY = 0f, float turnAboutZ = 0f) => new()
    {
        Kind = ColliderShapeKind.Box,
        Center = centre,
        Rotation = EngineMath.Euler(new Vector3(0f, turnAboutY, turnAboutZ)),
        HalfExtents = size * 0.5f,
    };

    /// <summary>
    /// Unlike PhysicsFixture.Capsule, this takes half the inner segment, without the caps. With
    /// radius 0.5 and half segment 1 the ends lie 1.5 from the centre, so a capsule centred at y =
    /// 2.1 ends at 0.6, above a unit box's top at 0.5. A turn of 90 about z lays it along x.
    /// </summary>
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
        // A pair of unlike kinds, such as capsule and box, arrives here the other way round, so
        // the answer must not depend on which shape comes first.
        Assert.True(expected == ShapeOverlap.Overlaps(b, a), name + " (swapped)");
    }

    /// <summary>The capsule-box shortcuts must answer as the exact distance does, also for pieces just inside, just
    /// outside and on the surface of a tornado-sized capsule, turned or not.</summary>
    [Theory]
    [InlineData(2.5f, 6f, 0.1f)]
    [InlineData(0.3f, 0.5f, 0.5f)]
    [InlineData(40f, 10f, 0.1f)]
    public void CapsuleBoxShortcutsAnswerAsTheExactDistance(float radius, float halfSegment, float pieceHalf)
    {
        // A fixed seed repeats the same pieces on each run, so a failure can be reproduced. Adding
        // or reordering calls to Next changes all the pieces drawn after that point.
        var random = new Random(20261);
        int shortcutsDisagreeing = 0;
        for (int i = 0; i < 20000; i++)
        {
            var axis = Vector3.Normalize(new Vector3(Next(random, -0.3f, 0.3f), 1f, Next(random, -0.3f, 0.3f)));
            var centre = new Vector3(Next(random, -3f, 3f), Next(random, -3f, 3f), Next(random, -3f, 3f));
            Vector3 start = centre - axis * halfSegment;
            Vector3 end = centre + axis * halfSegment;
            // A direction away from the axis and a distance around the radius, so most pieces sit near the surface.
            var side = Vector3.Normalize(Vector3.Cross(axis, new Vector3(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)) + Vector3.UnitX * 0.01f));
            // Reaches 1.2 half segments either way, so some pieces lie past the ends, where the
            // caps decide and not the straight side.
            float along = Next(random, -1.2f, 1.2f) * halfSegment;
            // Three piece halves either side of the radius: for radius 2.5 and half 0.1 that is
            // 2.2 to 2.8. For the thin capsule it can go below zero, which puts the piece on the
            // other side of the axis.
            float away = radius + Next(random, -3f, 3f) * pieceHalf;
            Vector3 pieceCentre = centre + axis * along + side * away;
            float turn = i % 3 == 0 ? Next(random, 0f, 90f) : 0f;
            // One piece in three is turned about y. The turn about z reuses the same angle, so it
            // takes effect only where i divides by both 3 and 5; the others stay aligned to the
            // axes.
            WorldShape piece = Box(pieceCentre, new Vector3(pieceHalf * 2f), turn, i % 5 == 0 ? turn : 0f);

            // The capsule is the set of points within radius of its segment, so comparing squared
            // distances decides the overlap without a square root. Touching counts as overlap.
            bool exact = ShapeOverlap.SegmentBoxDistanceSquared(start, end, piece) <= radius * radius;
            if (ShapeOverlap.CapsuleOverlapsBox(start, end, radius, piece) != exact)
            {
                // Counted and not asserted at once, so a failure tells how many of the 20000
                // pieces disagree.
                shortcutsDisagreeing++;
            }
        }
        Assert.Equal(0, shortcutsDisagreeing);
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
