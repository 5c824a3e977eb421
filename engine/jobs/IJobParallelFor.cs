namespace Dunmarrow.Engine;

/// <summary>A data-parallel job: <see cref="Execute"/> runs once for every index of the scheduled range, on the
/// worker threads, in any order and concurrently. Implement it on a struct whose fields are plain values and
/// <see cref="NativeArray{T}"/>s; an index may only write the elements that belong to it.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
