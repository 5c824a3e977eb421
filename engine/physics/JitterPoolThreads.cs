using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace Dunmarrow.Engine;

/// <summary>Runs an action once on every thread of Jitter's worker pool (the calling thread, which takes part in the
/// pool's work, included), to make on each what Jitter or the runtime would otherwise make lazily on that thread in a
/// step. One task per thread, each waiting until all have started, so every thread takes exactly one; under the lock of
/// Jitter's multithreaded steps, so no world steps on the pool meanwhile.</summary>
internal static class JitterPoolThreads
{
    /// <summary>Longest a task waits for the others to start, so a thread busy elsewhere cannot hold the pool (and the
    /// steps, which take the same lock) for long; a thread that missed the gathering then runs a second task.</summary>
    private const int GatherMilliseconds = 200;

    public static void RunOnEach<T>(Action<T> action, T state)
    {
        ArgumentNullException.ThrowIfNull(action);
        JitterThreads pool = JitterThreads.Instance;
        lock (MultiThreadStepLock(null))
        {
            var gathering = new Gathering<T>(pool.ThreadCount, action, state);
            bool paused = pool.IsPaused;
            pool.ResumeWorkers();
            try
            {
                for (int i = 0; i < gathering.Expected; i++)
                {
                    pool.AddTask(RunGathered, gathering);
                }
                pool.Execute();
            }
            finally
            {
                if (paused)
                {
                    pool.PauseWorkers();
                }
            }
        }
    }

    private static void RunGathered<T>(Gathering<T> gathering)
    {
        gathering.Action(gathering.State);
        Interlocked.Increment(ref gathering.Started);
        long deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * GatherMilliseconds / 1000;
        var spin = default(SpinWait);
        while (Volatile.Read(ref gathering.Started) < gathering.Expected && Stopwatch.GetTimestamp() < deadline)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private sealed class Gathering<T>(int expected, Action<T> action, T state)
    {
        public readonly int Expected = expected;
        public readonly Action<T> Action = action;
        public readonly T State = state;
        public int Started;
    }

    // Jitter's own lock around multithreaded steps; a Jitter version that renames it fails here with
    // MissingFieldException at start-up (and in the physics pool tests): look up the new name.
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "MultiThreadStepLock")]
    private static extern ref Lock MultiThreadStepLock(World? world);
}
