using System.Collections;

namespace Dunmarrow.Game;

/// <summary>A list kept ascending by a comparer fixed at construction. Adding and inserting both place the item by
/// binary search; the indexer's setter writes in place, so a caller that sets an element keeps the order itself.</summary>
public sealed class OrderedConstructedList<T> : IList<T>, IReadOnlyList<T>
{
    private readonly List<T> _list = new();
    private readonly IComparer<T> _comparer;

    public OrderedConstructedList(IComparer<T> comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        _comparer = comparer;
    }

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _list[index];
        set => _list[index] = value;
    }

    /// <summary>The index of an element equal to <paramref name="item"/>, or the insertion point negated. An insertion
    /// point of 0 is also 0, so a result of 0 alone does not say the item was found.</summary>
    public int BinarySearch(T item) => BinarySearch(0, _list.Count - 1, item);

    /// <summary>Binary search of the inclusive range [<paramref name="l"/>, <paramref name="r"/>]; see <see cref="BinarySearch(T)"/>.</summary>
    public int BinarySearch(int l, int r, T item)
    {
        while (r >= l)
        {
            int m = l + (r - l) / 2;
            int c = _comparer.Compare(_list[m], item);
            if (c == 0)
            {
                return m;
            }
            if (c < 0)
            {
                l = m + 1;
            }
            else
            {
                r = m - 1;
            }
        }
        return -l;
    }

    /// <summary>Inserts in order; an item equal to existing ones goes just before the equal element the search met first.</summary>
    public void Add(T item) => _list.Insert(Math.Abs(BinarySearch(item)), item);

    /// <summary>Same as <see cref="Add"/>: the position is the list's to choose, so <paramref name="index"/> is ignored.</summary>
    public void Insert(int index, T item) => Add(item);

    public int IndexOf(T item)
    {
        int result = BinarySearch(item);
        if (result > 0)
        {
            return result;
        }
        if (result < 0)
        {
            return -1;
        }
        return _list.Count > 0 && _comparer.Compare(_list[0], item) == 0 ? 0 : -1;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }
        _list.RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index) => _list.RemoveAt(index);

    public void Clear() => _list.Clear();

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
