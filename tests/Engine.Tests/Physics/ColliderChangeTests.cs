/*
 * Changes colliders, rigidbodies and their transforms while a physics world is live, and checks
 * that the simulation, the queries and the trigger events follow. Each test opens a TestWorld
 * before it makes any object, builds its scene with PhysicsFixture or by hand, and then either
 * steps the world or queries it directly. Tests that query straight after a change show that no
 * step is needed for it to count. Trigger events are read as text from a PhysicsEventLog on the
 * same object as the collider.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class ColliderChangeTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Whichever component is added second must join up with the first. The box is 0.5 high, so at
    /// rest on the floor its centre is at 0.25.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyFallsWhicheverComponentComesFirst(bool colliderFirst)
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        if (colliderFirst)
        {
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            go.AddComponent<Rigidbody>();
        }
        else
        {
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }

        world.StepSeconds(2f, Step);

        Assert.Equal(0.25f, go.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ChildColliderWithCentreRidesOnTheRigidbodyAndLandsOnItsOwnShape()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(root.Transform, false);
        // The wheel's offset of 0.5 and the collider's centre of 0.2 add up: the shape's middle is
        // 0.7 below the root, with half a height of 0.2 on either side.
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = wheel.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.4f, 1f);
        box.Center = new Vector3(0f, -0.2f, 0f);
        body.AngularVelocity = Vector3.Zero;

        world.StepSeconds(2.5f, Step);

        // The shape spans 0.9 to 0.5 below the root, so the root rests 0.9 above the floor.
        Assert.Same(body, box.AttachedRigidbody);
        Assert.Equal(0.9f, root.Transform.Position.Y, 0.05f);
        // 0.9 for the root less 0.7 to the shape's middle.
        Assert.Equal(0.2f, box.Bounds.Center.Y, 0.05f);
    }

    [Fact]
    public void DestroyingTheRigidbodyLeavesAStaticColliderWhereItWas()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 5f, 0f), 0.5f);
        Rigidbody body = PhysicsFixture.Dynamic(box);
        world.StepFrames(10, Step);
        // Destroyed at once, in mid-fall, so the height read next is the one the collider must
        // keep. It is compared exactly, because a static must not drift at all.
        EngineObject.DestroyImmediate(body);
        float y = box.Transform.Position.Y;
        world.StepFrames(10, Step);

        Assert.Equal(y, box.Transform.Position.Y);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void FloorTurnedIntoATriggerLetsTheBoxFallThroughAndReportsIt()
    {
        using var world = new TestWorld();
        BoxCollider floor = PhysicsFixture.Floor();
        // The log is attached while the floor is still solid, so it is already listening when the
        // floor becomes a trigger.
        PhysicsEventLog log = floor.GameObject.AddComponent<PhysicsEventLog>();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 0.25f, 0f), 0.5f, name: "box");
        PhysicsFixture.Dynamic(box);
        world.StepFrames(20, Step);
        // The box starts out resting at 0.25; this shows that the solid floor held it before the
        // change.
        Assert.True(box.Transform.Position.Y > 0.2f);

        floor.IsTrigger = true;
        world.StepSeconds(1f, Step);

        // The box has to be well below the floor, not merely sinking into it, for the exit event
        // to be due as well as the enter.
        Assert.True(box.Transform.Position.Y < -2f, "box stayed at " + box.Transform.Position);
        Assert.Contains("enter box", log.Events);
        Assert.Contains("exit box", log.Events);
    }

    /// <summary>Colliders sharing a transform: the one that leaves stops following it, the others (the second now
    /// first) keep following it.</summary>
    [Fact]
    public void CollidersSharingATransformFollowItWhicheverLeaves()
    {
        using var world = new TestWorld();
        BoxCollider first = PhysicsFixture.Box(Vector3.Zero, 1f);
        GameObject holder = first.GameObject;
        var second = holder.AddComponent<SphereCollider>();
        second.Radius = 0.4f;
        var third = holder.AddComponent<BoxCollider>();
        third.Center = new Vector3(0f, 2f, 0f);
        Engine.Physics.SyncTransforms();
        // The first of three colliders on one transform leaves before the move, so the other two
        // must go on following without it.
        first.Enabled = false;

        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var results = new Collider[4];
        // The sphere spans y -0.2 to 2.2 at the new place. It reaches the second collider at
        // height 0 and the third at height 2, and would reach the first too if that were still
        // followed, for which the array has room.
        int found = Engine.Physics.OverlapSphere(new Vector3(10f, 1f, 0f), 1.2f, results);

        // Sorted by id on both sides, so the order in which the query returns them does not
        // matter.
        Assert.Equal(new Collider[] { second, third }.OrderBy(c => c.InstanceId), results.Take(found).OrderBy(c => c.InstanceId));
        Assert.Equal(0, Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        first.Enabled = true;
        // The transform moved while this collider was disabled, so on its return it must take the
        // present position, not the one it left.
        Assert.Equal(new Vector3(10f, 0f, 0f), first.Bounds.Center);
    }

    [Fact]
    public void SizeAndLayerChangesReachQueries()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 1f, layer: 2);
        var results = new Collider[2];
        // The query sphere reaches back to x 1, while the box ends at 0.5. With a width of 2.2 the
        // box ends at 1.1 and they overlap. No step or sync comes between, so the setters alone
        // must bring the change to the query.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.5f, results, 1 << 2));

        box.Size = new Vector3(2.2f, 1f, 1f);
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.5f, results, 1 << 2));

        box.GameObject.Layer = 7;
        // The box must leave its old layer as well as join the new one, so both masks are tried.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.5f, results, 1 << 2));
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(1.5f, 0f, 0f), 0.5f, results, 1 << 7));
    }

    [Fact]
    public void TwoOverlappingTriggersReportThePairOncePerStepToEachSide()
    {
        using var world = new TestWorld();
        // The centres are 1 apart and the radii add up to 2, so the pair overlaps from the first
        // step.
        SphereCollider a = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "a");
        SphereCollider b = PhysicsFixture.Sphere(new Vector3(1f, 0f, 0f), 1f, trigger: true, name: "b");
        PhysicsEventLog logA = a.GameObject.AddComponent<PhysicsEventLog>();
        PhysicsEventLog logB = b.GameObject.AddComponent<PhysicsEventLog>();

        world.StepFrames(2, Step);

        // The first step reports both enter and stay, the second only stay. A pair handled once
        // from each side would show doubled entries here.
        Assert.Equal(new[] { "enter b", "stay b", "stay b" }, logA.Events);
        Assert.Equal(new[] { "enter a", "stay a", "stay a" }, logB.Events);
    }

    [Fact]
    public void NegativeSizeIsRejectedNamingTheObject()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 1f, name: "crate");
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1f, -1f, 1f));
        Assert.Contains("'crate'", error.Message);
    }

    [Fact]
    public void InstantiatedCopiesKeepTheirColliderSettings()
    {
        using var world = new TestWorld();
        GameObject template = GameObject.CreateTemplate("piece");
        template.Layer = 3;
        BoxCollider original = template.AddComponent<BoxCollider>();
        original.Size = new Vector3(0.2f);
        original.Center = new Vector3(0f, 0.1f, 0f);
        Rigidbody body = template.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 3f;

        GameObject copy = EngineObject.Instantiate(template, new Vector3(4f, 0f, 0f), Quaternion.Identity);

        BoxCollider box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(0.2f), box.Size);
        // The copy's position plus the collider's own centre: 4 along x, and 0.1 up.
        Assert.Equal(new Vector3(4f, 0.1f, 0f), box.Bounds.Center);
        Assert.True(copy.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.Mass);
        // Only layer 3 is asked for, so this also shows that the layer was copied and that the
        // copy has joined the world.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(4f, 0.1f, 0f), 0.05f, new Collider[1], 1 << 3));
    }

    /// <summary>A collider leaving the world frees what watched its transform for the next collider to join; that
    /// must then follow only its own transform, and the first collider its own when it comes back. Trigger and rigid
    /// cases: a trigger has a body of its own, a static piece waits in the grid.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatWatchedALeavingCollidersTransformFollowsOnlyTheNextOne(bool trigger)
    {
        using var world = new TestWorld();
        SphereCollider first = PhysicsFixture.Sphere(Vector3.Zero, 0.5f, trigger: trigger, name: "first");
        // Each change gets a step of its own, so the first collider has joined and left again
        // before the second one joins.
        world.Step(Step);
        first.Enabled = false;
        world.Step(Step);
        SphereCollider second = PhysicsFixture.Sphere(new Vector3(5f, 0f, 0f), 0.5f, trigger: trigger, name: "second");
        world.Step(Step);

        // Both transforms move, the disabled collider's too. The second must follow its own and
        // not the one watched before.
        first.Transform.Position = new Vector3(0f, 0f, 5f);
        second.Transform.Position = new Vector3(5f, 0f, -5f);
        world.Step(Step);
        Assert.False(Engine.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out _, 10f), "the second collider stayed where it was");
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 5f, -5f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(second, hit.Collider);

        // Back in the world, the first collider must stand where its transform went while it was
        // disabled, at z 5 and not at the origin.
        first.Enabled = true;
        world.Step(Step);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 5f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(first, hit.Collider);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f), "the first collider is still at its old place");
        // Moving the second alone shows that the two are still told apart once both are present:
        // the first must stay put.
        second.Transform.Position = new Vector3(-5f, 0f, 0f);
        world.Step(Step);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(second, hit.Collider);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 5f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(first, hit.Collider);
    }
}
