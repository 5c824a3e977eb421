using System.Runtime;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>Holds the garbage collector off while a large town comes alive. Its tens of thousands of pieces allocate
/// tens of megabytes that all survive, and the collector, left alone, ran about a dozen gen0 and gen1 collections
/// during the build of the largest town, each copying the pieces built so far: about 75 ms of its 550 ms. With the
/// collector held off, the pieces are collected once, as one batch, before the level goes live. That last collection
/// is not left to the collector: the first ones it ran by itself in play took 60-80 ms each (frames that froze while
/// the tornado moved), while one full collection without compaction at the end of the build costs about 40 ms.
/// Small levels build without it.</summary>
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

    private readonly bool _open;

    private LevelComposerAllocationWindow(bool open) => _open = open;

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
        return new LevelComposerAllocationWindow(GC.TryStartNoGCRegion(Math.Min(bytes, LargestWindow)));
    }

    public void Dispose()
    {
        if (!_open)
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
