using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Something a perk throws. It returns to its pool when it outlives <see cref="lifetime"/> or leaves the level
/// (drops below <see cref="killHeight"/> or travels farther than <see cref="maxTravelDistance"/> from where it started).
/// A black hole is a plain projectile: its template provides the look.</summary>
public class Projectile : Behaviour
{
    /// <summary>Reach of its blast, world units.</summary>
    public float Radius = 1f;

    /// <summary>Seconds of game time before it returns to its pool.</summary>
    public float lifetime = 5f;

    public float killHeight = -20f;

    public float maxTravelDistance = 200f;

    private float _age;
    private float _templateRadius;
    private Vector3 _start;
    private Rigidbody? _body;
    private bool _bodyLooked;

    /// <summary>Instance id of the template whose pool owns this copy; 0 when no pool made it.</summary>
    internal int PoolKey { get; set; }

    public float Age => _age;

    /// <summary>Its rigid body, if the template has one.</summary>
    public Rigidbody? Body
    {
        get
        {
            if (!_bodyLooked)
            {
                _body = GameObject.GetComponent<Rigidbody>();
                _bodyLooked = true;
            }
            return _body;
        }
    }

    protected override void OnCreate()
    {
        _templateRadius = Radius;
        _start = Transform.Position;
    }

    protected override void OnEnable() => _start = Transform.Position;

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        Vector3 position = Transform.Position;
        if (_age >= lifetime || position.Y < killHeight || Vector3.DistanceSquared(position, _start) > maxTravelDistance * maxTravelDistance)
        {
            ReturnToPool();
        }
    }

    /// <summary>Ends this projectile: back to its pool (or destroyed when no pool made it).</summary>
    public void ReturnToPool() => ProjectilePool.Current.Release(this);

    /// <summary>Back to the template's state before a reused copy flies again.</summary>
    internal void PrepareForReuse(Projectile template)
    {
        _age = 0f;
        Radius = _templateRadius;
        Transform.LocalScale = template.Transform.LocalScale;
        Rigidbody? body = Body;
        if (body is not null && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        OnReuse();
    }

    /// <summary>Clears the run-time state of one flight.</summary>
    protected virtual void OnReuse()
    {
    }
}
