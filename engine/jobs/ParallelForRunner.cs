namespace Dunmarrow.Engine;

/// <summary>The runner of one <see cref="IJobParallelFor"/> struct type. Runners are pooled per type, so
/// scheduling a job type that was scheduled before allocates nothing.</summary>
internal sealed class ParallelForRunner<T> : JobRunner where T : struct, IJobParallelFor
{
    // Touched only under the scheduler's lock.
    private static ParallelForRunner<T>[] _pool = new ParallelForRunner<T>[4];
    private static int _pooled;

    public T Job;

    public static ParallelForRunner<T> Rent()
    {
        if (_pooled == 0)
        {
            return new ParallelForRunner<T>();
        }
        _pooled--;
        ParallelForRunner<T> runner = _pool[_pooled];
        _pool[_pooled] = null!;
        return runner;
    }

    public override void Execute(int start, int end)
    {
        for (int index = start; index < end; index++)
        {
            Job.Execute(index);
        }
    }

    public override void Return()
    {
        Job = default;
        if (_pooled == _pool.Length)
        {
            Array.Resize(ref _pool, _pool.Length * 2);
        }
        _pool[_pooled++] = this;
    }
}
