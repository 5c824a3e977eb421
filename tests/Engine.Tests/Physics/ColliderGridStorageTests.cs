using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>The grid's spare cells and entry arrays: once cells of every size have been made, filling and emptying
/// them again takes nothing new.</summary>
public sealed class ColliderGridStorageTests
{
    /// <summary>Piles of different sizes form in cells and leave them again, in orders that hand cells and arrays of
    /// every size back to the spares at different moments. The first emptying gives back more cells and arrays at once
    /// than were ever spare before: the spares must already have room for them.</summary>
    [Theory]
    [InlineData(40, 1)]
    [InlineData(40, 7)]
    [InlineData(130, 3)]
    public void RefillingCellsAllocatesNothing(int perCell, int cells)
    {
        using var world = new TestWorld();
        var grid = new ColliderGrid();
        grid.Reserve(2);
        List<Collider> colliders = OutsideTheWorld(perCell * cells);
        Fill(grid, colliders, cells, reverse: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            Empty(grid, colliders, fromEnd: round % 2 == 0);
            Fill(grid, colliders, cells, reverse: round % 2 == 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>The reserve is made before the town joins, and the town's cells take whatever spare arrays there are
    /// as it does; the arrays for piles follow the town's batch, so two piles of shed pieces then grow their cells past
    /// 128 and 256 entries at once without a new array, and are found whole.</summary>
    [Fact]
    public void PilesGrowingAfterTheTownJoinedTakeTheArraysReservedForThem()
    {
        using var world = new TestWorld();
        var grid = new ColliderGrid();
        grid.Reserve(2);
        List<Collider> colliders = OutsideTheWorld(2000);
        for (int c = 0; c < 20; c++)
        {
            InsertInto(grid, colliders, 60 * c, 60, cell: c);
        }
        grid.ReservePileArraysIfPending();
        InsertInto(grid, colliders, 1200, 64, cell: 30);
        InsertInto(grid, colliders, 1600, 64, cell: 31);

        long before = GC.GetAllocatedBytesForCurrentThread();
        InsertInto(grid, colliders, 1264, 336, cell: 30);
        InsertInto(grid, colliders, 1664, 336, cell: 31);
        grid.ReservePileArraysIfPending();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var results = new Collider[600];
        Assert.Equal(400, grid.OverlapSphere(CellCentre(30), 0.9f, ~0, true, results));
        Assert.Equal(400, grid.OverlapSphere(CellCentre(31), 0.9f, ~0, true, results));
    }

    private static void InsertInto(ColliderGrid grid, List<Collider> colliders, int first, int count, int cell)
    {
        for (int i = first; i < first + count; i++)
        {
            Collider collider = colliders[i];
            collider.Transform.Position = CellCentre(cell);
            collider.WorldShape = collider.ComputeWorldShape();
            grid.Insert(collider);
        }
    }

    /// <summary>Cells still find what they hold after their arrays came from the spares.</summary>
    [Fact]
    public void CellsBuiltFromSparesHoldTheirColliders()
    {
        using var world = new TestWorld();
        var grid = new ColliderGrid();
        List<Collider> colliders = OutsideTheWorld(60);
        Fill(grid, colliders, 3, reverse: false);
        Empty(grid, colliders, fromEnd: true);
        Fill(grid, colliders, 2, reverse: true);

        var results = new Collider[64];
        int found = grid.OverlapSphere(CellCentre(0), 0.9f, ~0, true, results);

        Assert.Equal(30, found);
        Assert.All(results.Take(found), c => Assert.Equal(CellCentre(0), c.WorldShape.Center));
    }

    private static Vector3 CellCentre(int cell) => new(cell * 10f + 1f, 1f, 1f);

    private static void Fill(ColliderGrid grid, List<Collider> colliders, int cells, bool reverse)
    {
        int perCell = colliders.Count / cells;
        for (int k = 0; k < colliders.Count; k++)
        {
            int i = reverse ? colliders.Count - 1 - k : k;
            Collider collider = colliders[i];
            collider.Transform.Position = CellCentre(i / perCell);
            collider.WorldShape = collider.ComputeWorldShape();
            grid.Insert(collider);
        }
    }

    private static void Empty(ColliderGrid grid, List<Collider> colliders, bool fromEnd)
    {
        for (int k = 0; k < colliders.Count; k++)
        {
            grid.Remove(colliders[fromEnd ? colliders.Count - 1 - k : k]);
        }
    }

    /// <summary>Small boxes on inactive objects, so the physics world's own grid never holds them.</summary>
    private static List<Collider> OutsideTheWorld(int count)
    {
        var colliders = new List<Collider>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("piece " + i);
            go.SetActive(false);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f);
            colliders.Add(box);
        }
        return colliders;
    }
}
