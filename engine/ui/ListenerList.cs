namespace Dunmarrow.Engine;

/// <summary>Code listeners of a UI event. Invocation walks a snapshot that is rebuilt (as a new array) only after a
/// change, so listeners may change the list, or invoke the event again, while it runs; a steady event allocates
/// nothing.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private bool _changed;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _changed = true;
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

    public ReadOnlySpan<TDelegate> Snapshot()
    {
        if (_changed)
        {
            _snapshot = _items.Count == 0 ? Array.Empty<TDelegate>() : _items.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}
