using System.Runtime;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>Holds the garbage collector off while a large town comes alive and while it is played. Its tens of
/// thousands of pieces allocate about a hundred megabytes that all survive, and the collector, left alone, ran about a
/// dozen gen0 and gen1 collections during the build of the largest town, each copying the pieces built so far: about
/// 75 ms of its 550 ms. A collection after the build is no better: a full one costs 60-90 ms, and the first ones the
/// collector ran by itself in play took 60-120 ms each (frames that froze while the tornado moved), since they had to
/// go through the young town.
/// So the window is opened with room for the build and for play on top (a steady frame allocates nothing; a perk
/// bought or a level-up allocates a few hundred kilobytes at most) and stays open until the level is unloaded
/// (<see cref="Release"/>), when the town is garbage and the unload's own collection takes it. Should play use the
/// room up, the runtime closes the window by itself and collects as usual. A build that used the room up, or a window
/// the runtime refused, ends with one full collection as before.
/// The window opens without the full collection the runtime would otherwise run first (18-38 ms on the largest
/// town's load): the level before was collected at its unload a frame earlier. Small levels build without it.</summary>
internal readonly struct LevelComposerAllocationWindow : IDisposable
{
    /// <summary>Measured on the largest town: about 1.9 KB per piece built (objects, components, colliders in
    /// physics).</summary>
    private const long BytesPerPiece = 2048;

    /// <summary>The player, the walls and the states, built with the objects.</summary>
    private const long BytesBesidesPieces = 16L << 20;

    /// <summary>Room for what play allocates while the window is held.</summary>
    private const long PlayRoom = 64L << 20;

    /// <summary>Below this the collections during a build cost little; a held-off collector starts with a full one.</summary>
    private const long SmallestBuild = 32L << 20;

    /// <summary>The most the collector is asked to set aside; a larger build lets it run again once this is used.</summary>
    private const long LargestWindow = 320L << 20;

    private static int s_lastId;

    /// <summary>The window held through a level's play; 0 when none is.</summary>
    private static int s_heldId;

    private LevelComposerAllocationWindow(int id) => Id = id;

    /// <summary>Names this window for <see cref="Release"/>; 0 when no window was opened.</summary>
    public int Id { get; }

    /// <summary>True while the collector is held off for a level being played.</summary>
    public static bool IsHeld => s_heldId != 0 && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    public static LevelComposerAllocationWindow Open(LevelLayout layout, LevelTemplateBuilder.ModelCache models)
    {
        long pieces = 0;
        foreach (LevelLayout.LayoutObject item in layout.objects)
        {
            pieces += models.Get(item.model).GetComponent<VoxelObject>()!.particleParent!.ChildCount;
        }
        return Open(pieces * BytesPerPiece + BytesBesidesPieces);
    }

    /// <summary>Opens a window for a build expected to allocate <paramref name="bytes"/>.</summary>
    internal static LevelComposerAllocationWindow Open(long bytes)
    {
        // A level that went without its unload must not share this build's room.
        Release(s_heldId);
        if (bytes < SmallestBuild || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return default;
        }
        // Where the memory cannot be had without a full collection the build runs with the collector as usual; its
        // pieces still end up young, so the closing collection is made either way.
        GC.TryStartNoGCRegion(Math.Min(bytes + PlayRoom, LargestWindow), disallowFullBlockingGC: true);
        return new LevelComposerAllocationWindow(++s_lastId);
    }

    /// <summary>Ends window <paramref name="id"/> if it is the one held (the level that opened it is going away); the
    /// unload's collection then takes its town. Any other id (0, or a window released already) does nothing, so a
    /// level destroyed after the next one was built cannot end the next one's window.</summary>
    public static void Release(int id)
    {
        if (id == 0 || id != s_heldId)
        {
            return;
        }
        s_heldId = 0;
        // The runtime closes the window by itself when the room is used up or someone collects.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }

    public void Dispose()
    {
        if (Id == 0)
        {
            return;
        }
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            s_heldId = Id;
            return;
        }
        // The build used the room up (or the runtime refused it) and the collector ran again: its pieces are young.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}
