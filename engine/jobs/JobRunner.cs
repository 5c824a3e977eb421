namespace Dunmarrow.Engine;

/// <summary>Runs a range of indices of one scheduled job; the generic subclass holds the job struct unboxed.</summary>
internal abstract class JobRunner
{
    public abstract void Execute(int start, int end);

    /// <summary>Drops the job's data and puts the runner back in its pool (called under the scheduler's lock).</summary>
    public abstract void Return();
}
