namespace Dunmarrow.Engine;

/// <summary>A scheduled job. <see cref="Complete"/> waits for it (helping with its remaining batches) and throws
/// the first exception a batch threw. The default handle stands for a job that is already complete.</summary>
public readonly struct JobHandle
{
    private readonly JobSlot? _slot;
    private readonly int _version;

    internal JobHandle(JobSlot slot, int version)
    {
        _slot = slot;
        _version = version;
    }

    /// <summary>True when every batch has run (also after <see cref="Complete"/>).</summary>
    public bool IsCompleted => _slot is null || _slot.IsFinished(_version);

    /// <summary>Waits until the job has run. The first call after a batch threw rethrows that exception
    /// (with its original stack trace); later calls return at once.</summary>
    public void Complete()
    {
        if (_slot is not null)
        {
            JobSystem.Complete(_slot, _version);
        }
    }
}
