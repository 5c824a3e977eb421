/*
 * Checks that the layer matrix separates solid contacts and trigger events, that a bad layer
 * number is refused, and how a LayerMask packs its bits. The matrix is set through Engine.Physics
 * after a TestWorld is opened and before the colliders are made.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class LayerTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void IgnoredLayerPairPassesThroughTheFloor(bool ignore, bool expectLanding)
    {
        using var world = new TestWorld();
        Engine.Physics.IgnoreLayerCollision(8, 9, ignore);
        PhysicsFixture.Floor(layer: 8);
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 1f, 0f), 0.5f, layer: 9);
        PhysicsFixture.Dynamic(box);

        world.StepSeconds(1.5f, Step);

        Assert.Equal(expectLanding, box.Transform.Position.Y > 0f);
        // Set as 8 and 9 but read as 9 and 8: the order of the pair must not matter.
        Assert.Equal(ignore, Engine.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void TriggersIgnoreLayersTheMatrixSeparates()
    {
        using var world = new TestWorld();
        Engine.Physics.IgnoreLayerCollision(4, 6);
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 2f, layer: 4, trigger: true);
        PhysicsEventLog log = trigger.GameObject.AddComponent<PhysicsEventLog>();
        PhysicsFixture.Box(Vector3.Zero, 0.5f, layer: 6, name: "ignored");
        // Its nearest corner, at 0.75 on each axis, is about 1.3 from the centre, inside the
        // radius of 2.
        PhysicsFixture.Box(Vector3.One, 0.5f, layer: 5, name: "seen");

        world.Step(Step);

        Assert.Equal(new[] { "enter seen", "stay seen" }, log.Events);
    }

    [Fact]
    public void LayerOutsideTheRangeIsRejectedWithItsNumber()
    {
        using var world = new TestWorld();
        // Layers run from 0 to 31, so 32 is the first number past the end.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(3, 32));
        Assert.Contains("32", error.Message);
    }

    [Fact]
    public void LayerMaskHoldsTheLayersItWasMadeOf()
    {
        LayerMask mask = LayerMask.FromLayers(0, 5, 31);
        Assert.True(mask.Contains(5) && mask.Contains(31) && mask.Contains(0));
        Assert.False(mask.Contains(4));
        // Bits 0, 5 and 31 make 1 + 0x20 + 0x80000000; the top bit turns the int negative, hence
        // unchecked.
        Assert.Equal(unchecked((int)0x80000021), (int)mask);
    }
}
