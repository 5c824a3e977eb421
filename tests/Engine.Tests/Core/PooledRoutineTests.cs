using System.Collections;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

/// <summary>Routines started with <see cref="Behaviour.StartPooledRoutine"/>: they run as any routine does, and their
/// routine objects go back to the engine only once no list of the scheduler holds them any more.</summary>
public sealed class PooledRoutineTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Host : Behaviour
    {
    }

    private static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    /// <summary>A body that yields null <see cref="Frames"/> times, counting its steps; reusable after Reset.</summary>
    private sealed class FrameCounter : IEnumerator
    {
        public int Frames;
        public int Steps;
        private int _left;

        public object? Current => null;

        public bool MoveNext()
        {
            Steps++;
            return _left-- > 0;
        }

        public void Reset()
        {
            _left = Frames;
            Steps = 0;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void PooledRoutinesRunTheirFramesAndStartingThemAgainAllocatesNothing(int frames)
    {
        Host host = NewHost();
        var bodies = new FrameCounter[8];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = new FrameCounter { Frames = frames };
        }
        RunAll(host, bodies, frames);

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunAll(host, bodies, frames);
        RunAll(host, bodies, frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(bodies, body => Assert.Equal(frames + 1, body.Steps));
    }

    private void RunAll(Host host, FrameCounter[] bodies, int frames)
    {
        foreach (FrameCounter body in bodies)
        {
            body.Reset();
            host.StartPooledRoutine(body);
        }
        _world.StepFrames(frames + 1);
    }

    /// <summary>A stopped routine still waits in the scheduler's list until its next walk: handed out again before that,
    /// its object would run the new routine twice per frame.</summary>
    [Fact]
    public void ARoutineStoppedWithItsHostIsNotReusedWhileTheSchedulerStillHoldsIt()
    {
        Host first = NewHost("first");
        first.StartPooledRoutine(new FrameCounter { Frames = 100 });
        _world.Step();
        first.GameObject.SetActive(false);
        RoutineScheduler scheduler = EngineState.Current.Routines;
        // Every spare goes to new routines, so the stopped routine's object would be next.
        var others = new FrameCounter[scheduler.SpareCount + 1];
        Host second = NewHost("second");
        for (int i = 0; i < others.Length; i++)
        {
            others[i] = new FrameCounter { Frames = 100 };
            others[i].Reset();
            second.StartPooledRoutine(others[i]);
        }

        _world.StepFrames(3);

        Assert.All(others, body => Assert.Equal(4, body.Steps));
    }

    [Fact]
    public void PooledRoutinesStopWithTheirHostAndThrowOnAnInactiveOne()
    {
        Host host = NewHost();
        var body = new FrameCounter { Frames = 100 };
        body.Reset();
        host.StartPooledRoutine(body);
        _world.StepFrames(2);
        host.StopAllRoutines();
        _world.StepFrames(2);
        Assert.Equal(3, body.Steps);

        host.GameObject.SetActive(false);
        var error = Assert.Throws<InvalidOperationException>(() => host.StartPooledRoutine(new FrameCounter()));
        Assert.Contains("'host'", error.Message, StringComparison.Ordinal);
    }
}
