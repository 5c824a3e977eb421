using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Physics callbacks arrive in an order that a seeded run repeats: callbacks spend the shared random generator
/// and change the world, so an order taken from Jitter's contact lists made two runs of the same seed drift apart.</summary>
public sealed class PhysicsOrderTests
{
    private const float Step = 0.02f;
    private const int Side = 8;

    /// <summary>A grid of boxes lands on one floor in the same step: the floor hears of them in the order they were
    /// created, however Jitter found the contacts.</summary>
    [Fact]
    public void ContactsBegunInOneStepArriveInTheOrderTheCollidersWereCreated()
    {
        using var world = new TestWorld();
        BoxCollider floor = PhysicsFixture.Floor();
        PhysicsEventLog floorLog = floor.GameObject.AddComponent<PhysicsEventLog>();
        var created = new List<string>();
        // Created in a scattered order across the grid, so creation order is not the order of position either.
        for (int i = 0; i < Side * Side; i++)
        {
            int cell = (i * 37) % (Side * Side);
            string name = "box" + i;
            BoxCollider box = PhysicsFixture.Box(new Vector3((cell % Side - Side / 2) * 2f, 0.6f, (cell / Side - Side / 2) * 2f), 1f, name: name);
            PhysicsFixture.Dynamic(box);
            created.Add("collision " + name);
        }

        world.StepUntil(() => floorLog.CollisionCount >= Side * Side, maximumFrames: 150, deltaSeconds: Step);

        Assert.Equal(created, floorLog.Events);
    }
}
