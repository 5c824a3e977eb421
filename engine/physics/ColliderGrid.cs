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

    /// <summary>Cells and entry arrays (by size) made so far. Every cell and array is in the grid or waiting spare, so
    /// spare stacks with room for all that were made never grow when a cell empties or outgrows its array: they are
    /// sized when a cell or array is made, which allocates anyway. Grown on the push instead, the stacks of the larger
    /// sizes grew in play as piles of shed pieces filled cells and wrecked objects emptied theirs.</summary>
    private int _cellsMade;
    private int _cellTableRoom;
    private readonly int[] _arraysMade = new int[32];

    /// <summary>Makes empty cells with entry arrays until <paramref name="count"/> wait spare, and room for as many
    /// more cells in the grid's table: shed pieces scatter over ground no piece stood on, and each cell they reach
    /// first took a new cell and array in play. The arrays piles of shed pieces need follow with the next batch of
    /// colliders (<see cref="ReservePileArraysIfPending"/>).</summary>
    public void Reserve(int count)
    {
        _cellTableRoom = _cells.EnsureCapacity(Math.Max(_cells.Count + count, _cellsMade + count - _spareCells.Count));
        int size = BitOperations.Log2((uint)MinimumCellCapacity);
        ref Stack<GridEntry[]>? arrays = ref _spareArrays[size];
        arrays ??= new Stack<GridEntry[]>(count);
        while (_spareCells.Count < count)
        {
            _spareCells.Push(NewCell());
        }
        while (arrays.Count < count)
        {
            arrays.Push(NewArray(MinimumCellCapacity));
        }
        _pileArraysPending = true;
    }

    /// <summary>After a batch of colliders has joined (the physics system calls this once it has built what was
    /// queued), and once per <see cref="Reserve"/>: spare entry arrays of the sizes piles of shed pieces grow cells to,
    /// on top of what the town took. Made with the reserve itself, they went to the town's own cells as it joined,
    /// and a pile growing a cell past 64, 128 or 256 entries made an array of 7-53 KB in a fixed step. About 350 KB,
    /// made once; a pile's arrays come back here when it is taken or its level goes.</summary>
    public void ReservePileArraysIfPending()
    {
        if (!_pileArraysPending)
        {
            return;
        }
        _pileArraysPending = false;
        for (int i = 0; i < SparePileArrays.Length; i++)
        {
            int size = PileArraySmallest + i;
            ref Stack<GridEntry[]>? arrays = ref _spareArrays[size];
            arrays ??= new Stack<GridEntry[]>(SparePileArrays[i]);
            while (arrays.Count < SparePileArrays[i])
            {
                arrays.Push(NewArray(1 << size));
            }
        }
    }

    private bool _pileArraysPending;

    /// <summary>Spare arrays of 64, 128, 256, 512 and 1,024 entries kept for piles (a cell of the largest town held up
    /// to 512 entries standing; a full 2-unit cell of the smallest pieces holds about 1,000).</summary>
    private static readonly int[] SparePileArrays = [4, 4, 2, 2, 1];

    /// <summary>Base-2 logarithm of the smallest pile array length.</summary>
    private const int PileArraySmallest = 6;

    private GridCell NewCell()
    {
        _cellsMade++;
        _spareCells.EnsureCapacity(_cellsMade);
        if (_cellsMade > _cellTableRoom)
        {
            _cellTableRoom = _cells.EnsureCapacity(Math.Max(_cellsMade, 2 * _cellTableRoom));
        }
        return new GridCell();
    }

    private GridEntry[] NewArray(int length)
    {
        int size = BitOperations.Log2((uint)length);
        int made = ++_arraysMade[size];
        (_spareArrays[size] ??= new Stack<GridEntry[]>(made)).EnsureCapacity(made);
        return new GridEntry[length];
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
                cell = _spareCells.Count > 0 ? _spareCells.Pop() : NewCell();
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
        return NewArray(length);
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
        _spareArrays[size]!.Push(entries);
    }

    /// <summary>Stores the colliders on <paramref name="layerMask"/> whose shapes overlap the sphere, up to the
    /// length of <paramref name="results"/>, and returns how many it stored.</summary>
    public int OverlapSphere(Vector3 position, float radius, int layerMask, bool hitTriggers, Collider[] results)
    {
        var extent = new Vector3(radius);
        Vector3 min = position - extent;
        Vector3 max = position + extent;
        var query = new SphereQuery(position, radius, layerMask, hitTriggers, results);
        GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        ClampToOccupiedCells(ref x0, ref y0, ref z0, ref x1, ref y1, ref z1);
        Scan(min, max, x0, y0, z0, x1, y1, z1, ref query);
        return query.Found;
    }

    /// <summary>Hands the colliders on <paramref name="layerMask"/> whose shapes overlap the sphere to the visitor, in
    /// the order <see cref="OverlapSphere"/> stores them, less the siblings it asked to skip, until it asks to stop;
    /// returns how many it was handed.</summary>
    public int VisitSphere<TVisitor>(Vector3 position, float radius, int layerMask, bool hitTriggers, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        var extent = new Vector3(radius);
        Vector3 min = position - extent;
        Vector3 max = position + extent;
        var query = new SphereVisitQuery<TVisitor>(position, radius, layerMask, hitTriggers, visitor, _skippedGroups);
        try
        {
            GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            ClampToOccupiedCells(ref x0, ref y0, ref z0, ref x1, ref y1, ref z1);
            Scan(min, max, x0, y0, z0, x1, y1, z1, ref query);
        }
        finally
        {
            // The list holds parents of a level's objects: cleared, it keeps none alive past the query.
            _skippedGroups = query.SkippedGroups;
            Array.Clear(_skippedGroups, 0, query.Skipped);
        }
        visitor = query.Visitor;
        return query.Visited;
    }

    /// <summary>Parents skipped by the visiting query under way: one per object folded, a few dozen at most.</summary>
    private Transform?[] _skippedGroups = new Transform?[64];

    /// <summary>Appends to <paramref name="results"/> the colliders whose shapes overlap the trigger's, on layers in
    /// <paramref name="layerMask"/>. Of two overlapping triggers only the one created first reports the pair.</summary>
    public void OverlapTrigger(Collider trigger, uint layerMask, List<Collider> results)
    {
        Bounds bounds = trigger.WorldShape.Bounds;
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        var query = new TriggerQuery(trigger, layerMask, results);
        GetCellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        Scan(min, max, x0, y0, z0, x1, y1, z1, ref query);
    }

    /// <summary>Appends to <paramref name="results"/> the dormant colliders on layers in <paramref name="layerMask"/>
    /// whose bounds meet the box. <paramref name="reach"/> is how far any dormant collider in a cell reaches from its
    /// centre (<see cref="CellReach"/>): a simulated body looks around in a box of about half a unit, and the widening
    /// by the most any small collider may reach took it over 8 to 27 cells of a dense town instead of 1 to 8.</summary>
    public void CollectDormant(Vector3 min, Vector3 max, uint layerMask, List<Collider> results, float reach)
    {
        var query = new DormantQuery(layerMask, results);
        GetCellRange(min, max, MathF.Min(reach, SmallReach), out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        Scan(min, max, x0, y0, z0, x1, y1, z1, ref query);
    }

    /// <summary>Hands the query the large colliders, then the entries of the cells from (x0, y0, z0) to (x1, y1, z1)
    /// in order (x, then y, then z), whose bounds meet the box from <paramref name="min"/> to <paramref name="max"/>,
    /// until the query is done.</summary>
    private void Scan<TQuery>(Vector3 min, Vector3 max, int x0, int y0, int z0, int x1, int y1, int z1, ref TQuery query)
        where TQuery : struct, IGridQuery
    {
        ScanCell(_large, min, max, ref query);
        for (int x = x0; x <= x1 && !query.Done; x++)
        {
            for (int y = y0; y <= y1 && !query.Done; y++)
            {
                for (int z = z0; z <= z1 && !query.Done; z++)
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

    /// <summary>Narrows a query's cell range to the cells that hold colliders when the range is far larger than the
    /// grid: a perk of a grown tornado asks about a sphere of radius 60, a cube of 227,000 cells mostly empty air above
    /// and around the town, and looking each up cost more than testing every piece found. The range keeps its order,
    /// so the query meets the colliders as it would have.</summary>
    private void ClampToOccupiedCells(ref int x0, ref int y0, ref int z0, ref int x1, ref int y1, ref int z1)
    {
        long volume = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (volume <= 4L * _cells.Count + 64)
        {
            return;
        }
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach (long key in _cells.Keys)
        {
            int x = Unpack(key, 42);
            int y = Unpack(key, 21);
            int z = Unpack(key, 0);
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            maxZ = Math.Max(maxZ, z);
        }
        // An empty grid leaves an empty range (minimum above maximum), and the loops run no turn.
        x0 = Math.Max(x0, minX);
        y0 = Math.Max(y0, minY);
        z0 = Math.Max(z0, minZ);
        x1 = Math.Min(x1, maxX);
        y1 = Math.Min(y1, maxY);
        z1 = Math.Min(z1, maxZ);
    }

    /// <summary>The signed 21-bit coordinate packed at <paramref name="shift"/> by <see cref="Pack"/>.</summary>
    private static int Unpack(long key, int shift) => (int)((key >> shift) & 0x1FFFFF) << 11 >> 11;

    /// <summary>How far a collider with these bounds reaches from its centre if the grid keeps it in a cell; 0 for one
    /// kept with the large colliders, which every query scans anyway.</summary>
    public static float CellReach(in Bounds bounds)
    {
        Vector3 extents = bounds.Extents;
        float reach = MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
        return reach > SmallReach ? 0f : reach;
    }

    /// <summary>The cells that may hold a collider meeting the box, when no collider in a cell reaches further than
    /// <paramref name="reach"/> from its centre.</summary>
    private static void GetCellRange(Vector3 min, Vector3 max, float reach, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(min.X - reach);
        y0 = Cell(min.Y - reach);
        z0 = Cell(min.Z - reach);
        x1 = Cell(max.X + reach);
        y1 = Cell(max.Y + reach);
        z1 = Cell(max.Z + reach);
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
