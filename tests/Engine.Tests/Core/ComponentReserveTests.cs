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

    private sealed class FallTimer : Behaviour
    {
        public int updates;

        protected override void OnStart()
        {
        }

        protected override void OnUpdate() => updates++;
    }

    /// <summary>A burst of shed pieces each given a reserved timer in one frame: the frame's start queue and update
    /// list have room for them from the reservation, so neither the adds nor the frame that starts them allocates.</summary>
    [Fact]
    public void ABurstOfReservedBehavioursJoinsTheFrameWithoutAllocating()
    {
        using var world = new TestWorld();
        const int Burst = 300;
        var hosts = new GameObject[Burst];
        for (int i = 0; i < Burst; i++)
        {
            hosts[i] = new GameObject("piece " + i);
        }
        ComponentReserve.Reserve<FallTimer>(Burst + 1);
        // The first of a type finds its hooks once.
        new GameObject("first piece").AddComponent<FallTimer>();
        world.StepFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Burst; i++)
        {
            hosts[i].AddComponent<FallTimer>();
        }
        world.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, hosts[Burst - 1].GetComponent<FallTimer>()!.updates);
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
            ComponentReserve.ReserveLists(2);
        }
        using var next = new TestWorld();
        Assert.Equal(0, ComponentReserve.Available<Timer>());
        Assert.Equal(0, ComponentReserve.AvailableLists);
    }

    private sealed class ReserveMarker : Behaviour
    {
    }

    /// <summary>An object whose list is full moves to a list made in advance when a reserved component joins it; its
    /// components keep their order, lookups and hooks work, and components added without a reservation take none.</summary>
    [Fact]
    public void AFullComponentListMovesToAReservedOneOnlyForReservedComponents()
    {
        using var world = new TestWorld();
        ComponentReserve.ReserveLists(1);
        ComponentReserve.Reserve<Timer>(1);
        var piece = new GameObject("piece");
        var markers = new[] { piece.AddComponent<ReserveMarker>(), piece.AddComponent<ReserveMarker>(), piece.AddComponent<ReserveMarker>() };
        Assert.Equal(4, piece.Components.Count);

        var timer = piece.AddComponent<Timer>();
        Assert.Equal(0, ComponentReserve.AvailableLists);
        piece.AddComponent<Timer>();
        world.StepFrames(2);

        Assert.Equal(new Component[] { piece.Transform, markers[0], markers[1], markers[2], timer }, piece.Components.Take(5));
        Assert.Equal(6, piece.Components.Count);
        Assert.Same(timer, piece.GetComponent<Timer>());
        Assert.Equal(1, timer.started);
        EngineObject.Destroy(piece);
        world.Step();
        Assert.False(timer.IsPresent());

        ComponentReserve.ReserveLists(1);
        var plain = new GameObject("plain");
        plain.AddComponent<ReserveMarker>();
        plain.AddComponent<ReserveMarker>();
        plain.AddComponent<ReserveMarker>();
        plain.AddComponent<Timer>();
        Assert.Equal(1, ComponentReserve.AvailableLists);
    }

    /// <summary>A large reservation is made on a worker: the components still take the ids the call would have given
    /// them, in order, before any object made after the call, and come out of the reserve as an inline one would.</summary>
    [Theory]
    [InlineData(ComponentReserve.SmallestBackgroundReservation - 1)]
    [InlineData(ComponentReserve.SmallestBackgroundReservation * 8)]
    public void AReservationTakesItsIdsAtTheCallWhereverItIsMade(int count)
    {
        using var world = new TestWorld();
        int before = new GameObject("before").Transform.InstanceId; // its object took the id before
        ComponentReserve.Reserve<Timer>(count);
        ComponentReserve.ReserveLists(count);
        int after = new GameObject("after").InstanceId;

        var host = new GameObject("host");
        var ids = new List<int>();
        for (int i = 0; i < count; i++)
        {
            ids.Add(host.AddComponent<Timer>().InstanceId);
        }

        Assert.Equal(Enumerable.Range(before + 1, count).Reverse(), ids);
        Assert.Equal(before + count + 1, after);
        Assert.Equal(0, ComponentReserve.Available<Timer>());
        Assert.Equal(count - 1, ComponentReserve.AvailableLists); // the host's full list moved to one of them once
        world.Step();
        Assert.All(host.GetComponents<Timer>(), timer => Assert.Equal((7f, 1, 1), (timer.delay, timer.created, timer.started)));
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
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => ComponentReserve.ReserveLists(count)).ParamName);
    }
}
