/*
 * Tests a list that keeps itself sorted by a comparer given at construction. Of fills it through
 * Add, so sorted placement is exercised in every test that uses it with several items. The tests
 * cover insertion, the binary search result and the lookups built on its ambiguous zero, then the
 * operations that work by position and do not sort.
 */
using Dunmarrow.Game;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Utility;

public class OrderedConstructedListTests
{
    private static OrderedConstructedList<int> Of(params int[] items)
    {
        var list = new OrderedConstructedList<int>(Comparer<int>.Default);
        foreach (int item in items)
        {
            list.Add(item);
        }
        return list;
    }

    [Fact]
    public void Adds_and_inserts_keep_the_list_sorted()
    {
        OrderedConstructedList<int> list = Of(5, 1, 3);
        Assert.Equal(new[] { 1, 3, 5 }, list);
        // The requested index is ignored: 9 goes to the end, where the order puts it.
        list.Insert(0, 9);
        Assert.Equal(new[] { 1, 3, 5, 9 }, list);
        list.Add(0);
        list.Add(4);
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 9 }, list);
    }

    /// <summary>
    /// BinarySearch returns 0 both for a hit on the first element and for an item smaller than it.
    /// Searching 0 in 1, 3, 5 gives 0, so only a comparison with the element found there can show
    /// that it is absent.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    [InlineData(0, -1)]
    [InlineData(2, -1)]
    [InlineData(6, -1)]
    public void IndexOf_tells_an_insertion_point_of_zero_from_a_hit_at_zero(int item, int expected)
    {
        OrderedConstructedList<int> list = Of(5, 1, 3);
        Assert.Equal(expected, list.IndexOf(item));
        Assert.Equal(expected >= 0, list.Contains(item));
    }

    [Fact]
    public void Remove_of_an_absent_item_changes_nothing()
    {
        OrderedConstructedList<int> list = Of(5, 1, 3);
        Assert.False(list.Remove(0));
        Assert.False(list.Remove(4));
        Assert.Equal(new[] { 1, 3, 5 }, list);
        Assert.True(list.Remove(1));
        Assert.Equal(new[] { 3, 5 }, list);
    }

    [Fact]
    public void An_empty_list_reports_every_item_absent()
    {
        OrderedConstructedList<int> list = Of();
        // Zero is the insertion point here and there is no element to compare with, so the lookups
        // must check the count before reading index 0.
        Assert.Equal(0, list.BinarySearch(7));
        Assert.Equal(-1, list.IndexOf(7));
        bool contains = list.Contains(7);
        Assert.False(contains);
        Assert.False(list.Remove(7));
    }

    /// <summary>
    /// A miss returns the insertion point with its sign flipped, not the bitwise complement that
    /// List&lt;T&gt;.BinarySearch uses: 25 belongs at 2 and gives -2. A miss at the front gives 0,
    /// since zero has no negative.
    /// </summary>
    [Fact]
    public void BinarySearch_returns_the_hit_or_the_negated_insertion_point()
    {
        OrderedConstructedList<int> list = Of(10, 20, 30, 40);
        Assert.Equal(2, list.BinarySearch(30));
        Assert.Equal(-2, list.BinarySearch(25));
        Assert.Equal(-4, list.BinarySearch(99));
        Assert.Equal(0, list.BinarySearch(5));
    }

    /// <summary>
    /// The comparer looks at Key alone, so entries with different labels tie and the label reveals
    /// where each one landed.
    /// </summary>
    private sealed record Entry(int Key, string Label);

    [Fact]
    public void Equal_items_go_before_the_equal_element_the_search_probed_first()
    {
        var list = new OrderedConstructedList<Entry>(Comparer<Entry>.Create(static (a, b) => a.Key.CompareTo(b.Key)));
        list.Add(new Entry(1, "a"));
        list.Add(new Entry(1, "b"));
        list.Add(new Entry(1, "c"));
        // [a] -> b before a -> [b, a]; c probes index 0 (b) first -> [c, b, a].
        Assert.Equal(new[] { "c", "b", "a" }, list.Select(e => e.Label));
    }

    [Fact]
    public void Plain_list_operations_act_on_the_elements_directly()
    {
        OrderedConstructedList<int> list = Of(1, 2, 3);
        // Assigning by index does not re-sort, so the list is now out of order and the searches
        // can no longer be relied on; the rest of the test works by position.
        list[0] = 7;
        Assert.Equal(new[] { 7, 2, 3 }, list);
        list.RemoveAt(1);
        var copy = new int[3];
        list.CopyTo(copy, 1);
        Assert.Equal(new[] { 0, 7, 3 }, copy);
        Assert.False(list.IsReadOnly);
        list.Clear();
        Assert.Empty(list);
    }
}
