using System.Runtime.ExceptionServices;

namespace Dunmarrow.Engine;

/// <summary>Instantiates many templates at once, such as a town's objects: the copies are built on worker threads while
/// the calling (main) thread places the finished ones, in order, under a parent and hands each to a callback before
/// placing the next; so the main thread's part (what comes alive, physics) overlaps the copying of what follows.
/// <para>Each copy is what <see cref="EngineObject.Instantiate{T}(T, Transform, bool)"/> would have made, with the same
/// instance ids: every copy's ids are reserved, in order, before any is built. The originals must not change until
/// the call returns, and their components must not touch engine state or create engine objects while being
/// constructed (the engine's own components do neither); a component that creates engine objects there fails the
/// call.</para></summary>
public static class BulkInstantiation
{
    /// <summary>Threads that copy besides the main thread's own work of placing; the copying is memory-bound, and more
    /// threads only contend for it.</summary>
    public const int MaximumWorkers = 3;

    /// <summary>Below this many engine objects in all the copies are built on the calling thread: starting workers costs
    /// more than it saves for a small town (measured: the first level's 4,000 pieces took 12.5 ms with workers, 9.4 ms
    /// without).</summary>
    public const int SmallestParallelBatch = 20_000;

    /// <summary>Copies every original in <paramref name="originals"/> and, in order on the calling thread, places copy i
    /// under <paramref name="parent"/> (as Instantiate does, lifecycle calls included) and calls
    /// <paramref name="placed"/>(i, copy). An exception from a copy or from the callback ends the call after the
    /// workers have stopped; copies not yet placed are dropped.</summary>
    public static void Instantiate(IReadOnlyList<GameObject> originals, Transform parent, Action<int, GameObject> placed)
        => Instantiate(originals, parent, placed, null);

    /// <summary>As <see cref="Instantiate(IReadOnlyList{GameObject}, Transform, Action{int, GameObject})"/>, with
    /// <paramref name="meanwhile"/> run on the calling thread once every copy's ids are reserved and the copying has
    /// begun, before the first copy is placed: work the calling thread would otherwise do after the call (what a level
    /// makes in advance for play) overlaps the copying instead of waiting for the copies at the start. Engine objects
    /// it creates take their ids after all the copies'.</summary>
    public static void Instantiate(IReadOnlyList<GameObject> originals, Transform parent, Action<int, GameObject> placed, Action? meanwhile)
    {
        ArgumentNullException.ThrowIfNull(originals);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(placed);
        if (parent.IsDestroyed)
        {
            throw new ArgumentException("The parent to instantiate under was destroyed.", nameof(parent));
        }
        int count = originals.Count;
        if (count == 0)
        {
            return;
        }
        var firstIds = new int[count];
        var idCounts = new int[count];
        for (int i = 0; i < count; i++)
        {
            GameObject original = originals[i];
            if (!EngineObject.IsPresent(original))
            {
                throw new ArgumentException("originals[" + i + "] is null or was destroyed.", nameof(originals));
            }
            idCounts[i] = Instantiator.CountInstanceIds(original);
            firstIds[i] = EngineObject.ReserveInstanceIds(idCounts[i]);
        }

        long total = 0;
        for (int i = 0; i < count; i++)
        {
            total += idCounts[i];
        }
        if (total < SmallestParallelBatch)
        {
            meanwhile?.Invoke();
            for (int i = 0; i < count; i++)
            {
                GameObject copy = CopyWithReservedIds(originals[i], i, firstIds[i], idCounts[i]);
                Instantiator.PlaceDetached(copy, originals[i], parent);
                placed(i, copy);
            }
            return;
        }

        var batch = new Batch(originals, firstIds, idCounts);
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, Math.Min(MaximumWorkers, count));
        var threads = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = Task.Factory.StartNew(batch.Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        try
        {
            meanwhile?.Invoke();
            for (int i = 0; i < count; i++)
            {
                GameObject copy = batch.WaitFor(i);
                Instantiator.PlaceDetached(copy, originals[i], parent);
                placed(i, copy);
            }
        }
        finally
        {
            batch.Stop();
            Task.WaitAll(threads);
        }
    }

    /// <summary>Copy <paramref name="index"/> with the ids reserved for it, on the current thread.</summary>
    private static GameObject CopyWithReservedIds(GameObject original, int index, int firstId, int idCount)
    {
        EngineObject.BeginReservedInstanceIds(firstId, idCount);
        int unused;
        GameObject copy;
        try
        {
            copy = Instantiator.CopyDetached(original, out _);
        }
        finally
        {
            unused = EngineObject.EndReservedInstanceIds();
        }
        if (unused != 0)
        {
            throw new InvalidOperationException("The copy of '" + original.Name + "' (originals[" + index + "]) has " + unused
                + " fewer engine objects than its original: it changed while being copied.");
        }
        return copy;
    }

    /// <summary>The shared state of one call: which copy to build next, and the finished ones.</summary>
    private sealed class Batch
    {
        private readonly IReadOnlyList<GameObject> _originals;
        private readonly int[] _firstIds;
        private readonly int[] _idCounts;
        private readonly GameObject?[] _copies;
        private readonly object _gate = new();
        private int _next = -1;
        private volatile bool _stopped;
        private ExceptionDispatchInfo? _failure;
        private int _failedIndex = int.MaxValue;

        public Batch(IReadOnlyList<GameObject> originals, int[] firstIds, int[] idCounts)
        {
            _originals = originals;
            _firstIds = firstIds;
            _idCounts = idCounts;
            _copies = new GameObject?[originals.Count];
        }

        public void Work()
        {
            while (!_stopped)
            {
                int i = Interlocked.Increment(ref _next);
                if (i >= _copies.Length)
                {
                    return;
                }
                GameObject? copy = null;
                ExceptionDispatchInfo? failure = null;
                try
                {
                    copy = CopyWithReservedIds(_originals[i], i, _firstIds[i], _idCounts[i]);
                }
                catch (Exception exception)
                {
                    failure = ExceptionDispatchInfo.Capture(exception);
                }
                lock (_gate)
                {
                    if (failure is not null)
                    {
                        if (i < _failedIndex)
                        {
                            _failedIndex = i;
                            _failure = failure;
                        }
                    }
                    else
                    {
                        _copies[i] = copy;
                    }
                    Monitor.PulseAll(_gate);
                }
            }
        }

        public GameObject WaitFor(int index)
        {
            lock (_gate)
            {
                while (_copies[index] is null)
                {
                    if (_failedIndex <= index)
                    {
                        _failure!.Throw();
                    }
                    Monitor.Wait(_gate);
                }
                GameObject copy = _copies[index]!;
                // Placed copies belong to the scene now; the batch lets go of them.
                _copies[index] = null;
                return copy;
            }
        }

        public void Stop() => _stopped = true;
    }
}
