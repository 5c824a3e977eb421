/*
 * Builds a world of ticking objects and endless routines once, then times single steps of 1/60 s
 * over it. The benchmark runs with and without routines, so the difference between the two results
 * is what the routines cost.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Core;

/// <summary>One frame of 10,000 behaviours overriding OnUpdate and 2,000 routines that yield every frame.
/// Divide the mean by 10,000 for the cost per behaviour call (the routines' share is small).</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private TestWorld? _world;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [Params(0, 2_000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var root = new GameObject("root");
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("b" + i);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Ticker>();
        }
        // The host is a Ticker too, so 10,001 behaviours update in each frame.
        var host = new GameObject("host").AddComponent<Ticker>();
        for (int i = 0; i < Routines; i++)
        {
            host.StartRoutine(EveryFrame());
        }
        // Work that happens only in the first frames is done here, before measuring starts.
        _world.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void Frame() => _world!.Step(1f / 60f);

    /// <summary>
    /// Never finishes, so the number of live routines stays the same however many frames are
    /// measured.
    /// </summary>
    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Count;

        protected override void OnUpdate() => Count++;
    }
}
