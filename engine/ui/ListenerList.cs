namespace Dunmarrow.Engine;

/// <summary>Code listeners of a UI event. Invocation walks a snapshot that is rebuilt only after a change, so listeners
/// may change the list, or invoke the event again, while it runs; a steady event allocates nothing. The snapshot is
/// rebuilt in its own array while no invocation walks it: a perk offer adds and removes its buttons' listeners each
/// time it is shown, and a new array per change was all its buttons allocated.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private int _snapshotCount;
    private bool _changed;

    /// <summary>Invocations walking the snapshot now (more than one when a listener invokes the event again).</summary>
    private int _walking;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _changed = true;
        if (_walking == 0 && _snapshot.Length < _items.Count)
        {
            // Sized when the listener joins (a button shown), not at the first click in play.
            _snapshot = new TDelegate[_items.Capacity];
            _snapshotCount = 0;
        }
    }

    public void Remove(TDelegate listener)
    {
        if (_items.Remove(listener))
        {
            _changed = true;
        }
    }

    public void Clear()
    {
        if (_items.Count > 0)
        {
            _items.Clear();
            _changed = true;
        }
    }

    /// <summary>The listeners as of now, for one invocation; pair with <see cref="EndWalk"/> (in a finally).</summary>
    public ReadOnlySpan<TDelegate> BeginWalk()
    {
        if (_changed)
        {
            Rebuild();
        }
        _walking++;
        return new ReadOnlySpan<TDelegate>(_snapshot, 0, _snapshotCount);
    }

    public void EndWalk() => _walking--;

    private void Rebuild()
    {
        _changed = false;
        int count = _items.Count;
        if (_walking > 0 || _snapshot.Length < count)
        {
            // A walk still reads the current array (or it is too small): the new snapshot goes into an array of its own.
            _snapshot = count == 0 ? Array.Empty<TDelegate>() : new TDelegate[Math.Max(count, _snapshot.Length)];
            _snapshotCount = 0;
        }
        _items.CopyTo(_snapshot);
        if (_snapshotCount > count)
        {
            // Listeners removed since must not stay reachable from the array's tail.
            Array.Clear(_snapshot, count, _snapshotCount - count);
        }
        _snapshotCount = count;
    }
}
