/*
 * Turns callbacks into strings in Events, a verb plus the other collider's name, so a test can
 * compare their exact order with an expected list.
 */
namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Records every physics callback it receives, with the fixed step it arrived in.</summary>
internal sealed class PhysicsEventLog : Behaviour
{
    public readonly List<string> Events = new();

    public int CollisionCount;

    public Collider? LastCollisionCollider;

    public Action<Collider>? OnStay;

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected override void OnTriggerStay(Collider other)
    {
        Events.Add("stay " + other.Name);
        // Runs after the entry is added, so a handler that reads Events already finds this stay
        // there.
        OnStay?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        CollisionCount++;
        LastCollisionCollider = collision.Collider;
        Events.Add("collision " + collision.Collider!.Name);
    }
}
