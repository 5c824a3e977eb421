using System.Numerics;
using System.Runtime.CompilerServices;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>What the physics world keeps between levels.</summary>
public sealed class PhysicsPoolTests
{
    private const float Step = 0.02f;

    /// <summary>A pile of touching boxes is one island; once the pile is gone its island waits in Jitter's pool with
    /// room for the whole pile. Left so, each level's piles widened more pooled islands and the heap crept up over a
    /// long run; the level boundary gives that room back, and the next pile still simulates.</summary>
    [Fact]
    public void LevelBoundaryGivesBackTheRoomPilesLeftInPooledIslands()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        PhysicsSystem physics = EngineSystems.Get<PhysicsSystem>();
        // With no room for spares, removed bodies go back to Jitter and their islands to its pool.
        physics.SpareBodyLimit = 0;
        List<Rigidbody> pile = Pile(6);
        world.StepSeconds(1f, Step);
        foreach (Rigidbody body in pile)
        {
            EngineObject.Destroy(body.GameObject);
        }
        world.Step(Step);
        int pooled = physics.PooledIslandCount;
        long grown = physics.PooledIslandCapacity;
        Assert.True(grown > pooled * 3L + pile.Count, "the pile never merged into one island: pooled room " + grown + " for " + pooled + " islands");

        AsyncOperation unload = Resources.UnloadUnusedAssets();
        world.Step(Step);

