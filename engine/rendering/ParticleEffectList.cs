namespace Dunmarrow.Engine;

/// <summary>The active particle effects of a run; advanced once per frame after the update phase. Effects that leave
/// during the pass (a stop callback deactivating its object) are nulled and compacted after it.</summary>
internal sealed class ParticleEffectList
{
    private ParticleEffect?[] _effects = new ParticleEffect?[32];
    private int _count;
    private bool _advancing;
    private bool _holes;

    public int Count => _count;

    /// <summary>Particles every effect made so far can hold at once, pooled ones included: the most a frame's draw
    /// list can show. Effects are made while a level loads, so the list is sized then, not when a burst comes.</summary>
    public int StoreCapacity { get; private set; }

    public void StoreResized(int oldLength, int newLength) => StoreCapacity += newLength - oldLength;

    public void Add(ParticleEffect effect)
    {
        if (_count == _effects.Length)
        {
            Array.Resize(ref _effects, _effects.Length * 2);
        }
        effect._listSlot = _count;
        _effects[_count++] = effect;
    }

    public void Remove(ParticleEffect effect)
    {
        int slot = effect._listSlot;
        if (slot < 0)
        {
            return;
        }
        effect._listSlot = -1;
        if (_advancing)
        {
            _effects[slot] = null;
            _holes = true;
            return;
        }
        int last = --_count;
        if (slot < last)
        {
            ParticleEffect moved = _effects[last]!;
            _effects[slot] = moved;
            moved._listSlot = slot;
        }
        _effects[last] = null;
    }

    public void Advance()
    {
        _advancing = true;
        try
        {
            int count = _count;
            for (int i = 0; i < count; i++)
            {
                _effects[i]?.Advance();
            }
        }
        finally
        {
            _advancing = false;
        }
        if (_holes)
        {
            Compact();
        }
    }

    public void AppendDrawItems(DrawList list)
    {
        for (int i = 0; i < _count; i++)
        {
            _effects[i]?.AppendDrawItems(list);
        }
    }

    private void Compact()
    {
        _holes = false;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            ParticleEffect? effect = _effects[read];
            if (effect is null)
            {
                continue;
            }
            effect._listSlot = write;
            _effects[write++] = effect;
        }
        Array.Clear(_effects, write, _count - write);
        _count = write;
    }
}
