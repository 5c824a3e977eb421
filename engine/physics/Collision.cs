using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>What a behaviour learns about a contact that began. The engine reuses the instance between callbacks:
/// read what you need inside <c>OnCollisionEnter</c> and do not keep it.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider? Collider { get; internal set; }

    public GameObject? GameObject => Collider?.GameObject;

    public Transform? Transform => Collider?.Transform;

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>Velocity of this object relative to the other when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
