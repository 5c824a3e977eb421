using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Bench.World;

/// <summary>The tornado's orbit job over a full ring of 500 slots: on the worker pool in batches of 64 against the same
/// job run serially on the calling thread.</summary>
[MemoryDiagnoser]
public class OrbitJobBench
{
    private const int Slots = 500;
    private NativeArray<TornadoParticleParamaters> _paramaters;
    private NativeArray<Vector3> _positions;

    [GlobalSetup]
    public void Setup()
    {
        _paramaters = new NativeArray<TornadoParticleParamaters>(Slots);
        _positions = new NativeArray<Vector3>(Slots);
        var random = new Random(7);
        for (int i = 0; i < Slots; i++)
        {
            _paramaters[i] = new TornadoParticleParamaters(1f + 2f * random.NextSingle(), 8f * random.NextSingle() - 4f, 360f + 360f * random.NextSingle());
            _positions[i] = new Vector3(10f * random.NextSingle() - 5f, random.NextSingle(), 10f * random.NextSingle() - 5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _paramaters.Dispose();
        _positions.Dispose();
    }

    private TornadoPhysic.Job NewJob() => new(_paramaters, _positions, 6f, 90f, 1f / 60f);

    [Benchmark(Baseline = true)]
    public void Serial() => NewJob().Run(Slots);

    [Benchmark]
    public void Parallel() => NewJob().Schedule(Slots, 64).Complete();
}
