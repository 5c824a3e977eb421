namespace Dunmarrow.Engine;

/// <summary>What one trigger overlapped at its last step, to tell enter, stay and exit apart.</summary>
internal sealed class TriggerState
{
    public TriggerState(Collider trigger)
    {
        Trigger = trigger;
    }

    public Collider Trigger { get; }

    public HashSet<Collider> Inside { get; } = new();

    public List<Collider> Current { get; } = new();
}
