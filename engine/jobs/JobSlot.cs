namespace Dunmarrow.Engine;

/// <summary>One pre-allocated place for a scheduled job: its runner, its range and the claim counter the threads
/// take batches from. Slots are reused; the version tells a handle or a worker whether the slot still holds
/// the job it knows.</summary>
internal sealed class JobSlot
{
    private JobRunner? _runner;
    private int _length;
    private int _batchSize;
    private int _batchCount;
    private int _remaining;
    private Exception? _exception;

    // High 32 bits: version, low 32 bits: next batch. One compare-and-swap claims a batch of this very job,
    // so a thread holding a stale view of a reused slot can never take a batch of the next job by mistake.
    private long _claim;
    private int _version;

    /// <summary>Changed only under the scheduler's lock, when the job is finished and the slot recycled.</summary>
    public int Version => Volatile.Read(ref _version);

    // Waiting is a short spin, then Monitor.Wait on this object: unlike an event, nothing is allocated lazily
    // the first time a wait blocks.
    private readonly object _doneSignal = new();

    /// <summary>Fills the slot with a new job (under the scheduler's lock, before it is published).</summary>
    public void Begin(JobRunner runner, int length, int batchSize, int batchCount)
    {
        _runner = runner;
        _length = length;
        _batchSize = batchSize;
        _batchCount = batchCount;
        _remaining = batchCount;
        _exception = null;
        Volatile.Write(ref _claim, (long)_version << 32);
    }

    public bool IsFinished(int version)
    {
        if (Volatile.Read(ref _version) != version)
        {
            return true;
        }
        // The slot may be recycled between the two reads; then the count belongs to the next job, so look again.
        return Volatile.Read(ref _remaining) == 0 || Volatile.Read(ref _version) != version;
    }

    /// <summary>True when no batch of the job <paramref name="version"/> is left to claim.</summary>
    public bool IsExhausted(int version)
    {
        long claim = Volatile.Read(ref _claim);
        return (int)(claim >> 32) != version || (int)claim >= _batchCount;
    }

    /// <summary>Claims and runs batches of the job <paramref name="version"/> until none is left.</summary>
    public void RunBatches(int version)
    {
        while (TryClaim(version, out int batch))
        {
            RunBatch(batch);
        }
    }

    /// <summary>Blocks until every batch of the current job has run.</summary>
    public void WaitUntilDone()
    {
        var spin = default(SpinWait);
        while (Volatile.Read(ref _remaining) != 0)
        {
            if (spin.NextSpinWillYield)
            {
                lock (_doneSignal)
                {
                    while (Volatile.Read(ref _remaining) != 0)
                    {
                        Monitor.Wait(_doneSignal);
                    }
                }
                return;
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>Ends the job (under the scheduler's lock, after <see cref="WaitUntilDone"/>): recycles the slot and
    /// hands back the exception a batch threw, if any.</summary>
    public Exception? Finish()
    {
        Exception? exception = _exception;
        _exception = null;
        _runner!.Return();
        _runner = null;
        int next = _version + 1;
        Volatile.Write(ref _version, next);
        Volatile.Write(ref _claim, (long)next << 32);
        return exception;
    }

    private bool TryClaim(int version, out int batch)
    {
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            int next = (int)claim;
            if ((int)(claim >> 32) != version || next >= _batchCount)
            {
                batch = -1;
                return false;
            }
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) == claim)
            {
                batch = next;
                return true;
            }
        }
    }

    private void RunBatch(int batch)
    {
        // After a failure the remaining batches are skipped: the job's result is void anyway.
        if (Volatile.Read(ref _exception) is null)
        {
            int start = batch * _batchSize;
            int end = Math.Min(start + _batchSize, _length);
            try
            {
                _runner!.Execute(start, end);
            }
            catch (Exception exception)
            {
                // Kept for Complete, which rethrows it on the thread that waits for the job.
                Interlocked.CompareExchange(ref _exception, exception, null);
            }
        }
        if (Interlocked.Decrement(ref _remaining) == 0)
        {
            lock (_doneSignal)
            {
                Monitor.PulseAll(_doneSignal);
            }
        }
    }
}
