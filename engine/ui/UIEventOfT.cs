namespace Dunmarrow.Engine;

/// <summary>An event with one value (a slider's value, a toggle's state, a drop-down's index): listeners configured
/// in content (<see cref="persistentListeners"/>) plus listeners added by code. <see cref="RemoveAllListeners"/>
/// removes only the latter.</summary>
[Serializable]
public sealed class UIEvent<T>
{
    public List<PersistentListener> persistentListeners = new();

    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < persistentListeners.Count; i++)
        {
            persistentListeners[i].Invoke(value);
        }
        ReadOnlySpan<Action<T>> listeners = _listeners.BeginWalk();
        try
        {
            for (int i = 0; i < listeners.Length; i++)
            {
                listeners[i](value);
            }
        }
        finally
        {
            _listeners.EndWalk();
        }
    }
}
