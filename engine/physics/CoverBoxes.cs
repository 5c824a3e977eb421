using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Dunmarrow.Engine;

/// <summary>The woken boxes of the simulated bodies (<see cref="PhysicsBody.CoverMin"/>/<see cref="PhysicsBody.CoverMax"/>),
/// packed by the bodies' slots so that "is this box inside any of them" is one pass over a flat array. Asked for every
/// dormant static moved in a step and every woken static checked for parking, that walk over the bodies' objects was
/// about 7 us with 400 bodies in flight: a few hundred pieces of an object moved at once cost 1-2 ms before the step.
/// A slot without a valid box holds an empty one, which overlaps nothing.</summary>
internal sealed class CoverBoxes
{
    private Box[] _boxes;
    private int _count;

    public CoverBoxes(int capacity)
    {
        _boxes = new Box[Math.Max(1, capacity)];
    }

    /// <summary>Adds an empty box at the next slot; slots follow the simulated bodies' list.</summary>
    public void Add()
    {
        if (_count == _boxes.Length)
        {
            Array.Resize(ref _boxes, _boxes.Length * 2);
        }
        _boxes[_count++] = Box.Empty;
    }

    /// <summary>Room for <paramref name="capacity"/> boxes without growing, made while a level loads.</summary>
    public void EnsureCapacity(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (_boxes.Length < capacity)
        {
            Array.Resize(ref _boxes, capacity);
        }
    }

    public int Capacity => _boxes.Length;

    /// <summary>Moves the last box into <paramref name="slot"/> and drops the last slot, as the bodies' list does.</summary>
    public void RemoveSwap(int slot)
    {
        if ((uint)slot >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "No cover box at that slot; the list holds " + _count + ".");
        }
        _count--;
        _boxes[slot] = _boxes[_count];
    }

    public void Set(int slot, Vector3 min, Vector3 max)
    {
        if ((uint)slot >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "No cover box at that slot; the list holds " + _count + ".");
        }
        _boxes[slot] = new Box(Pack(min), Pack(max));
    }

    /// <summary>True if the box from <paramref name="min"/> to <paramref name="max"/> touches any cover box, edges
    /// included (NaN touches nothing).</summary>
    public bool AnyOverlaps(Vector3 min, Vector3 max)
    {
        Vector128<float> queryMin = Pack(min);
        Vector128<float> queryMax = Pack(max);
        Box[] boxes = _boxes;
        for (int i = 0; i < _count; i++)
        {
            ref Box box = ref boxes[i];
            // The fourth lanes hold 0 everywhere, so they always pass.
            Vector128<float> touching = Vector128.LessThanOrEqual(queryMin, box.Max) & Vector128.GreaterThanOrEqual(queryMax, box.Min);
            if (touching.ExtractMostSignificantBits() == 0b1111)
            {
                return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Pack(Vector3 value) => Vector128.Create(value.X, value.Y, value.Z, 0f);

    private readonly struct Box
    {
        // NaN fails every comparison, so even a query reaching to infinity misses it.
        public static readonly Box Empty = new(Vector128.Create(float.NaN), Vector128.Create(float.NaN));

        public readonly Vector128<float> Min;
        public readonly Vector128<float> Max;

        public Box(Vector128<float> min, Vector128<float> max)
        {
            Min = min;
            Max = max;
        }
    }
}
