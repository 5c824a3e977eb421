using System.Numerics;
using Dunmarrow.Engine.Testing;
using Jitter2.Collision.Shapes;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Intact box pieces join without a Jitter shape; a piece that wakes or falls takes a spare box made with the
/// reserved bodies, and gives it back when it parks or leaves.</summary>
public sealed class PooledBoxTests
{
    private const float Step = 0.02f;

    /// <summary>Steps after which a woken static that nothing simulated is near goes back to the grid alone.</summary>
    private const int StepsToPark = 110;

    private static PhysicsSystem System => EngineSystems.Get<PhysicsSystem>();

    private static RaycastHit RayDown(Vector3 above)
    {
        Assert.True(Engine.Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit, 20f));
        return hit;
    }

    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(1f, 0.2f)]
    public void ABoxHandedOnToAPieceOfAnotherSizeMeetsRaysAtThatPiecesTop(float firstSize, float secondSize)
    {
        using var world = new TestWorld();
        BoxCollider first = PhysicsFixture.Box(new Vector3(0f, firstSize / 2f, 0f), firstSize, name: "first");
        BoxCollider second = PhysicsFixture.Box(new Vector3(10f, secondSize / 2f, 0f), secondSize, name: "second");
        Engine.Physics.SyncTransforms();
        Engine.Physics.ReserveBodies(1);
        Assert.Null(first.Shape);
        Assert.Equal(1, System.SpareBoxCount);

        RaycastHit hit = RayDown(new Vector3(0f, 5f, 0f));
        Assert.Same(first, hit.Collider);
        Assert.Equal(firstSize, hit.Point.Y, 0.001f);
        RigidBodyShape box = first.Shape!;
        world.StepFrames(StepsToPark, Step);
        Assert.Null(first.Shape);
        Assert.Equal(1, System.SpareBoxCount);

        hit = RayDown(new Vector3(10f, 5f, 0f));
        Assert.Same(second, hit.Collider);
        Assert.Same(box, second.Shape);
        Assert.Equal(secondSize, hit.Point.Y, 0.001f);
        // The first piece, woken again while the second holds the only spare, gets a box of its own size.
        Assert.Equal(firstSize, RayDown(new Vector3(0f, 5f, 0f)).Point.Y, 0.001f);
        Assert.NotSame(box, first.Shape);
    }

    /// <summary>Jitter orders contacts by shape id: a piece's box carries the id it took when it joined, whichever spare
    /// it gets and in whatever order the pieces wake.</summary>
    [Fact]
    public void PooledBoxesCarryTheIdsTheirPiecesTookWhenTheyJoined()
    {
        using var world = new TestWorld();
        var pieces = new BoxCollider[3];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = PhysicsFixture.Box(new Vector3(i * 5f, 0.1f, 0f), 0.2f, name: "piece " + i);
        }
        Engine.Physics.SyncTransforms();
        Engine.Physics.ReserveBodies(3);

        foreach (int i in new[] { 2, 0, 1 })
        {
            RayDown(new Vector3(i * 5f, 5f, 0f));
        }
        ulong[] ids = Array.ConvertAll(pieces, piece => piece.Shape!.ShapeId);
        Assert.True(ids[0] < ids[1] && ids[1] < ids[2], string.Join(", ", ids));

        world.StepFrames(StepsToPark, Step);
        foreach (int i in new[] { 1, 2, 0 })
        {
            RayDown(new Vector3(i * 5f, 5f, 0f));
        }
        Assert.Equal(ids, Array.ConvertAll(pieces, piece => piece.Shape!.ShapeId));
    }

    [Fact]
    public void AShedPiecesBoxGoesBackToTheSparesWhenItLeavesAndKeepsNothingOfIt()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        BoxCollider piece = PhysicsFixture.Box(new Vector3(0f, 2f, 0f), 0.2f);
        Engine.Physics.SyncTransforms();
        Engine.Physics.ReserveBodies(4);
        int spare = System.SpareBoxCount;

        PhysicsFixture.Dynamic(piece);
        world.StepSeconds(1.5f, Step);
        Assert.Equal(0.1f, piece.Transform.Position.Y, 0.03f);
        var box = Assert.IsType<ColliderBoxShape>(piece.Shape);

        EngineObject.Destroy(piece.GameObject);
        world.StepFrames(2, Step);
        Assert.False(box.InUse);
        // The floor took a box when the piece woke it; it parks later.
        world.StepFrames(StepsToPark, Step);
        Assert.Equal(spare, System.SpareBoxCount);
    }

    /// <summary>A collider skips the search of objects whose subtree never held a rigidbody; one added to an ancestor
    /// after the piece joined must still carry it.</summary>
    [Fact]
    public void APieceWhoseAncestorGetsARigidbodyLaterFallsWithIt()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        var root = new GameObject("object");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var pieces = new GameObject("pieces");
        pieces.Transform.SetParent(root.Transform, false);
        var go = new GameObject("piece");
        go.Transform.SetParent(pieces.Transform, false);
        BoxCollider piece = go.AddComponent<BoxCollider>();
        piece.Size = new Vector3(0.5f);
        world.StepFrames(3, Step);
        Assert.Null(piece.AttachedRigidbody);

        Rigidbody body = root.AddComponent<Rigidbody>();
        world.StepSeconds(1.5f, Step);

        Assert.Same(body, piece.AttachedRigidbody);
        Assert.Equal(0.25f, root.Transform.Position.Y, 0.03f);
    }

    /// <summary>The grid remembers the cell it last filled; a cell that emptied and left the grid must not take the next
    /// piece of its place, nor keep a piece of another place it serves as a spare.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APieceJoiningWhereACellEmptiedIsFound(bool spareServedElsewhereFirst)
    {
        using var world = new TestWorld();
        BoxCollider first = PhysicsFixture.Box(new Vector3(0.5f, 0.1f, 0.5f), 0.2f, name: "first");
        world.StepFrames(1, Step);
        EngineObject.Destroy(first.GameObject);
        world.StepFrames(1, Step);
        BoxCollider? far = spareServedElsewhereFirst ? PhysicsFixture.Box(new Vector3(40.5f, 0.1f, 0.5f), 0.2f, name: "far") : null;
        BoxCollider again = PhysicsFixture.Box(new Vector3(0.6f, 0.1f, 0.5f), 0.2f, name: "again");
        world.StepFrames(1, Step);

        var found = new Collider[4];
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(0.6f, 0.1f, 0.5f), 0.3f, found));
        Assert.Same(again, found[0]);
        if (far is not null)
        {
            Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(40.5f, 0.1f, 0.5f), 0.3f, found));
            Assert.Same(far, found[0]);
        }
    }
}
