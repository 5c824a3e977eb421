using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Something a perk throws. It returns to its pool when it outlives <see cref="lifetime"/> or leaves the level
/// (drops below <see cref="killHeight"/> or travels farther than <see cref="maxTravelDistance"/> from where it started).
/// A black hole is a plain projectile: its template provides the look.
/// A projectile back in its pool stays active but parked far below the level: its effects stopped, its body
/// kinematic. Switching objects off and on would re-register their renderers and colliders, which allocates on every
/// throw; parking costs nothing.</summary>
public class Projectile : Behaviour
{
    /// <summary>Reach of its blast, world units.</summary>
    public float Radius = 1f;

    /// <summary>Seconds of game time before it returns to its pool.</summary>
    public float lifetime = 5f;

    public float killHeight = -20f;

    public float maxTravelDistance = 200f;

    /// <summary>For a projectile without a rigid body: whether gravity bends its flight.</summary>
    public bool useGravity;

    /// <summary>Multiplier of the world's gravity on a body-less flight.</summary>
    public float gravityScale = 1f;

    /// <summary>For a projectile without a rigid body: the layers its flight stops on.</summary>
    public LayerMask contactMask = LayerMask.All;

    private float _age;
    private float _templateRadius;
    private Vector3 _start;
    private Rigidbody? _body;
    private bool _bodyLooked;
    private bool _parked;
    private Vector3 _velocity;
    private ParticleEffect[]? _effects;

    /// <summary>Where parked projectiles wait.</summary>
    public static readonly Vector3 ParkPosition = new(0f, -10000f, 0f);

    /// <summary>Instance id of the template whose pool owns this copy; 0 when no pool made it.</summary>
    internal int PoolKey { get; set; }

    public float Age => _age;

    /// <summary>True while it flies (or stands) in the level; false while parked in its pool.</summary>
    public bool InFlight => !_parked && IsActiveAndEnabled;

    /// <summary>The level (root object) of what fired this shot; the shot ends when it goes away.</summary>
    public GameObject? FiredIn { get; internal set; }

    /// <summary>Its velocity: the rigid body's when it has one; otherwise it moves itself, sweeping a ray along each
    /// frame's travel and stopping at the first solid collider (then <see cref="OnContact"/>). Flying without a body
    /// keeps throws out of the physics solver, whose new contact pairs allocate on every landing.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity : _velocity;
        set
        {
            if (Body is { } body)
            {
                body.Velocity = value;
            }
            else
            {
                _velocity = value;
            }
        }
    }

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

    /// <summary>Set by the pool while it makes copies in advance: they start parked, so they are never launched (a
    /// lightning bolt would strike) before their first throw.</summary>
    internal static bool CreatingParked { get; set; }

    /// <summary>The effect its impact plays, which the pool makes copies of along with the projectile's; none here.</summary>
    internal virtual ParticleEffect? ImpactEffectTemplate => null;

    protected override void OnCreate()
    {
        _templateRadius = Radius;
        _start = Transform.Position;
        _parked = CreatingParked;
        // Looked up now rather than at the first park, which comes in play.
        _ = Effects;
    }

    protected override void OnEnable()
    {
        _start = Transform.Position;
        if (!_parked)
        {
            OnLaunch();
        }
    }

    protected override void OnUpdate()
    {
        if (_parked)
        {
            return;
        }
        if (FiredIn is not null && !FiredIn.IsPresent())
        {
            ReturnToPool();
            return;
        }
        float dt = Time.DeltaTime;
        _age += dt;
        if (Body is null && (useGravity || _velocity != Vector3.Zero))
        {
            Fly(dt);
            if (_parked)
            {
                return;
            }
        }
        Vector3 position = Transform.Position;
        if (_age >= lifetime || position.Y < killHeight || Vector3.DistanceSquared(position, _start) > maxTravelDistance * maxTravelDistance)
        {
            ReturnToPool();
        }
    }

    /// <summary>Ends this projectile: back to its pool (or destroyed when no pool made it).</summary>
    public void ReturnToPool() => ProjectilePool.Current.Release(this);

    public bool IsParked => _parked;

    private void Fly(float dt)
    {
        if (useGravity)
        {
            _velocity += Physics.Gravity * (gravityScale * dt);
        }
        Vector3 from = Transform.Position;
        Vector3 step = _velocity * dt;
        float distance = step.Length();
        if (distance <= 0f)
        {
            return;
        }
        if (Physics.Raycast(from, step / distance, out RaycastHit hit, distance, contactMask) && hit.Collider is { IsTrigger: false })
        {
            Transform.Position = hit.Point;
            OnContact();
            return;
        }
        Transform.Position = from + step;
    }

    /// <summary>A body-less flight reached a solid collider; the projectile stands at the contact point.</summary>
    protected virtual void OnContact()
    {
    }

    /// <summary>Out of the level until its next throw: effects stopped and cleared, body still and kinematic.</summary>
    internal void Park()
    {
        _parked = true;
        // A parked copy must not keep the level it was fired in alive.
        FiredIn = null;
        _velocity = Vector3.Zero;
        Rigidbody? body = Body;
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        Transform.Position = ParkPosition;
        ParticleEffect[] effects = Effects;
        for (int i = 0; i < effects.Length; i++)
        {
            effects[i].Stop(clear: true);
        }
    }

    /// <summary>Back in the level in the template's state (scale, radius, a still body), launched afresh.</summary>
    internal void Unpark(Projectile template, Vector3 position, Quaternion rotation)
    {
        _age = 0f;
        Radius = _templateRadius;
        Transform transform = Transform;
        transform.LocalScale = template.Transform.LocalScale;
        transform.Position = position;
        transform.Rotation = rotation;
        _start = position;
        _velocity = Vector3.Zero;
        Rigidbody? body = Body;
        Rigidbody? templateBody = template.Body;
        if (body is not null)
        {
            body.IsKinematic = templateBody is not null && templateBody.IsKinematic;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        _parked = false;
        OnReuse();
        ParticleEffect[] effects = Effects;
        for (int i = 0; i < effects.Length; i++)
        {
            if (effects[i].playOnEnable)
            {
                effects[i].Play();
            }
        }
        OnLaunch();
    }

    private ParticleEffect[] Effects => _effects ??= GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true);

    /// <summary>Called each time it enters the level: when created and when reused.</summary>
    protected virtual void OnLaunch()
    {
    }

    /// <summary>Clears the run-time state of one flight.</summary>
    protected virtual void OnReuse()
    {
    }
}