        Assert.True(unload.IsDone);
        Assert.Equal(pooled, physics.PooledIslandCount);
        Assert.True(physics.PooledIslandCapacity <= pooled * (long)PhysicsSystem.SpareIslandRoom, "pooled islands keep room for " + physics.PooledIslandCapacity + " bodies after the boundary");
        List<Rigidbody> next = Pile(6);
        world.StepSeconds(1.5f, Step);
        foreach (Rigidbody body in next)
        {
            Assert.True(body.Transform.Position.Y is > 0f and < 4f, body.GameObject.Name + " did not land on the floor: " + body.Transform.Position);
        }
    }

    /// <summary>A removed rigidbody's body waits as a spare for the next static or rigidbody, keeping the island the
    /// whole pile had merged into and room for the pile's contacts; the level boundary gives that room back too, and a
    /// pile built on the spares still lands.</summary>
    [Fact]
    public void LevelBoundaryGivesBackTheRoomPilesLeftInSpareBodies()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        List<Rigidbody> pile = Pile(6);
        world.StepSeconds(1f, Step);
        PhysicsSystem physics = EngineSystems.Get<PhysicsSystem>();
        foreach (Rigidbody body in pile)
        {
            EngineObject.Destroy(body.GameObject);
        }
        world.Step(Step);
        int spares = physics.SpareBodyCount;
        Assert.True(spares >= pile.Count, "only " + spares + " spare bodies after removing " + pile.Count + " rigidbodies");
        long grown = physics.SpareBodyExcessCapacity;
        Assert.True(grown > spares * 3L + pile.Count, "the pile left no room in its spare bodies: " + physics.SpareBodyExcessCapacity + " for " + spares);

        Resources.UnloadUnusedAssets();
        world.Step(Step);

        Assert.Equal(spares, physics.SpareBodyCount);
        // A spare keeps room for its island's share of a small pile (see ReserveBodies), not for the whole pile.
        Assert.True(physics.SpareBodyExcessCapacity <= grown - (pile.Count - PhysicsSystem.SpareIslandRoom),
            "spare bodies keep room for " + physics.SpareBodyExcessCapacity + " after the boundary, of " + grown);
        List<Rigidbody> next = Pile(6);
        world.StepSeconds(1.5f, Step);
        foreach (Rigidbody body in next)
        {
            Assert.True(body.Transform.Position.Y is > 0f and < 4f, body.GameObject.Name + " did not land on the floor: " + body.Transform.Position);
        }
    }

    /// <summary>Spare bodies made at load have room in their islands for a small pile, so that piles forming in play
    /// merge islands without growing their sets; the level boundary keeps that room while it trims what piles grew.
    /// The contact table gets room for the contacts of the pooled arbiters, and its locks their wait events.</summary>
    [Fact]
    public void ReservedSparesKeepTheirIslandRoomOverTheLevelBoundary()
    {
        using var world = new TestWorld();
        PhysicsSystem physics = EngineSystems.Get<PhysicsSystem>();
        Assert.False(physics.ContactLocksPrepared);
        physics.ReserveBodies(400);
        Assert.Equal(400, physics.SpareBodyCount);
        // Workers that meet in a shard of the contact table wait for its lock without making its wait event in play.
        Assert.True(physics.ContactLocksPrepared);
        // A quarter of the spares can fly at once without the simulated bodies' lists growing.
        Assert.True(physics.SimulationRoom >= 100, "room for " + physics.SimulationRoom + " simulated bodies");
        Assert.Equal(400L * PhysicsSystem.SpareIslandRoom, physics.SpareIslandCapacity);
        // The contacts the pooled arbiters can make find room in the contact table too.
        Assert.True(physics.ContactTableCapacity >= 100, "room for " + physics.ContactTableCapacity + " contacts");

        Resources.UnloadUnusedAssets();
        world.Step(Step);

        Assert.Equal(400L * PhysicsSystem.SpareIslandRoom, physics.SpareIslandCapacity);
    }

    /// <summary>Boxes dropped one after another onto a pile join its island one or two per step, past the room a
    /// spare's island set has: between steps the pile is given a set with room for a large pile, instead of Jitter
    /// growing the set in a step (17 to 37 bodies, then 79).</summary>
    [Fact]
    public void APileGrowingPastItsIslandsRoomIsGivenARoomierSetBetweenSteps()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        Pit(1.5f, 5f);
        PhysicsSystem physics = EngineSystems.Get<PhysicsSystem>();
        physics.ReserveBodies(200);
        var column = new List<Rigidbody>();
        for (int i = 0; i < 3 * PhysicsSystem.SpareIslandRoom; i++)
        {
            // Staggered a little, so each lands on the pile below instead of standing in a tower.
            var position = new Vector3((i % 3 - 1) * 0.4f, 0.3f + i * 0.7f, (i / 3 % 3 - 1) * 0.4f);
            column.Add(PhysicsFixture.Dynamic(PhysicsFixture.Box(position, 0.45f, name: "piece " + i)));
        }
        world.StepSeconds(6.5f, Step);

        (int bodies, int room) = physics.IslandOf(column[0]);
        Assert.True(bodies > PhysicsSystem.SpareIslandRoom, "the pile's island holds only " + bodies + " bodies");
        Assert.Equal(PhysicsSystem.PileIslandRoom, room);
    }

    /// <summary>A trigger taken out of the world leaves its overlap sets to the next trigger built; the spare sets must
    /// not keep the destroyed trigger itself (the tornado of the last level) alive until then.</summary>
    [Fact]
    public void ASpareTriggerStateKeepsNothingOfTheDestroyedTrigger()
    {
        using var world = new TestWorld();
        PhysicsFixture.Box(Vector3.Zero, 1f, name: "box");
        WeakReference trigger = TriggerOverTheBox(world);

        world.StepFrames(5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(trigger.IsAlive, "the destroyed trigger is still reachable from the physics world");
        SphereCollider next = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "next trigger");
        PhysicsEventLog log = next.GameObject.AddComponent<PhysicsEventLog>();
        world.Step(Step);
        world.Step(Step);
        Assert.Contains("enter box", log.Events);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TriggerOverTheBox(TestWorld world)
    {
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        world.Step(Step);
        world.Step(Step);
        EngineObject.Destroy(trigger.GameObject);
        return new WeakReference(trigger.GameObject);
    }

    /// <summary>Four static walls of <paramref name="height"/> around a square of <paramref name="inner"/> on the floor.</summary>
    private static void Pit(float inner, float height)
    {
        float half = inner * 0.5f + 0.25f;
        foreach ((float x, float z, bool alongX) in new[] { (half, 0f, false), (-half, 0f, false), (0f, half, true), (0f, -half, true) })
        {
            BoxCollider wall = PhysicsFixture.Box(new Vector3(x, height * 0.5f, z), name: "wall");
            wall.Size = alongX ? new Vector3(inner + 1f, height, 0.5f) : new Vector3(0.5f, height, inner + 1f);
        }
    }

    /// <summary><paramref name="side"/> x <paramref name="side"/> boxes on the floor with a second layer on top,
    /// all touching.</summary>
    private static List<Rigidbody> Pile(int side)
    {
        var bodies = new List<Rigidbody>();
        for (int layer = 0; layer < 2; layer++)
        {
            for (int x = 0; x < side; x++)
            {
                for (int z = 0; z < side; z++)
                {
                    var position = new Vector3(x * 0.5f - side * 0.25f, 0.25f + layer * 0.5f, z * 0.5f - side * 0.25f);
                    bodies.Add(PhysicsFixture.Dynamic(PhysicsFixture.Box(position, 0.5f, name: "piece " + layer + "/" + x + "/" + z)));
                }
            }
        }
        return bodies;
    }
}
