/*
 * Checks the transform hierarchy and the rotation maths beneath it, along with component queries
 * and child lists. The tests build small trees of game objects in a fresh world, change local or
 * world values and compare the derived ones within a small tolerance. They fix the conventions
 * other code depends on: angles in degrees, +Z as forward, +X as right, and a positive turn about
 * +Y that carries forward towards right. No frame is stepped, so changes must be visible as soon
 * as a setter returns.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave rounding errors in single components. A NaN in
    /// either vector fails too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + " but was " + actual);

    [Fact]
    public void ATurnAboutUpMapsForwardTowardsRight()
    {
        var go = new GameObject("t");
        go.Transform.LocalRotation = EngineMath.AngleAxis(30f, Vector3.UnitY);
        // At 30 degrees forward is about (0.5, 0, 0.866): X takes the sine and Z the cosine.
        Near(new Vector3(MathF.Sin(30 * EngineMath.Deg2Rad), 0, MathF.Cos(30 * EngineMath.Deg2Rad)), go.Transform.Forward);
        go.Transform.LocalRotation = EngineMath.AngleAxis(90f, Vector3.UnitY);
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
    }

    [Fact]
    public void WorldValuesComposeThroughTheHierarchyAndSurviveReparenting()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = EngineMath.AngleAxis(90f, Vector3.UnitY);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        // Passing false keeps the child's local values, so it takes on the parent's position, turn
        // and scale.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local +Z of the parent is world +X, scaled by 2.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // TransformPoint takes a point in the parent's space, which is what the child's
        // LocalPosition is, so the two conversions must undo each other.
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Passing true keeps the world values: without a parent the local scale has to become 2 to
        // preserve the size that came from the parent.
        child.Transform.SetParent(null, true);
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Going back under the parent divides its transform out again: world (3, 2, 3) less (1, 2,
        // 3) is (2, 0, 0), which turns back to (0, 0, 2) and halves to (0, 0, 1).
        child.Transform.SetParent(parent.Transform, true);
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);

        parent.Transform.Position = Vector3.Zero; // moving the parent moves the cached child
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// Covers single axes, mixed angles, and values beyond 180 degrees, which may come back from
    /// ToEuler as other numbers for the same turn.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 45, 0 }, { 0, 0, 60 }, { 10, 20, 30 }, { 350, 190, 5 }, { 80, 300, 120 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesRoundTripAndApplyZThenXThenY(float x, float y, float z)
    {
        Quaternion q = EngineMath.Euler(x, y, z);
        // A quaternion product applies its right-hand factor first, so this order turns about Z,
        // then X, then Y.
        Quaternion byAxes = EngineMath.AngleAxis(y, Vector3.UnitY) * EngineMath.AngleAxis(x, Vector3.UnitX) * EngineMath.AngleAxis(z, Vector3.UnitZ);
        Assert.True(EngineMath.Angle(q, byAxes) < 0.01f);
        // Compares rotations and not the three angles, since different triples can describe one
        // rotation: 350 degrees about an axis equals -10.
        Quaternion again = EngineMath.Euler(EngineMath.ToEuler(q));
        Assert.True(EngineMath.Angle(q, again) < 0.01f, "round trip of " + new Vector3(x, y, z) + " gave " + EngineMath.ToEuler(q));
    }

    [Fact]
    public void LookAtRotateAroundAndSiblingOrder()
    {
        var go = new GameObject("eye");
        go.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, go.Transform.Forward);
        go.Transform.Position = new Vector3(1, 0, 0);
        // A quarter turn about +Y carries +X to -Z, so the point (1, 0, 0) ends at (0, 0, -1).
        go.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0, 0, -1), go.Transform.Position);

        var parent = new GameObject("p");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        // The children were attached as a, b; this moves b to index 0, while the lookup by name
        // still finds a.
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, parent.Transform.GetChild(0));
        Assert.Same(a.Transform, parent.Transform.Find("a"));
        // "a" is already a child of this parent, so the call would close a loop in the hierarchy
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void ComponentQueriesHonourIncludeInactive()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var camera = child.AddComponent<Camera>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(camera, root.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Camera>());
        Assert.Single(EngineObject.FindObjectsOfType<Camera>(includeInactive: true));
        // The search starts at the inactive child itself. Its own Transform is skipped because
        // inactive objects are excluded, so the active root's is returned.
        Assert.Same(root.Transform, child.GetComponentInParent<Transform>(includeInactive: false));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    [Fact]
    public void RoomMadeForChildrenKeepsTheChildrenAndTheirOrder()
    {
        var root = new GameObject("root").Transform;
        var first = new GameObject("first").Transform;
        first.SetParent(root);
        // Capacity is only room: neither a large request nor a later one for 0 may drop or reorder
        // the child that is already there.
        root.EnsureChildCapacity(100);
        root.EnsureChildCapacity(0);
        var second = new GameObject("second").Transform;
        second.SetParent(root);

        Assert.Equal(2, root.ChildCount);
        Assert.Same(first, root.GetChild(0));
        Assert.Same(second, root.GetChild(1));
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => root.EnsureChildCapacity(-1)).ParamName);
    }

    [Fact]
    public void RoomMadeOnATransformWithoutChildrenHoldsTheChildrenAddedLater()
    {
        var pivot = new GameObject("pivot").Transform;
        var pieces = new Transform[64];
        // The pieces are created before the measurement, as making game objects allocates memory
        // of its own.
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = new GameObject("piece").Transform;
        }
        // Re-parenting once elsewhere first, so that the adds below measure the pivot's list alone.
        var other = new GameObject("other").Transform;
        pieces[0].SetParent(other, true);
        pieces[0].SetParent(null, true);
        // Reserves room for exactly the 64 pieces, so the child list need not grow while they are
        // added.
        pivot.EnsureChildCapacity(pieces.Length);

        // The counter covers this thread only. Nothing but the SetParent calls may run between the
        // two readings, as any allocation there would fail the test; the foreach over an array
        // adds none.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Transform piece in pieces)
        {
            piece.SetParent(pivot, true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(pieces.Length, pivot.ChildCount);
        Assert.Equal(0, new GameObject("childless").Transform.ChildCount);
    }
}
