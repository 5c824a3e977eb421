using System.Collections;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Routines;

/// <summary>Starting 16 short routines (one frame each, the shape of a level-up's dissolves) and running the frame that
/// ends them, with plain and with pooled routine objects. The bodies are reused, so Allocated is the engine's share.</summary>
[MemoryDiagnoser]
public class RoutineStartBenchmarks
{
    private const int PerFrame = 16;
    private TestWorld? _world;
    private Host? _host;
    private readonly OneFrame[] _bodies = new OneFrame[PerFrame];

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _host = new GameObject("host").AddComponent<Host>();
        for (int i = 0; i < PerFrame; i++)
        {
            _bodies[i] = new OneFrame();
        }
        Plain();
        Pooled();
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public void Plain()
    {
        for (int i = 0; i < PerFrame; i++)
        {
            _bodies[i].Reset();
            _host!.StartRoutine(_bodies[i]);
        }
        _world!.Step(1f / 60f);
    }

    [Benchmark]
    public void Pooled()
    {
        for (int i = 0; i < PerFrame; i++)
        {
            _bodies[i].Reset();
            _host!.StartPooledRoutine(_bodies[i]);
        }
        _world!.Step(1f / 60f);
    }

    private sealed class Host : Behaviour
    {
    }

    /// <summary>Yields once, then ends.</summary>
    private sealed class OneFrame : IEnumerator
    {
        private int _step;

        public object? Current => null;

        public bool MoveNext() => _step++ == 0;

        public void Reset() => _step = 0;
    }
}
