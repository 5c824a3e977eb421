/*
 * Checks that EventBusRegistry tracks the listener count of a bus and keeps listing the bus after
 * its listeners are cleared. The single test runs through two FrameworkWorlds in turn: the first
 * adds and removes listeners, the second must find the same bus with a count of 0.
 */
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class EventBusRegistryTests
{
    private readonly record struct Tick(int Value);

    /// <summary>
    /// No test may use a bus of this type: once used, a bus stays listed, and the -1 check below
    /// would fail.
    /// </summary>
    private readonly record struct NeverUsed;

    private sealed class Receiver
    {
        public void OnTick(object sender, Tick e)
        {
        }

        public void OnOtherTick(object sender, Tick e)
        {
        }
    }

    [Fact]
    public void Counts_follow_adds_and_removes_and_the_bus_stays_listed_after_a_reset()
    {
        var receiver = new Receiver();
        using (new FrameworkWorld())
        {
            EventBus<Tick>.AddListener(receiver.OnTick);
            EventBus<Tick>.AddListener(receiver.OnOtherTick);
            Assert.Equal(2, EventBusRegistry.ListenerCountOf(typeof(Tick)));
            int index = IndexOf(typeof(Tick));
            Assert.True(index >= 0, "a used bus is listed");
            Assert.Equal(2, EventBusRegistry.ListenerCountAt(index));

            // The two listeners are different methods, so removing one leaves the other counted.
            EventBus<Tick>.RemoveListener(receiver.OnTick);
            Assert.Equal(1, EventBusRegistry.ListenerCountOf(typeof(Tick)));
        }
        using (new FrameworkWorld())
        {
            Assert.True(IndexOf(typeof(Tick)) >= 0, "the bus is still listed in a fresh world");
            Assert.Equal(0, EventBusRegistry.ListenerCountOf(typeof(Tick)));
        }
        Assert.Equal(0, EventBusRegistry.ListenerCountOf(typeof(NeverUsed)));
        Assert.Equal(-1, IndexOf(typeof(NeverUsed)));
    }

    private static int IndexOf(Type eventType)
    {
        int found = -1;
        for (int i = 0; i < EventBusRegistry.Count; i++)
        {
            if (EventBusRegistry.EventTypeAt(i) == eventType)
            {
                // Fails when the same event type is listed twice.
                Assert.Equal(-1, found);
                found = i;
            }
        }
        return found;
    }
}
