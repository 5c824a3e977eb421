/*
 * Checks the parallel job system: a job struct is scheduled over an index range in batches, and
 * Complete waits for it and passes on its failure. Three small jobs serve as probes: one computes
 * values to compare with a serial run, one counts visits per index and one throws at a chosen
 * index. The native arrays are shared between the test and the job's copy, so results can be read
 * from the test's own array, but only after Complete. The arrays need disposing, which the tests
 * do through using or finally.
 */
using System.Numerics;
using Xunit;

namespace Dunmarrow.Engine.Tests.Jobs;

public sealed class JobSystemTests
{
    /// <summary>Enough arithmetic per index that batches really run side by side.</summary>
    private struct OrbitJob : IJobParallelFor
    {
        public NativeArray<Vector3> Positions;
        public float Step;

        /// <summary>
        /// Reads and writes only the element at its own index, so the result does not depend on the
        /// order or the thread in which batches run.
        /// </summary>
        public void Execute(int index)
        {
            Vector3 p = Positions[index];
            float angle = MathF.Atan2(p.X, p.Z) + Step;
            Vector3 goal = new(MathF.Sin(angle) * 2f, p.Y, MathF.Cos(angle) * 2f);
            Positions[index] = Vector3.Lerp(p, goal, 0.5f) + new Vector3(index * 1e-3f, 0f, 0f);
        }
    }

    private struct CountJob : IJobParallelFor
    {
        public NativeArray<int> Visits;

        /// <summary>
        /// The atomic increment keeps two threads visiting one index from losing a count, so a
        /// doubled visit shows up as 2 instead of passing as 1.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref Visits[index]);
    }

    private struct ThrowingJob : IJobParallelFor
    {
        /// <summary>
        /// A value outside the range, such as -1, makes a job that does not throw.
        /// </summary>
        public int FailAt;

        public void Execute(int index)
        {
            if (index == FailAt)
            {
                throw new InvalidOperationException("failed at " + index);
            }
        }
    }

