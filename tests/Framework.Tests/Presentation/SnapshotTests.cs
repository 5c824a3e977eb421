/*
 * Checks the Snapshot struct and the Transform extensions that take, apply and blend it. Pose
 * builds snapshots that vary along X only, turned by an arbitrary rotation and scaled evenly, so
 * expected values can be worked out by hand. Hierarchy supplies a child under a moved, turned and
 * enlarged parent, where local and world values differ. Tests that touch a Transform open a
 * TestWorld first, because the game objects are created inside it; tests on the struct alone need
 * no world.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Snapshotting;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Presentation;

public class SnapshotTests
{
    /// <summary>
    /// A turn of 90 degrees about Y, which makes Y and W both about 0.7071. The tests rely on it
    /// being far from identity, so a skipped rotation shows up.
    /// </summary>
    private static readonly Quaternion Quarter = EngineMath.AngleAxis(90f, Vector3.UnitY);

    private static Snapshot Pose(float x, Quaternion rotation, float scale) => new(new Vector3(x, 0, 0), rotation, new Vector3(scale));

    /// <summary>
    /// Rows hold t, the expected X and the expected scale for a blend from X 0, scale 1 to X 4,
    /// scale 3. At t = 0.25 that gives 0 + 4 * 0.25 = 1 and 1 + 2 * 0.25 = 1.5. The rows at -1 and
    /// 1.5 must give the same results as 0 and 1.
    /// </summary>
    public static TheoryData<float, float, float> LerpCases => new()
    {
        { -1f, 0f, 1f },
        { 0f, 0f, 1f },
        { 0.25f, 1f, 1.5f },
        { 1f, 4f, 3f },
        { 1.5f, 4f, 3f },
    };

    [Theory]
    [MemberData(nameof(LerpCases))]
    public void Lerp_clamps_t_and_interpolates_every_part(float t, float expectedX, float expectedScale)
    {
        Snapshot a = Pose(0, Quaternion.Identity, 1);
        Snapshot b = Pose(4, Quarter, 3);
        Snapshot result = Snapshot.Lerp(a, b, t);
        Assert.Equal(expectedX, result.Position.X, 5);
        Assert.Equal(expectedScale, result.Scale.Y, 5);
        // The angle has to grow evenly with the clamped t: 0.25 gives 22.5 degrees and 1.5 gives
        // 90.
        Assert.Equal(90f * Math.Clamp(t, 0f, 1f), EngineMath.Angle(Quaternion.Identity, result.Rotation), 2);
        Assert.True(a.LerpTowards(b, t) == result);
    }

    [Fact]
    public void Clamped_lerp_ends_compare_equal_to_the_ends()
    {
        Snapshot a = Pose(0.1f, Quaternion.Identity, 1);
        Snapshot b = Pose(3.7f, Quarter, 2.3f);
        // Values such as 0.1 and 3.7 have no exact float form, so a blend may miss an end by a
        // rounding error. The approximate == must absorb that.
        Assert.True(Snapshot.Lerp(a, b, 1.5f) == b);
        Assert.True(Snapshot.Lerp(a, b, -1f) == a);
    }

    /// <summary>
    /// Rows hold an offset and whether the approximate and the exact comparison accept it. Adding
    /// 1e-6 to an X of 1 survives float rounding, as neighbouring floats there lie about 1.2e-7
    /// apart, so only exact equality notices it. An offset of 1e-5 is already too much for both.
    /// </summary>
    public static TheoryData<Vector3, bool, bool> PositionOffsets => new()
    {
        { Vector3.Zero, true, true },
        { new Vector3(1e-6f, 0, 0), true, false },
        { new Vector3(0, 1e-5f, 0), false, false },
        { new Vector3(1e-3f, 0, 0), false, false },
    };

    [Theory]
    [MemberData(nameof(PositionOffsets))]
    public void Approximate_and_exact_equality_have_their_own_tolerances(Vector3 offset, bool approx, bool exact)
    {
        Snapshot a = Pose(1, Quarter, 1);
        Snapshot b = a.WithPosition(a.Position + offset);
        Assert.Equal(approx, a == b);
        Assert.Equal(!approx, a != b);
        Assert.Equal(approx, a.ApproxEquals((object)b));
        Assert.Equal(exact, a.Equals(b));
        Assert.Equal(exact, a.Equals((object)b));
        // Equal hashes are demanded only where Equals holds. Snapshots that are merely
        // approximately equal may hash differently, so == must not be relied on for dictionary
        // keys.
        Assert.True(!exact || a.GetHashCode() == b.GetHashCode());
    }

    [Fact]
    public void A_negated_rotation_is_not_approximately_equal()
    {
        Snapshot a = Pose(0, Quarter, 1);
        // Negating all four components describes the same orientation, yet == compares the
        // components and must report a difference.
        Snapshot negated = a.WithRotation(Quaternion.Negate(Quarter));
        Assert.False(a == negated);
        // After normalizing, the 1e-4 nudge leaves Y and W each about 5e-5 away from Quarter. That
        // passes, although a position offset of 1e-5 does not, so rotation has the looser
        // tolerance.
        Assert.True(a == a.WithRotation(Quaternion.Normalize(new Quaternion(Quarter.X, Quarter.Y + 1e-4f, Quarter.Z, Quarter.W))));
        Assert.False(a == a.WithScale(new Vector3(1.001f)));
        Assert.False(a.Equals("not a snapshot"));
        Assert.False(a.ApproxEquals((object)"not a snapshot"));
    }

    [Fact]
    public void Hash_combines_the_parts_as_documented()
    {
        Snapshot a = Pose(2, Quarter, 3);
        // Computed from the parts instead of written as a number, since the hash codes of the
        // numeric types can change between runs. The multiplications by 397 may overflow, hence
        // unchecked, and the order position, rotation, scale matters.
        int expected = unchecked((((a.Position.GetHashCode() * 397) ^ a.Rotation.GetHashCode()) * 397) ^ a.Scale.GetHashCode());
        Assert.Equal(expected, a.GetHashCode());
    }

    [Fact]
    public void Text_form_uses_a_point_whatever_the_culture()
    {
        // German formatting writes a decimal comma, so a ToString that picked up the current
        // culture would fail the first two checks. Commas may appear only when the culture is
        // passed in explicitly, as in the last check.
        using var culture = new CultureScope("de-DE");
        var snapshot = new Snapshot(new Vector3(1, 2, 3), Quaternion.Identity, Vector3.One);
        Assert.Equal("Snapshot[ P: (1.0, 2.0, 3.0) | R: (0.0, 0.0, 0.0, 1.0) | S: (1.0, 1.0, 1.0) ]", snapshot.ToString());
        Assert.Equal("Snapshot[ P: (1.00, 2.00, 3.00) | R: (0.00, 0.00, 0.00, 1.00) | S: (1.00, 1.00, 1.00) ]", snapshot.ToString("F2"));
        Assert.Equal(snapshot.ToString(), snapshot.ToString(""));
        Assert.Equal("Snapshot[ P: (1,0, 2,0, 3,0) | R: (0,0, 0,0, 0,0, 1,0) | S: (1,0, 1,0, 1,0) ]", snapshot.ToString(null, CultureInfo.CurrentCulture));
    }

    [Fact]
    public void Default_and_copies()
    {
        Snapshot empty = default;
        // A default struct skips every constructor, so its rotation is all zeros and not the
        // identity. Code that applies a default snapshot must not expect an unturned pose.
        Assert.Equal(new Quaternion(0, 0, 0, 0), empty.Rotation);
        Snapshot a = Pose(1, Quarter, 2);
        Snapshot copy = new(a);
        Snapshot clone = a.Clone();
        a.Position = Vector3.Zero;
        Assert.Equal(1f, copy.Position.X);
        Assert.Equal(1f, clone.Position.X);
    }

    /// <summary>
    /// Needs an open TestWorld. The child's local scale of 3 under the parent's 2 gives a world
    /// scale of 6, and its local offset of length 1 becomes a world offset of length 2 from the
    /// parent.
    /// </summary>
    private static (GameObject parent, GameObject child) Hierarchy()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quarter;
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("Child");
        // Without keeping the world position, the parent's pose is not compensated for, and the
        // local values set next are the ones the tests read back.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalScale = new Vector3(3);
        return (parent, child);
    }

    [Fact]
    public void Taking_reads_each_part_in_its_space()
    {
        using var world = new TestWorld();
        (_, GameObject child) = Hierarchy();
        Snapshot local = child.Transform.TakeSnapshot(Space.Self);
        Assert.Equal(new Vector3(0, 0, 1), local.Position);
        Assert.Equal(Quaternion.Identity, local.Rotation);
        Assert.Equal(new Vector3(3), local.Scale);

        Snapshot worldPose = child.Transform.TakeSnapshot(Space.World, getLocalScale: false);
        Assert.True(Vector3.Distance(child.Transform.Position, worldPose.Position) < 1e-5f);
        Assert.Equal(new Vector3(6), worldPose.Scale);
        // World space alone still yields the local scale of 3; the world scale of 6 must be asked
        // for with getLocalScale: false.
        Assert.Equal(new Vector3(3), child.Transform.TakeSnapshot(Space.World).Scale);

        // The three spaces apply to position, rotation and scale in that order.
        Snapshot mixed = child.Transform.TakeSnapshot(Space.World, Space.Self, Space.World);
        Assert.Equal(Quaternion.Identity, mixed.Rotation);
        Assert.Equal(new Vector3(6), mixed.Scale);
    }

    [Fact]
    public void A_world_snapshot_applied_locally_moves_the_object_and_scale_is_always_local()
    {
        using var world = new TestWorld();
        (_, GameObject child) = Hierarchy();
        Snapshot worldPose = child.Transform.TakeSnapshot(Space.World, getLocalScale: false);
        Vector3 before = child.Transform.Position;

        // With no space given, the world position is written as a local one, so the parent's turn,
        // scale and offset are applied to it a second time and the child moves away.
        child.Transform.SetFromSnapshot(worldPose);
        Assert.True(Vector3.Distance(before, child.Transform.Position) > 1f);
        // The world scale of 6 lands in LocalScale unconverted, so a round trip through a
        // world-scale snapshot enlarges the child.
        Assert.Equal(new Vector3(6), child.Transform.LocalScale);

        child.Transform.SetFromSnapshot(worldPose, Space.World);
        Assert.True(Vector3.Distance(before, child.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Set_flags_and_separate_spaces_apply_only_what_is_asked()
    {
        using var world = new TestWorld();
        (_, GameObject child) = Hierarchy();
        var target = new Snapshot(new Vector3(5, 0, 0), Quarter, new Vector3(9));
        child.Transform.SetFromSnapshot(target, setPosition: true, positionSetSpace: Space.World, setRotation: false, setLocalScale: false);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(new Vector3(3), child.Transform.LocalScale);

        child.Transform.SetRotationFromSnapshot(target, Space.World);
        // Blanking position and scale on both sides leaves rotation as the only part that can
        // differ, while keeping the tolerance of ==.
        Assert.True(target.WithPosition(Vector3.Zero).WithScale(Vector3.Zero)
            == new Snapshot(Vector3.Zero, child.Transform.Rotation, Vector3.Zero));
        child.Transform.SetLocalScaleFromSnapshot(target);
        Assert.Equal(new Vector3(9), child.Transform.LocalScale);
    }

    [Fact]
    public void Bad_spaces_are_rejected_with_the_parameter_name()
    {
        using var world = new TestWorld();
        Transform transform = new GameObject("Box").Transform;
        const Space bad = (Space)7;
        // Each call passes valid spaces ahead of the bad one, so the reported name must belong to
        // the argument that is wrong.
        Assert.Equal("positionGetSpace", Assert.Throws<ArgumentOutOfRangeException>(() => transform.TakeSnapshot(bad, Space.Self)).ParamName);
        Assert.Equal("rotationGetSpace", Assert.Throws<ArgumentOutOfRangeException>(() => transform.TakeSnapshot(Space.Self, bad)).ParamName);
        Assert.Equal("scaleGetSpace", Assert.Throws<ArgumentOutOfRangeException>(() => transform.TakeSnapshot(Space.Self, Space.Self, bad)).ParamName);
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => transform.LerpPosition(default, 0.5f, bad)).ParamName);
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => transform.SlerpRotation(default, 0.5f, bad)).ParamName);
        var setError = Assert.Throws<ArgumentOutOfRangeException>(() => transform.SetPositionFromSnapshot(default, bad));
        // The setter names no parameter, unlike the getters and blends above, so callers cannot
        // count on ParamName here.
        Assert.Null(setError.ParamName);
    }

    [Fact]
    public void Repeated_lerps_approach_the_target_exponentially()
    {
        using var world = new TestWorld();
        Transform transform = new GameObject("Box").Transform;
        var target = new Snapshot(new Vector3(8, 0, 0), Quarter, new Vector3(3));
        // Each call covers half of what remains: X goes 0, 4, 6 towards 8 and scale 1, 2, 2.5
        // towards 3. Rotation stays at 45 degrees because the second call leaves it out.
        transform.Lerp(target, 0.5f, Space.World);
        Assert.Equal(new Vector3(4, 0, 0), transform.Position);
        Assert.Equal(new Vector3(2), transform.LocalScale);
        transform.Lerp(target, 0.5f, lerpPosition: true, positionSpace: Space.World, slerpRotation: false);
        Assert.Equal(new Vector3(6, 0, 0), transform.Position);
        Assert.Equal(45f, EngineMath.Angle(Quaternion.Identity, transform.Rotation), 2);
        Assert.Equal(new Vector3(2.5f), transform.LocalScale);
        // A t of 2 is clamped to 1, so the returned position is the target itself and does not
        // overshoot.
        Assert.Equal(new Vector3(8, 0, 0), transform.LerpPosition(target, 2f, Space.Self));
    }
}
