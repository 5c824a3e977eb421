using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The live floating numbers of a run, in a pool of plain entries that grows to the peak once; advanced in
/// game time after the update phase and listed in the draw list as world texts.</summary>
public sealed class FloatingNumbers
{
    /// <summary>An area perk at its top stage hits every object in a wide disc at once, each showing its number: 64
    /// were passed in the largest town and both the pool and the draw list's texts doubled in play (9 KB). About
    /// 16 KB here and 20 KB in the draw list.</summary>
    private const int InitialCapacity = 512;

    private Entry[] _entries = new Entry[InitialCapacity];
    private int _count;

    public int Count => _count;

    /// <summary>Numbers held without growing; the draw list keeps as much room for their texts.</summary>
    internal int Capacity => _entries.Length;

    public void Spawn(FloatingNumber style, Vector3 position, float number)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (!(style.lifetime > 0f))
        {
            throw new InvalidOperationException("FloatingNumber '" + style.Name + "': lifetime is " + style.lifetime + "; it must be positive.");
        }
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }
        _entries[_count++] = new Entry
        {
            Style = style,
            Start = position,
            Text = style.FormatNumber(number),
        };
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < _count;)
        {
            ref Entry entry = ref _entries[i];
            entry.Age += dt;
            if (entry.Age >= entry.Style.lifetime)
            {
                _entries[i] = _entries[--_count];
                _entries[_count] = default;
                continue;
            }
            i++;
        }
    }

    internal void AppendDrawItems(DrawList list)
    {
        for (int i = 0; i < _count; i++)
        {
            ref Entry entry = ref _entries[i];
            FloatingNumber style = entry.Style;
            float t = entry.Age / style.lifetime;
            // Eases out: quick at first, settling at the top.
            float rise = 1f - (1f - t) * (1f - t);
            float fadeStart = 1f - EngineMath.Clamp01(style.fadeFraction);
            float alpha = t <= fadeStart ? 1f : 1f - (t - fadeStart) / (1f - fadeStart);
            Vector4 color = style.color;
            color.W *= alpha;
            list.AddWorldText(new WorldTextItem(entry.Start + Vector3.UnitY * (style.riseDistance * rise), entry.Text, style.fontSize, color));
        }
    }

    private struct Entry
    {
        public FloatingNumber Style;
        public Vector3 Start;
        public string Text;
        public float Age;
    }
}
