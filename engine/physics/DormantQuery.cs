namespace Dunmarrow.Engine;

/// <summary>Collects the dormant static colliders (in the grid, not yet in Jitter) on the given layers whose bounds
/// meet the query box.</summary>
internal struct DormantQuery : IGridQuery
{
    private readonly uint _layerMask;
    private readonly List<Collider> _results;

    public DormantQuery(uint layerMask, List<Collider> results)
    {
        _layerMask = layerMask;
        _results = results;
    }

    /// <summary>Never: every dormant collider in the box is collected.</summary>
    public readonly bool Done => false;

    public readonly bool Accept(ref GridEntry entry)
    {
        if (entry.Dormant && (_layerMask & (1u << entry.Layer)) != 0)
        {
            _results.Add(entry.Collider);
        }
        return true;
    }
}
