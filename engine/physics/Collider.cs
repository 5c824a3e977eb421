using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dunmarrow.Engine;

/// <summary>Base of the collider components. A collider joins the physics world while it is enabled on an active
/// object and leaves it when disabled, deactivated or destroyed. A collider with no rigidbody on its object or above
/// it is static; a trigger never blocks anything and reports what overlaps it.</summary>
public abstract class Collider : Behaviour
{
    [Setting]
    private Vector3 center;

    [Setting]
    private bool isTrigger;

    private protected Collider()
    {
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            SettingsChanged();
        }
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and is passed through by bodies.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            SettingsChanged();
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape, world scale included.</summary>
    public Bounds Bounds => InWorld ? WorldShape.Bounds : ComputeWorldShape().Bounds;

    /// <summary>The rigidbody that moves this collider: the nearest on its object or above it, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => InWorld && !IsTrigger ? AttachedCache : FindRigidbody();

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => (InWorld ? WorldShape : ComputeWorldShape()).ClosestPoint(position);

    /// <summary>True from OnEnable to OnDisable: the collider wants to be in the physics world.</summary>
    internal bool Enlisted;

    internal PhysicsBody? Body;

    internal RigidBodyShape? Shape;

    internal Rigidbody? AttachedCache;

    /// <summary>The shape in world space as of the last pose update.</summary>
    internal WorldShape WorldShape;

    /// <summary>World scale and offset from the carrying rigidbody when the Jitter shape was built; a change of
    /// either means the shape must be rebuilt.</summary>
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation;

    internal TriggerState? Trigger;

    internal GridCell? GridCell;
    internal int GridSlot = -1;
    internal long GridKey;

    /// <summary>A static collider that is in the query grid but has no Jitter body yet: it gets one when a simulated
    /// body comes near or a ray cast may hit it. Kept in its grid entry too, so that a look for dormant statics reads
    /// the cell alone and not every collider near a body.</summary>
    internal bool Dormant
    {
        get => _dormant;
        set
        {
            _dormant = value;
            if (GridCell is { } cell)
            {
                cell.Entries[GridSlot].Dormant = value;
            }
        }
    }

    private bool _dormant;

    internal bool InWorld => Body is not null || Dormant;

    /// <summary>Place in the physics system's list of woken statics; -1 while not a woken static.</summary>
    internal int WokenSlot = -1;

    internal int WokenStep;

    /// <summary>The collider's last Jitter shape, kept while it has no body so that the next body reuses it; valid
    /// while the collider's world shape has the size it was made for (<see cref="SpareShapeSize"/>).</summary>
    internal RigidBodyShape? SpareShape;

    internal WorldShape SpareShapeSize;

    /// <summary>The Jitter shape id this collider's box carries while it is in Jitter's world (0: none yet). Jitter
    /// orders contacts by shape id, so it is taken when the collider first needs a shape, as a shape of its own would
    /// have taken it, and a pooled box gets it when pointed at the collider: the order of contacts, and with it the
    /// simulation, does not depend on which spare box a piece happens to get.</summary>
    internal ulong BoxShapeId;

    /// <summary>The size <see cref="BoxShapeId"/> was taken for; a box of another size takes a new id.</summary>
    internal Vector3 BoxShapeIdSize;

    internal abstract ColliderShapeKind Kind { get; }

    /// <summary>Fills the size fields of a world shape from the collider's settings and its world scale.</summary>
    private protected abstract void FillSize(ref WorldShape shape, Vector3 absoluteScale);

    internal WorldShape ComputeWorldShape() => ComputeWorldShape(out _);

    /// <summary>The world shape, and the world scale it was made with (read once: the join of a town reads it for
    /// tens of thousands of pieces).</summary>
    internal WorldShape ComputeWorldShape(out Vector3 lossyScale)
    {
        Transform transform = Transform;
        lossyScale = transform.LossyScale;
        var shape = new WorldShape
        {
            Kind = Kind,
            Center = transform.TransformPoint(center),
            Rotation = transform.Rotation,
        };
        FillSize(ref shape, Vector3.Abs(lossyScale));
        return shape;
    }

    internal Rigidbody? FindRigidbody()
    {
        // An object whose subtree never held a rigidbody has none itself: a town's pieces and the objects above them
        // are passed by one bit test each instead of a search of their components.
        ulong rigidbodyBit = ComponentTypeBit<Rigidbody>.Value;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            GameObject gameObject = t.GameObject;
            if ((gameObject.SubtreeTypeBits & rigidbodyBit) == 0)
            {
                continue;
            }
            Rigidbody? body = gameObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                return body;
            }
        }
        return null;
    }

    protected override void OnEnable() => EngineSystems.Get<PhysicsSystem>().AddCollider(this);

    protected override void OnDisable() => EngineSystems.Get<PhysicsSystem>().RemoveCollider(this);

    /// <summary>A setting that shapes the body changed: rebuild the collider in the world.</summary>
    private protected void SettingsChanged()
    {
        if (Enlisted)
        {
            EngineSystems.Get<PhysicsSystem>().Rebuild(this);
        }
    }

    private protected static float RequirePositive(float value, string name, Collider owner)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, name + " of the " + owner.GetType().Name + " on '" + owner.Name
                + "' must be a finite number of at least 0.");
        }
        return value;
    }
}
