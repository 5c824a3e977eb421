/*
 * Checks the walls and the border spline that LevelBoundary.UpdateBounds builds around a ground
 * mesh. CreateGround makes a plane with the components the call needs; a test then sets the shape
 * fields, runs UpdateBounds by hand and inspects colliderParent and the spline. The rectangle is
 * the default shape, and setting circular switches to a polygon whose corner count comes from
 * cubicness.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.Player;

public sealed class LevelBoundaryTests
{
    private const int WallLayer = 9;

    private static LevelBoundary CreateGround(float width, float depth, Vector3 position)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = position;
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(width, depth);
        ground.AddComponent<MeshRenderer>();
        LevelBoundary boundary = ground.AddComponent<LevelBoundary>();
        boundary.spline = new GameObject("Border").AddComponent<Spline>();
        // Takes a layer number, not a bit mask: the walls are expected on layer 9 itself, and rays
        // select them through LayerMask.FromLayers.
        boundary.wallMask = WallLayer;
        boundary.wallLength = 4f;
        boundary.wallThickness = 1f;
        return boundary;
    }

    [Fact]
    public void Rectangle_PutsOneOutwardWallOnEveryEdgeOfTheGround()
    {
        using var world = new TestWorld();
        // The ground is off the origin, so walls placed around the world's centre instead of the
        // ground's would fail.
        LevelBoundary boundary = CreateGround(20f, 20f, new Vector3(5f, 0f, -3f));

        boundary.UpdateBounds();

        Transform parent = boundary.colliderParent!;
        Assert.Equal(LevelBoundary.ColliderParentName, parent.GameObject.Name);
        Assert.Equal(4, parent.ChildCount);
        var centre = new Vector3(5f, 0f, -3f);
        // Listed in the order the walls are numbered: +x, -z, -x, +z. Each midpoint lies half of
        // the 20-unit side from the centre.
        Vector3[] expectedMidpoints = { centre + new Vector3(10f, 0f, 0f), centre + new Vector3(0f, 0f, -10f), centre + new Vector3(-10f, 0f, 0f), centre + new Vector3(0f, 0f, 10f) };
        for (int i = 0; i < 4; i++)
        {
            Transform wall = parent.GetChild(i);
            Assert.Equal("Collider " + i, wall.GameObject.Name);
            Assert.Equal(WallLayer, wall.GameObject.Layer);
            BoxCollider box = wall.GameObject.GetComponent<BoxCollider>()!;
            // The box is 4 longer than the 20-unit edge. Its centre sits half the thickness, 0.5,
            // along the outward forward axis, so the inner face lies on the ground's edge and the
            // wall takes no room from the level.
            AssertClose(new Vector3(24f, 4f, 1f), box.Size);
            AssertClose(new Vector3(0f, 0f, 0.5f), box.Center);
            AssertClose(expectedMidpoints[i], wall.Position);
            AssertClose(Vector3.Normalize(expectedMidpoints[i] - centre), wall.Forward);
        }
        Spline spline = boundary.spline!;
        Assert.Equal(4, spline.Count);
        Assert.True(spline.Closed);
        AssertClose(centre + new Vector3(10f, 0f, 10f), spline.EvaluatePosition(0f));
    }

    [Fact]
    public void RunningTwice_LeavesOneSetOfWallsUnderTheSameParent()
    {
        using var world = new TestWorld();
        LevelBoundary boundary = CreateGround(20f, 20f, Vector3.Zero);

        boundary.UpdateBounds();
        Transform parent = boundary.colliderParent!;
        // No step follows, so the old walls must be gone when this call returns; otherwise the
        // parent would hold 8 children. The spline must likewise be refilled, not appended to.
        boundary.UpdateBounds();

        Assert.Same(parent, boundary.colliderParent);
        Assert.Equal(4, parent.ChildCount);
        Assert.Single(EngineObject.FindObjectsOfType<BoxCollider>(), c => c.GameObject.Name == "Collider 3");
        Assert.Equal(4, boundary.spline!.Count);
    }

    /// <summary>
    /// The count runs linearly from 4 to 100 as 4 + 96 × cubicness, so 0.5 gives 52 and 0.0625
    /// gives 10. Input outside 0 to 1 is clamped, which is why 2 gives 100 and -1 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(0.5f, 52)]
    [InlineData(1f, 100)]
    [InlineData(2f, 100)]
    [InlineData(-1f, 4)]
    [InlineData(0.0625f, 10)]
    public void Polygon_CornerCountFollowsCubicness(float cubicness, int corners)
    {
        using var world = new TestWorld();
        LevelBoundary boundary = CreateGround(20f, 20f, Vector3.Zero);
        boundary.circular = true;
        boundary.cubicness = cubicness;

        boundary.UpdateBounds();

        Assert.Equal(corners, boundary.colliderParent!.ChildCount);
        Assert.Equal(corners, boundary.spline!.Count);
    }

    [Fact]
    public void Polygon_WithFourCornersIsTheGroundsSquare()
    {
        using var world = new TestWorld();
        LevelBoundary boundary = CreateGround(20f, 20f, Vector3.Zero);
        // cubicness keeps its default, which yields four corners. They fall on the ground's own
        // corners, about 14.14 from the centre, not on a circle of radius 10.
        boundary.circular = true;

        boundary.UpdateBounds();

        Spline spline = boundary.spline!;
        AssertClose(new Vector3(10f, 0f, 10f), spline[0]);
        AssertClose(new Vector3(-10f, 0f, 10f), spline[1]);
        AssertClose(new Vector3(-10f, 0f, -10f), spline[2]);
        AssertClose(new Vector3(10f, 0f, -10f), spline[3]);
    }

    [Fact]
    public void Walls_StopRaysFromInsideTheLevel()
    {
        using var world = new TestWorld();
        LevelBoundary boundary = CreateGround(20f, 20f, Vector3.Zero);
        boundary.UpdateBounds();
        world.Step();

        // The ray starts at height 0.5, inside the wall's span of -2 to 2, and meets the inner
        // face at 10. The second ray asks for the next layer and must pass through.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out RaycastHit hit, 50f, LayerMask.FromLayers(WallLayer)));
        Assert.Equal(10f, hit.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, 50f, LayerMask.FromLayers(WallLayer + 1)));
    }

    [Fact]
    public void BadSetup_FailsNamingTheFix()
    {
        using var world = new TestWorld();
        var bare = new GameObject("Bare").AddComponent<LevelBoundary>();
        var error = Assert.Throws<InvalidOperationException>(bare.UpdateBounds);
        Assert.Contains("MeshRenderer", error.Message);

        LevelBoundary boundary = CreateGround(20f, 20f, Vector3.Zero);
        // Not usable as a layer number, so the call must refuse it and name the field.
        boundary.wallMask = 40;
        Assert.Contains("wallMask", Assert.Throws<InvalidOperationException>(boundary.UpdateBounds).Message);
    }

    /// <summary>
    /// The tolerance covers float error in computed positions and directions, and the message shows
    /// both vectors, which a bare Assert.True would not.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
}
