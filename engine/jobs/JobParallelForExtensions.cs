namespace Dunmarrow.Engine;

/// <summary>Scheduling of <see cref="IJobParallelFor"/> structs. Generic over the struct, so it is never boxed.</summary>
public static class JobParallelForExtensions
{
    /// <summary>Schedules <paramref name="job"/> over the indices 0 … <paramref name="length"/> − 1 on the worker
    /// threads, in batches of <paramref name="batchSize"/> consecutive indices. The job struct is copied: changes
    /// to it after scheduling do not reach the job (the arrays it holds are shared). Allocates nothing once the
    /// job type has been scheduled before.</summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize) where T : struct, IJobParallelFor =>
        JobSystem.Schedule(in job, length, batchSize);

    /// <summary>Runs every index on the calling thread, in order.</summary>
    public static void Run<T>(this T job, int length) where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        for (int index = 0; index < length; index++)
        {
            job.Execute(index);
        }
    }
}
