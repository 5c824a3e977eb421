namespace Dunmarrow.Engine;

/// <summary>A curve through keys, evaluated as a cubic Hermite spline between neighbouring keys, using the left
/// key's out-tangent and the right key's in-tangent. Before the first key and after the last the curve holds the
/// end key's value. Used as a custom easing (time 0..1 to progress) and for other authored value-over-time data.</summary>
[Serializable]
public sealed class AnimationCurve
{
    // A setting, so copies of objects that hold a curve get the keys too; always sorted by time.
    [Setting]
    private Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve()
    {
    }

    /// <summary>A curve through the given keys; they are sorted by time (keys with equal times keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Keys = keys;
    }

    /// <summary>A copy of the keys in time order. Setting it validates and sorts a copy of the given array.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(Keys));
            var copy = (Keyframe[])value.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                Validate(copy[i], "Keys[" + i + "]");
            }
            SortStable(copy);
            keys = copy;
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        Validate(key, nameof(key));
        int index = keys.Length;
        while (index > 0 && keys[index - 1].Time > key.Time)
        {
            index--;
        }
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, grown, 0, index);
        grown[index] = key;
        Array.Copy(keys, index, grown, index + 1, keys.Length - index);
        keys = grown;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The curve has " + keys.Length + " keys.");
        }
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, shrunk, 0, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = keys;
        int count = k.Length;
        if (count == 0)
        {
            return 0f;
        }
        if (count == 1 || time <= k[0].Time)
        {
            return k[0].Value;
        }
        if (time >= k[count - 1].Time)
        {
            return k[count - 1].Value;
        }
        // Binary search for the last key at or before the time.
        int low = 0;
        int high = count - 1;
        while (high - low > 1)
        {
            int middle = (low + high) >> 1;
            if (k[middle].Time <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }
        return Hermite(k[low], k[high], time);
    }

    private static float Hermite(in Keyframe left, in Keyframe right, float time)
    {
        float span = right.Time - left.Time;
        if (span <= 0f || float.IsInfinity(left.OutTangent) || float.IsInfinity(right.InTangent))
        {
            return left.Value;
        }
        float s = (time - left.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.Value + h10 * span * left.OutTangent + h01 * right.Value + h11 * span * right.InTangent;
    }

    private static void Validate(in Keyframe key, string name)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            throw new ArgumentException("Keyframe " + name + " " + key + " needs a finite time and value.", name);
        }
        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
        {
            throw new ArgumentException("Keyframe " + name + " " + key + " has a tangent that is not a number.", name);
        }
    }

    private static void SortStable(Keyframe[] k)
    {
        for (int i = 1; i < k.Length; i++)
        {
            Keyframe key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].Time > key.Time)
            {
                k[j + 1] = k[j];
                j--;
            }
            k[j + 1] = key;
        }
    }
}
