/*
 * Times an event emission through a static bus whose listeners are subscribed in Setup, so that
 * Emit has only to build the event and pass it on; each listener adds the event's Value to its own
 * Total.
 */
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Bench.Framework;

/// <summary>One emission to 100 listeners: must allocate nothing while the listener list does not change.</summary>
[MemoryDiagnoser]
public class EventBusEmitBench
{
    /// <summary>
    /// A struct, so building one for each emission needs no heap object.
    /// </summary>
    private readonly record struct BenchEvent(int Value, float Amount);

    private sealed class Counter
    {
        public long Total;

        public void OnEvent(object sender, BenchEvent e) => Total += e.Value;
    }

    private TestWorld? _world;
    private Counter[] _counters = Array.Empty<Counter>();

    [Params(100)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false }).Bootstrap();
        _counters = new Counter[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            _counters[i] = new Counter();
            // Converting OnEvent to a delegate allocates here, once per counter, which keeps that
            // cost out of Emit.
            EventBus<BenchEvent>.AddListener(_counters[i].OnEvent);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void Emit() => EventBus<BenchEvent>.Emit(this, new BenchEvent(1, 2f));
}
