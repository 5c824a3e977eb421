using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dunmarrow.Engine;

/// <summary>The Jitter box of a box collider. Boxes are pooled: a town's intact pieces wait in the query grid without
/// one, and a piece that wakes or falls takes a spare box, which is pointed at it and sized for it while it is in no
/// body, and goes back to the pool when the piece leaves Jitter's world.</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    private Collider? _collider;

    public ColliderBoxShape(Collider collider, JVector size)
        : base(size)
    {
        _collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    /// <summary>A spare box that stands for no collider until <see cref="PointAt"/>.</summary>
    public ColliderBoxShape()
        : base(JVector.One)
    {
    }

    /// <summary>The collider the box stands for. A spare box is never in Jitter's tree, where this is read.</summary>
    public Collider Collider => _collider!;

    public bool IsTrigger { get; private set; }

    /// <summary>True while the box stands for a collider.</summary>
    public bool InUse => _collider is not null;

    /// <summary>Makes a box that is in no body stand for <paramref name="collider"/> at <paramref name="size"/>, under
    /// the shape id <paramref name="shapeId"/> (see <see cref="Collider.BoxShapeId"/>).</summary>
    public void PointAt(Collider collider, JVector size, ulong shapeId)
    {
        if (RigidBody is not null)
        {
            throw new InvalidOperationException("A box shape still attached to a Jitter body cannot be pointed at '" + collider.Name + "'.");
        }
        _collider = collider;
        IsTrigger = collider.IsTrigger;
        IdOf(this) = shapeId;
        if (Size != size)
        {
            Size = size;
        }
    }

    // Jitter gives every shape an id when it is made and has no public way to give one again. A Jitter version that
    // renames the field fails here with MissingFieldException as soon as a spare box is used (and in the physics tests).
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong IdOf(Shape shape);

    /// <summary>Forgets the collider, which would otherwise stay alive while the box waits in the pool.</summary>
    public void Release() => _collider = null;
}
