/*
 * Exercises the window that keeps the garbage collector off, using the real runtime and its
 * process-wide latency mode. A window is opened for an expected allocation size, outlives its
 * using block, and ends when its id is released or a collection breaks it. Because that state is
 * shared by the whole process, tests that open a large window release it in a finally block, so
 * that a failed assertion cannot leave the collector off for the next test.
 */
using System.Runtime;
using Dunmarrow.Game.Flow;
using Xunit;

namespace Dunmarrow.Game.Tests.Flow;

/// <summary>The collector stays off from a large build through its level's play, and only the level that opened the
/// window ends it.</summary>
public sealed class LevelComposerAllocationWindowTests
{
    /// <summary>
    /// 48 MiB, well above the 16 MiB that the first test allocates, so the budget itself does not
    /// run out and trigger a collection.
    /// </summary>
    private const long LargeBuild = 48L << 20;

    [Fact]
    public void ALargeBuildsWindowIsHeldThroughPlayUntilItsLevelReleasesIt()
    {
        // Id 0 stands for no window, so the finally block can release it even if Open threw.
        int id = 0;
        try
        {
            int collections;
            using (LevelComposerAllocationWindow window = LevelComposerAllocationWindow.Open(LargeBuild))
            {
                // Opening may collect the young objects first to make the room.
                collections = GC.CollectionCount(0);
                id = window.Id;
                Allocate(8 << 20);
            }
            // Disposing marks the end of the build only; the window has to stay held for play.
            Assert.True(LevelComposerAllocationWindow.IsHeld);
            Allocate(8 << 20); // play
            Assert.Equal(collections, GC.CollectionCount(0));

            LevelComposerAllocationWindow.Release(id);
            Assert.False(LevelComposerAllocationWindow.IsHeld);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            LevelComposerAllocationWindow.Release(id); // released twice: nothing to end
        }
        finally
        {
            LevelComposerAllocationWindow.Release(id);
        }
    }

    [Fact]
    public void ALevelGoneAfterTheNextWasBuiltDoesNotEndTheNextOnesWindow()
    {
        int first = 0, second = 0;
        try
        {
            using (LevelComposerAllocationWindow window = LevelComposerAllocationWindow.Open(LargeBuild))
            {
                first = window.Id;
            }
            // The next build takes the room over from a level that has not gone yet.
            using (LevelComposerAllocationWindow window = LevelComposerAllocationWindow.Open(LargeBuild))
            {
                second = window.Id;
            }
            // Neither the replaced window's id nor 0 matches the current one, so both calls must
            // leave it open.
            LevelComposerAllocationWindow.Release(first);
            LevelComposerAllocationWindow.Release(0);
            Assert.True(LevelComposerAllocationWindow.IsHeld);

            LevelComposerAllocationWindow.Release(second);
            Assert.False(LevelComposerAllocationWindow.IsHeld);
        }
        finally
        {
            LevelComposerAllocationWindow.Release(second);
        }
    }

    [Fact]
    public void ACollectionInPlayEndsTheWindowAndTheReleaseAfterItIsQuiet()
    {
        int id = 0;
        try
        {
            using (LevelComposerAllocationWindow window = LevelComposerAllocationWindow.Open(LargeBuild))
            {
                id = window.Id;
            }
            // A forced collection makes the runtime leave its no-GC region, so the later Release
            // finds nothing to end. Ending a region that is no longer in progress throws in .NET,
            // hence the check that Release stays quiet.
            GC.Collect();
            Assert.False(LevelComposerAllocationWindow.IsHeld);
            LevelComposerAllocationWindow.Release(id);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            LevelComposerAllocationWindow.Release(id);
        }
    }

    [Fact]
    public void ASmallBuildRunsWithTheCollectorAsUsual()
    {
        // 1 MiB is too small to get a window, which shows as id 0.
        using (LevelComposerAllocationWindow window = LevelComposerAllocationWindow.Open(1L << 20))
        {
            Assert.Equal(0, window.Id);
        }
        Assert.False(LevelComposerAllocationWindow.IsHeld);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    /// <summary>
    /// Uses 64 KiB arrays, below the runtime's 85,000-byte large-object threshold, so they land in
    /// generation 0, whose collections the test counts. 8 MiB makes 128 of them, kept reachable
    /// until the end.
    /// </summary>
    private static void Allocate(int bytes)
    {
        var chunks = new List<byte[]>();
        for (int done = 0; done < bytes; done += 64 << 10)
        {
            chunks.Add(new byte[64 << 10]);
        }
        GC.KeepAlive(chunks);
    }
}
