using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Puts the colliders of its object (and of children without a rigidbody of their own) under physics.
/// A kinematic body is moved only by its transform and costs nothing while it stays still; a dynamic body is
/// simulated and moves its transform after each fixed step.</summary>
public sealed class Rigidbody : Component
{
    [Setting]
    private bool isKinematic;

    [Setting]
    private float mass = 1f;

    [Setting]
    private bool useGravity = true;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body;

    internal bool Enlisted;

    /// <summary>Velocity change waiting for the next fixed step (forces and impulses added since the last one).</summary>
    internal Vector3 PendingVelocityChange;

    internal bool HasPendingForce;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            if (Enlisted)
            {
                EngineSystems.Get<PhysicsSystem>().MotionChanged(this);
            }
        }
    }

    /// <summary>Mass in kilograms; greater than 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass of the rigidbody on '" + Name + "' must be a finite number greater than 0.");
            }
            mass = value;
            Body?.Jitter.SetMassInertia(mass);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Linear velocity in units per second. A kinematic body keeps the value for when it turns dynamic.</summary>
    public Vector3 Velocity
    {
        get => Body is { IsDynamic: true } body ? body.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { IsDynamic: true } body)
            {
                body.Jitter.Velocity = value;
                body.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { IsDynamic: true } body ? body.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { IsDynamic: true } body)
            {
                body.Jitter.AngularVelocity = value;
                body.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>True while a dynamic body rests and is left out of the simulation; kinematic bodies always sleep.</summary>
    public bool IsSleeping => Body is not { IsDynamic: true } body || !body.Jitter.IsActive;

    /// <summary>Adds a force or impulse, applied at the start of the next fixed step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            throw new ArgumentException("Force " + force + " added to the rigidbody on '" + Name + "' is not finite.", nameof(force));
        }
        if (isKinematic)
        {
            return;
        }
        float step = Time.FixedDeltaTime;
        Vector3 change = mode switch
        {
            ForceMode.Force => force / mass * step,
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode."),
        };
        PendingVelocityChange += change;
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            EngineSystems.Get<PhysicsSystem>().QueueForce(this);
        }
    }

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>Stored velocities, read by the physics system when it builds or switches the body.</summary>
    internal Vector3 StoredVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal Vector3 StoredAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    internal override void EngineActivate() => EngineSystems.Get<PhysicsSystem>().AddRigidbody(this);

    internal override void EngineDeactivate() => EngineSystems.Get<PhysicsSystem>().RemoveRigidbody(this);
}
