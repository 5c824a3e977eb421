/*
 * Checks the tween methods that act on a Transform: moving, rotating, scaling, shaking and killing
 * by transform. A test creates objects in a TestWorld, starts tweens on their transforms, steps
 * the world and reads the transform back. The shake tests also watch what is left behind, since a
 * shake has to give back the position it disturbs, even when other code moves the same transform
 * meanwhile.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Tween;

public sealed class TransformTweenTests
{
    private const float Frame = 0.25f;

    /// <summary>
    /// Four tweens run together, two of them on mover, so position and scale have to progress
    /// independently. At half time the move is at (2, 0, -2), the scale has gone from 1 to 2, and
    /// the turn is at 45 of 90 degrees.
    /// </summary>
    [Fact]
    public void MoveRotateAndScaleReachTheirEndValues()
    {
        using var world = new TestWorld();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);

        var mover = new GameObject("mover").Transform;
        mover.TweenMove(new Vector3(4f, 0f, -4f), 1f);
        child.TweenLocalMove(new Vector3(0f, 2f, 0f), 1f);
        parent.TweenRotate(new Vector3(0f, 90f, 0f), 1f);
        mover.TweenScale(3f, 1f);

        world.StepFrames(2, Frame);
        Assert.Equal(new Vector3(2f, 0f, -2f), mover.Position);
        Assert.Equal(new Vector3(2f), mover.LocalScale);
        Assert.Equal(45f, EngineMath.Angle(Quaternion.Identity, parent.Rotation), 3);
        world.StepFrames(2, Frame);
        // Compared in local space, because the parent's offset and rotation also shape the child's
        // world position.
        Assert.Equal(new Vector3(0f, 2f, 0f), child.LocalPosition);
        Assert.Equal(90f, EngineMath.Angle(Quaternion.Identity, parent.Rotation), 3);
        Assert.Equal(0, Engine.Tween.ActiveCount);
    }

    /// <summary>
    /// After 0.13 of one second the unrounded x would be 1.3; snapping writes 1.
    /// </summary>
    [Fact]
    public void SnappingRoundsEveryStep()
    {
        using var world = new TestWorld();
        var mover = new GameObject("mover").Transform;
        mover.TweenMove(new Vector3(10f, 0f, 0f), 1f, snapping: true);
        world.Step(0.13f);
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Position);
    }

    [Fact]
    public void KillTweensStopsOnlyThatTransformsTweens()
    {
        using var world = new TestWorld();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.TweenMove(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        b.TweenMove(Vector3.One, 1f);

        // The returned number counts the tweens killed. They had not been stepped yet, so a keeps
        // its initial position and scale, while b moves on by a quarter.
        Assert.Equal(2, a.KillTweens());
        world.Step(Frame);
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(new Vector3(0.25f), b.Position);
    }

    [Fact]
    public void ATweenOnADestroyedObjectStopsQuietly()
    {
        using var world = new TestWorld();
        var go = new GameObject("doomed");
        int completions = 0;
        TweenHandle move = go.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => completions++);
        TweenHandle shake = go.Transform.TweenShakePosition(1f);
        world.Step(Frame);

        EngineObject.Destroy(go);
        // Eight frames cover two seconds, longer than either tween, so a late completion or a
        // logged error would show up.
        world.StepFrames(8, Frame);
        Assert.False(move.IsActive || shake.IsActive);
        Assert.Equal(0, completions);
        Assert.Empty(world.Logs.Entries);
    }

    [Fact]
    public void AShakeMovesAroundItsOriginWithinItsStrengthAndReturnsToIt()
    {
        using var world = new TestWorld();
        var camera = new GameObject("camera").Transform;
        var origin = new Vector3(3f, 10f, -8f);
        camera.Position = origin;
        TweenHandle shake = camera.TweenShakePosition(0.3f, 1.5f, 10, 90f, true);

        float largest = 0f;
        // 17 frames of 1/60 second are about 0.283, just short of the 0.3 duration, so each sample
        // is taken while the shake is running. The three frames after the loop carry it past the
        // end.
        for (int i = 0; i < 17; i++)
        {
            world.Step(1f / 60f);
            Vector3 offset = camera.Position - origin;
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(offset.X), MathF.Max(MathF.Abs(offset.Y), MathF.Abs(offset.Z))));
        }
        // The lower bound proves that the camera really moved. The upper one is the strength on a
        // single axis, with a little room for float rounding.
        Assert.InRange(largest, 0.1f, 1.5f + 1e-4f);
        world.StepFrames(3, 1f / 60f);
        Assert.False(shake.IsActive);
        Assert.Equal(origin, camera.Position);
    }

    /// <summary>
    /// The shake ends after about ten of the twenty frames, while the behaviour adds one unit in
    /// each. Ending at x = 20 means the shake took back its own offset; writing a remembered origin
    /// back would have wiped out the units added meanwhile.
    /// </summary>
    [Fact]
    public void AShakeAddsToOtherMotionOfTheTransform()
    {
        using var world = new TestWorld();
        var follower = new GameObject("camera").AddComponent<MovesRightEveryFrame>();
        Transform camera = follower.Transform;
        camera.TweenShakePosition(0.5f, 2f);

        world.StepFrames(20, Frame / 5f);
        Assert.Equal(20f, camera.Position.X, 3);
        Assert.Equal(0f, camera.Position.Y, 3);
        Assert.Equal(0f, camera.Position.Z, 3);
    }

    [Fact]
    public void ShakeArgumentsAreChecked()
    {
        using var world = new TestWorld();
        var t = new GameObject("t").Transform;
        Assert.Equal("vibrato", Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenShakePosition(1f, 1f, 0)).ParamName);
        Assert.Equal("randomness", Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenShakePosition(1f, 1f, 10, 200f)).ParamName);
        // A shake has no distance to divide by a speed, so a speed-based duration is refused.
        Assert.Throws<InvalidOperationException>(() => t.TweenShakePosition(1f).SetSpeedBased());
        // The null transform gets as far as the argument check because TweenMove is called as an
        // extension method.
        Assert.Throws<ArgumentNullException>(() => ((Transform)null!).TweenMove(Vector3.One, 1f));
    }

    /// <summary>
    /// Moves by one unit per frame, not per second, so the expected distance is simply the number
    /// of frames.
    /// </summary>
    private sealed class MovesRightEveryFrame : Behaviour
    {
        // Late, like a camera following its target after everything else moved.
        protected override void OnLateUpdate() => Transform.Position += Vector3.UnitX;
    }
}
