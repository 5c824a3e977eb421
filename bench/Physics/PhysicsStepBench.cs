using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Physics;

/// <summary>Fixed-step cost of the town scene. BenchmarkDotNet gives the mean and the allocation per step; the
/// cleanup also times single steps to print their median and 99th percentile.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private TownScene _scene = null!;

    /// <summary>Shed pieces in flight; 0 shows what the intact town and the sweeping trigger cost on their own.</summary>
    [Params(0, TownScene.FlyingCount)]
    public int Flying { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        long start = Stopwatch.GetTimestamp();
        _scene = new TownScene(Flying);
        Console.WriteLine(FormattableString.Invariant($"// Town built and first steps run in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms"));
        // Past the first landings and until the flying pieces have visited the grid cells of their flight area:
        // the broad phase keeps the cells it once needed, so growth stops there.
        for (int i = 0; i < 6000; i++)
        {
            _scene.FixedStep();
        }
    }

    [Benchmark]
    public void FixedStep() => _scene.FixedStep();

    [GlobalCleanup]
    public void Cleanup()
    {
        const int steps = 3000;
        var timings = new double[steps];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long staysBefore = _scene.Counter.Stays;
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            _scene.FixedStep();
            timings[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(timings);
        Console.WriteLine(FormattableString.Invariant(
            $"// Town fixed step, {Flying} flying, over {steps} steps: median {timings[steps / 2]:F3} ms, p99 {timings[steps * 99 / 100]:F3} ms, max {timings[^1]:F3} ms, allocated {allocated / (double)steps:F1} B/step (main thread), stays {(_scene.Counter.Stays - staysBefore) / (double)steps:F0}/step"));
        _scene.Dispose();
    }
}
