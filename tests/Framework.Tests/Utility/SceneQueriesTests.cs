using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Utility;

public class SceneQueriesTests
{
    private sealed class Marker : Behaviour;

    [Fact]
    public void SelectFittest_computes_each_criterion_once_and_gives_ties_to_the_later_element()
    {
        int calls = 0;
        string best = new[] { "aa", "b", "cc", "d" }.SelectFittest(s => { calls++; return s.Length; }, static (leader, contender) => leader < contender);
        Assert.Equal("d", best);
        Assert.Equal(4, calls);
        var error = Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().SelectFittest(i => i, static (a, b) => a < b));
        Assert.Equal("Sequence contains no elements", error.Message);
    }

    [Fact]
    public void Closest_and_farthest_points_prefer_the_later_on_equal_distance()
    {
        var points = new[] { new Vector3(2, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(-2, 0, 0) };
        Assert.Equal(new Vector3(0, 0, 1), points.SelectClosest(Vector3.Zero));
        Assert.Equal(new Vector3(-2, 0, 0), points.SelectFarthest(Vector3.Zero));
        var error = Assert.Throws<InvalidOperationException>(() => Array.Empty<Transform>().SelectFarthest(Vector3.Zero));
        Assert.Equal("Sequence contains no elements", error.Message);
    }

    [Fact]
    public void Closest_object_is_measured_at_its_world_position()
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var nearByLocal = new GameObject("Near by local position");
        nearByLocal.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(5, 0, 0);

        Assert.Same(near, new[] { near, nearByLocal }.SelectClosest(Vector3.Zero));
        Assert.Same(nearByLocal.Transform, new[] { near.Transform, nearByLocal.Transform }.SelectFarthest(Vector3.Zero));
    }

    [Fact]
    public void Component_queries_map_each_element_to_its_objects_component()
    {
        using var world = new TestWorld();
        var plain = new GameObject("Plain");
        var marked = new GameObject("Marked");
        Marker marker = marked.AddComponent<Marker>();

        Assert.Equal(new Marker?[] { null, marker }, new[] { plain, marked }.SelectComponent<Marker>());
        Assert.Equal(new Marker?[] { null, marker }, new[] { plain.Transform, marked.Transform }.SelectComponent<Marker>());
        Assert.Same(marker, new[] { plain, marked }.FirstComponent<Marker>());
        Assert.Same(marker, new Component[] { plain.Transform, marked.Transform }.FirstComponentOrDefault<Marker>());

        Assert.Null(new[] { plain }.FirstComponentOrDefault<Marker>());
        var error = Assert.Throws<InvalidOperationException>(() => new[] { plain }.FirstComponent<Marker>());
        Assert.Equal("Sequence contains no elements", error.Message);
    }

    private sealed record Token(int Value);

    [Fact]
    public void Reference_comparer_compares_identity_not_value()
    {
        var a = new Token(1);
        var b = new Token(1);
        ReferenceEqualityComparer<Token> comparer = ReferenceEqualityComparer<Token>.Default;
        Assert.True(a.Equals(b));
        Assert.False(comparer.Equals(a, b));
        Assert.True(comparer.Equals(a, a));
        Assert.True(comparer.Equals(null, null));
        Assert.Equal(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a), comparer.GetHashCode(a));
        Assert.Single(new HashSet<Token>(new[] { a, a }, comparer));
        Assert.Equal(2, new HashSet<Token>(new[] { a, b }, comparer).Count);
    }
}
