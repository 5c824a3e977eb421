using System.Collections.Concurrent;
using Dunmarrow.Engine.Testing;
using Xunit;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Work made in advance on each thread of Jitter's pool, which its steps would otherwise do lazily there.</summary>
public sealed class JitterPoolThreadsTests
{
    [Fact]
    public void TheActionRunsOnceOnEveryThreadOfThePoolAndThePoolStepsAfterwards()
    {
        using var world = new TestWorld();
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        box.Transform.Position = new System.Numerics.Vector3(0f, 5f, 0f);
        world.Step(0.02f);
        var threads = new ConcurrentBag<int>();

        JitterPoolThreads.RunOnEach(static bag => bag.Add(Environment.CurrentManagedThreadId), threads);

        Assert.Equal(JitterThreads.Instance.ThreadCount, threads.Count);
        Assert.Equal(threads.Count, threads.Distinct().Count());
        // The pool is left as a step leaves it: the world keeps stepping on it.
        world.StepSeconds(0.5f, 0.02f);
        Assert.True(box.Transform.Position.Y < 5f, "the box did not fall: " + box.Transform.Position);
        Assert.False(body.IsKinematic);
    }
}
