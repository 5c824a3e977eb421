/*
 * Checks the spatial queries of Engine.Physics, OverlapSphere in its array and visitor forms and
 * Raycast, and the closest point and bounds of single colliders. Each test opens a TestWorld,
 * builds colliders through PhysicsFixture, often by way of MixedScene, and compares the answer
 * with hand-worked values or with the other form of the same query. The queries are reached
 * through Engine.Physics and not through the world object, so the world must be opened before the
 * colliders are made and stay open until the last query. The two visitor structs record what they
 * are handed and steer the scan by their return value.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int Pieces = 3;
    private const int Walls = 5;

    /// <summary>A box, a sphere and a capsule on the pieces layer around the origin, a wall far off, and a trigger.</summary>
    private static void MixedScene()
    {
        // The size is the full edge, so the faces on x lie at 0.75 and 1.25. The overlap and ray
        // rows below are worked from these numbers.
        PhysicsFixture.Box(new Vector3(1f, 0f, 0f), 0.5f, Pieces, "box");
        PhysicsFixture.Sphere(new Vector3(-1f, 0f, 0f), 0.5f, Pieces, name: "sphere");
        // The height of 2 includes the caps: with radius 0.3 the inner segment runs from y = -0.7
        // to 0.7, which is why the row for the capsule's side can sit at y = 0.7.
        PhysicsFixture.Capsule(new Vector3(0f, 0f, 1.2f), 0.3f, 2f, Pieces, "capsule");
        PhysicsFixture.Box(new Vector3(0f, 0f, 10f), 4f, Walls, "wall");
        // The trigger shares the Walls layer with the far wall, so a mask of that layer finds it
        // near the origin without the pieces. It spans z = -1.6 to -0.8, behind the start of the
        // ray that is masked to the walls.
        PhysicsFixture.Sphere(new Vector3(0f, 0f, -1.2f), 0.4f, Walls, trigger: true, name: "trigger");
    }

    /// <summary>
    /// The expected names are in sorted order because the test sorts what it finds. From x = 2 the
    /// gap to the box face at 1.25 is 0.75, so radius 0.74 misses and 0.76 hits. The corner row is
    /// 0.35 away on each axis, less than its radius of 0.5, but 0.606 in a straight line, so
    /// comparing axis by axis would give a false hit.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, string[]> Overlaps => new()
    {
        { "all near the origin", Vector3.Zero, 1.5f, LayerMask.Everything, new[] { "box", "capsule", "sphere", "trigger" } },
        { "pieces only", Vector3.Zero, 1.5f, 1 << Pieces, new[] { "box", "capsule", "sphere" } },
        { "walls only", Vector3.Zero, 1.5f, 1 << Walls, new[] { "trigger" } },
        { "just short of the box face", new Vector3(2f, 0f, 0f), 0.74f, LayerMask.Everything, Array.Empty<string>() },
        { "just reaching the box face", new Vector3(2f, 0f, 0f), 0.76f, LayerMask.Everything, new[] { "box" } },
        { "box corner region outside", new Vector3(1.6f, 0.6f, 0.6f), 0.5f, LayerMask.Everything, Array.Empty<string>() },
        { "capsule side", new Vector3(0.6f, 0.7f, 1.2f), 0.31f, LayerMask.Everything, new[] { "capsule" } },
        { "inside the wall", new Vector3(0f, 0f, 10f), 0.1f, LayerMask.Everything, new[] { "wall" } },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlapSphereFindsExactlyTheShapesOnTheMask(string name, Vector3 centre, float radius, int mask, string[] expected)
    {
        using var world = new TestWorld();
        MixedScene();
        // Eight slots are more than the five colliders of the scene, so a full array cannot hide
        // an unexpected hit.
        var results = new Collider[8];

        // No step runs between building the scene and asking, so colliders must be found as soon
        // as they are made.
        int count = Engine.Physics.OverlapSphere(centre, radius, results, mask);

        // Slots from count on are still null and would throw on Name, hence the Take. Sorting
        // keeps the test independent of the order of the scan.
        Assert.True(expected.SequenceEqual(results.Take(count).Select(c => c.Name).Order()), name + ": " + string.Join(",", results.Take(count).Select(c => c.Name)));
    }

    /// <summary>Cells that empty leave the grid and lend their arrays to others: pieces carried away and back, with
    /// one destroyed on the way, are found where they are now and nowhere else.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void PiecesCarriedBetweenCellsAreFoundOnlyWhereTheyAreNow(int count)
    {
        using var world = new TestWorld();
        var home = new Vector3(0.5f, 0.5f, 0.5f);
        // Home and away are 30 apart, far beyond the query radius of 1.5, so a piece left behind
        // in the grid shows as a wrong count at one of the two places.
        var away = new Vector3(30.5f, 0.5f, 0.5f);
        var carrier = new GameObject("carrier");
        var pieces = new BoxCollider[count];
        for (int i = 0; i < count; i++)
        {
            // Offsets reach 0.8 on x and z, so the farthest centre is about 1.13 from home and
            // within the radius. From i = 25 on the places repeat: with 40 pieces some coincide
            // and must still be counted one by one.
            pieces[i] = PhysicsFixture.Box(home + new Vector3(i % 5, 0f, i / 5 % 5) * 0.2f, 0.1f, name: "piece " + i);
            pieces[i].Transform.SetParent(carrier.Transform, true);
        }
        var results = new Collider[64];
        world.Step(0.02f);
        Assert.Equal(count, Engine.Physics.OverlapSphere(home, 1.5f, results));

        // The pieces kept their world positions when they were parented, so shifting the carrier
        // from the origin by this difference moves them all by 30 on x.
        carrier.Transform.Position = away - home;
        world.Step(0.02f);
        Assert.Equal(0, Engine.Physics.OverlapSphere(home, 1.5f, results));
        Assert.Equal(count, Engine.Physics.OverlapSphere(away, 1.5f, results));

        // The destroyed piece, the return of the carrier and the newcomer all fall before one
        // step, so the grid has to take in a removal, moves and an addition together. With count 1
        // home must end up empty, which count - 1 covers.
        EngineObject.DestroyImmediate(pieces[0].GameObject);
        carrier.Transform.Position = Vector3.Zero;
        var newcomer = PhysicsFixture.Box(away, 0.1f, name: "newcomer");
        world.Step(0.02f);
        Assert.Equal(count - 1, Engine.Physics.OverlapSphere(home, 1.5f, results));
        Assert.Equal(1, Engine.Physics.OverlapSphere(away, 1.5f, results));
        Assert.Same(newcomer, results[0]);
    }

    [Fact]
    public void OverlapSphereStopsAtTheLengthOfTheResults()
    {
        using var world = new TestWorld();
        MixedScene();
        var results = new Collider[2];
        // Four colliders lie within 3 of the origin, so an answer of 2 is the number written, not
        // the number in reach. An empty array gives 0 and not an error.
        Assert.Equal(2, Engine.Physics.OverlapSphere(Vector3.Zero, 3f, results));
        Assert.Equal(0, Engine.Physics.OverlapSphere(Vector3.Zero, 3f, Array.Empty<Collider>()));
    }

    /// <summary>Collects what it is handed and stops after <c>Limit</c> colliders (0: never).</summary>
    private struct CollectingVisitor : IColliderVisitor
    {
        /// <summary>
        /// Must be set by whoever makes the struct: its default is null, and the first visit would
        /// throw.
        /// </summary>
        public List<Collider> Seen;
        public int Limit;

        public ColliderVisit Visit(Collider collider)
        {
            // The collider is recorded before the limit is checked, so the one that ends the scan
            // is counted too. With Limit 2 the first visit leaves one in the list and continues,
            // the second leaves two and stops.
            Seen.Add(collider);
            return Limit == 0 || Seen.Count < Limit ? ColliderVisit.Continue : ColliderVisit.Stop;
        }
    }

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void VisitingOverlapHandsOverTheArrayFormsHitsInTheirOrder(string name, Vector3 centre, float radius, int mask, string[] expected)
    {
        using var world = new TestWorld();
        MixedScene();
        // Spread over several grid cells, so the order of the scan shows.
        for (int i = 0; i < 12; i++)
        {
            // x runs from -3 to 2.5, which crosses four cells if their edge is 2, as CellOf
            // further down takes it to be.
            PhysicsFixture.Box(new Vector3(-3f + i * 0.5f, 0.3f, -0.4f), 0.1f, Pieces, "piece " + i);
        }
        var results = new Collider[32];
        int count = Engine.Physics.OverlapSphere(centre, radius, results, mask);
        var visitor = new CollectingVisitor { Seen = new List<Collider>() };

        int handed = Engine.Physics.OverlapSphere(centre, radius, ref visitor, mask);

        Assert.Equal(count, handed);
        // Compares element by element, so a difference in order fails as well as a missing or
        // extra collider.
        Assert.Equal(results.Take(count), visitor.Seen);
        // The expected names need only be among the hits, because the added pieces may be in reach
        // too. A row that expects nothing passes this line whatever was found and rests on the two
        // comparisons above.
        Assert.True(expected.All(n => visitor.Seen.Any(c => c.Name == n)), name);
    }

    /// <summary>Asks to skip the siblings of every collider it is handed.</summary>
    private struct SiblingSkippingVisitor : IColliderVisitor
    {
        public List<Collider> Seen;

        public ColliderVisit Visit(Collider collider)
        {
            Seen.Add(collider);
            return ColliderVisit.SkipSiblings;
        }
    }

    /// <summary>Three objects of pieces spread over several grid cells, their pieces interleaved in the cells, and loose
    /// colliders at the root. Skipping siblings hands over the first piece of each object in the array form's order
    /// and every root collider, and the other pieces not at all.</summary>
    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(-2f, 1.2f)]
    public void SkippingSiblingsHandsOverTheFirstChildOfEachParentInTheArrayFormsOrder(float x, float radius)
    {
        using var world = new TestWorld();
        var parents = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") };
        for (int i = 0; i < 30; i++)
        {
            // Neighbouring pieces go to different parents: i * 7 % 3 equals i % 3, so each parent
            // gets ten pieces, one out of each run of three.
            BoxCollider piece = PhysicsFixture.Box(new Vector3(-3f + i * 0.2f, 0.3f, (i % 3) * 0.2f), 0.1f, Pieces, "piece " + i);
            piece.Transform.SetParent(parents[i * 7 % 3].Transform, true);
        }
        // Colliders without a parent do not count as siblings of each other, so a skip asked for
        // at one root collider must not drop the other.
        PhysicsFixture.Box(new Vector3(0.1f, 0.6f, 0f), 0.1f, Pieces, "root 1");
        PhysicsFixture.Box(new Vector3(-0.1f, 0.6f, 0f), 0.1f, Pieces, "root 2");
        var results = new Collider[64];
        int count = Engine.Physics.OverlapSphere(new Vector3(x, 0.3f, 0f), radius, results, 1 << Pieces);
        var expected = new List<Collider>();
        var parentsSeen = new HashSet<Transform>();
        // Works out the expected answer from the array form. A root collider is taken as it comes,
        // a child only if its parent is new, since Add returns false for a repeat. With radius 6
        // all 32 colliders are hit and 5 remain: one for each of the three parents and the two at
        // the root.
        for (int i = 0; i < count; i++)
        {
            Transform? parent = results[i].Transform.Parent;
            if (parent is null || parentsSeen.Add(parent))
            {
                expected.Add(results[i]);
            }
        }
        var visitor = new SiblingSkippingVisitor { Seen = new List<Collider>() };

        int handed = Engine.Physics.OverlapSphere(new Vector3(x, 0.3f, 0f), radius, ref visitor, 1 << Pieces);

        // Guards the test itself: if no parent came up twice among the hits, the comparison below
        // would pass even with nothing skipped.
        Assert.True(count > expected.Count, "the fixture must put several pieces of one parent in reach");
        Assert.Equal(expected, visitor.Seen);
        Assert.Equal(expected.Count, handed);
    }

    /// <summary>The query knows a collider's parent from its own records: a piece moved to another parent without
    /// moving in space must count as a child of its new parent from the next query on, not be skipped with the old.</summary>
    [Fact]
    public void SkippingSiblingsFollowsAPieceMovedToAnotherParent()
    {
        using var world = new TestWorld();
        var home = new GameObject("home");
        var shed = new GameObject("shed");
        var pieces = new BoxCollider[4];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = PhysicsFixture.Box(new Vector3(i * 0.2f, 0.1f, 0f), 0.1f, Pieces, "piece " + i);
            pieces[i].Transform.SetParent(home.Transform, true);
        }
        world.Step(0.02f);
        var before = new SiblingSkippingVisitor { Seen = new List<Collider>() };
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(0.3f, 0.1f, 0f), 1f, ref before, 1 << Pieces));

        // No step follows these two changes, so the query must notice them by itself. Pieces 0 and
        // 1 still share home, piece 3 is alone under shed and piece 2 has no parent, so three are
        // handed over where there was one before.
        pieces[3].Transform.SetParent(shed.Transform, true);
        pieces[2].Transform.SetParent(null, true);
        var after = new SiblingSkippingVisitor { Seen = new List<Collider>() };
        Engine.Physics.OverlapSphere(new Vector3(0.3f, 0.1f, 0f), 1f, ref after, 1 << Pieces);

        Assert.Equal(3, after.Seen.Count);
        Assert.Contains(pieces[3], after.Seen);
        Assert.Contains(pieces[2], after.Seen);
    }

    /// <summary>A sphere far wider than the town is answered from the cells that hold colliders: nothing in reach is
    /// lost, on either side of the origin, and the colliders still come cell by cell in the order of the scan.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f)]
    [InlineData(-25f, 3f, 17f, 60f)]
    [InlineData(400f, 0f, 0f, 390f)]
    public void AWideSphereFindsEveryColliderInReachInTheOrderOfTheCells(float x, float y, float z, float radius)
    {
        using var world = new TestWorld();
        var spots = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            // No x value repeats over the 40 spots, so no two boxes coincide. The added 0.5 keeps
            // a box of edge 0.2 clear of the cell borders at even numbers, so it lies in a single
            // cell and its centre tells which.
            spots.Add(new Vector3((i * 37 % 61) - 30f, (i * 13 % 9) - 2f, (i * 23 % 53) - 26f) + new Vector3(0.5f));
        }
        foreach (Vector3 spot in spots)
        {
            PhysicsFixture.Box(spot, 0.2f, Pieces);
        }
        var centre = new Vector3(x, y, z);
        // A lower bound: it counts centres at least 0.2 inside the sphere, while a box whose
        // centre lies slightly outside can still be touched. The visitor may find more than this,
        // but not fewer.
        int inReach = spots.Count(s => Vector3.Distance(s, centre) <= radius - 0.2f);
        var visitor = new CollectingVisitor { Seen = new List<Collider>() };

        Engine.Physics.OverlapSphere(centre, radius, ref visitor, 1 << Pieces);

        Assert.True(visitor.Seen.Count >= inReach && visitor.Seen.Count > 0, visitor.Seen.Count + " of " + inReach);
        Assert.Equal(visitor.Seen.Count, Engine.Physics.OverlapSphere(centre, radius, new Collider[64], 1 << Pieces));
        // Floor and not a plain cast, because a cast rounds towards zero and would put x = -0.5
        // and x = 0.5 into the same cell. Floor gives -1 and 0.
        static (int, int, int) CellOf(Collider c)
        {
            Vector3 p = c.Transform.Position;
            return ((int)MathF.Floor(p.X / 2f), (int)MathF.Floor(p.Y / 2f), (int)MathF.Floor(p.Z / 2f));
        }
        // Tuples sort by x, then y, then z. Only the cells are compared, so colliders within one
        // cell may come in any order.
        Assert.Equal(visitor.Seen.Select(CellOf).Order(), visitor.Seen.Select(CellOf));
    }

    [Fact]
    public void VisitingOverlapStopsWhereTheVisitorSaysAndLeavesTriggersOutWhenAsked()
    {
        using var world = new TestWorld();
        MixedScene();
        var stopAtTwo = new CollectingVisitor { Seen = new List<Collider>(), Limit = 2 };
        Assert.Equal(2, Engine.Physics.OverlapSphere(Vector3.Zero, 3f, ref stopAtTwo));
        Assert.Equal(2, stopAtTwo.Seen.Count);

        Engine.Physics.QueriesHitTriggers = false;
        var all = new CollectingVisitor { Seen = new List<Collider>() };
        // The small sphere sits at the trigger's centre and reaches nothing else, so 0 shows that
        // the visitor form obeys the setting too.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, -1.2f), 0.2f, ref all));
        // Comparisons with NaN are false, so an unchecked radius could pass for an empty answer.
        // Assert.Throws accepts this exact exception type only.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.OverlapSphere(Vector3.Zero, float.NaN, ref all));
    }

    [Fact]
    public void QueriesCanLeaveTriggersOut()
    {
        using var world = new TestWorld();
        MixedScene();
        Engine.Physics.QueriesHitTriggers = false;
        var results = new Collider[8];
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, -1.2f), 0.2f, results));
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, -1.2f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// Distances are in world units whatever the length of the direction: from y = 5 to the box top
    /// at 0.25 is 4.75, also for the direction of length 3. A limit of 4.7 falls just short of
    /// that. Along x the sphere is met at 3.5 and the box would be at 5.75, so the sphere must win.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float, Vector3> Rays => new()
    {
        { "down onto the box", new Vector3(1f, 5f, 0f), -Vector3.UnitY, float.PositiveInfinity, LayerMask.Everything, "box", 4.75f, Vector3.UnitY },
        { "unnormalised direction", new Vector3(1f, 5f, 0f), new Vector3(0f, -3f, 0f), 100f, LayerMask.Everything, "box", 4.75f, Vector3.UnitY },
        { "sideways onto the sphere", new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f, LayerMask.Everything, "sphere", 3.5f, -Vector3.UnitX },
        { "nearest of two", new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f, 1 << Pieces, "sphere", 3.5f, -Vector3.UnitX },
        { "masked past the pieces to the wall", new Vector3(0f, 0f, -0.5f), Vector3.UnitZ, 20f, 1 << Walls, "wall", 8.5f, -Vector3.UnitZ },
        { "too short", new Vector3(1f, 5f, 0f), -Vector3.UnitY, 4.7f, LayerMask.Everything, null, 0f, Vector3.Zero },
        { "masked out", new Vector3(1f, 5f, 0f), -Vector3.UnitY, 10f, 1 << Walls, null, 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastReportsTheNearestHitOnTheMask(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask,
        string? expected, float distance, Vector3 normal)
    {
        using var world = new TestWorld();
        MixedScene();

        bool found = Engine.Physics.Raycast(origin, direction, out RaycastHit hit, maxDistance, mask);

        Assert.True(found == (expected is not null), name);
        // Rows that expect a miss end here, so their distance and normal are not read.
        if (expected is null)
        {
            return;
        }
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        // The direction is normalised because the expected distance is in world units; with the
        // row's raw (0, -3, 0) the point would land three times too far along.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-3f, name + " point " + hit.Point);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, name + " normal " + hit.Normal);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void RaycastRejectsADirectionThatIsNotOne(float x, float y, float z)
    {
        // Neither a zero nor a NaN vector can be normalised to a usable direction, so both must be
        // refused and not reported as a miss.
        using var world = new TestWorld();
        Assert.Throws<ArgumentException>(() => Engine.Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
    }

    [Fact]
    public void ClosestPointAndBoundsFollowTheShape()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(new Vector3(1f, 0f, 0f), 0.5f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        CapsuleCollider capsule = PhysicsFixture.Capsule(Vector3.Zero, 0.5f, 3f);

        // The offset in Center is added in local space and the scale stretches x only: the centre
        // is (1, 1, 0) and the edges are 0.5 * 2, 0.5 and 0.5. No step is needed for the edits to
        // show.
        Assert.Equal(new Vector3(1f, 1f, 0f), box.Bounds.Center);
        Assert.Equal(new Vector3(1f, 0.5f, 0.5f), box.Bounds.Size);
        // An outside point is clamped to the box, 0.5 to 1.5 on x and 0.75 to 1.25 on y. The next
        // line shows that a point inside comes back unchanged.
        Assert.Equal(new Vector3(1.5f, 1.25f, 0f), box.ClosestPoint(new Vector3(5f, 3f, 0f)));
        Assert.Equal(new Vector3(1.2f, 1f, 0f), box.ClosestPoint(new Vector3(1.2f, 1f, 0f)));
        // Height 3 and radius 0.5 leave a segment from y = -1 to 1. The first point is nearest the
        // segment at y = 0.5 and ends on the side; the second is clamped to y = 1 and ends on the
        // cap at 1.5.
        Assert.Equal(new Vector3(0f, 0.5f, 0.5f), capsule.ClosestPoint(new Vector3(0f, 0.5f, 3f)));
        Assert.Equal(new Vector3(0f, 1.5f, 0f), capsule.ClosestPoint(new Vector3(0f, 4f, 0f)));
        Assert.Equal(new Vector3(1f, 3f, 1f), capsule.Bounds.Size);
    }
}
