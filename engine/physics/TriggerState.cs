namespace Dunmarrow.Engine;

/// <summary>What one trigger overlapped at its last step, to tell enter, stay and exit apart.</summary>
internal sealed class TriggerState
{
    public TriggerState(Collider trigger)
    {
        Trigger = trigger;
    }

    /// <summary>Reassigned when a spare state is reused for another trigger; the sets keep their capacity.</summary>
    public Collider Trigger { get; set; }

    public HashSet<Collider> Inside { get; } = new();

    public List<Collider> Current { get; } = new();
}
