using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The sphere test of <see cref="SphereQuery"/>, handing each hit to a visitor instead of storing it.</summary>
internal struct SphereVisitQuery<TVisitor> : IGridQuery where TVisitor : struct, IColliderVisitor
{
    private readonly Vector3 _position;
    private readonly float _radius;
    private readonly int _layerMask;
    private readonly bool _hitTriggers;

    public TVisitor Visitor;

    public SphereVisitQuery(Vector3 position, float radius, int layerMask, bool hitTriggers, TVisitor visitor)
    {
        _position = position;
        _radius = radius;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        Visitor = visitor;
        Visited = 0;
        Stopped = false;
    }

    public int Visited;

    public bool Stopped;

    public bool Accept(ref GridEntry entry)
    {
        if ((_layerMask & (1 << entry.Layer)) == 0 || (entry.IsTrigger && !_hitTriggers))
        {
            return true;
        }
        if (ShapeOverlap.SphereOverlaps(_position, _radius, entry.Shape))
        {
            Visited++;
            if (!Visitor.Visit(entry.Collider))
            {
                Stopped = true;
                return false;
            }
        }
        return true;
    }
}
