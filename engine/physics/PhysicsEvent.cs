namespace Dunmarrow.Engine;

/// <summary>A callback found during a step, delivered after it. For trigger events A is the trigger.</summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, Collider a, Collider b)
    {
        Kind = kind;
        A = a;
        B = b;
    }

    public PhysicsEventKind Kind { get; }

    public Collider A { get; }

    public Collider B { get; }
}
