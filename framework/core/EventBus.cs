using System.Collections;
using System.Globalization;
using System.Text;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.EventBus;

/// <summary>The publish-subscribe channel of one event type. Listeners are called most recent first; a listener
/// added during an emission is first called by the next one; a listener may remove itself (or any other) while
/// it is being called.</summary>
public static class EventBus<TEvent>
{
    /// <summary>Display name of this bus, the prefix of its log lines, e.g. EventBus&lt;LevelCompletedEvent&gt;.</summary>
    public static readonly string TypeName = Extensions.GetFormattedName(typeof(EventBus<TEvent>));

    private static readonly ListenerList List = new();

    static EventBus()
    {
        StaticResets.Register(TypeName + " of " + typeof(TEvent).AssemblyQualifiedName, static () => List.Clear());
        EventBusRegistry.Register(typeof(TEvent), static () => List.Count);
    }

    /// <summary>The registered listeners in the order they were added.</summary>
    public static IReadOnlyList<EventListener<TEvent>> Listeners => List;

    /// <summary>The logging switches; read anew on every use, so a missing module fails every operation.</summary>
    public static EventBusConfigModule Config => EventBusConfigModule.Instance;

    /// <summary>Appends a listener; adding it twice makes it called twice per emission.</summary>
    public static void AddListener(EventListener<TEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Config.LogAddListener)
        {
            Log.Info(TypeName + ": Adding listener");
        }
        List.Add(listener);
    }

    /// <summary>Removes the earliest-added registration equal to <paramref name="listener"/>, if any.</summary>
    public static void RemoveListener(EventListener<TEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Config.LogRemoveListener)
        {
            Log.Info(TypeName + ": Removing listener");
        }
        List.Remove(listener);
    }

    /// <summary>Delivers the event to every listener registered when the emission starts, most recent first.
    /// Nothing is caught: a listener's exception leaves the emission at once.</summary>
    public static void Emit(object sender, TEvent e)
    {
        MaybeLogEmit(sender, e);
        List.Emit(sender, e);
    }

    /// <summary>The logging step of <see cref="Emit"/>.</summary>
    public static void MaybeLogEmit(object sender, TEvent e)
    {
        EventBusConfigModule config = Config;
        if (!config.LogEmit)
        {
            return;
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{TypeName}: Emitting to {List.Count} listeners").Append('\n');
        if (config.LogArguments)
        {
            text.Append(e.ToObjectSummaryString());
        }
        Log.Info(text.ToString());
    }

    /// <summary>The listener list. Removal during an emission leaves an empty slot instead of shifting, so the
    /// running walk neither skips nor repeats anyone; the slots are compacted when the outermost emission ends.</summary>
    private sealed class ListenerList : IReadOnlyList<EventListener<TEvent>>
    {
        private EventListener<TEvent>?[] _slots = new EventListener<TEvent>?[8];
        private int _slotCount;
        private int _liveCount;
        private int _emitDepth;

        public int Count => _liveCount;

        public EventListener<TEvent> this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_liveCount)
                {
                    throw new ArgumentOutOfRangeException(nameof(index), index, TypeName + " has " + _liveCount + " listeners.");
                }
                if (_liveCount == _slotCount)
                {
                    return _slots[index]!;
                }
                for (int i = 0; i < _slotCount; i++)
                {
                    if (_slots[i] is not null && index-- == 0)
                    {
                        return _slots[i]!;
                    }
                }
                throw new InvalidOperationException(TypeName + ": listener count and slots disagree.");
            }
        }

        public void Add(EventListener<TEvent> listener)
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }
            _slots[_slotCount++] = listener;
            _liveCount++;
        }

        public void Remove(EventListener<TEvent> listener)
        {
            for (int i = 0; i < _slotCount; i++)
            {
                EventListener<TEvent>? slot = _slots[i];
                if (slot is null || !slot.Equals(listener))
                {
                    continue;
                }
                _liveCount--;
                if (_emitDepth > 0)
                {
                    _slots[i] = null;
                }
                else
                {
                    Array.Copy(_slots, i + 1, _slots, i, _slotCount - i - 1);
                    _slots[--_slotCount] = null;
                }
                return;
            }
        }

        public void Emit(object sender, TEvent e)
        {
            int count = _slotCount;
            _emitDepth++;
            try
            {
                for (int i = count - 1; i >= 0; i--)
                {
                    _slots[i]?.Invoke(sender, e);
                }
            }
            finally
            {
                if (--_emitDepth == 0 && _liveCount != _slotCount)
                {
                    Compact();
                }
            }
        }

        public void Clear()
        {
            Array.Clear(_slots);
            _slotCount = 0;
            _liveCount = 0;
            _emitDepth = 0;
        }

        public IEnumerator<EventListener<TEvent>> GetEnumerator()
        {
            for (int i = 0; i < _slotCount; i++)
            {
                EventListener<TEvent>? slot = _slots[i];
                if (slot is not null)
                {
                    yield return slot;
                }
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private void Compact()
        {
            int kept = 0;
            for (int i = 0; i < _slotCount; i++)
            {
                if (_slots[i] is not null)
                {
                    _slots[kept++] = _slots[i];
                }
            }
            Array.Clear(_slots, kept, _slotCount - kept);
            _slotCount = kept;
        }
    }
}
