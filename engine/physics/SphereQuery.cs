/*
 * Collects colliders overlapping a sphere into the caller's array, one grid entry per Accept call,
 * until the array is full.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

internal struct SphereQuery : IGridQuery
{
    private readonly Vector3 _position;
    private readonly float _radius;
    private readonly int _layerMask;
    private readonly bool _hitTriggers;
    private readonly Collider[] _results;

    public SphereQuery(Vector3 position, float radius, int layerMask, bool hitTriggers, Collider[] results)
    {
        _position = position;
        _radius = radius;
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _results = results;
        Found = 0;
    }

    public int Found;

    /// <summary>The results array is full.</summary>
    public readonly bool Done => Found >= _results.Length;

    /// <summary>
    /// The store below has no bounds check, so call this only while Done is false; an empty array
    /// is done from the start.
    /// </summary>
    public bool Accept(ref GridEntry entry)
    {
        // Layer 3 needs mask value 8; a skipped entry takes no slot, hence true.
        if ((_layerMask & (1 << entry.Layer)) == 0 || (entry.IsTrigger && !_hitTriggers))
        {
            return true;
        }
        if (ShapeOverlap.SphereOverlaps(_position, _radius, entry.Shape))
        {
            _results[Found++] = entry.Collider;
        }
        return Found < _results.Length;
    }
}
