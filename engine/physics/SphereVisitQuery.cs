using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The sphere test of <see cref="SphereQuery"/>, handing each hit to a visitor instead of storing it, and
/// passing over the siblings of the colliders the visitor asked to skip.</summary>
internal struct SphereVisitQuery<TVisitor> : IGridQuery where TVisitor : struct, IColliderVisitor
{
    private readonly Vector3 _position;
    private readonly float _radius;
    private readonly int _layerMask;
    private readonly bool _hitTriggers;

    /// <summary>The parents whose children are skipped; lent by the grid, which clears it after the query.</summary>
    private Transform?[] _skipped;
    private Transform? _lastSkipped;

    public TVisitor Visitor;

    public SphereVisitQuery(Vector3 position, float radius, int layerMask, bool hitTriggers, TVisitor visitor, Transform?[] skipped)
    {
        _position = position;
        _radius = radius;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _skipped = skipped;
        _lastSkipped = null;
        Visitor = visitor;
        Visited = 0;
        Skipped = 0;
        Stopped = false;
    }

    public int Visited;

    /// <summary>Entries of <see cref="SkippedGroups"/> in use.</summary>
    public int Skipped;

    public bool Stopped;

    public readonly bool Done => Stopped;

    /// <summary>The skip list, grown (once, and kept by the grid) when a query skips more parents than it held.</summary>
    public readonly Transform?[] SkippedGroups => _skipped;

    public bool Accept(ref GridEntry entry)
    {
        if ((_layerMask & (1 << entry.Layer)) == 0 || (entry.IsTrigger && !_hitTriggers))
        {
            return true;
        }
        Transform? group = entry.Group;
        // Pieces of one object lie together in a cell, so most skipped entries match the last parent skipped.
        if (group is not null && (ReferenceEquals(group, _lastSkipped) || IsSkipped(group)))
        {
            return true;
        }
        if (!ShapeOverlap.SphereOverlaps(_position, _radius, entry.Shape))
        {
            return true;
        }
        Visited++;
        switch (Visitor.Visit(entry.Collider))
        {
            case ColliderVisit.Stop:
                Stopped = true;
                return false;
            case ColliderVisit.SkipSiblings when group is not null:
                Skip(group);
                return true;
            default:
                return true;
        }
    }

    private bool IsSkipped(Transform group)
    {
        Transform?[] skipped = _skipped;
        for (int i = 0; i < Skipped; i++)
        {
            if (ReferenceEquals(skipped[i], group))
            {
                _lastSkipped = group;
                return true;
            }
        }
        return false;
    }

    private void Skip(Transform group)
    {
        if (Skipped == _skipped.Length)
        {
            Array.Resize(ref _skipped, _skipped.Length * 2);
        }
        _skipped[Skipped++] = group;
        _lastSkipped = group;
    }
}
