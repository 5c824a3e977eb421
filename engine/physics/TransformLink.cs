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

    // Nearly every watched transform holds one collider (a town's pieces, tens of thousands of them): it is kept in a
    // field, and a list is made only for a second one.
    private Collider? _first;
    private List<Collider>? _more;

    /// <summary>The colliders on the transform, in the order they joined.</summary>
    public int ColliderCount => _first is null ? 0 : 1 + (_more?.Count ?? 0);

    public Collider GetCollider(int index) => index == 0 ? _first! : _more![index - 1];

    public bool HasCollider(Collider collider) => ReferenceEquals(_first, collider) || (_more?.Contains(collider) ?? false);

    public void AddCollider(Collider collider)
    {
        if (_first is null)
        {
            _first = collider;
            return;
        }
        (_more ??= new List<Collider>(1)).Add(collider);
    }

    public void RemoveCollider(Collider collider)
    {
        if (!ReferenceEquals(_first, collider))
        {
            _more?.Remove(collider);
            return;
        }
        if (_more is { Count: > 0 })
        {
            _first = _more[0];
            _more.RemoveAt(0);
            return;
        }
        _first = null;
    }

    public Rigidbody? Rigidbody { get; set; }

    public bool Queued { get; set; }

    public bool IsEmpty => _first is null && Rigidbody is null;

    public void TransformChanged(Transform transform)
    {
        if (!Queued)
        {
            Queued = true;
            _system.QueuePoseUpdate(this);
        }
    }
}
