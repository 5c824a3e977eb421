namespace Dunmarrow.Engine;

/// <summary>What one trigger overlapped at its last step, to tell enter, stay and exit apart.</summary>
internal sealed class TriggerState
{
    private Collider? _trigger;

    public TriggerState(Collider trigger)
    {
        _trigger = trigger;
    }

    /// <summary>Reassigned when a spare state is reused for another trigger; the sets keep their capacity.</summary>
    public Collider Trigger
    {
        get => _trigger ?? throw new InvalidOperationException("This trigger state is spare: it belongs to no trigger until it is reused.");
        set => _trigger = value;
    }

    /// <summary>Empties the state for reuse. A spare state no longer names its trigger, which would keep a destroyed
    /// trigger (and whatever it still references) alive until the state is reused.</summary>
    public void Release()
    {
        Inside.Clear();
        Current.Clear();
        _trigger = null;
    }

    /// <summary>Room for what a tornado's funnel holds at once in a wrecked town, so the sets do not grow in play: a
    /// funnel in the largest town passed the 1,103 pieces a set made for 1,024 holds and grew it by 46 KB.</summary>
    private const int Room = 2048;

    public HashSet<Collider> Inside { get; } = new(Room);

    public List<Collider> Current { get; } = new(2 * Room);
}
