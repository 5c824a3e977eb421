using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;

namespace Dunmarrow.Bench.World;

/// <summary>One tornado sweeping a town of 60 voxel objects (20,160 pieces) with its ring of 500 pieces full, and a
/// second tornado standing aside with 200: the whole frame at 60 fps (physics step, capture, shedding, both orbit
/// jobs). The cleanup prints median and p99 over 3,000 frames and the bytes allocated per frame, once while the
/// tornado sweeps (sheds and captures) and once with both rings orbiting and nothing to capture (steady state).</summary>
[MemoryDiagnoser]
public class TornadoSweepBench
{
    private const float FrameDelta = 1f / 60f;
    private TestWorld _world = null!;
    private TornadoPhysic _sweeper = null!;
    private TornadoPhysic _second = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        HeadlessTownScene.InstallModules();
        HeadlessTownScene.CreateGround();
        GameObject template = HeadlessTownScene.CreateBoxTemplate("House", 7, 8, 6, 4000f);
        for (int row = 0; row < 6; row++)
        {
            for (int column = 0; column < 10; column++)
            {
                HeadlessTownScene.PlaceObject(template, new Vector3(column * 3f - 13.5f, 0f, row * 3f - 7.5f));
            }
        }
        _sweeper = HeadlessTownScene.CreateTornado(new Vector3(-15f, 0f, -7.5f), radius: 1.5f, dps: 60f);
        _second = HeadlessTownScene.CreateTornado(new Vector3(0f, 0f, 40f), radius: 1.5f);
        Fill(_sweeper, 500);
        Fill(_second, 200);
        for (int i = 0; i < 600; i++)
        {
            SweepFrame();
        }
    }

    [Benchmark]
    public void SweepingFrame() => SweepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("sweeping", SweepFrame);
        // Park the sweeper away from the town: both rings keep orbiting, nothing is shed or captured.
        _sweeper.Transform.Position = new Vector3(0f, 0f, -60f);
        for (int i = 0; i < 600; i++)
        {
            _world.Step(FrameDelta);
        }
        Report("steady orbit", () => _world.Step(FrameDelta));
        Console.WriteLine(FormattableString.Invariant($"// rings: {_sweeper._ActiveParticleCount} + {_second._ActiveParticleCount}, pieces captured by the sweeper: {_sweeper.CollectedParticleCount}"));
        _world.Dispose();
    }

    private static void Report(string what, Action frame)
    {
        const int frames = 3000;
        var timings = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            timings[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(timings);
        Console.WriteLine(FormattableString.Invariant(
            $"// Frame, {what}, over {frames} frames: median {timings[frames / 2]:F3} ms, p99 {timings[frames * 99 / 100]:F3} ms, max {timings[^1]:F3} ms, allocated {allocated / (double)frames:F1} B/frame (main thread)"));
    }

    private void SweepFrame()
    {
        // Back and forth along the rows at 4 units per second, a row further each pass.
        _frame++;
        float t = _frame * FrameDelta * 4f;
        float pass = MathF.Floor(t / 30f);
        float along = t - pass * 30f;
        float x = ((int)pass % 2 == 0 ? along : 30f - along) - 15f;
        float z = (pass % 6) * 3f - 7.5f;
        _sweeper.Transform.Position = new Vector3(x, 0f, z);
        _world.Step(FrameDelta);
    }

    private static void Fill(TornadoPhysic tornado, int count)
    {
        Vector3 at = tornado.Transform.Position + new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < count; i++)
        {
            tornado.CollectParticle(HeadlessTownScene.CreateLoosePiece(at));
        }
    }
}
