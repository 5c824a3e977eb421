/*
 * Checks how a Rigidbody behaves over simulated steps: falling, landing, sleeping, switching
 * between kinematic and dynamic, and following its Transform or parent. Tests make colliders with
 * PhysicsFixture, turn them into bodies with Dynamic, advance the TestWorld by fixed steps and
 * then read the Transform, the velocity or a PhysicsEventLog. Order matters in many of them: a
 * change made between steps shows in the next step, while spatial queries must see it at once.
 * Physics settings and queries are reached through Engine.Physics, so one test also checks that a
 * new world does not inherit the last one's contents.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Expected speeds and distances below are computed from this length, so changing it changes
    /// how many steps a given time takes and how wide the gravity tolerance is.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void FallingBoxLandsOnStaticFloorAndReportsTheContactOnce()
    {
        using var world = new TestWorld();
        BoxCollider floor = PhysicsFixture.Floor();
        PhysicsEventLog floorLog = floor.GameObject.AddComponent<PhysicsEventLog>();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 3f, 0f), 0.5f);
        PhysicsEventLog boxLog = box.GameObject.AddComponent<PhysicsEventLog>();
        Rigidbody body = PhysicsFixture.Dynamic(box);

        world.StepSeconds(3f, Step);

        // A box of edge 0.5 rests with its centre 0.25 above the floor's top at y = 0. The
        // tolerance leaves room for the small penetration or gap a solver may settle with.
        Assert.Equal(0.25f, box.Transform.Position.Y, 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f, "box still moving at " + body.Velocity);
        // The box goes on resting on the floor for many steps after it lands, so a count of 1
        // shows that contact is reported when it begins and not again in each step.
        Assert.Equal(1, boxLog.CollisionCount);
        Assert.Equal(1, floorLog.CollisionCount);
        Assert.Same(floor, boxLog.LastCollisionCollider);
        Assert.Same(box, floorLog.LastCollisionCollider);
    }

    /// <summary>Static colliders sleep from the step that builds them: a falling body must still land on one that
    /// appears while it falls, and on one that slept for seconds before it was moved under the body.</summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, true)]
    public void FallingBoxLandsOnStaticFloorBuiltOrMovedUnderItWhileItFalls(float floorAfterSeconds, bool floorSleptElsewhere)
    {
        using var world = new TestWorld();
        BoxCollider? floor = floorSleptElsewhere ? PhysicsFixture.Floor() : null;
        if (floor is not null)
        {
            // The floor is parked far to the side and stepped for two seconds before the box
            // exists, so it has had time to sleep when it is moved back.
            floor.Transform.Position = new Vector3(100f, -0.5f, 0f);
            world.StepSeconds(2f, Step);
        }
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 4f, 0f), 0.5f);
        PhysicsFixture.Dynamic(box);

        world.StepSeconds(floorAfterSeconds, Step);
        // Guards the setup: after 0.5 s the box has fallen about 1.2 from y = 4, so it is still
        // above the place where the floor appears.
        Assert.True(box.Transform.Position.Y > 1f, "box fell too far before the floor came: " + box.Transform.Position);
        if (floor is null)
        {
            PhysicsFixture.Floor();
        }
        else
        {
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        }
        world.StepSeconds(3f, Step);

        Assert.Equal(0.25f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void StaticBuiltIntoASleepingBodyWakesItAndPushesItOut()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 0.25f, 0f), 0.5f);
        Rigidbody body = PhysicsFixture.Dynamic(box);
        // The box starts at its resting height, so these four seconds serve only to let it fall
        // asleep.
        world.StepSeconds(4f, Step);
        Assert.True(body.IsSleeping, "the box should have fallen asleep on the floor");

        PhysicsFixture.Box(new Vector3(0.3f, 0.25f, 0f), 0.5f, name: "intruder");
        world.StepSeconds(2f, Step);

        // The intruder's left face is at x = 0.05 and the box reaches 0.25, an overlap of 0.2.
        // Pushed fully clear the box would stand at x = -0.2, so -0.1 asks for at least half of
        // that.
        Assert.True(box.Transform.Position.X < -0.1f, "box left inside the new static at " + box.Transform.Position);
    }

    /// <summary>
    /// With mass 2 and a step of 0.02: an impulse of 4 gives 4 / 2 = 2, a velocity change gives 4
    /// as it is, a force of 100 gives 100 * 0.02 / 2 = 1, and an acceleration of 100 gives 100 *
    /// 0.02 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void KinematicBodySwitchedToDynamicTakesTheForceInTheNextStep(ForceMode mode, float force, float expectedSpeed)
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), 0.2f);
        Rigidbody body = PhysicsFixture.Dynamic(box, mass: 2f);
        body.IsKinematic = true;
        // Steps taken while kinematic let the world know the body in that state first, so the
        // switch below is a real change. Gravity must not have moved it.
        world.StepFrames(3, Step);
        Assert.Equal(new Vector3(0f, 10f, 0f), box.Transform.Position);

        body.IsKinematic = false;
        body.UseGravity = false;
        body.AddForce(new Vector3(force, 0f, 0f), mode);
        world.Step(Step);

        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-3f);
        // The body has already covered a full step at the new speed, so the force must act before
        // positions are advanced, and not one step later.
        Assert.Equal(expectedSpeed * Step, box.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void ImpulseUpwardsThenGravityFollowsTheBallisticPath()
    {
        using var world = new TestWorld();
        Rigidbody body = PhysicsFixture.Dynamic(PhysicsFixture.Box(new Vector3(0f, 10f, 0f), 0.2f));
        body.IsKinematic = true;
        world.Step(Step);
        body.IsKinematic = false;
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        world.StepFrames(25, Step);

        // Jitter turns gravity into a velocity change one step late, so allow one step of it.
        Assert.Equal(5f - 9.81f * 0.5f, body.Velocity.Y, 9.81f * Step + 1e-3f);
        // After 25 steps, or 0.5 s, the formula gives 10 + 2.5 - 1.226 = 11.274. The tolerance
        // covers the difference between stepping and the exact curve.
        Assert.Equal(10f + 5f * 0.5f - 0.5f * 9.81f * 0.25f, body.Transform.Position.Y, 0.15f);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndStaysPut()
    {
        using var world = new TestWorld();
        Rigidbody body = PhysicsFixture.Dynamic(PhysicsFixture.Box(new Vector3(0f, 5f, 0f), 0.2f));
        body.IsKinematic = true;
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.VelocityChange);
        world.StepFrames(10, Step);
        // Compared without tolerance: a kinematic body must not drift at all, and the force given
        // to it must not be kept as velocity.
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformPushesItsColliderAlong()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 1f);
        Rigidbody body = PhysicsFixture.Dynamic(box);
        body.IsKinematic = true;
        world.Step(Step);

        box.Transform.Position = new Vector3(10f, 0f, 0f);
        var results = new Collider[4];

        // No step runs after the move, so the query has to pick up the new Transform itself. The
        // old place must be empty as well as the new one filled.
        Assert.Equal(0, Engine.Physics.OverlapSphere(Vector3.Zero, 0.2f, results));
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.2f, results));
        Assert.Same(box, results[0]);
    }

    [Fact]
    public void StaticChildFollowsItsMovedParentWithWorldScale()
    {
        using var world = new TestWorld();
        var parent = new GameObject("voxel object");
        BoxCollider piece = PhysicsFixture.Box(Vector3.Zero, 0.2f, name: "piece");
        piece.Transform.SetParent(parent.Transform);
        world.Step(Step);

        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        parent.Transform.LocalScale = new Vector3(2f);
        world.Step(Step);

        Bounds bounds = piece.Bounds;
        Assert.Equal(new Vector3(0f, 0f, 5f), bounds.Center);
        // The parent's scale doubles the edge of 0.2. The top is then at y = 0.2, so the ray from
        // y = 5 travels 4.8.
        Assert.Equal(new Vector3(0.4f), bounds.Size);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 5f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(4.8f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void DisabledColliderLeavesTheWorldAndDynamicBodyWithoutCollidersStops()
    {
        using var world = new TestWorld();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), 0.2f);
        Rigidbody body = PhysicsFixture.Dynamic(box);
        world.StepFrames(5, Step);
        box.Enabled = false;
        float y = box.Transform.Position.Y;
        world.StepFrames(5, Step);

        // Exact equality, since a body with no collider left must stop where it is, in spite of
        // the speed it gained. Its simulation body is given up as well, as the last line checks.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out _));
        Assert.Null(body.Body);
    }

    [Fact]
    public void InstantiatedThrownBodyKeepsTheVelocitySetRightAfterCreation()
    {
        using var world = new TestWorld();
        GameObject template = GameObject.CreateTemplate("fireball");
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        template.AddComponent<Rigidbody>().UseGravity = false;

        GameObject copy = EngineObject.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // Set before any step has run, so the speed must survive until the simulation takes up the
        // body. Five steps of 0.02 at 60 make 6 along z.
        copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 60f);
        world.StepFrames(5, Step);

        Assert.Equal(5 * Step * 60f, copy.Transform.Position.Z, 1e-2f);
    }

    [Fact]
    public void MassMustBePositive()
    {
        using var world = new TestWorld();
        Rigidbody body = new GameObject("thing").AddComponent<Rigidbody>();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // The message must name the object, so that a bad mass can be traced to its owner.
        Assert.Contains("'thing'", error.Message);
    }

    [Fact]
    public void FreshTestWorldStartsWithAnEmptyPhysicsWorld()
    {
        // The first world is disposed at the end of this block, before the second is opened. The
        // same ray hits in the one and must miss in the other.
        using (var first = new TestWorld())
        {
            PhysicsFixture.Box(Vector3.Zero);
            first.Step(Step);
            Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        }
        using var second = new TestWorld();
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Engine.Physics.Gravity);
    }

    [Fact]
    public void BodiesTurnedDynamicTogetherJoinTheSimulationWithinTheStepBudget()
    {
        using var world = new TestWorld();
        Engine.Physics.MaxActivationsPerStep = 2;
        var bodies = new Rigidbody[5];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = PhysicsFixture.Dynamic(PhysicsFixture.Box(new Vector3(i, 10f, 0f), 0.2f));
            bodies[i].IsKinematic = true;
        }
        world.Step(Step);
        foreach (Rigidbody body in bodies)
        {
            body.IsKinematic = false;
            body.Velocity = new Vector3(0f, -1f, 0f);
        }
        // Switched back while still waiting for its turn, so it must drop out of the queue without
        // using up part of the budget.
        bodies[3].IsKinematic = true;

        var moving = new List<int>();
        for (int step = 0; step < 3; step++)
        {
            world.Step(Step);
            // Bodies that have joined have moved below their starting height by the end of the
            // same step, because they were given a downward speed. Step one takes bodies 0 and 1,
            // step two takes 2 and 4, and nothing is left for step three.
            moving.Add(bodies.Count(b => b.Transform.Position.Y < 10f));
        }

        // Two per step, oldest first; the one switched back to kinematic never joins and takes no place.
        Assert.Equal(new[] { 2, 4, 4 }, moving);
        Assert.Equal(10f, bodies[3].Transform.Position.Y);
        // Body 4 waited a step for its turn and must still start with the speed set before. The
        // tolerance leaves room for one step of gravity, 9.81 * 0.02 = 0.196.
        Assert.Equal(-1f, bodies[4].Velocity.Y, 0.2f);
    }

    [Fact]
    public void ActivationBudgetMustBePositive()
    {
        using var world = new TestWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.MaxActivationsPerStep = 0);
    }
}
