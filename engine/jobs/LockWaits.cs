using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>Makes in advance what the runtime makes the first time a thread waits for a contended
/// <see cref="Lock"/>: the lock's wait event (56 bytes, once per lock) and the thread's own wait state (about 300 bytes,
/// once per thread). Both came lazily in play, on whichever step first found a lock taken.</summary>
internal static class LockWaits
{
    /// <summary>Gives <paramref name="gate"/> its wait event now unless it has one.</summary>
    public static void Prepare(Lock gate)
    {
        if (gate is null)
        {
            throw new ArgumentNullException(nameof(gate));
        }
        ref AutoResetEvent? waitEvent = ref WaitEvent(gate);
        if (waitEvent is null)
        {
            // What the lock makes itself on its first wait; the exchange keeps one made meanwhile by a waiting thread.
            var made = new AutoResetEvent(false);
            if (Interlocked.CompareExchange(ref waitEvent, made, null) is not null)
            {
                made.Dispose();
            }
        }
    }

    /// <summary>Sets up the calling thread's wait state: a wait that times out at once takes the same path.</summary>
    public static void PrepareThread()
    {
        using var never = new AutoResetEvent(false);
        never.WaitOne(0);
    }

    /// <summary>True when <paramref name="gate"/> has its wait event.</summary>
    public static bool IsPrepared(Lock gate) => WaitEvent(gate) is not null;

    // The runtime's own field; a runtime that renames it fails here with MissingFieldException at the first level
    // load (and in the lock tests): look up the new name.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_waitEvent")]
    private static extern ref AutoResetEvent? WaitEvent(Lock gate);
}
