using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Our own broad phase for queries and triggers: a hashed grid of 2-unit cells holding each small collider
/// once (by the cell of its centre) with its bounds inline; colliders larger than a cell sit in one shared list.
/// Jitter's dynamic tree measured 90-160 us for one radius-1.5 query in a dense town of 0.2-unit pieces; the grid
/// reads a few contiguous arrays instead of chasing tree nodes. Jitter keeps its tree for contacts and ray casts.
/// A cell that empties leaves the grid, and its entry array goes back to a pool the growing cells draw from: a
/// tornado's ring of carried pieces fills cells ahead of it and empties them behind, and without the pool every cell
/// on its way kept the arrays it once grew (1.3 KB per frame for a ring of 300 on the move).</summary>
internal sealed class ColliderGrid
{
    private const int MinimumCellCapacity = 8;

    private const float CellSize = 2f;

    /// <summary>A collider whose bounds reach this far from its centre on any axis still fits in the grid: queries
    /// widen their box by this much, so a small collider is found from the cell of its centre.</summary>
    private const float SmallReach = CellSize * 0.5f;

    private readonly Dictionary<long, GridCell> _cells = new();
    private readonly GridCell _large = new();
    private readonly Stack<GridCell> _spareCells = new();

    /// <summary>The cell the last small collider went into: the pieces of one object join one after another, most of
    /// them into the cell of the piece before.</summary>
    private GridCell? _lastCell;

    /// <summary>Spare entry arrays by size, indexed by the base-2 logarithm of their length.</summary>
    private readonly Stack<GridEntry[]>?[] _spareArrays = new Stack<GridEntry[]>?[32];

    /// <summary>Makes empty cells with entry arrays until <paramref name="count"/> wait spare, and room for as many
    /// more cells in the grid's table: shed pieces scatter over ground no piece stood on, and each cell they reach
    /// first took a new cell and array in play.</summary>
    public void Reserve(int count)
    {
        _cells.EnsureCapacity(_cells.Count + count);
        _spareCells.EnsureCapacity(count);
        ref Stack<GridEntry[]>? arrays = ref _spareArrays[BitOperations.Log2((uint)MinimumCellCapacity)];
        arrays ??= new Stack<GridEntry[]>(count);
        while (_spareCells.Count < count)
        {
            _spareCells.Push(new GridCell());
        }
        while (arrays.Count < count)
        {
            arrays.Push(new GridEntry[MinimumCellCapacity]);
        }
    }

    public void Insert(Collider collider) => Insert(collider, collider.WorldShape.Bounds);

    /// <summary>Inserts the collider, whose world shape has <paramref name="bounds"/>.</summary>
    public void Insert(Collider collider, in Bounds bounds)
    {
        Vector3 extents = bounds.Extents;
        if (extents.X > SmallReach || extents.Y > SmallReach || extents.Z > SmallReach)
        {
            collider.GridKey = long.MinValue;
            AddTo(_large, collider, bounds);
            return;
        }
        long key = KeyOf(bounds.Center);
        GridCell? cell = _lastCell;
        if (cell is null || cell.Key != key)
        {
            if (!_cells.TryGetValue(key, out cell))
            {
                cell = _spareCells.Count > 0 ? _spareCells.Pop() : new GridCell();
                cell.Key = key;
                _cells.Add(key, cell);
            }
            _lastCell = cell;
        }
        collider.GridKey = key;
        AddTo(cell, collider, bounds);
    }

    public void Remove(Collider collider)
    {
        GridCell? cell = collider.GridCell;
        if (cell is not null)
        {
            RemoveFrom(cell, collider);
        }
    }

    /// <summary>The collider's world shape changed: update its bounds, moving it to another cell when needed.</summary>
    public void Move(Collider collider)
    {
        GridCell? cell = collider.GridCell;
        if (cell is null)
        {
            return;
        }
        Bounds bounds = collider.WorldShape.Bounds;
        Vector3 extents = bounds.Extents;
        bool large = extents.X > SmallReach || extents.Y > SmallReach || extents.Z > SmallReach;
        long key = large ? long.MinValue : KeyOf(bounds.Center);
        if (key == collider.GridKey)
        {
            GridCell.Refresh(ref cell.Entries[collider.GridSlot], collider, bounds);
            return;
        }
        RemoveFrom(cell, collider);
        Insert(collider);
    }

    private void AddTo(GridCell cell, Collider collider, in Bounds bounds)
    {
        if (cell.Count == cell.Entries.Length)
        {
            GridEntry[] full = cell.Entries;
            GridEntry[] larger = RentArray(Math.Max(MinimumCellCapacity, full.Length * 2));
            Array.Copy(full, larger, cell.Count);
            ReturnArray(full);
            cell.Entries = larger;
        }
        cell.Add(collider, bounds);
    }

    private void RemoveFrom(GridCell cell, Collider collider)
    {
        cell.Remove(collider);
        if (cell.Count > 0 || cell == _large)
        {
            return;
        }
        _cells.Remove(cell.Key);
        if (_lastCell == cell)
        {
            _lastCell = null;
        }
        ReturnArray(cell.Entries);
        cell.Entries = Array.Empty<GridEntry>();
        _spareCells.Push(cell);
    }

