using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class ComponentReserveTests
{
    /// <summary>Field initialisers and hooks of a component whose state a reused instance would carry over.</summary>
    private sealed class Timer : Behaviour
    {
        public float delay = 7f;
        public int started;
        public int created;

        protected override void OnCreate() => created++;

        protected override void OnStart() => started++;
    }

    [Fact]
    public void AReservedComponentIsAddedAsAFreshOneAndTheDestroyedNeverComeBack()
    {
        using var world = new TestWorld();
        ComponentReserve.Reserve<Timer>(2);
        Assert.Equal(2, ComponentReserve.Available<Timer>());

        var first = new GameObject("first").AddComponent<Timer>();
        first.delay = 1f;
        world.StepFrames(2);
        Assert.Equal(1, ComponentReserve.Available<Timer>());
        Assert.Equal((1, 1), (first.created, first.started));
        EngineObject.Destroy(first);
        world.Step();

        GameObject host = new("second");
        var second = host.AddComponent<Timer>();
        var third = host.AddComponent<Timer>();
        world.Step();

        Assert.Equal(0, ComponentReserve.Available<Timer>());
        Assert.False(first.IsPresent());
        Assert.NotSame(first, second);
        Assert.NotSame(second, third);
        Assert.Equal(new[] { second, third }, host.GetComponents<Timer>());
        foreach (Timer timer in new[] { second, third })
        {
            Assert.Equal((7f, 1, 1), (timer.delay, timer.created, timer.started));
            Assert.Same(host, timer.GameObject);
        }
        Assert.Equal(3, new[] { first.InstanceId, second.InstanceId, third.InstanceId }.Distinct().Count());
    }

    [Fact]
    public void ReservingTopsUpAndAFreshEngineStateStartsEmpty()
    {
        using (var world = new TestWorld())
        {
            ComponentReserve.Reserve<Timer>(3);
            ComponentReserve.Reserve<Timer>(1);
            Assert.Equal(3, ComponentReserve.Available<Timer>());
            new GameObject("a").AddComponent<Timer>();
            ComponentReserve.Reserve<Timer>(3);
            Assert.Equal(3, ComponentReserve.Available<Timer>());
        }
        using var next = new TestWorld();
        Assert.Equal(0, ComponentReserve.Available<Timer>());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(ComponentReserve.Limit + 1)]
    public void AReservationOutOfRangeIsRefused(int count)
    {
        using var world = new TestWorld();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ComponentReserve.Reserve<Timer>(count));
        Assert.Equal("count", error.ParamName);
        Assert.Contains("Timer", error.Message);
    }
}
