/*
 * A Jitter sphere that leads back to its collider.
 */
using Jitter2.Collision.Shapes;

namespace Dunmarrow.Engine;

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider collider, float radius)
        : base(radius)
    {
        Collider = collider;
        // Copied once; a later change on the collider does not reach this shape.
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    public bool IsTrigger { get; }
}
