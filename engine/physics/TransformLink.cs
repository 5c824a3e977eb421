namespace Dunmarrow.Engine;

/// <summary>Watches the transform of an object with colliders or a rigidbody and queues it for a pose update when
/// it (or an ancestor) changes, so nothing is polled per step.</summary>
internal sealed class TransformLink : ITransformObserver
{
    private readonly PhysicsSystem _system;

    public TransformLink(PhysicsSystem system, Transform transform)
    {
        _system = system;
        _transform = transform;
    }

    private Transform? _transform;

    /// <summary>Set anew when a released link is reused for another transform.</summary>
    public Transform Transform
    {
        get => _transform ?? throw new InvalidOperationException("This transform link is spare: it watches no transform until it is reused.");
        set => _transform = value;
    }

    /// <summary>Forgets the transform of a released link, which would otherwise keep a destroyed object (and its
    /// hierarchy) alive until the link is reused.</summary>
    public void Forget() => _transform = null;

    public PhysicsSystem Owner => _system;

    /// <summary>Place in the physics system's list of links; -1 once released.</summary>
    public int Slot = -1;

    public List<Collider> Colliders { get; } = new(1);

    public Rigidbody? Rigidbody { get; set; }

    public bool Queued { get; set; }

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody is null;

    public void TransformChanged(Transform transform)
    {
        if (!Queued)
        {
            Queued = true;
            _system.QueuePoseUpdate(this);
        }
    }
}
