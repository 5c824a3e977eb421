/*
 * Compares running the same index-based job in one thread and on worker threads. Both benchmarks
 * take a fresh job struct from CreateJob over the arrays that Setup fills, and Execute moves one
 * position a step towards its slot. The arrays live until Cleanup disposes them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Jobs;

/// <summary>The tornado's per-piece orbit step over 100,000 pieces: one thread against the worker pool.</summary>
[MemoryDiagnoser]
public class ParallelForBenchmark
{
    private const int Length = 100_000;

    private NativeArray<Vector3> _positions;
    private NativeArray<Vector3> _slots;

    [Params(64, 1024)]
    public int BatchSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _positions = new NativeArray<Vector3>(Length);
        _slots = new NativeArray<Vector3>(Length);
        for (int i = 0; i < Length; i++)
        {
            _positions[i] = new Vector3(i % 13, i % 7 - 3, i % 11);
            // X is the orbit radius (1 to 3), Y the height (-4 to 4) and Z the angle in degrees (0
            // to 355 in steps of 5).
            _slots[i] = new Vector3(1f + i % 3, (i % 9) - 4f, (i * 5) % 360);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _positions.Dispose();
        _slots.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void OneThread() => CreateJob().Run(Length);

    [Benchmark]
    public void WorkerPool() => CreateJob().Schedule(Length, BatchSize).Complete();

    private OrbitStepJob CreateJob() => new()
    {
        Slots = _slots,
        Positions = _positions,
        VacuumSpeed = 4f,
        CatchUpDegreesPerSecond = 90f,
        DeltaTime = 1f / 60f,
    };

    /// <summary>Turn towards the slot angle, then move towards the slot point, as the tornado's update does.</summary>
    private struct OrbitStepJob : IJobParallelFor
    {
        public NativeArray<Vector3> Slots;
        public NativeArray<Vector3> Positions;
        public float VacuumSpeed;
        public float CatchUpDegreesPerSecond;
        public float DeltaTime;

        /// <summary>
        /// Reads and writes only the elements at its own index, so batches can run in any order.
        /// </summary>
        public void Execute(int index)
        {
            Vector3 p = Positions[index];
            Vector3 slot = Slots[index];
            float current = MathF.Atan2(p.X, p.Z) * (180f / MathF.PI);
            // The turn is limited to 90 / 60 = 1.5 degrees a step: position (1, -2, 1) stands at
            // 45 degrees, and with its slot at 5 degrees it aims for 43.5.
            float target = EngineMath.MoveTowardsAngle(current, slot.Z, CatchUpDegreesPerSecond * DeltaTime) * (MathF.PI / 180f);
            var goal = new Vector3(slot.X * MathF.Sin(target), slot.Y, slot.X * MathF.Cos(target));
            Positions[index] = EngineMath.MoveTowards(p, goal, VacuumSpeed * DeltaTime);
        }
    }
}
