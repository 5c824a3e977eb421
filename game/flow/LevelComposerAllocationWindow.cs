using System.Runtime;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>Holds the garbage collector off while a large town comes alive. Its tens of thousands of pieces allocate
/// tens of megabytes that all survive, and the collector, left alone, ran about a dozen gen0 and gen1 collections
/// during the build of the largest town, each copying the pieces built so far: about 75 ms of its 550 ms. With the
/// collector held off, the pieces are collected once, as one batch, before the level goes live. That last collection
/// is not left to the collector: the first ones it ran by itself in play took 60-80 ms each (frames that froze while
/// the tornado moved), while one full collection without compaction at the end of the build costs about 40 ms.
/// The window opens without the full collection the runtime would otherwise run first (18-38 ms on the largest town's
/// load): the level before was collected at its unload a frame earlier, and the closing collection takes whatever
/// is left. Small levels build without it.</summary>
internal readonly struct LevelComposerAllocationWindow : IDisposable
{
    /// <summary>Measured on the largest town: about 1.4 KB per piece built (objects, components, physics links).</summary>
    private const long BytesPerPiece = 1600;

    /// <summary>The player, the walls and the states, built with the objects.</summary>
    private const long BytesBesidesPieces = 16L << 20;

    /// <summary>Below this the collections during a build cost little; a held-off collector starts with a full one.</summary>
    private const long SmallestWindow = 32L << 20;

    /// <summary>The most the collector is asked to set aside; a larger build lets it run again once this is used.</summary>
    private const long LargestWindow = 192L << 20;

    private readonly bool _collect;

    private LevelComposerAllocationWindow(bool collect) => _collect = collect;

    public static LevelComposerAllocationWindow Open(LevelLayout layout, LevelTemplateBuilder.ModelCache models)
    {
        long pieces = 0;
        foreach (LevelLayout.LayoutObject item in layout.objects)
        {
            pieces += models.Get(item.model).GetComponent<VoxelObject>()!.particleParent!.ChildCount;
        }
        long bytes = pieces * BytesPerPiece + BytesBesidesPieces;
        if (bytes < SmallestWindow || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return default;
        }
        // Where the memory cannot be had without a full collection the build runs with the collector as usual; its
        // pieces still end up young, so the closing collection is made either way.
        GC.TryStartNoGCRegion(Math.Min(bytes, LargestWindow), disallowFullBlockingGC: true);
        return new LevelComposerAllocationWindow(true);
    }

    public void Dispose()
    {
        if (!_collect)
        {
            return;
        }
        // A build that used up the window has let the collector run again, which ended the window by itself.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}
