using System.Runtime.InteropServices;

namespace Dunmarrow.Engine;

/// <summary>The unmanaged block behind a <see cref="NativeArray{T}"/>. Every copy of the array shares it, so a
/// Dispose through any copy frees the block once and every copy sees that it is gone.</summary>
internal sealed unsafe class NativeAllocation
{
    // Cache-line aligned, so neighbouring arrays never share a line that two workers write.
    private const nuint Alignment = 64;

    private nint _address;
    private int _disposed;

    public NativeAllocation(nuint bytes)
    {
        if (bytes > 0)
        {
            void* block = NativeMemory.AlignedAlloc(bytes, Alignment);
            NativeMemory.Clear(block, bytes);
            _address = (nint)block;
        }
    }

    public void* Pointer => (void*)_address;

    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    public void Free()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        nint address = Interlocked.Exchange(ref _address, 0);
        if (address != 0)
        {
            NativeMemory.AlignedFree((void*)address);
        }
    }
}
