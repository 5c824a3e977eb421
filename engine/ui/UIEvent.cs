namespace Dunmarrow.Engine;

/// <summary>An event of a UI element (a button's click...): listeners configured in content
/// (<see cref="persistentListeners"/>, copied with the element) plus listeners added by code. Content listeners run
/// first, then code listeners in the order they were added. A listener may add or remove listeners while the event
/// runs; the change applies from the next invocation.</summary>
[Serializable]
public sealed class UIEvent
{
    public List<PersistentListener> persistentListeners = new();

    private readonly ListenerList<Action> _listeners = new();

    /// <summary>Listeners added by code.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added by code; content listeners stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < persistentListeners.Count; i++)
        {
            persistentListeners[i].Invoke();
        }
        ReadOnlySpan<Action> listeners = _listeners.BeginWalk();
        try
        {
            for (int i = 0; i < listeners.Length; i++)
            {
                listeners[i]();
            }
        }
        finally
        {
            _listeners.EndWalk();
        }
    }
}
