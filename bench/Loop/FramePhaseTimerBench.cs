using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Loop;

/// <summary>The frame loop's phase timing, off (the default) and on: one frame of 1,000 behaviours with OnUpdate and
/// OnLateUpdate and one fixed step. The difference is the cost of the timestamps.</summary>
[MemoryDiagnoser]
public class FramePhaseTimerBench
{
    private TestWorld? _world;

    [Params(false, true)]
    public bool Timed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Log.ClearSinks();
        var root = new GameObject("root");
        for (int i = 0; i < 1_000; i++)
        {
            var go = new GameObject("b" + i);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Ticker>();
        }
        FramePhaseTimer.Active = Timed ? new FramePhaseTimer() : null;
        _world.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FramePhaseTimer.Active = null;
        _world?.Dispose();
    }

    /// <summary>0.02 s: one fixed step per frame.</summary>
    [Benchmark]
    public void Frame() => _world!.Step(0.02f);

    private sealed class Ticker : Behaviour
    {
        public int Count;

        protected override void OnUpdate() => Count++;

        protected override void OnLateUpdate() => Count--;
    }
}
