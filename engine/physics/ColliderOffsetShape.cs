using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dunmarrow.Engine;

/// <summary>A collider's shape placed off the origin of the rigidbody that carries it (a centre offset, or a
/// collider on a child object).</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    public ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    public bool IsTrigger { get; }
}
