/*
 * Checks animated moves between snapshots, through the TwoWayTweener component, the
 * SnapshotTweenBuilder and the single-part tween extensions. Time passes only when a test steps
 * its TestWorld, so each test opens one, requests a tween, steps past the duration and then
 * compares the pose. The Tweener helper gives each component the poses Home and Away and a
 * separate config for each direction. Configs are shared by reference while snapshots are copied
 * values, and several tests pin down that difference.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Snapshotting;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Presentation;

public class SnapshotTweenTests
{
    private const float Step = 0.1f;

    private static readonly Snapshot Home = new(Vector3.Zero, Quaternion.Identity, Vector3.One);
    /// <summary>
    /// Differs from Home in position, rotation and scale, so a part that fails to animate makes the
    /// final comparison fail.
    /// </summary>
    private static readonly Snapshot Away = new(new Vector3(10, 0, 0), EngineMath.AngleAxis(90f, Vector3.UnitY), new Vector3(3));

    /// <summary>
    /// Must be called inside an open TestWorld. The two directions get separate config objects, so
    /// a test can change one without touching the other.
    /// </summary>
    private static TwoWayTweener Tweener(float duration = 1f)
    {
        var obj = new GameObject("Door");
        TwoWayTweener tweener = obj.AddComponent<TwoWayTweener>();
        tweener.FirstSnapshot = Home;
        tweener.SecondSnapshot = Away;
        tweener.ToFirstTweenConfig = new SnapshotTweenConfig().SetDuration(duration);
        tweener.ToSecondTweenConfig = new SnapshotTweenConfig().SetDuration(duration);
        return tweener;
    }

    private static Snapshot PoseOf(TwoWayTweener tweener) => tweener.Transform.TakeSnapshot(Space.Self);

    [Fact]
    public void A_fresh_tweener_keeps_its_pose_and_goes_to_the_second_pose_first()
    {
        using var world = new TestWorld();
        TwoWayTweener tweener = Tweener();
        // This pose matches neither end, so any movement during the idle frames would be noticed.
        tweener.Transform.LocalPosition = new Vector3(0, 5, 0);
        world.StepFrames(3, Step);
        Assert.Equal(new Vector3(0, 5, 0), tweener.Transform.LocalPosition);

        // Starts as null so that a callback that never runs is told apart from one that sees
        // false; Assert.False rejects null as well as true.
        bool? flagWhenCalledBack = null;
        tweener.TweenToNext(callback: () => flagWhenCalledBack = tweener.IsCurrentlyTweening);
        // The state changes when the request is made and names the destination, not the pose
        // already reached.
        Assert.Equal(TwoWayTweener.State.Second, tweener.CurrentState);
        Assert.True(tweener.IsCurrentlyTweening);
        world.StepSeconds(1.2f, Step);

        Assert.True(PoseOf(tweener) == Away);
        Assert.False(tweener.IsCurrentlyTweening);
        // The tweening flag must already be cleared when the callback runs, so a callback can
        // query it and find the tweener idle.
        Assert.False(flagWhenCalledBack);
        // The finished tween stays in ActiveTween, so a null check there does not tell whether
        // something is moving; IsCurrentlyTweening does.
        Assert.NotNull(tweener.ActiveTween);
    }

    /// <summary>
    /// Rows hold completeActiveTween and the X where the way back begins. Reversing at X = 5 starts
    /// from 5 when the running tween is dropped, and from 10 when it is first completed.
    /// </summary>
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 10f)]
    public void Reversing_mid_way_starts_back_from_where_the_object_is_or_from_the_old_end(bool completeActiveTween, float startX)
    {
        using var world = new TestWorld();
        TwoWayTweener tweener = Tweener();
        int firstCallbacks = 0;
        int secondCallbacks = 0;
        tweener.TweenToSecond(callback: () => firstCallbacks++);
        // The small slack keeps accumulated float error in the 0.1 second steps from costing one
        // extra step, which would carry the object past the middle.
        world.StepUntil(() => tweener.Transform.LocalPosition.X >= 5f - 1e-3f, deltaSeconds: Step);
        Assert.Equal(5f, tweener.Transform.LocalPosition.X, 3);

        tweener.TweenToNext(completeActiveTween, () => secondCallbacks++);
        Assert.Equal(TwoWayTweener.State.First, tweener.CurrentState);
        Assert.Equal(startX, tweener.Transform.LocalPosition.X, 3);
        world.Step(Step);
        // One step must move the object off its start without reaching the end, which rules out an
        // instant jump home.
        Assert.InRange(tweener.Transform.LocalPosition.X, 0.01f, startX - 0.01f);

        world.StepSeconds(1.2f, Step);
        Assert.True(PoseOf(tweener) == Home);
        // The interrupted request never reports back, not even in the row where it is completed
        // early. Only the callback of the request that replaced it runs.
        Assert.Equal(0, firstCallbacks);
        Assert.Equal(1, secondCallbacks);
        Assert.False(tweener.IsCurrentlyTweening);
    }

    [Fact]
    public void A_copied_tweener_keeps_its_poses_and_gets_configs_of_its_own()
    {
        using var world = new TestWorld();
        TwoWayTweener original = Tweener(duration: 0.4f);
        TwoWayTweener copy = EngineObject.Instantiate(original.GameObject).GetComponent<TwoWayTweener>()!;
        Assert.True(copy.SecondSnapshot == Away);
        Assert.Equal(0.4f, copy.ToSecondTweenConfig.Duration);
        // Equal settings in distinct objects: a later change to the original's config must not
        // alter the copy.
        Assert.NotSame(original.ToSecondTweenConfig, copy.ToSecondTweenConfig);
        Assert.False(copy.IsCurrentlyTweening);
    }

    [Fact]
    public void Two_quick_requests_end_at_the_first_pose()
    {
        using var world = new TestWorld();
        TwoWayTweener tweener = Tweener();
        // No time passes between the two calls. The first sets the state to Second, and the next
        // one picks the opposite of that state, not of the pose, so the object ends at First.
        tweener.TweenToNext();
        tweener.TweenToNext();
        Assert.Equal(TwoWayTweener.State.First, tweener.CurrentState);
        world.StepSeconds(1.5f, Step);
        Assert.True(PoseOf(tweener) == Home);
    }

    [Fact]
    public void With_every_part_off_a_request_finishes_on_the_next_update()
    {
        using var world = new TestWorld();
        TwoWayTweener tweener = Tweener();
        // With nothing to animate, the request must still finish: the callback runs once on the
        // next step and the pose stays as created, which equals Home.
        tweener.ToSecondTweenConfig.SetAllTweensEnabled(false);
        int callbacks = 0;
        tweener.TweenToSecond(callback: () => callbacks++);
        world.Step(Step);
        Assert.False(tweener.IsCurrentlyTweening);
        Assert.Equal(1, callbacks);
        Assert.True(PoseOf(tweener) == Home);
    }

    [Fact]
    public void Tweeners_sharing_a_config_both_see_a_later_duration()
    {
        using var world = new TestWorld();
        TwoWayTweener a = Tweener();
        TwoWayTweener b = Tweener();
        var shared = new SnapshotTweenConfig();
        a.ToSecondTweenConfig = shared;
        b.ToSecondTweenConfig = shared;
        // Build is not called, so nothing starts to move. The call serves only to write 0.3 into
        // the shared config through a builder.
        a.Transform.TweenOrient(Home, shared).SetDuration(0.3f);

        a.TweenToSecond();
        b.TweenToSecond();
        // 0.4 seconds covers the shared duration of 0.3 but not the default of 1, so both tweeners
        // finish only if each reads the changed config.
        world.StepSeconds(0.4f, Step);
        Assert.False(a.IsCurrentlyTweening);
        Assert.False(b.IsCurrentlyTweening);
        Assert.True(PoseOf(b) == Away);
    }

    [Fact]
    public void Builder_setters_share_the_config_and_change_the_builder_only_for_its_own_fields()
    {
        using var world = new TestWorld();
        Transform door = new GameObject("Door").Transform;
        SnapshotTweenBuilder builder = door.TweenOrient(Away, 2f);
        // These setters write into the config object, so the earlier builder value shows the new
        // spaces and eases too.
        SnapshotTweenBuilder copy = builder.SetAllSpace(Space.World).SetAllEase(Ease.OutQuad);
        Assert.Same(builder.Config, copy.Config);
        Assert.Equal(2f, builder.Config.Duration);
        Assert.Equal(Space.World, builder.Config.PositionSpace);
        Assert.Equal(Space.World, builder.Config.RotationSpace);
        Assert.Equal(Ease.OutQuad, builder.Config.LocalScaleEase);

        // Snapshot and config are fields of the builder itself. Setting them affects the returned
        // value, and the earlier copy keeps Away and its old config.
        SnapshotTweenBuilder retargeted = builder.SetSnapshot(Home).SetConfig(new SnapshotTweenConfig());
        Assert.True(retargeted.Snapshot == Home);
        Assert.NotSame(copy.Config, retargeted.Config);
        Assert.True(copy.Snapshot == Away);
        Assert.Equal(1f, door.TweenOrient(Away).Config.Duration);
    }

    [Fact]
    public void Built_group_animates_each_part_in_its_space_with_scale_always_local()
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // With the parent at X 100 and scale 2, a world target of 10 means a local X of -45.
        // Treating the target as local would end at world X 100 + 2 * 10 = 120, so the space
        // mix-up is easy to see.
        TweenSequence group = child.Transform.TweenOrient(Away, 0.5f).SetPositionSpace(Space.World).SetRotationSpace(Space.Self).Build();
        Assert.Same(child.Transform, group.Handle.Target);
        world.StepSeconds(0.7f, Step);

        Assert.True(Vector3.Distance(Away.Position, child.Transform.Position) < 1e-3f);
        Assert.True(new Snapshot(Vector3.Zero, child.Transform.LocalRotation, Vector3.Zero) == Away.WithPosition(Vector3.Zero).WithScale(Vector3.Zero));
        // The target 3 is reached in local scale although the parent doubles it in the world.
        Assert.Equal(new Vector3(3), child.Transform.LocalScale);
        Assert.False(group.IsActive);
    }

    [Fact]
    public void Snapping_rounds_positions_while_tweening()
    {
        using var world = new TestWorld();
        Transform box = new GameObject("Box").Transform;
        box.TweenOrient(Away, 1f).SetPositionSnapping(true).Build();
        // Twelve steps of 0.07 make 0.84 seconds, less than the duration of 1, so each check sees
        // a tween still under way.
        for (int i = 0; i < 12; i++)
        {
            world.Step(0.07f);
            Assert.Equal(MathF.Round(box.LocalPosition.X), box.LocalPosition.X);
        }
    }

    [Fact]
    public void Bad_spaces_are_rejected_before_any_tween_starts()
    {
        using var world = new TestWorld();
        Transform box = new GameObject("Box").Transform;
        // Counted beforehand because the position space is valid and only the rotation space is
        // bad: Build must not leave a position tween running when it throws.
        int before = Tween.ActiveCount;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenOrient(Away).SetRotationSpace((Space)5).Build());
        Assert.Equal("space", error.ParamName);
        Assert.Equal(before, Tween.ActiveCount);
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenOrientPosition(Away, (Space)5, 1f)).ParamName);
        Assert.Equal("space", Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenOrientRotation(Away, (Space)5, 1f)).ParamName);
        // A default builder has been given no config, and Build must refuse it with an exception
        // of its own kind.
        Assert.Throws<InvalidOperationException>(() => default(SnapshotTweenBuilder).Build());
    }

    [Fact]
    public void Single_tweens_reach_the_snapshot_parts()
    {
        using var world = new TestWorld();
        Transform box = new GameObject("Box").Transform;
        box.TweenMove(Away, 0.3f);
        box.TweenLocalRotate(Away, 0.3f);
        box.TweenOrientScale(Away, 0.3f);
        world.StepSeconds(0.5f, Step);
        // The box has no parent, so its world pose equals its local one and a single comparison
        // covers all three tweens.
        Assert.True(box.TakeSnapshot(Space.World) == Away);
    }
}
