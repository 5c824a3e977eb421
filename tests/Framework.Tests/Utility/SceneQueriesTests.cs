/*
 * Tests queries that pick the fittest, closest or farthest element of a sequence, and queries that
 * turn objects, components or ray hits into a component. It also tests a comparer based on
 * reference identity. Ties go to the later element, and the Select component queries keep a null
 * for an element without a match while the First ones skip it. Tests with scene objects build them
 * in a TestWorld, and the ray test also synchronises physics before casting.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Utility;

public class SceneQueriesTests
{
    private sealed class Marker : Behaviour;

    /// <summary>
    /// The predicate says whether the leader stays. "b" replaces "aa" and survives "cc", but 1 &lt;
    /// 1 is false against "d", so the later tie wins. Four calls for four strings show that the
    /// leader's criterion is stored, not computed again at each comparison.
    /// </summary>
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

    /// <summary>
    /// Two points lie at distance 1 and two at distance 2, so each query meets a tie and must
    /// return the later of the pair.
    /// </summary>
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
        // Its local position is zero but its world position is x = 100. A query that read local
        // positions would get both assertions wrong.
        var nearByLocal = new GameObject("Near by local position");
        nearByLocal.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(5, 0, 0);

        Assert.Same(near, new[] { near, nearByLocal }.SelectClosest(Vector3.Zero));
        Assert.Same(nearByLocal.Transform, new[] { near.Transform, nearByLocal.Transform }.SelectFarthest(Vector3.Zero));
    }

    /// <summary>
    /// Plain comes first on purpose: it yields null in the Select results, and the First queries
    /// have to pass over it to reach the marker.
    /// </summary>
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

    [Fact]
    public void Ray_hits_stand_for_the_rigid_bodys_object_when_there_is_one()
    {
        using var world = new TestWorld();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0, 5);
        // A kinematic body is not moved by gravity, so the car stays in the ray's path during the
        // step below.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        Marker carMarker = car.AddComponent<Marker>();
        var door = new GameObject("Door");
        door.Transform.SetParent(car.Transform, worldPositionStays: false);
        door.AddComponent<BoxCollider>();
        // The door has a marker of its own as a decoy: the ray strikes the door's collider, but
        // the hit must resolve to the car, which owns the rigid body.
        door.AddComponent<Marker>();

        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(10, 0, 5);
        wall.AddComponent<BoxCollider>();
        Marker wallMarker = wall.AddComponent<Marker>();
        var plainBox = new GameObject("Plain box");
        plainBox.Transform.Position = new Vector3(20, 0, 5);
        plainBox.AddComponent<BoxCollider>();
        world.Step();
        // Brings the physics scene in line with the positions set above, so the rays meet the
        // colliders where the transforms are.
        Physics.SyncTransforms();

        var hits = new List<RaycastHit>();
        // The box without a marker is hit first, so the results start with null and FirstComponent
        // has to move on to the car. It also lets Take(1) below stand for a sequence with no
        // match.
        foreach (float x in new[] { 20f, 0f, 10f })
        {
            Assert.True(Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out RaycastHit hit));
            hits.Add(hit);
        }

        Assert.Equal(new Marker?[] { null, carMarker, wallMarker }, hits.SelectComponent<Marker>());
        Assert.Same(carMarker, hits.FirstComponent<Marker>());
        Assert.Null(hits.Take(1).FirstComponentOrDefault<Marker>());
        Assert.Throws<InvalidOperationException>(() => hits.Take(1).FirstComponent<Marker>());
    }

    /// <summary>
    /// Records compare by value, so two tokens with the same number are equal, and only an identity
    /// comparer tells them apart.
    /// </summary>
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
        // The hash must come from the reference as well: the record's own hash is computed from
        // its value and would be the same for a and b.
        Assert.Equal(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a), comparer.GetHashCode(a));
        Assert.Single(new HashSet<Token>(new[] { a, a }, comparer));
        Assert.Equal(2, new HashSet<Token>(new[] { a, b }, comparer).Count);
    }
}
