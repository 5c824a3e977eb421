/*
 * Checks how routines started on a behaviour advance with the frames of a test world. Most tests
 * start an iterator that writes to a list, step the world by hand and compare the list, so both
 * the order of the lines and the frame of each resumption count. The first stretch of a routine
 * runs inside StartRoutine itself, before any step, which is why logs already hold an entry at
 * frame 0. Other tests cover what ends a routine: its host object, an explicit stop or an
 * exception.
 */
using System.Collections;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Host : Behaviour
    {
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Logs before each yield and once after the last one, so n steps need n completed waits before
    /// the end line appears. With a null wait and two steps started at frame 0 the log reads
    /// step0@0, step1@1, end@2.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int steps = 2)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add("step" + i + "@" + Time.FrameCount);
            yield return wait;
        }
        log.Add("end@" + Time.FrameCount);
    }

    [Fact]
    public void TheFirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var log = new List<string>();
        Routine routine = NewHost().StartRoutine(Steps(log, null));
        Assert.Equal(new[] { "step0@0" }, log);
        _world.StepFrames(3);
        Assert.Equal(new[] { "step0@0", "step1@1", "end@2" }, log);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// With a delta of 0.1 and scale 2, game time grows by 0.2 a frame: 0.4 after two frames is
    /// short of 0.5, 0.6 after three is enough. At scale 0 game time stands still, and -1 marks a
    /// wait that must not end.
    /// </summary>
    public static TheoryData<float, float, int> SecondsCases => new()
    {
        // time scale, frame delta, frames until a 0.5 s wait ends
        { 1f, 0.1f, 5 },
        { 2f, 0.1f, 3 },
        { 0f, 0.1f, -1 },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void GameSecondsFollowTheTimeScale(float scale, float delta, int expectedFrames)
    {
        Time.TimeScale = scale;
        var log = new List<string>();
        NewHost().StartRoutine(Steps(log, Wait.Seconds(0.5f), 1));
        for (int frame = 1; frame <= 20; frame++)
        {
            _world.Step(delta);
            // One line comes from the start and the second from the end of the wait, so a count of
            // 2 means this frame finished it.
            if (log.Count == 2)
            {
                Assert.Equal(expectedFrames, frame);
                return;
            }
        }
        // Reached only when 20 frames pass without the wait ending, which is right for the -1 case
        // alone.
        Assert.Equal(-1, expectedFrames);
    }

    [Fact]
    public void RealSecondsIgnoreAPausedTimeScale()
    {
        Time.TimeScale = 0f;
        var log = new List<string>();
        NewHost().StartRoutine(Steps(log, Wait.RealSeconds(0.25f), 1));
        // Two frames add up to 0.2 real seconds, still below 0.25; the third brings 0.3 and ends
        // the wait.
        _world.StepFrames(2, 0.1f);
        Assert.Single(log);
        _world.Step(0.1f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void UntilNestedAndRoutineYieldsWaitForWhatTheyName()
    {
        var log = new List<string>();
        bool open = false;
        Host host = NewHost();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => open);
            log.Add("opened");
            yield return Inner();
            log.Add("after-inner");
            Routine other = host.StartRoutine(Steps(log, null, 1));
            yield return other;
            log.Add("after-other");
        }
        host.StartRoutine(Outer());
        _world.StepFrames(3);
        Assert.Empty(log);
        open = true;
        // This is frame 4. The condition now holds, and the nested iterator runs up to its first
        // yield in the same frame, so "inner" is logged without a frame between.
        _world.Step();
        Assert.Equal(new[] { "opened", "inner" }, log);
        // Frame 5 finishes the inner iterator, continues the outer one and starts the other
        // routine, hence step0@5. Frame 6 ends that routine and resumes the outer one waiting on
        // it.
        _world.StepFrames(4);
        Assert.Equal(new[] { "opened", "inner", "inner-end", "after-inner", "step0@5", "end@6", "after-other" }, log);
    }

    [Fact]
    public void EndOfFrameAndFixedStepYieldsResumeInTheirPhases()
    {
        var log = new List<string>();
        var probe = new GameObject("probe").AddComponent<PhaseProbe>();
        probe.Log = log;
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            log.Add("eof");
            yield return Wait.FixedStep;
            log.Add("fixed");
        }
        // One step before the routine starts lets the probe get going; its lines are then dropped.
        // Each 0.02 step is expected to bring exactly one fixed update, which the final comparison
        // relies on.
        _world.Step(0.02f);
        log.Clear();
        probe.StartRoutine(Body());
        _world.Step(0.02f); // started outside a frame: the end of the next frame
        _world.Step(0.02f);
        // The fixed-step wait resumes after the FixedUpdate hook and before Update of the same
        // frame, so "fixed" stands between the two.
        Assert.Equal(new[] { "FixedUpdate", "Update", "eof", "FixedUpdate", "fixed", "Update" }, log);
    }

    private sealed class PhaseProbe : Behaviour
    {
        /// <summary>
        /// The test swaps in its own list, so that hook lines and routine lines interleave in one
        /// sequence.
        /// </summary>
        public List<string> Log = new();

        protected override void OnFixedUpdate() => Log.Add("FixedUpdate");

        protected override void OnUpdate() => Log.Add("Update");
    }

    [Fact]
    public void RoutinesStopWithTheirHostObjectButNotWithTheComponent()
    {
        var log = new List<string>();
        Host host = NewHost();
        // A hundred steps keep the routine from ending by itself, so IsDone can only come from the
        // host.
        Routine routine = host.StartRoutine(Steps(log, null, 100));
        host.Enabled = false;
        _world.Step();
        Assert.Equal(2, log.Count); // disabling the component does not stop it
        host.GameObject.SetActive(false);
        _world.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(2, log.Count);
        host.GameObject.SetActive(true);
        // Starting on an inactive object throws instead of returning a routine that would not
        // advance.
        Assert.Throws<InvalidOperationException>(() => { host.GameObject.SetActive(false); host.StartRoutine(Steps(log, null)); });

        host.GameObject.SetActive(true);
        Routine second = host.StartRoutine(Steps(log, null, 100));
        EngineObject.Destroy(host.GameObject);
        _world.Step();
        Assert.True(second.IsDone);
    }

    [Fact]
    public void StopRoutineAndStopAllRoutines()
    {
        var log = new List<string>();
        Host host = NewHost();
        Routine a = host.StartRoutine(Steps(log, null, 100));
        Routine b = host.StartRoutine(Steps(log, null, 100));
        host.StopRoutine(a);
        _world.Step();
        Assert.True(a.IsDone && a.WasStopped);
        Assert.False(b.IsDone);
        host.StopAllRoutines();
        // No frame is stepped after StopAllRoutines: the routine must count as done as soon as the
        // call returns.
        Assert.True(b.IsDone);
    }

    [Fact]
    public void AnExceptionInARoutineEndsItAndIsReported()
    {
        Host host = NewHost();
        IEnumerator Failing()
        {
            // The yield moves the throw out of StartRoutine and into the next step, where the
            // world's exception handling applies.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        Routine routine = host.StartRoutine(Failing());
        Assert.Throws<InvalidOperationException>(() => _world.Step());
        Assert.True(routine.IsDone);

        // With rethrowing off, Step returns normally and the failure shows up as an error log
        // holding the exception's message.
        _world.RethrowExceptions = false;
        host.StartRoutine(Failing());
        _world.Step();
        Assert.Contains(_world.Logs.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }
}