    /// <summary>
    /// Each pair is length and batch size, chosen around batch edges: 64 indices fill one batch of
    /// 64, 65 spill into a second and 129 into a third. Also covered are an empty range, a batch
    /// larger than the range, and 100,000 by 7, which leaves 5 indices over.
    /// </summary>
    public static TheoryData<int, int> Ranges() => new()
    {
        { 0, 64 },
        { 1, 64 },
        { 63, 64 },
        { 64, 64 },
        { 65, 64 },
        { 128, 64 },
        { 129, 64 },
        { 1000, 1 },
        { 10, 1000 },
        { 100_000, 64 },
        { 100_000, 7 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void ResultsEqualASerialLoopAndEveryIndexRunsOnce(int length, int batchSize)
    {
        using var positions = new NativeArray<Vector3>(length);
        using var visits = new NativeArray<int>(length);
        Vector3[] expected = new Vector3[length];
        for (int i = 0; i < length; i++)
        {
            // Both arrays get the same start values; the serial run below then turns the managed
            // one into the expected result.
            positions[i] = expected[i] = new Vector3(i % 7, i % 3, 1f + i % 5);
        }
        var serial = new OrbitJob { Step = 0.3f };
        using (var serialPositions = new NativeArray<Vector3>(length))
        {
            serialPositions.CopyFrom(expected);
            serial.Positions = serialPositions;
            serial.Run(length);
            serialPositions.CopyTo(expected);
        }

        // Both jobs are scheduled before either is completed, so they can be in flight together
        // and must not mix their data.
        JobHandle orbit = new OrbitJob { Positions = positions, Step = 0.3f }.Schedule(length, batchSize);
        JobHandle count = new CountJob { Visits = visits }.Schedule(length, batchSize);
        orbit.Complete();
        count.Complete();

        Assert.True(orbit.IsCompleted);
        // The floats are compared exactly, which works because both runs do the same arithmetic
        // per index.
        Assert.Equal(expected, positions.ToArray());
        for (int i = 0; i < length; i++)
        {
            Assert.Equal(1, visits[i]);
        }
    }

    [Fact]
    public void JobsScheduledInOneFrameAndCompletedInTheNextKeepTheirOwnData()
    {
        const int tornados = 6;
        var arrays = new NativeArray<int>[tornados];
        var handles = new JobHandle[tornados];
        for (int t = 0; t < tornados; t++)
        {
            // The lengths differ from job to job, so one that ran with another's range would leave
            // wrong counts.
            arrays[t] = new NativeArray<int>(500 + t);
        }
        try
        {
            for (int frame = 0; frame < 50; frame++)
            {
                for (int t = 0; t < tornados; t++)
                {
                    // Waits for last frame's job on this array before scheduling the next. In the
                    // first frame the handle is still default, and completing that does nothing.
                    handles[t].Complete();
                    handles[t] = new CountJob { Visits = arrays[t] }.Schedule(arrays[t].Length, 64);
                }
            }
            for (int t = 0; t < tornados; t++)
            {
                // The jobs of the last frame are still outstanding here, and reading the arrays
                // before this would race with them.
                handles[t].Complete();
                Assert.All(arrays[t].ToArray(), visits => Assert.Equal(50, visits));
            }
        }
        finally
        {
            foreach (NativeArray<int> array in arrays)
            {
                array.Dispose();
            }
        }
    }

    /// <summary>
    /// The failing index is the only one, the first, the last or one in the middle of the range, so
    /// the failure can arise in different batches.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 100_000)]
    [InlineData(99_999, 100_000)]
    [InlineData(5_000, 100_000)]
    public void AnExceptionInAJobSurfacesAtCompleteAsTheOriginal(int failAt, int length)
    {
        JobHandle handle = new ThrowingJob { FailAt = failAt }.Schedule(length, 64);

        var error = Assert.Throws<InvalidOperationException>(() => handle.Complete());

        Assert.Equal("failed at " + failAt, error.Message);
        // The trace must still name the job's Execute, so the exception has to keep its origin
        // when Complete throws it on the calling thread.
        Assert.Contains(nameof(ThrowingJob) + ".Execute", error.StackTrace, StringComparison.Ordinal);
        Assert.True(handle.IsCompleted);
        // The failure is reported once: completing the same handle again must not throw.
        handle.Complete();

        // The slot is clean for the next job.
        using var visits = new NativeArray<int>(100);
        new CountJob { Visits = visits }.Schedule(100, 8).Complete();
        Assert.All(visits.ToArray(), v => Assert.Equal(1, v));
    }

    [Fact]
    public void SchedulingAndCompletingAllocateNothing()
    {
        using var visits = new NativeArray<int>(10_000);
        var job = new CountJob { Visits = visits };
        // Warm up with the measured pattern: each slot and runner is created once, on first use.
        for (int i = 0; i < 20; i++)
        {
            // Two jobs overlap here because the measured loop does the same; a warm-up with one at
            // a time could leave the second slot to be created during the measurement.
            JobHandle a = job.Schedule(visits.Length, 64);
            JobHandle b = job.Schedule(visits.Length, 64);
            a.Complete();
            b.Complete();
        }

        // Counts allocations of this thread alone, which is the one that schedules and completes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            JobHandle a = job.Schedule(visits.Length, 64);
            JobHandle b = job.Schedule(visits.Length, 64);
            a.Complete();
            b.Complete();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two jobs per round: 20 warm-up rounds give 40 visits and 200 measured rounds give 400.
        Assert.Equal(40 + 400, visits[1234]);
    }

    [Theory]
    [InlineData(-1, 64, "length")]
    [InlineData(10, 0, "batchSize")]
    [InlineData(10, -5, "batchSize")]
    public void BadRangesAreRefused(int length, int batchSize, string argument)
    {
        // The exception has to come from Schedule itself, so a bad range is refused before a
        // handle exists. A length of 0 is valid, a batch size of 0 is not.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new ThrowingJob { FailAt = -1 }.Schedule(length, batchSize));
        Assert.Equal(argument, error.ParamName);
    }

    [Fact]
    public void TheDefaultHandleIsComplete()
    {
        // A handle that was never scheduled counts as finished, so code can complete a stored
        // handle without first checking whether it was set.
        JobHandle handle = default;
        Assert.True(handle.IsCompleted);
        handle.Complete();
        Assert.True(JobSystem.WorkerCount >= 1);
    }
}
