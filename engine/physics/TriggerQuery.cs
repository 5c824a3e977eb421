/*
 * Collects into the caller's list the colliders whose shapes overlap one trigger, with the layer,
 * identity and pair checks ahead of the shape test.
 */
namespace Dunmarrow.Engine;

internal struct TriggerQuery : IGridQuery
{
    private readonly Collider _trigger;
    private readonly WorldShape _shape;
    private readonly uint _layerMask;
    private readonly List<Collider> _results;

    public TriggerQuery(Collider trigger, uint layerMask, List<Collider> results)
    {
        _trigger = trigger;
        _shape = trigger.WorldShape;
        _layerMask = layerMask;
        _results = results;
    }

    /// <summary>Never: every overlapping collider is reported.</summary>
    public readonly bool Done => false;

    public readonly bool Accept(ref GridEntry entry)
    {
        if ((_layerMask & (1u << entry.Layer)) == 0 || entry.Collider == _trigger)
        {
            return true;
        }
        // Reports two overlapping triggers once, from the lower id: with ids 5 and 9, the query
        // for 5 can add 9, while the query for 9 drops 5.
        if (entry.IsTrigger && entry.Collider.InstanceId < _trigger.InstanceId)
        {
            return true;
        }
        if (ShapeOverlap.Overlaps(_shape, entry.Shape))
        {
            _results.Add(entry.Collider);
        }
        return true;
    }
}
