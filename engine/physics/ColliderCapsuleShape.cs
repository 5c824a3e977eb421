/*
 * Ties a Jitter capsule to its collider; the trigger flag is copied at construction and stays
 * fixed from then on.
 */
using Jitter2.Collision.Shapes;

namespace Dunmarrow.Engine;

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider collider, float radius, float length)
        : base(radius, length)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    public bool IsTrigger { get; }
}
