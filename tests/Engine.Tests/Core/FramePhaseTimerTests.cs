/*
 * Checks that the phases of a measured frame add up to the whole frame, that time spent waiting
 * for jobs is counted within the phase that waited, and that a timer records while it is the
 * static FramePhaseTimer.Active. JobInUpdate provides the wait by scheduling a BusyJob and
 * completing it inside its own update. A test sets Active after creating its world, since a new
 * world starts with none.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class FramePhaseTimerTests
{
    private struct BusyJob : IJobParallelFor
    {
        public NativeArray<float> Values;

        public void Execute(int index)
        {
            float v = index;
            // 200 roots for each of 20,000 values make four million steps, enough work for the
            // wait to be measurable.
            for (int i = 0; i < 200; i++)
            {
                v = MathF.Sqrt(v + i);
            }
            Values[index] = v;
        }
    }

    /// <summary>Schedules a job in its update and waits for it there, on the frames it is told to.</summary>
    private sealed class JobInUpdate : Behaviour
    {
        public bool runJob = true;
        private NativeArray<float> _values;

        protected override void OnCreate() => _values = new NativeArray<float>(20_000);

        /// <summary>
        /// Native memory is not garbage collected, so the array made in OnCreate has to be released
        /// here.
        /// </summary>
        protected override void OnDestroy() => _values.Dispose();

        protected override void OnUpdate()
        {
            if (runJob)
            {
                new BusyJob { Values = _values }.Schedule(_values.Length, 64).Complete();
            }
        }
    }

    [Fact]
    public void PhasesCoverTheWholeFrameAndJobWaitsFallInsideThePhaseThatWaited()
    {
        using var world = new TestWorld();
        var timer = new FramePhaseTimer();
        FramePhaseTimer.Active = timer;
        JobInUpdate host = new GameObject("Host").AddComponent<JobInUpdate>();
        world.StepFrames(2);

        double sum = 0;
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            Assert.True(timer.Milliseconds(phase) >= 0, phase + " was negative");
            sum += timer.Milliseconds(phase);
        }
        // Compared to six decimals, because adding the phases as doubles may round.
        Assert.Equal(timer.FrameMilliseconds, sum, 6);
        Assert.True(timer.JobWaitMilliseconds > 0, "the wait for the job was not recorded");
        Assert.True(timer.JobWaitMilliseconds <= timer.Milliseconds(FramePhase.Update));

        host.runJob = false;
        world.Step();
        // The figure belongs to the latest frame and does not accumulate, so a frame without jobs
        // brings it back to zero.
        Assert.Equal(0, timer.JobWaitMilliseconds);
    }

    [Fact]
    public void NothingIsRecordedWhileNoTimerIsActiveAndANewWorldStartsWithNone()
    {
        var timer = new FramePhaseTimer();
        using (var world = new TestWorld())
        {
            FramePhaseTimer.Active = timer;
            world.Step();
            FramePhaseTimer.Active = null;
            double recorded = timer.FrameMilliseconds;
            new GameObject("Host").AddComponent<JobInUpdate>();
            world.StepFrames(3);
            Assert.Equal(recorded, timer.FrameMilliseconds);
            Assert.Equal(0, timer.JobWaitMilliseconds);
            // Left active on purpose as this world ends, so the check below shows that the next
            // world does not inherit it.
            FramePhaseTimer.Active = timer;
        }
        using var next = new TestWorld();
        Assert.Null(FramePhaseTimer.Active);
    }
}
