using Jitter2.Dynamics;

namespace Dunmarrow.Engine;

/// <summary>One Jitter body and what it stands for: a static collider or trigger on its own, or a rigidbody with
/// the colliders attached to it.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Rigidbody? owner)
    {
        Jitter = jitter;
        Owner = owner;
        jitter.Tag = this;
    }

    public RigidBody Jitter { get; }

    /// <summary>Null for a static collider or a trigger, which own their body alone, and for a spare body.</summary>
    public Rigidbody? Owner { get; set; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Slot in the physics system's list of simulated bodies; -1 while not simulated.</summary>
    public int DynamicSlot = -1;

    public bool IsDynamic => DynamicSlot >= 0;

    /// <summary>For a simulated body: the box around it in which every static collider already has a Jitter body,
    /// valid while <see cref="CoverVersion"/> matches the physics system's count of statics gone dormant.</summary>
    public System.Numerics.Vector3 CoverMin;
    public System.Numerics.Vector3 CoverMax;
    public int CoverVersion = -1;

    /// <summary>Waiting for a place in a step's activation budget before it becomes dynamic.</summary>
    public bool ActivationQueued;
}
