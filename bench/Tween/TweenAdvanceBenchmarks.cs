/*
 * Measures a world step while a large set of endless tweens runs. The two benchmark bodies are
 * identical; what they measure is decided by the setup bound to each through Target, which fills a
 * new world with either float or transform tweens. Both setups step two frames first, so start-up
 * work stays out of the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Tween;

/// <summary>One frame with 10,000 running tweens; reported per tween (target: under 100 ns, 0 B per frame).
/// The tweens loop for ever so every frame does the same work.</summary>
[MemoryDiagnoser]
public class TweenAdvanceBenchmarks
{
    private const int TweenCount = 10_000;

    private TestWorld _world = null!;
    private float[] _values = null!;

    [GlobalSetup(Target = nameof(FloatTweens))]
    public void SetUpFloatTweens()
    {
        _world = new TestWorld();
        _values = new float[TweenCount];
        float[] values = _values;
        for (int i = 0; i < TweenCount; i++)
        {
            // A for loop has one variable for all its rounds, so the lambdas need this copy;
            // capturing i would leave them all reading index 10,000, past the end of the array.
            int index = i;
            // Engine.Tween is qualified because plain Tween means this file's own namespace here.
            // Durations run from 1 to 7 seconds, so the tweens don't all turn round in the same
            // frame.
            Engine.Tween.To(() => values[index], v => values[index] = v, 1f, 1f + i % 7)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        _world.StepFrames(2);
    }

    [GlobalSetup(Target = nameof(TransformMoveTweens))]
    public void SetUpTransformTweens()
    {
        _world = new TestWorld();
        for (int i = 0; i < TweenCount; i++)
        {
            Transform transform = new GameObject("mover " + i).Transform;
            // Targets form a 100 by 100 grid: tween 1234 heads for (34, 1, 12).
            transform.TweenMove(new Vector3(i % 100, 1f, i / 100), 1f + i % 7)
                .SetEase(Ease.OutQuad)
                .SetLoops(-1, LoopType.Yoyo);
        }
        _world.StepFrames(2);
    }

    [GlobalCleanup]
    public void CleanUp() => _world.Dispose();

    /// <summary>
    /// The measured time is divided by the tween count, so a frame of 1 ms is reported as 100 ns.
    /// </summary>
    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void FloatTweens() => _world.Step(1f / 60f);

    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void TransformMoveTweens() => _world.Step(1f / 60f);
}
