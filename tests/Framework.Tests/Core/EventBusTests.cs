/*
 * Pins down how EventBus<T> calls, adds, removes and logs listeners, including changes made while
 * an emission is running. Each event type has its own static listener list, so the tests open a
 * FrameworkWorld, which starts the lists empty and supplies the config that the bus needs. Many
 * tests register Receiver objects that write their names into a shared list, and then compare that
 * list with the expected call order. Emission runs from the newest listener to the oldest, so the
 * expected names read backwards from the order of adding.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class EventBusTests
{
    /// <summary>
    /// Both event types are private, so no other test class can add listeners to these two buses.
    /// </summary>
    private readonly record struct Ping(int Value);

    private readonly record struct Pong(int Value);

    /// <summary>A listener owner, so listeners have a receiver and compare by receiver and method.</summary>
    private sealed class Receiver
    {
        private readonly string _name;
        private readonly List<string> _calls;

        public Receiver(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        /// <summary>
        /// Runs inside OnPing, which lets a test change the listener list in the middle of an
        /// emission.
        /// </summary>
        public Action<Receiver>? During { get; set; }

        public void OnPing(object sender, Ping e)
        {
            // The name is recorded before During runs, so the call still counts when During
            // throws.
            _calls.Add(_name);
            During?.Invoke(this);
        }
    }

    [Fact]
    public void Listeners_are_called_most_recent_first_and_duplicates_twice()
    {
        using var world = new FrameworkWorld();
        var calls = new List<string>();
        var a = new Receiver("A", calls);
        var b = new Receiver("B", calls);
        var c = new Receiver("C", calls);
        EventBus<Ping>.AddListener(a.OnPing);
        EventBus<Ping>.AddListener(b.OnPing);
        EventBus<Ping>.AddListener(c.OnPing);
        EventBus<Ping>.AddListener(a.OnPing);
        EventBus<Ping>.Emit(this, new Ping(1));
        // The list is A, B, C, A and is walked from the end.
        Assert.Equal(new[] { "A", "C", "B", "A" }, calls);

        calls.Clear();
        // Removes one entry, the oldest match: A, B, C, A becomes B, C, A, which is why B is at
        // index 0 below.
        EventBus<Ping>.RemoveListener(a.OnPing);
        // Same method but another receiver, so nothing matches; removing an unknown listener is no
        // error.
        EventBus<Ping>.RemoveListener(new Receiver("never added", calls).OnPing);
        EventBus<Ping>.Emit(this, new Ping(2));
        Assert.Equal(new[] { "A", "C", "B" }, calls);
        Assert.Equal(3, EventBus<Ping>.Listeners.Count);
        Assert.Equal(new EventListener<Ping>(b.OnPing), EventBus<Ping>.Listeners[0]);
    }

    [Fact]
    public void Sender_and_event_reach_the_listener_and_types_stay_apart()
    {
        using var world = new FrameworkWorld();
        object? seenSender = null;
        int seenValue = 0;
        int pongs = 0;
        EventBus<Ping>.AddListener((sender, e) => { seenSender = sender; seenValue = e.Value; });
        EventBus<Pong>.AddListener((_, _) => pongs++);
        EventBus<Ping>.Emit(this, new Ping(42));
        Assert.Same(this, seenSender);
        Assert.Equal(42, seenValue);
        Assert.Equal(0, pongs);
    }

    [Fact]
    public void Listener_added_during_an_emission_is_first_called_by_the_next_one()
    {
        using var world = new FrameworkWorld();
        var calls = new List<string>();
        var late = new Receiver("late", calls);
        var adder = new Receiver("adder", calls) { During = _ => EventBus<Ping>.AddListener(late.OnPing) };
        EventBus<Ping>.AddListener(adder.OnPing);
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(new[] { "adder" }, calls);
        // Without this the second emission would add late again.
        adder.During = null;
        calls.Clear();
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(new[] { "late", "adder" }, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Listener_removing_itself_leaves_every_other_listener_called_once(int selfRemovingPosition)
    {
        using var world = new FrameworkWorld();
        var calls = new List<string>();
        var receivers = new[] { new Receiver("0", calls), new Receiver("1", calls), new Receiver("2", calls) };
        // The listener is removed while it is being called, at the oldest, middle and newest place
        // in turn.
        receivers[selfRemovingPosition].During = self => EventBus<Ping>.RemoveListener(self.OnPing);
        foreach (Receiver receiver in receivers)
        {
            EventBus<Ping>.AddListener(receiver.OnPing);
        }
        EventBus<Ping>.Emit(this, default);
        // The one that removes itself is still called in this emission and is missing only from
        // the next.
        Assert.Equal(new[] { "2", "1", "0" }, calls);
        calls.Clear();
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(2, calls.Count);
        Assert.DoesNotContain(selfRemovingPosition.ToString(System.Globalization.CultureInfo.InvariantCulture), calls);
    }

    [Fact]
    public void Removing_other_listeners_during_an_emission_neither_skips_nor_repeats()
    {
        using var world = new FrameworkWorld();
        var calls = new List<string>();
        var a = new Receiver("A", calls);
        var b = new Receiver("B", calls);
        var d = new Receiver("D", calls);
        // C (called first) removes A, which has not been called yet, and D, which has.
        var c = new Receiver("C", calls)
        {
            During = _ =>
            {
                EventBus<Ping>.RemoveListener(a.OnPing);
                EventBus<Ping>.RemoveListener(d.OnPing);
            },
        };
        EventBus<Ping>.AddListener(a.OnPing);
        EventBus<Ping>.AddListener(b.OnPing);
        EventBus<Ping>.AddListener(c.OnPing);
        EventBus<Ping>.AddListener(d.OnPing);
        // The order starts as D, C, B, A. C's removals shrink the list from A, B, C, D to B, C; a
        // plain index counting down from C's old place 2 would reach 1 and call C again, so the
        // bus must allow for entries that moved.
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(new[] { "D", "C", "B" }, calls);
        Assert.Equal(2, EventBus<Ping>.Listeners.Count);
        Assert.Equal(new[] { new EventListener<Ping>(b.OnPing), new EventListener<Ping>(c.OnPing) }, EventBus<Ping>.Listeners);
    }

    [Fact]
    public void Nested_emissions_of_the_same_and_another_type_follow_the_same_rules()
    {
        using var world = new FrameworkWorld();
        var calls = new List<string>();
        int depth = 0;
        EventBus<Pong>.AddListener((_, _) => calls.Add("pong"));
        EventBus<Ping>.AddListener((_, e) => calls.Add("first " + e.Value));
        EventBus<Ping>.AddListener((s, e) =>
        {
            calls.Add("second " + e.Value);
            // The counter lets only the first call emit again; without it the nested Ping would
            // recurse without end.
            if (depth++ == 0)
            {
                EventBus<Pong>.Emit(s, default);
                EventBus<Ping>.Emit(s, new Ping(2));
            }
        });
        EventBus<Ping>.Emit(this, new Ping(1));
        // The nested emissions finish before the outer one goes on, so "first 1" comes last.
        Assert.Equal(new[] { "second 1", "pong", "second 2", "first 2", "first 1" }, calls);
    }

    [Fact]
    public void Listener_exception_leaves_the_emission_and_the_bus_stays_usable()
    {
        using var world = new FrameworkWorld();
        var calls = new List<string>();
        var a = new Receiver("A", calls);
        var thrower = new Receiver("thrower", calls);
        // The removal happens before the throw, so it must hold although the emission is
        // abandoned.
        thrower.During = self =>
        {
            EventBus<Ping>.RemoveListener(self.OnPing);
            throw new InvalidOperationException("listener broke");
        };
        EventBus<Ping>.AddListener(a.OnPing);
        EventBus<Ping>.AddListener(thrower.OnPing);
        var error = Assert.Throws<InvalidOperationException>(() => EventBus<Ping>.Emit(this, default));
        Assert.Equal("listener broke", error.Message);
        // A is older and would be next, but the exception ends the emission and reaches the caller
        // unwrapped.
        Assert.Equal(new[] { "thrower" }, calls);
        calls.Clear();
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(new[] { "A" }, calls);
    }

    [Fact]
    public void Emission_log_line_names_the_bus_and_counts_listeners()
    {
        using var world = new FrameworkWorld();
        // LogEmit alone gives the heading line, even with no listeners; LogArguments only adds the
        // event's properties to it.
        world.Config.LogEmit = true;
        EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(1, 2, true));
        Assert.Equal(new[] { "EventBus<LevelCompletedEvent>: Emitting to 0 listeners\n" }, world.Logs.Messages(LogLevel.Info));

        world.Logs.Clear();
        world.Config.LogArguments = true;
        EventBus<LevelCompletedEvent>.AddListener((_, _) => { });
        EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(1, 2, true, 30));
        Assert.Equal(new[] { "EventBus<LevelCompletedEvent>: Emitting to 1 listeners\nLevelIndex: 1\nVirtualLevelIndex: 2\nIsSuccess: True\nScore: 30\n" },
            world.Logs.Messages(LogLevel.Info));

        world.Logs.Clear();
        // LogArguments is still on here, yet nothing is logged without LogEmit.
        world.Config.LogEmit = false;
        EventBus<LevelCompletedEvent>.Emit(this, default);
        Assert.Empty(world.Logs.Entries);
    }

    [Fact]
    public void Listener_changes_are_logged_when_switched_on()
    {
        using var world = new FrameworkWorld();
        EventListener<Ping> listener = (_, _) => { };
        EventBus<Ping>.AddListener(listener);
        EventBus<Ping>.RemoveListener(listener);
        Assert.Empty(world.Logs.Entries);

        world.Config.LogAddListener = true;
        world.Config.LogRemoveListener = true;
        EventBus<Ping>.AddListener(listener);
        EventBus<Ping>.RemoveListener(listener);
        // The listener is already gone, but the attempt is logged all the same.
        EventBus<Ping>.RemoveListener(listener);
        Assert.Equal(new[] { "EventBus<Ping>: Adding listener", "EventBus<Ping>: Removing listener", "EventBus<Ping>: Removing listener" },
            world.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_the_config_module_every_operation_fails_before_touching_the_list()
    {
        // A plain TestWorld, unlike FrameworkWorld, has no config module.
        using var world = new TestWorld();
        int calls = 0;
        Assert.Throws<TalvaneCommonException>(() => EventBus<Ping>.AddListener((_, _) => calls++));
        // An empty list shows that the check comes before the insertion; reading Listeners itself
        // needs no config.
        Assert.Empty(EventBus<Ping>.Listeners);
        var error = Assert.Throws<TalvaneCommonException>(() => EventBus<Ping>.Emit(this, default));
        Assert.Equal(EventBusConfigModule.NoInstanceExceptionMessage, error.Message);
        Assert.Throws<TalvaneCommonException>(() => EventBus<Ping>.RemoveListener((_, _) => { }));
    }

    [Fact]
    public void A_fresh_world_starts_with_no_listeners()
    {
        // The first world must be disposed before the second is made; the list is static and
        // nothing is removed by hand, so only the change of world can empty it.
        using (var first = new FrameworkWorld())
        {
            EventBus<Ping>.AddListener((_, _) => { });
            Assert.Single(EventBus<Ping>.Listeners);
        }
        using var second = new FrameworkWorld();
        Assert.Empty(EventBus<Ping>.Listeners);
    }
}
