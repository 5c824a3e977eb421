using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Dunmarrow.Engine;

/// <summary>The worker threads that run scheduled jobs. The pool is sized once from the core count and lives for
/// the process (threads are a process resource; no job state outlives its <see cref="JobHandle.Complete"/>).
/// Scheduling and completing take pre-allocated slots and pooled runners: no Task, no closure, no allocation.
/// The thread that completes a job helps run its remaining batches.</summary>
public static class JobSystem
{
    /// <summary>Cap on jobs scheduled and not yet completed; reaching it means handles are being dropped.</summary>
    public const int MaximumJobsInFlight = 1024;

    private const int InitialSlotCount = 32;

    private static readonly Lock Gate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static JobSlot[] _free = CreateSlots(InitialSlotCount);
    private static int _freeCount = InitialSlotCount;
    private static JobSlot[] _active = new JobSlot[InitialSlotCount];
    private static int _activeCount;
    private static int _slotCount = InitialSlotCount;
    private static Thread[]? _workers;

    /// <summary>Number of worker threads: one per core, less the main thread, which joins in when it completes a job.
    /// Other multi-threaded services (the physics step) size their threads from it too.</summary>
    public static int WorkerCount { get; } = Math.Max(1, Environment.ProcessorCount - 1);

    internal static JobHandle Schedule<T>(in T job, int length, int batchSize) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(batchSize);
        if (length == 0)
        {
            return default;
        }
        if (_workers is null)
        {
            StartWorkers();
        }
        int batchCount = length / batchSize + (length % batchSize == 0 ? 0 : 1);
        JobSlot slot;
        int version;
        lock (Gate)
        {
            slot = TakeFreeSlot();
            ParallelForRunner<T> runner = ParallelForRunner<T>.Rent();
            runner.Job = job;
            slot.Begin(runner, length, batchSize, batchCount);
            version = slot.Version;
            _active[_activeCount++] = slot;
        }
        int wake = Math.Min(batchCount, WorkerCount) - Wake.CurrentCount;
        if (wake > 0)
        {
            Wake.Release(wake);
        }
        return new JobHandle(slot, version);
    }

    internal static void Complete(JobSlot slot, int version)
    {
        if (slot.Version != version)
        {
            return;
        }
        FramePhaseTimer? timer = FramePhaseTimer.Active;
        long started = timer is null ? 0 : Stopwatch.GetTimestamp();
        slot.RunBatches(version);
        slot.WaitUntilDone();
        timer?.AddJobWait(Stopwatch.GetTimestamp() - started);
        Exception? exception;
        lock (Gate)
        {
            if (slot.Version != version)
            {
                return;
            }
            RemoveActive(slot);
            exception = slot.Finish();
            _free[_freeCount++] = slot;
        }
        if (exception is not null)
        {
            ExceptionDispatchInfo.Throw(exception);
        }
    }

    private static JobSlot TakeFreeSlot()
    {
        if (_freeCount == 0)
        {
            if (_slotCount >= MaximumJobsInFlight)
            {
                throw new InvalidOperationException(
                    MaximumJobsInFlight + " jobs are scheduled and not completed: call Complete() on every JobHandle " +
                    "(for example in the next frame) before scheduling more.");
            }
            // Rare growth: only when more jobs than ever before are in flight at once.
            int added = Math.Min(_slotCount, MaximumJobsInFlight - _slotCount);
            _slotCount += added;
            _free = CreateSlots(added, _slotCount);
            _freeCount = added;
            Array.Resize(ref _active, _slotCount);
        }
        return _free[--_freeCount];
    }

    private static JobSlot[] CreateSlots(int count, int capacity = 0)
    {
        var slots = new JobSlot[Math.Max(count, capacity)];
        for (int i = 0; i < count; i++)
        {
            slots[i] = new JobSlot();
        }
        return slots;
    }

    private static void RemoveActive(JobSlot slot)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            if (_active[i] == slot)
            {
                // Keep the order: workers serve the oldest job first.
                Array.Copy(_active, i + 1, _active, i, _activeCount - i - 1);
                _activeCount--;
                _active[_activeCount] = null!;
                return;
            }
        }
    }

    private static void StartWorkers()
    {
        lock (Gate)
        {
            if (_workers is not null)
            {
                return;
            }
            LockWaits.Prepare(Gate);
            var workers = new Thread[WorkerCount];
            for (int i = 0; i < workers.Length; i++)
            {
                workers[i] = new Thread(WorkerLoop)
                {
                    IsBackground = true,
                    Name = "Job worker " + (i + 1),
                };
                workers[i].Start();
            }
            _workers = workers;
        }
    }

    private static void WorkerLoop()
    {
        LockWaits.PrepareThread();
        while (true)
        {
            Wake.Wait();
            do
            {
                RunAvailableJobs();
            }
            while (SpinForMoreWork());
        }
    }

    /// <summary>Stays awake briefly after the queue ran dry: jobs often come in bursts (one per tornado), and waking
    /// a sleeping thread costs far more than the short spin.</summary>
    private static bool SpinForMoreWork()
    {
        long deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 20_000;
        var spin = default(SpinWait);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            if (Volatile.Read(ref _activeCount) != 0)
            {
                return true;
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
        return false;
    }

    private static void RunAvailableJobs()
    {
        while (true)
        {
            JobSlot slot;
            int version;
            lock (Gate)
            {
                if (_activeCount == 0)
                {
                    return;
                }
                slot = _active[0];
                version = slot.Version;
                if (slot.IsExhausted(version))
                {
                    // Every batch is taken; whoever completes the job recycles the slot.
                    RemoveActive(slot);
                    continue;
                }
            }
            slot.RunBatches(version);
        }
    }
}
