using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A camera rig that follows a target from <see cref="FollowOffset"/> (world axes) with per-axis damping and
/// optionally turns to look at a target. It moves its own transform after every late update; the
/// <see cref="CameraBrain"/> on the main camera copies the highest-priority enabled virtual camera onto the camera.
/// Without a look-at target its rotation is whatever its transform holds.</summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins; among equals the most recently enabled one.</summary>
    public int priority = 10;

    public Transform? follow;

    public Transform? lookAt;

    public Vector3 followOffset = new(0f, 10f, -10f);

    /// <summary>Per axis, the time in seconds in which about two thirds of the remaining distance to the goal is
    /// covered; 0 follows rigidly.</summary>
    public Vector3 damping = Vector3.One;

    /// <summary>Like <see cref="damping"/>, for turning towards the look-at target.</summary>
    public float lookAtDamping;

    /// <summary>Vertical field of view the live camera takes, in degrees; 0 leaves the camera's own.</summary>
    public float fieldOfView;

    private bool _snapNext = true;
    internal int _activationOrder;

    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    public Vector3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The position the rig is heading for: follow target + offset (its own position without a target).</summary>
    public Vector3 GoalPosition => follow.IsPresent() ? follow!.Position + followOffset : Transform.Position;

    /// <summary>Jumps to the goal at the next update, without damping (after a target teleported).</summary>
    public void SnapToTarget() => _snapNext = true;

    protected override void OnEnable()
    {
        _snapNext = true;
        RenderWorld.Current.Cameras.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    internal void Advance(float dt)
    {
        Transform transform = Transform;
        bool snap = _snapNext;
        _snapNext = false;
        if (follow.IsPresent())
        {
            Vector3 goal = follow!.Position + followOffset;
            if (snap)
            {
                transform.Position = goal;
            }
            else if (dt > 0f)
            {
                Vector3 position = transform.Position;
                transform.Position = new Vector3(
                    Damp(position.X, goal.X, damping.X, dt),
                    Damp(position.Y, goal.Y, damping.Y, dt),
                    Damp(position.Z, goal.Z, damping.Z, dt));
            }
        }
        if (lookAt.IsPresent())
        {
            Vector3 direction = lookAt!.Position - transform.Position;
            if (direction.LengthSquared() > 1e-10f)
            {
                Quaternion goal = EngineMath.LookRotation(direction, Vector3.UnitY);
                if (snap || lookAtDamping <= 0f)
                {
                    transform.Rotation = goal;
                }
                else if (dt > 0f)
                {
                    transform.Rotation = Quaternion.Slerp(transform.Rotation, goal, 1f - MathF.Exp(-dt / lookAtDamping));
                }
            }
        }
    }

    private static float Damp(float current, float goal, float time, float dt)
        => time <= 0f ? goal : goal + (current - goal) * MathF.Exp(-dt / time);
}
