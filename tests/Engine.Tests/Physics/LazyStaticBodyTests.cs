using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Static colliders get their solver bodies only when something simulated comes near or a ray may hit them;
/// from the outside they must behave as if they had them all along.</summary>
public sealed class LazyStaticBodyTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(12f)]
    [InlineData(30f)]
    public void AFastBodyStopsAtAWallFarFromWhereItStarted(float speed)
    {
        using var world = new TestWorld();
        Engine.Physics.Gravity = Vector3.Zero;
        // A row of small statics between the body and the wall, as in a town: none of them is near the start.
        for (int i = 0; i < 20; i++)
        {
            PhysicsFixture.Box(new Vector3(-4f + i * 0.5f, 3f, 0f), 0.2f);
        }
        PhysicsFixture.Box(new Vector3(12f, 0f, 0f), 2f, name: "wall");
        BoxCollider box = PhysicsFixture.Box(new Vector3(-6f, 0f, 0f), 0.5f);
        Rigidbody body = PhysicsFixture.Dynamic(box);
        body.Velocity = new Vector3(speed, 0f, 0f);

        world.StepSeconds(2f, Step);

        Assert.InRange(box.Transform.Position.X, 9f, 11f + 0.01f);
    }

    /// <summary>A body looks for dormant statics in the cells its box may reach; a static kept in the next cell, turned
    /// so that its corner reaches far across the cell's edge, must be woken before the body meets that corner.
    /// With bodies made in advance the static wakes into a spare body, placed without Jitter's setters.</summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(45f, 0)]
    [InlineData(0f, 4)]
    [InlineData(45f, 4)]
    public void ABodyMeetsAStaticReachingInFromTheNextCell(float turn, int reserved)
    {
        using var world = new TestWorld();
        Engine.Physics.Gravity = Vector3.Zero;
        Engine.Physics.ReserveBodies(reserved);
        // Centre at x 2.05, in the cell beyond x = 2; its face reaches back to x 1.35, turned 45 degrees its corner to 1.06.
        BoxCollider wall = PhysicsFixture.Box(new Vector3(2.05f, 0.5f, 0f), 1.4f, name: "turned");
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        world.StepFrames(2);
        BoxCollider box = PhysicsFixture.Box(new Vector3(0.5f, 0.5f, 0f), 0.2f);
        Rigidbody body = PhysicsFixture.Dynamic(box);
        body.Velocity = new Vector3(1f, 0f, 0f);

        world.StepSeconds(3f, Step);

        float face = 2.05f - 0.7f * (turn == 0f ? 1f : MathF.Sqrt(2f));
        Assert.InRange(box.Transform.Position.X + 0.1f, face - 0.2f, face + 0.03f);
    }

    /// <summary>A body that keeps still never looks around again; a dormant static moved onto it must still get its
    /// solver body and push it out.</summary>
    [Fact]
    public void AStaticMovedOntoABodyAtRestPushesItOut()
    {
        using var world = new TestWorld();
        Engine.Physics.Gravity = Vector3.Zero;
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 0.5f);
        PhysicsFixture.Dynamic(box);
        BoxCollider wall = PhysicsFixture.Box(new Vector3(10f, 0f, 0f), 1f, name: "wall");
        world.StepSeconds(0.1f, Step);

        wall.Transform.Position = new Vector3(0.6f, 0f, 0f);
        world.StepSeconds(0.5f, Step);

        Assert.True(box.Transform.Position.X < -0.1f, "the body stayed at " + box.Transform.Position.X);
    }

    /// <summary>The boxes bodies have looked around in are kept by the bodies' slots, which a body leaving the
    /// simulation hands to the last one: the bodies that stay must keep their own boxes, whichever leaves.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AStaticMovedOntoABodyAtRestPushesItOutAfterAnotherBodyLeft(int leaving)
    {
        using var world = new TestWorld();
        Engine.Physics.Gravity = Vector3.Zero;
        var boxes = new BoxCollider[3];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = PhysicsFixture.Box(new Vector3(i * 20f, 0f, 0f), 0.5f);
            PhysicsFixture.Dynamic(boxes[i]);
        }
        var walls = new BoxCollider[3];
        for (int i = 0; i < walls.Length; i++)
        {
            walls[i] = PhysicsFixture.Box(new Vector3(i * 20f, 10f, 0f), 1f, name: "wall");
        }
        world.StepSeconds(0.1f, Step);

        EngineObject.Destroy(boxes[leaving].GameObject);
        world.StepSeconds(0.1f, Step);
        for (int i = 0; i < walls.Length; i++)
        {
            walls[i].Transform.Position = new Vector3(i * 20f + 0.6f, 0f, 0f);
        }
        world.StepSeconds(0.5f, Step);

        for (int i = 0; i < boxes.Length; i++)
        {
            if (i != leaving)
            {
                float x = boxes[i].Transform.Position.X - i * 20f;
                Assert.True(x < -0.1f, "body " + i + " stayed at " + x + " after body " + leaving + " left");
            }
        }
    }

    /// <summary>A static with a solver body moved, turned, or both, is met only where it now stands.</summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 0f)]
    [InlineData(90f, 1f)]
    public void AWokenStaticMovedOrTurnedIsHitWhereItNowStands(float turn, float shift)
    {
        using var world = new TestWorld();
        BoxCollider plank = PhysicsFixture.Box(Vector3.Zero, name: "plank");
        plank.Size = new Vector3(4f, 0.2f, 0.2f);
        world.StepFrames(2);
        var end = new Vector3(1.5f, 0f, 0f);
        Assert.True(Engine.Physics.Raycast(end + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit woken, 10f));
        Assert.Same(plank, woken.Collider);

        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var offset = new Vector3(shift, 0f, shift);
        plank.Transform.Position = offset;
        plank.Transform.Rotation = rotation;
        world.StepFrames(1);

        Vector3 newEnd = Vector3.Transform(end, rotation) + offset;
        Assert.True(Engine.Physics.Raycast(newEnd + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit moved, 10f), "missed the plank's end at " + newEnd);
        Assert.Same(plank, moved.Collider);
        Assert.False(Engine.Physics.Raycast(end + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f), "hit the plank where it stood");
    }

    [Fact]
    public void AStaticBuiltUnderAFallingBodyCatchesIt()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 3f, 0f), 0.5f);
        PhysicsFixture.Dynamic(box);
        world.StepSeconds(0.2f, Step);

        PhysicsFixture.Floor(top: 2f);
        world.StepSeconds(2f, Step);

        Assert.Equal(2.25f, box.Transform.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(0f, 40f, 0f, 0f, -1f, 0f, float.PositiveInfinity)]
    [InlineData(-30f, 30f, -30f, 1f, -1f, 1f, 100f)]
    [InlineData(25f, 0.5f, 0f, -1f, 0f, 0f, float.PositiveInfinity)]
    public void ARayFromFarAwayHitsAStaticThatNothingCameNear(float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance)
    {
        using var world = new TestWorld();
        BoxCollider target = PhysicsFixture.Box(new Vector3(0f, 0.5f, 0f), 1f, name: "target");
        PhysicsFixture.Box(new Vector3(6f, 0.5f, 6f), 1f, name: "other");
        world.StepFrames(2);

        bool found = Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out RaycastHit hit, maxDistance);

        Assert.True(found);
        Assert.Same(target, hit.Collider);
    }

    [Fact]
    public void AStaticMovedBeforeAnythingCameNearIsMetWhereItNowStands()
    {
        using var world = new TestWorld();
        BoxCollider floor = PhysicsFixture.Floor();
        world.StepFrames(2);
        floor.Transform.Position = new Vector3(30f, -0.5f, 0f);
        world.StepFrames(2);
        BoxCollider box = PhysicsFixture.Box(new Vector3(30f, 2f, 0f), 0.5f);
        PhysicsFixture.Dynamic(box);

        world.StepSeconds(2f, Step);

        Assert.Equal(0.25f, box.Transform.Position.Y, 0.03f);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void AStaticLeftAloneAfterABodyRestedOnItStillCatchesTheNextAtItsSize(float thickness)
    {
        using var world = new TestWorld();
        BoxCollider floor = PhysicsFixture.Floor();
        BoxCollider first = PhysicsFixture.Box(new Vector3(0f, 1f, 0f), 0.5f);
        PhysicsFixture.Dynamic(first);
        world.StepSeconds(1f, Step);
        EngineObject.Destroy(first.GameObject);
        // Long enough for the floor to lose its solver body; a thicker floor must not get its old shape back.
        world.StepSeconds(4f, Step);
        floor.Transform.LocalScale = new Vector3(1f, thickness, 1f);
        float top = -0.5f + 0.5f * thickness;

        BoxCollider second = PhysicsFixture.Box(new Vector3(0f, top + 1f, 0f), 0.5f);
        PhysicsFixture.Dynamic(second);
        world.StepSeconds(2f, Step);

        Assert.Equal(top + 0.25f, second.Transform.Position.Y, 0.03f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 3f), -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.Equal(top, hit.Point.Y, 0.01f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(50)]
    [InlineData(5000)] // also widens Jitter's tree and free lists ahead of play
    public void BodiesMadeInAdvanceServeShedPiecesAndTheStaticsThatCatchThem(int reserved)
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        var pieces = new BoxCollider[6];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = PhysicsFixture.Box(new Vector3(i * 0.5f, 3f, 0f), 0.2f);
        }
        Engine.Physics.SyncTransforms();
        Engine.Physics.ReserveBodies(reserved);
        world.StepFrames(3, Step);

        // Shed: each piece turns dynamic long after its body was made, and wakes the floor below it.
        foreach (BoxCollider piece in pieces)
        {
            PhysicsFixture.Dynamic(piece);
        }
        world.StepSeconds(2f, Step);

        foreach (BoxCollider piece in pieces)
        {
            Assert.Equal(0.1f, piece.Transform.Position.Y, 0.03f);
            Assert.True(Engine.Physics.Raycast(piece.Transform.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit, 5f));
            Assert.Same(piece, hit.Collider);
        }
    }

    [Fact]
    public void ReservingANegativeNumberOfBodiesOrCellsIsRefused()
    {
        using var world = new TestWorld();
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.ReserveBodies(-1)).ParamName);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.ReserveGridCells(-1)).ParamName);
    }

    /// <summary>Pieces scattered over cells made in advance, and over cells that wrecked piles gave back, are found
    /// by overlaps and ray casts as before.</summary>
    [Fact]
    public void PiecesScatteredOverReservedCellsAreFound()
    {
        using var world = new TestWorld();
        Engine.Physics.ReserveGridCells(4);
        var pieces = new BoxCollider[12];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Two to a cell first, then each moved to a cell of its own.
            pieces[i] = PhysicsFixture.Box(new Vector3(i / 2 * 0.3f, 0.1f, 0f), 0.2f);
        }
        world.StepFrames(2, Step);
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].Transform.Position = new Vector3(i * 5f, 0.1f, 3f);
        }
        world.StepFrames(2, Step);

        var found = new Collider[4];
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(i * 5f, 0.1f, 3f), 0.5f, found));
            Assert.Same(pieces[i], found[0]);
            Assert.True(Engine.Physics.Raycast(new Vector3(i * 5f, 5f, 3f), -Vector3.UnitY, out RaycastHit hit, 10f));
            Assert.Same(pieces[i], hit.Collider);
        }
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(0.3f, 0.1f, 0f), 0.5f, found));
    }
}
