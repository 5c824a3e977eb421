namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>List helpers used by the framework and the game.</summary>
public static class ListUtility
{
    /// <summary>The last element, or the type's default for an empty list.</summary>
    public static T? GetLast<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[list.Count - 1];
    }

    public static void RemoveLast<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("The list is empty, so there is no last element to remove. Check Count before calling RemoveLast.", nameof(list));
        }
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Removes element <paramref name="i"/> in constant time by moving the last element into its place;
    /// the order of the remaining elements is not kept.</summary>
    public static void RemoveAtFast<T>(this IList<T> list, int i)
    {
        ArgumentNullException.ThrowIfNull(list);
        if ((uint)i >= (uint)list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(i), i, "Index must lie in 0.." + (list.Count - 1) + " for a list of " + list.Count + " elements.");
        }
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Cuts the list to <paramref name="sz"/> elements, or pads it with copies of <paramref name="c"/>.</summary>
    public static void Resize<T>(this List<T> list, int sz, T c = default!)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegative(sz);
        if (list.Count > sz)
        {
            list.RemoveRange(sz, list.Count - sz);
            return;
        }
        if (sz > list.Capacity)
        {
            list.Capacity = sz;
        }
        while (list.Count < sz)
        {
            list.Add(c);
        }
    }
}
