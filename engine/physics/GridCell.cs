namespace Dunmarrow.Engine;

/// <summary>The colliders of one grid cell, with their bounds inline so a query reads them in one pass.</summary>
internal sealed class GridCell
{
    /// <summary>Sized by the grid, which lends arrays out and takes them back as cells fill and empty.</summary>
    public GridEntry[] Entries = Array.Empty<GridEntry>();

    public int Count;

    /// <summary>Where the cell sits in the grid; unused by the grid's shared cell of large colliders.</summary>
    public long Key;

    /// <summary>Appends the collider; the grid has made room for it.</summary>
    public void Add(Collider collider, in Bounds bounds)
    {
        collider.GridCell = this;
        collider.GridSlot = Count;
        ref GridEntry entry = ref Entries[Count++];
        entry.Collider = collider;
        Refresh(ref entry, collider, bounds);
    }

    public static void Refresh(ref GridEntry entry, Collider collider, in Bounds bounds)
    {
        entry.Min = bounds.Min;
        entry.Max = bounds.Max;
        entry.Shape = collider.WorldShape;
        entry.Layer = collider.GameObject.Layer;
        entry.IsTrigger = collider.IsTrigger;
        entry.Dormant = collider.Dormant;
        entry.Group = collider.Transform.Parent;
    }

    public void Remove(Collider collider)
    {
        int slot = collider.GridSlot;
        int last = --Count;
        if (slot != last)
        {
            Entries[slot] = Entries[last];
            Entries[slot].Collider.GridSlot = slot;
        }
        Entries[last] = default;
        collider.GridCell = null;
        collider.GridSlot = -1;
    }
}
