namespace Dunmarrow.Engine;

/// <summary>The behaviours that receive one per-frame hook, in registration order. Removal clears a slot
/// (compacted before the next pass) and additions wait until the next frame, so hooks may add and remove
/// behaviours while the list is being walked.</summary>
internal sealed class BehaviourList
{
    private readonly HookMask _hook;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private readonly List<Behaviour> _incoming = new();

    public BehaviourList(HookMask hook) => _hook = hook;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (Slot(behaviour) != -1)
        {
            return;
        }
        SetSlot(behaviour, -2); // waiting in the incoming list
        _incoming.Add(behaviour);
    }

    /// <summary>Room for <paramref name="count"/> more behaviours joining, in one frame or for good.</summary>
    public void ReserveJoining(int count)
    {
        _incoming.EnsureCapacity(count);
        if (_count + count > _items.Length)
        {
            Array.Resize(ref _items, _count + count);
        }
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = Slot(behaviour);
        if (slot == -1)
        {
            return;
        }
        if (slot == -2)
        {
            _incoming.Remove(behaviour);
        }
        else
        {
            _items[slot] = null;
            _holes++;
        }
        SetSlot(behaviour, -1);
    }

    /// <summary>Compacts removed slots and appends the behaviours that joined since the last frame.</summary>
    public void Merge()
    {
        if (_holes > 0)
        {
            int write = 0;
            for (int read = 0; read < _count; read++)
            {
                Behaviour? item = _items[read];
                if (item is null)
                {
                    continue;
                }
                _items[write] = item;
                SetSlot(item, write);
                write++;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
        }
        if (_incoming.Count == 0)
        {
            return;
        }
        if (_count + _incoming.Count > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + _incoming.Count));
        }
        for (int i = 0; i < _incoming.Count; i++)
        {
            Behaviour item = _incoming[i];
            _items[_count] = item;
            SetSlot(item, _count);
            _count++;
        }
        _incoming.Clear();
    }

    /// <summary>Calls the hook on every listed behaviour; those removed during the walk are skipped.</summary>
    public void Run(EngineState state)
    {
        int count = _count;
        Behaviour?[] items = _items;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = items[i];
            if (behaviour is null)
            {
                continue;
            }
            try
            {
                switch (_hook)
                {
                    case HookMask.Update: behaviour.CallUpdate(); break;
                    case HookMask.FixedUpdate: behaviour.CallFixedUpdate(); break;
                    case HookMask.LateUpdate: behaviour.CallLateUpdate(); break;
                }
            }
            catch (Exception exception)
            {
                state.Report(exception);
            }
        }
    }

    private int Slot(Behaviour behaviour) => _hook switch
    {
        HookMask.Update => behaviour.UpdateSlot,
        HookMask.FixedUpdate => behaviour.FixedUpdateSlot,
        _ => behaviour.LateUpdateSlot,
    };

    private void SetSlot(Behaviour behaviour, int slot)
    {
        switch (_hook)
        {
            case HookMask.Update: behaviour.UpdateSlot = slot; break;
            case HookMask.FixedUpdate: behaviour.FixedUpdateSlot = slot; break;
            default: behaviour.LateUpdateSlot = slot; break;
        }
    }
}
