namespace Dunmarrow.Talvane.Common.EventBus;

/// <summary>Every event bus used so far in this process, with its listener count: the soak run and leak hunts read
/// it to see whether listeners pile up between levels. A bus joins on its first use and stays for the process
/// (the static resets empty its listeners, not the bus itself).</summary>
public static class EventBusRegistry
{
    private static readonly object Gate = new();
    private static readonly List<Entry> Buses = new();

    /// <summary>Number of buses used so far.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Buses.Count;
            }
        }
    }

    /// <summary>The event type of the bus at <paramref name="index"/> (order of first use).</summary>
    public static Type EventTypeAt(int index)
    {
        lock (Gate)
        {
            return Buses[index].EventType;
        }
    }

    /// <summary>Listeners registered right now on the bus at <paramref name="index"/>.</summary>
    public static int ListenerCountAt(int index)
    {
        Func<int> count;
        lock (Gate)
        {
            count = Buses[index].ListenerCount;
        }
        return count();
    }

    /// <summary>Listeners registered right now on the bus of <paramref name="eventType"/>; 0 for a bus never used.</summary>
    public static int ListenerCountOf(Type eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        Func<int>? count = null;
        lock (Gate)
        {
            foreach (Entry entry in Buses)
            {
                if (entry.EventType == eventType)
                {
                    count = entry.ListenerCount;
                    break;
                }
            }
        }
        return count is null ? 0 : count();
    }

    internal static void Register(Type eventType, Func<int> listenerCount)
    {
        lock (Gate)
        {
            Buses.Add(new Entry(eventType, listenerCount));
        }
    }

    private readonly record struct Entry(Type EventType, Func<int> ListenerCount);
}
