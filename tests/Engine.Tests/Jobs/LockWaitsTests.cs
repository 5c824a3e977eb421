/*
 * Measures what a thread allocates on its first blocking wait for a contended Lock, with and
 * without LockWaits preparing the thread and the lock, and checks that a prepared lock still
 * excludes. The measurement needs a thread that has not waited before, so one helper runs a body
 * on a new thread and hands back its result, and the other makes a second thread hold the gate.
 */
using Xunit;

namespace Dunmarrow.Engine.Tests.Jobs;

/// <summary>What the runtime makes on a thread's first wait for a contended lock, made in advance.</summary>
public sealed class LockWaitsTests
{
    /// <summary>Bytes the calling thread allocates entering <paramref name="gate"/> while another thread holds it.</summary>
    private static long AllocatedWaitingFor(Lock gate)
    {
        // Set only once the holder owns the gate, so the caller cannot enter first and measure an
        // uncontended lock.
        using var held = new ManualResetEventSlim();
        var holder = new Thread(() =>
        {
            gate.Enter();
            held.Set();
            // Long enough that the waiter stops spinning and blocks on the lock's event.
            Thread.Sleep(50);
            gate.Exit();
        });
        holder.Start();
        held.Wait();
        // The counter belongs to the calling thread and is read after the setup, so only Enter and
        // Exit are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        gate.Enter();
        gate.Exit();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        holder.Join();
        return allocated;
    }

    private static long OnFreshThread(Func<long> body)
    {
        // No byte count is negative, so a result that was never stored would fail both assertions.
        long result = -1;
        var thread = new Thread(() => result = body());
        thread.Start();
        thread.Join();
        return result;
    }

    [Fact]
    public void APreparedThreadWaitingForAPreparedLockAllocatesNothing()
    {
        long unprepared = OnFreshThread(() => AllocatedWaitingFor(new Lock()));
        long prepared = OnFreshThread(() =>
        {
            LockWaits.PrepareThread();
            var gate = new Lock();
            LockWaits.Prepare(gate);
            return AllocatedWaitingFor(gate);
        });

        Assert.True(unprepared > 0, "the first contended wait allocated nothing even unprepared; the test no longer shows the fault");
        Assert.Equal(0, prepared);
    }

    [Fact]
    public void PreparingKeepsAnEventTheLockAlreadyHasAndTheLockStillExcludes()
    {
        var gate = new Lock();
        Assert.False(LockWaits.IsPrepared(gate));
        LockWaits.Prepare(gate);
        LockWaits.Prepare(gate);
        Assert.True(LockWaits.IsPrepared(gate));

        int inside = 0;
        int overlaps = 0;
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 2000; i++)
                {
                    lock (gate)
                    {
                        // Increment returns the new value: a thread alone inside gets 1, a second
                        // one gets 2 and records an overlap.
                        if (Interlocked.Increment(ref inside) != 1)
                        {
                            Interlocked.Increment(ref overlaps);
                        }
                        Thread.SpinWait(50);
                        Interlocked.Decrement(ref inside);
                    }
                }
            });
            threads[t].Start();
        }
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.Equal(0, overlaps);
    }
}