    /// <summary>A spare array of at least <paramref name="length"/> entries, the smallest there is, or a new one. Piles
    /// of shed pieces grow cells on the ground while the cells of wrecked objects give back larger arrays: taking
    /// only arrays of the exact size left the stress run allocating entries every few frames.</summary>
    private GridEntry[] RentArray(int length)
    {
        for (int size = BitOperations.Log2((uint)length); size < _spareArrays.Length; size++)
        {
            if (_spareArrays[size] is { Count: > 0 } spare)
            {
                return spare.Pop();
            }
        }
        return new GridEntry[length];
    }

    private void ReturnArray(GridEntry[] entries)
    {
        if (entries.Length == 0)
        {
            return;
        }
        // Entries hold colliders: a spare array must not keep destroyed ones alive.
        Array.Clear(entries);
        int size = BitOperations.Log2((uint)entries.Length);
        (_spareArrays[size] ??= new Stack<GridEntry[]>()).Push(entries);
    }

    /// <summary>Stores the colliders on <paramref name="layerMask"/> whose shapes overlap the sphere, up to the
    /// length of <paramref name="results"/>, and returns how many it stored.</summary>
    public int OverlapSphere(Vector3 position, float radius, int layerMask, bool hitTriggers, Collider[] results)
    {
        var extent = new Vector3(radius);
        Vector3 min = position - extent;
        Vector3 max = position + extent;
        var query = new SphereQuery(position, radius, layerMask, hitTriggers, results);
        ScanCell(_large, min, max, ref query);
        GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1 && !query.Full; x++)
        {
            for (int y = y0; y <= y1 && !query.Full; y++)
            {
                for (int z = z0; z <= z1 && !query.Full; z++)
                {
                    if (_cells.TryGetValue(Pack(x, y, z), out GridCell? cell) && cell.Count > 0)
                    {
                        ScanCell(cell, min, max, ref query);
                    }
                }
            }
        }
        return query.Found;
    }

    /// <summary>Hands the colliders on <paramref name="layerMask"/> whose shapes overlap the sphere to the visitor, in
    /// the order <see cref="OverlapSphere"/> stores them, until it asks to stop; returns how many it was handed.</summary>
    public int VisitSphere<TVisitor>(Vector3 position, float radius, int layerMask, bool hitTriggers, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        var extent = new Vector3(radius);
        Vector3 min = position - extent;
        Vector3 max = position + extent;
        var query = new SphereVisitQuery<TVisitor>(position, radius, layerMask, hitTriggers, visitor);
        ScanCell(_large, min, max, ref query);
        GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1 && !query.Stopped; x++)
        {
            for (int y = y0; y <= y1 && !query.Stopped; y++)
            {
                for (int z = z0; z <= z1 && !query.Stopped; z++)
                {
                    if (_cells.TryGetValue(Pack(x, y, z), out GridCell? cell) && cell.Count > 0)
                    {
                        ScanCell(cell, min, max, ref query);
                    }
                }
            }
        }
        visitor = query.Visitor;
        return query.Visited;
    }

    /// <summary>Appends to <paramref name="results"/> the colliders whose shapes overlap the trigger's, on layers in
    /// <paramref name="layerMask"/>. Of two overlapping triggers only the one created first reports the pair.</summary>
    public void OverlapTrigger(Collider trigger, uint layerMask, List<Collider> results)
    {
        Bounds bounds = trigger.WorldShape.Bounds;
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        var query = new TriggerQuery(trigger, layerMask, results);
        ScanCell(_large, min, max, ref query);
        GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Pack(x, y, z), out GridCell? cell) && cell.Count > 0)
                    {
                        ScanCell(cell, min, max, ref query);
                    }
                }
            }
        }
    }

    /// <summary>Appends to <paramref name="results"/> the dormant colliders on layers in <paramref name="layerMask"/>
    /// whose bounds meet the box.</summary>
    public void CollectDormant(Vector3 min, Vector3 max, uint layerMask, List<Collider> results)
    {
        var query = new DormantQuery(layerMask, results);
        ScanCell(_large, min, max, ref query);
        GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Pack(x, y, z), out GridCell? cell) && cell.Count > 0)
                    {
                        ScanCell(cell, min, max, ref query);
                    }
                }
            }
        }
    }

    private static void ScanCell<TQuery>(GridCell cell, Vector3 min, Vector3 max, ref TQuery query)
        where TQuery : struct, IGridQuery
    {
        GridEntry[] entries = cell.Entries;
        int count = cell.Count;
        for (int i = 0; i < count; i++)
        {
            ref GridEntry entry = ref entries[i];
            if (entry.Min.X <= max.X && entry.Max.X >= min.X && entry.Min.Y <= max.Y && entry.Max.Y >= min.Y
                && entry.Min.Z <= max.Z && entry.Max.Z >= min.Z && !query.Accept(ref entry))
            {
                return;
            }
        }
    }

    private static void GetCellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(min.X - SmallReach);
        y0 = Cell(min.Y - SmallReach);
        z0 = Cell(min.Z - SmallReach);
        x1 = Cell(max.X + SmallReach);
        y1 = Cell(max.Y + SmallReach);
        z1 = Cell(max.Z + SmallReach);
    }

    private static int Cell(float coordinate) => (int)MathF.Floor(coordinate / CellSize);

    private static long KeyOf(Vector3 point) => Pack(Cell(point.X), Cell(point.Y), Cell(point.Z));

    private static long Pack(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}
