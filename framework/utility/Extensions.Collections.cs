using System.Runtime.CompilerServices;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Collection helpers: index checks, circular stepping, random picks, ordering and trimming. Lists and
/// arrays implement both the list and the read-only list interfaces; the read-only forms take priority for them.</summary>
public static partial class Extensions
{
    public static bool ContainsIndex<T>(this ICollection<T> source, int suspiciousIndex)
    {
        ArgumentNullException.ThrowIfNull(source);
        return IsIndexIn(source.Count, suspiciousIndex);
    }

    [OverloadResolutionPriority(1)]
    public static bool ContainsIndex<T>(this IReadOnlyCollection<T> source, int suspiciousIndex)
    {
        ArgumentNullException.ThrowIfNull(source);
        return IsIndexIn(source.Count, suspiciousIndex);
    }

    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }

    /// <summary>The index wrapped into [0, count); -1 is the last index. An empty collection has no index to wrap to.</summary>
    public static int WrapIndex<T>(this ICollection<T> source, int index)
    {
        ArgumentNullException.ThrowIfNull(source);
        return ModuloNonNegative(index, source.Count);
    }

    [OverloadResolutionPriority(1)]
    public static int WrapIndex<T>(this IReadOnlyCollection<T> source, int index)
    {
        ArgumentNullException.ThrowIfNull(source);
        return ModuloNonNegative(index, source.Count);
    }

    public static int GetNextIndexCircular<T>(this IList<T> list, int currentIndex) => list.WrapIndex(currentIndex + 1);

    [OverloadResolutionPriority(1)]
    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, int currentIndex) => list.WrapIndex(currentIndex + 1);

    /// <summary>The index after the item's first position; an item not in the list counts as position -1, giving 0.</summary>
    public static int GetNextIndexCircular<T>(this IList<T> list, T currentItem)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.WrapIndex(list.IndexOf(currentItem) + 1);
    }

    /// <summary>The index after the item's first position; an item not in the list counts as position -1, giving 0.</summary>
    [OverloadResolutionPriority(1)]
    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, T currentItem, IEqualityComparer<T>? equalityComparer = null)
        => list.WrapIndex(list.IndexOf(currentItem, equalityComparer) + 1);

    public static T GetNextItemCircular<T>(this IList<T> list, int currentIndex) => list[list.GetNextIndexCircular(currentIndex)];

    [OverloadResolutionPriority(1)]
    public static T GetNextItemCircular<T>(this IReadOnlyList<T> list, int currentIndex) => list[list.GetNextIndexCircular(currentIndex)];

    public static T GetNextItemCircular<T>(this IList<T> list, T currentItem) => list[list.GetNextIndexCircular(currentItem)];

    [OverloadResolutionPriority(1)]
    public static T GetNextItemCircular<T>(this IReadOnlyList<T> list, T currentItem, IEqualityComparer<T>? equalityComparer = null)
        => list[list.GetNextIndexCircular(currentItem, equalityComparer)];

    /// <summary>The first index whose element the comparer (default: the type's own equality) finds equal, or -1.</summary>
    public static int IndexOf<T>(this IEnumerable<T> source, T item, IEqualityComparer<T>? equalityComparer = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        IEqualityComparer<T> comparer = equalityComparer ?? EqualityComparer<T>.Default;
        int index = 0;
        foreach (T element in source)
        {
            if (comparer.Equals(element, item))
            {
                return index;
            }
            index++;
        }
        return -1;
    }

    /// <summary>A uniform index from the engine's shared generator; 0 for an empty list.</summary>
    public static int GetRandomIndex<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? 0 : Rand.Range(0, list.Count);
    }

    public static T GetRandomItem<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("The list is empty, so there is no item to pick. Check Count before calling GetRandomItem.", nameof(list));
        }
        return list[list.GetRandomIndex()];
    }

    /// <summary>The elements ascending by their default ordering; equal elements keep their order.</summary>
    public static IOrderedEnumerable<T> Order<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Enumerable.Order(source);
    }

    /// <summary>True when both hold the same elements with the same multiplicities, in any order.</summary>
    public static bool HasSameElementsWith<T>(this IEnumerable<T> first, IEnumerable<T> second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        return Enumerable.SequenceEqual(Enumerable.Order(first), Enumerable.Order(second));
    }

    public static T PopLast<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("The list is empty, so there is no last element to pop. Check Count before calling PopLast.", nameof(list));
        }
        int last = list.Count - 1;
        T item = list[last];
        list.RemoveAt(last);
        return item;
    }

    public static IEnumerable<T> Repeat<T>(this T item, int count) => Enumerable.Repeat(item, count);

    /// <summary>Removes elements from the end until <paramref name="keepLength"/> remain; a shorter list is unchanged.</summary>
    public static void TrimEnd<T>(this IList<T> list, int keepLength)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegative(keepLength);
        if (list is List<T> concrete)
        {
            if (concrete.Count > keepLength)
            {
                concrete.RemoveRange(keepLength, concrete.Count - keepLength);
            }
            return;
        }
        while (list.Count > keepLength)
        {
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>The elements that are not null (a plain null test: destroyed objects pass).</summary>
    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        return WhereNotNullIterator(source);
    }

    private static IEnumerable<T> WhereNotNullIterator<T>(IEnumerable<T?> source) where T : class
    {
        foreach (T? element in source)
        {
            if (element is not null)
            {
                yield return element;
            }
        }
    }

    private static bool IsIndexIn(int count, int index) => count > 0 && index >= 0 && index < count;
}
