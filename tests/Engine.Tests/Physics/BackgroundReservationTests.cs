using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Spare bodies made on a worker while a level is built: colliders added meanwhile join as usual, and the
/// simulation afterwards is the very one the main thread's reservation gives (same bodies, same ids, same order).</summary>
public sealed class BackgroundReservationTests
{
    private const float Step = 0.02f;

    [Fact]
    public void ABackgroundReservationServesShedPiecesExactlyAsOneOnTheMainThread()
    {
        Vector3[] onMainThread = ShedAndSettle(background: false, out int sparesMain);
        Vector3[] inBackground = ShedAndSettle(background: true, out int sparesBackground);

        Assert.Equal(sparesMain, sparesBackground);
        Assert.Equal(onMainThread, inBackground);
    }

    [Fact]
    public void EachCallThatReachesTheWorldWaitsForTheBodies()
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        var system = EngineSystems.Get<PhysicsSystem>();
        Engine.Physics.ReserveBodiesInBackground(2000);
        // A second reservation waits for the first to finish (and has nothing left to make); a query and a step reach
        // the world after it, and the ray's floor takes one of the spares.
        Engine.Physics.ReserveBodiesInBackground(10);
        Assert.Equal(2000, system.SpareBodyCount);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out RaycastHit _, 5f));
        world.StepFrames(2, Step);
        Assert.Equal(1999, system.SpareBodyCount);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.ReserveBodiesInBackground(-1)).ParamName);
    }

    /// <summary>A level sizes its walls right after adding them: a collider not built yet is rebuilt without waiting
    /// for the bodies (the main thread waited for up to 10 ms there), and is built with its new size.</summary>
    [Fact]
    public void ASettingChangedBeforeTheColliderIsBuiltDoesNotWaitForTheBodies()
    {
        using var world = new TestWorld();
        var system = EngineSystems.Get<PhysicsSystem>();
        Engine.Physics.ReserveBodiesInBackground(8000);
        BoxCollider wall = PhysicsFixture.Box(new Vector3(0f, 1f, 0f), 1f);
        wall.Size = new Vector3(4f, 2f, 0.5f);
        wall.Center = new Vector3(0f, 0f, 0.25f);

        Assert.True(system.IsReserving);
        Engine.Physics.SyncTransforms();
        Assert.Equal(new Vector3(4f, 2f, 0.5f), wall.Bounds.Size);
        Assert.Equal(new Vector3(0f, 1f, 0.25f), wall.Bounds.Center);
        Assert.True(Engine.Physics.Raycast(new Vector3(1.9f, 5f, 0.25f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(wall, hit.Collider);
    }

    private static Vector3[] ShedAndSettle(bool background, out int sparesAfterReserving)
    {
        using var world = new TestWorld();
        PhysicsFixture.Floor();
        const int Count = 24;
        var pieces = new BoxCollider[Count];
        if (background)
        {
            Engine.Physics.ReserveBodiesInBackground(500);
        }
        // Added while the bodies are being made (or after they were, on the main thread).
        for (int i = 0; i < Count; i++)
        {
            pieces[i] = PhysicsFixture.Box(new Vector3(i % 4 * 0.21f, 0.1f + i / 4 * 0.2f, 0f), 0.2f);
        }
        if (!background)
        {
            Engine.Physics.ReserveBodies(500);
        }
        Engine.Physics.SyncTransforms();
        sparesAfterReserving = EngineSystems.Get<PhysicsSystem>().SpareBodyCount;
        world.StepFrames(3, Step);
        for (int i = 0; i < Count; i += 2)
        {
            Rigidbody body = PhysicsFixture.Dynamic(pieces[i]);
            body.Velocity = new Vector3(0.5f, 1f, (i % 3) - 1f);
        }
        world.StepSeconds(1.5f, Step);
        return pieces.Select(piece => piece.Transform.Position).ToArray();
    }
}
