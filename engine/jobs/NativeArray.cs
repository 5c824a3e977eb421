using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>A fixed-length array of unmanaged values outside the managed heap, shared by copy with jobs.
/// Zero-filled when created, kept until <see cref="Dispose"/> (which every owner must call). Element access is
/// bounds- and lifetime-checked in Debug builds only, so Release job loops pay nothing for it.</summary>
[DebuggerDisplay("Length = {Length}")]
public readonly unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    private readonly T* _buffer;
    private readonly int _length;
    private readonly NativeAllocation? _allocation;

    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _allocation = new NativeAllocation((nuint)length * (nuint)sizeof(T));
        _buffer = (T*)_allocation.Pointer;
        _length = length;
    }

    public int Length => _length;

    /// <summary>True from construction until the array is disposed (through any copy).</summary>
    public bool IsCreated => _allocation is not null && !_allocation.IsDisposed;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            CheckIndex(index);
            return ref _buffer[index];
        }
    }

    public Span<T> AsSpan()
    {
        CheckAlive();
        return new Span<T>(_buffer, _length);
    }

    /// <summary>Copies <paramref name="source"/>, which must have exactly <see cref="Length"/> elements.</summary>
    public void CopyFrom(ReadOnlySpan<T> source)
    {
        CheckAlive();
        if (source.Length != _length)
        {
            throw new ArgumentException(
                "Cannot copy " + source.Length + " elements into a NativeArray of length " + _length + ".", nameof(source));
        }
        source.CopyTo(new Span<T>(_buffer, _length));
    }

    public void CopyTo(Span<T> destination)
    {
        CheckAlive();
        new ReadOnlySpan<T>(_buffer, _length).CopyTo(destination);
    }

    public T[] ToArray()
    {
        CheckAlive();
        return new ReadOnlySpan<T>(_buffer, _length).ToArray();
    }

    /// <summary>Frees the memory. Disposing again, through this or any other copy, does nothing.</summary>
    public void Dispose() => _allocation?.Free();

    [Conditional("DEBUG")]
    private void CheckIndex(int index)
    {
        CheckAlive();
        if ((uint)index >= (uint)_length)
        {
            throw new IndexOutOfRangeException("Index " + index + " is outside the NativeArray of length " + _length + ".");
        }
    }

    private void CheckAlive()
    {
        if (_allocation is null)
        {
            throw new InvalidOperationException(
                "The NativeArray<" + typeof(T).Name + "> was never created: construct it with new NativeArray<" + typeof(T).Name + ">(length).");
        }
        if (_allocation.IsDisposed)
        {
            throw new ObjectDisposedException("NativeArray<" + typeof(T).Name + ">", "The NativeArray was already disposed.");
        }
    }
}
