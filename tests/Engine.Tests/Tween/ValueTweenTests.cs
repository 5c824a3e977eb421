/*
 * Checks single value tweens: timing, delays, loops, easing, retargeting, killing, handle
 * validity, errors and allocation. A tween gets a getter, a setter, an end value and a duration,
 * and the tests usually hand it a Box that stores the value and counts the writes. After creation
 * the returned handle adjusts or queries the tween, and stepping the TestWorld advances it.
 * Expected numbers follow from start + (end - start) * progress, since tweens without a chosen
 * ease progress evenly here. Two small behaviours cover what needs a running component: a tween
 * started in the middle of a frame and a routine that waits for one.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Tween;

public sealed class ValueTweenTests
{
    // Quarter-second frames keep the arithmetic exact in binary floating point.
    private const float Frame = 0.25f;

    /// <summary>
    /// Stands in for the animated property. Counting writes lets a test tell "not written" from
    /// "written with the same value", which Value alone cannot show.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public int Writes;

        public float Get() => Value;

        public void Set(float value)
        {
            Value = value;
            Writes++;
        }
    }

    /// <summary>
    /// From 2 to 6 in one second gives 3 after a quarter and 5 after three. The last comparison has
    /// no tolerance because the final step has to write the end value itself, not a rounded
    /// interpolation.
    /// </summary>
    [Fact]
    public void ATweenMovesOnScaledTimeAndEndsExactlyOnItsEndValue()
    {
        using var world = new TestWorld();
        var box = new Box { Value = 2f };
        int completions = 0;
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 6f, 1f).OnComplete(() => completions++);

        world.Step(Frame);
        Assert.Equal(3f, box.Value, 5);
        world.StepFrames(2, Frame);
        Assert.Equal(5f, box.Value, 5);
        Assert.True(tween.IsActive);
        world.Step(Frame);
        Assert.Equal(6f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);

        // Once complete, the tween must leave the value alone, so neither the write count nor the
        // completion count may grow.
        int writes = box.Writes;
        world.StepFrames(3, Frame);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ADelayedTweenTakesItsStartValueWhenTheDelayEnds()
    {
        using var world = new TestWorld();
        var box = new Box();
        Engine.Tween.To(box.Get, box.Set, 10f, 1f).SetDelay(0.5f);

        world.Step(Frame);
        Assert.Equal(0, box.Writes);
        box.Value = 4f; // changed during the delay: the tween starts from here
        world.StepFrames(2, Frame);
        // The third frame is 0.25 past the delay, so the value is 4 + 0.25 * (10 - 4) = 5.5. A
        // start taken at creation would give 2.5.
        Assert.Equal(5.5f, box.Value, 5);
        world.StepFrames(3, Frame);
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// The fourth argument becomes a speed: 8 units at 4 per second take 2 seconds, so four frames
    /// cover half the distance.
    /// </summary>
    [Fact]
    public void SpeedBasedTakesTheDurationAsUnitsPerSecond()
    {
        using var world = new TestWorld();
        var box = new Box();
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 8f, 4f).SetSpeedBased();

        world.StepFrames(4, Frame);
        Assert.Equal(4f, box.Value, 5);
        world.StepFrames(4, Frame);
        Assert.Equal(8f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CommonSettingsTogether()
    {
        // Linear easing, half a second of delay and a speed: the settings record the game's animations use.
        using var world = new TestWorld();
        var box = new Box();
        // The distance of 1 at 2 units per second takes half a second, counted after the delay.
        Engine.Tween.To(box.Get, box.Set, 1f, 2f).SetEase(Ease.Linear).SetDelay(0.5f).SetSpeedBased();

        world.Step(Frame);
        Assert.Equal(0, box.Writes);
        world.Step(Frame);
        // This step lands exactly on the end of the delay: the tween begins there and writes its
        // start value once, with no progress yet.
        Assert.Equal((1, 0f), (box.Writes, box.Value));
        world.Step(Frame);
        Assert.Equal(0.5f, box.Value, 5);
        world.Step(Frame);
        Assert.Equal(1f, box.Value);
    }

    /// <summary>
    /// A loop takes two frames. The second sample falls on the border between the loops: Restart
    /// already shows the new loop's start, 0, while Yoyo shows the turning point, 1. The last
    /// sample is the end of the final loop, which for two Yoyo loops is the start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void LoopsRestartOrGoBackAndForth(LoopType loopType, float[] expected)
    {
        using var world = new TestWorld();
        var box = new Box();
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 0.5f).SetLoops(2, loopType);

        for (int i = 0; i < expected.Length; i++)
        {
            world.Step(Frame);
            Assert.Equal(expected[i], box.Value, 5);
        }
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Both get the first frame. During the two frames at scale zero the unscaled tween goes on to
    /// 0.75 and the scaled one stays at 0.25, then continues from there once the scale is back.
    /// </summary>
    [Fact]
    public void ScaledTweensStandStillAtTimeScaleZeroWhileUnscaledOnesRun()
    {
        using var world = new TestWorld();
        var scaled = new Box();
        var unscaled = new Box();
        Engine.Tween.To(scaled.Get, scaled.Set, 1f, 1f);
        TweenHandle realTime = Engine.Tween.To(unscaled.Get, unscaled.Set, 1f, 1f).SetUnscaledTime();

        world.Step(Frame);
        Time.TimeScale = 0f;
        world.StepFrames(2, Frame);
        Assert.Equal(0.25f, scaled.Value, 5);
        Assert.Equal(0.75f, unscaled.Value, 5);
        world.Step(Frame);
        Assert.Equal(1f, unscaled.Value);
        Assert.False(realTime.IsActive);

        Time.TimeScale = 1f;
        world.Step(Frame);
        Assert.Equal(0.5f, scaled.Value, 5);
    }

    /// <summary>
    /// The four paused frames would have finished the tween if they counted. Pausing keeps it
    /// active but not playing, and the next played frame adds just its own quarter.
    /// </summary>
    [Fact]
    public void APausedTweenKeepsItsPlaceUntilPlayedAgain()
    {
        using var world = new TestWorld();
        var box = new Box();
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f);
        world.Step(Frame);

        tween.Pause();
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        world.StepFrames(4, Frame);
        Assert.Equal(0.25f, box.Value, 5);

        tween.Play();
        Assert.True(tween.IsPlaying);
        world.Step(Frame);
        Assert.Equal(0.5f, box.Value, 5);
    }

    /// <summary>
    /// Changing the values also resets the elapsed time. From 0.5 to 3, the first frame gives 0.5 +
    /// 0.25 * 2.5 = 1.125, and a full second passes again before the tween ends.
    /// </summary>
    [Fact]
    public void RetargetingMidFlightRestartsFromTheNewStartWithTheSameDuration()
    {
        using var world = new TestWorld();
        var box = new Box();
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f);
        world.StepFrames(2, Frame);
        Assert.Equal(0.5f, box.Value, 5);

        tween.ChangeStartValue(box.Value).ChangeEndValue(3f);
        world.Step(Frame);
        Assert.Equal(1.125f, box.Value, 5);
        world.StepFrames(2, Frame);
        Assert.True(tween.IsActive);
        world.Step(Frame);
        Assert.Equal(3f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ChangingTheEndCanSnapTheStartToTheCurrentValue()
    {
        using var world = new TestWorld();
        var box = new Box();
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f);
        world.StepFrames(2, Frame);

        // Snapping makes the current 0.5 the new start, so half a second later the value is 0.5 +
        // 0.5 * (-1 - 0.5) = -0.25.
        tween.ChangeEndValue(-1f, snapStartValue: true);
        world.StepFrames(2, Frame);
        Assert.Equal(-0.25f, box.Value, 5);

        // Both ends and the duration are replaced and time starts over: one frame is half of the
        // new 0.5 seconds, giving 15.
        tween.ChangeValues(10f, 20f, newDuration: 0.5f);
        world.Step(Frame);
        Assert.Equal(15f, box.Value, 5);
    }

    /// <summary>
    /// Completing writes the end value and runs OnComplete within the call, before another frame; a
    /// plain kill does neither.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillStopsWhereItIsOrJumpsToTheEnd(bool complete, float expectedValue, int expectedCompletions)
    {
        using var world = new TestWorld();
        var box = new Box();
        int completions = 0;
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f).OnComplete(() => completions++);
        world.StepFrames(2, Frame);

        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedValue, box.Value, 5);
        Assert.Equal(expectedCompletions, completions);

        world.StepFrames(4, Frame);
        // The handle is dead by now, so asking for completion must not move the value or run the
        // callback again.
        tween.Kill(true);
        Assert.Equal(expectedValue, box.Value, 5);
        Assert.Equal(expectedCompletions, completions);
    }

    /// <summary>
    /// Kill and Pause on an ended tween's handle do nothing, so callers may clean up without
    /// checking first. Calls that change settings or values throw instead, because their effect
    /// would be lost silently. In neither case may the newer tween be touched.
    /// </summary>
    [Fact]
    public void AHandleKeptAfterTheTweenEndedDoesNotReachTheTweenThatReusedItsSlot()
    {
        using var world = new TestWorld();
        var first = new Box();
        var second = new Box();
        TweenHandle old = Engine.Tween.To(first.Get, first.Set, 1f, 0.25f);
        world.StepFrames(2, Frame);
        Assert.False(old.IsActive);

        TweenHandle current = Engine.Tween.To(second.Get, second.Set, 1f, 1f);
        old.Kill();
        old.Pause();
        Assert.True(current.IsPlaying);
        Assert.NotEqual(old, current);
        Assert.Throws<InvalidOperationException>(() => old.SetEase(Ease.InQuad));
        Assert.Throws<InvalidOperationException>(() => old.ChangeEndValue(5f));
        world.Step(Frame);
        Assert.Equal(0.25f, second.Value, 5);
    }

    [Fact]
    public void KillByTargetKillsOnlyThatTargetsTweens()
    {
        using var world = new TestWorld();
        var tagA = new object();
        var tagB = new object();
        var a = new Box();
        var b = new Box();
        TweenHandle first = Engine.Tween.To(a.Get, a.Set, 1f, 1f).SetTarget(tagA);
        // Two tweens share a target so that the count returned by Kill has to be 2. Both write the
        // same box, which must stay at 0.
        TweenHandle second = Engine.Tween.To(a.Get, a.Set, 1f, 1f).SetTarget(tagA);
        TweenHandle other = Engine.Tween.To(b.Get, b.Set, 1f, 1f).SetTarget(tagB);

        Assert.True(Engine.Tween.IsTweening(tagA));
        Assert.Equal(2, Engine.Tween.Kill(tagA));
        Assert.False(first.IsActive || second.IsActive);
        Assert.True(other.IsActive);
        Assert.False(Engine.Tween.IsTweening(tagA));
        world.Step(Frame);
        Assert.Equal(0f, a.Value);
        Assert.Equal(0.25f, b.Value, 5);
        Assert.Equal(1, Engine.Tween.ActiveCount);
    }

    /// <summary>
    /// The target is a plain tag for the tween, yet destroying it ends the tween: the value stays
    /// where the last frame left it, OnComplete does not run and nothing is logged.
    /// </summary>
    [Fact]
    public void ATweenWhoseTargetObjectWasDestroyedStopsQuietly()
    {
        using var world = new TestWorld();
        var box = new Box();
        var owner = new GameObject("owner");
        int completions = 0;
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f).SetTarget(owner).OnComplete(() => completions++);
        world.Step(Frame);

        EngineObject.DestroyImmediate(owner);
        world.StepFrames(8, Frame);
        Assert.False(tween.IsActive);
        Assert.Equal(0.25f, box.Value, 5);
        Assert.Equal(0, completions);
        Assert.Empty(world.Logs.Entries);
    }

    /// <summary>
    /// The tween begins inside the first step, and that frame's delta is not credited to it, so the
    /// value is still 0 afterwards. It then takes four full frames, and after three of them it must
    /// still be active.
    /// </summary>
    [Fact]
    public void ATweenCreatedDuringAFrameCountsTimeFromThatFrame()
    {
        using var world = new TestWorld();
        var box = new Box();
        var starter = new GameObject("starter").AddComponent<StartsTweenOnFirstUpdate>();
        starter.Box = box;

        world.Step(Frame);
        Assert.Equal(0f, box.Value);
        world.StepFrames(3, Frame);
        Assert.True(starter.Tween.IsActive);
        world.Step(Frame);
        Assert.Equal(1f, box.Value);
        Assert.False(starter.Tween.IsActive);
    }

    [Fact]
    public void WaitForCompletionResumesARoutineAfterTheTweenEnds()
    {
        using var world = new TestWorld();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var box = new Box();
        var log = new List<string>();
        host.StartRoutine(WaitForTween(box, log));

        world.StepFrames(3, Frame);
        Assert.Equal(new[] { "started" }, log);
        // Five frames give 1.25 seconds for a one-second tween, which leaves the routine a frame
        // to resume in. The logged "1" shows that the end value was written first.
        world.StepFrames(2, Frame);
        Assert.Equal(new[] { "started", "done 1" }, log);
    }

    [Fact]
    public void AFailingSetterIsReportedAndStopsTheTween()
    {
        using var world = new TestWorld();
        int calls = 0;
        TweenHandle tween = Engine.Tween.To(() => 0f, _ =>
        {
            calls++;
            throw new InvalidOperationException("setter broke");
        }, 1f, 1f);

        // The setter's exception comes out of Step. The tween is ended as well, otherwise it would
        // throw again in later frames and raise the call count.
        var error = Assert.Throws<InvalidOperationException>(() => world.Step(Frame));
        Assert.Equal("setter broke", error.Message);
        Assert.False(tween.IsActive);
        world.StepFrames(2, Frame);
        Assert.Equal(1, calls);

        // This setter refuses just the end value, so the failure happens inside Kill itself. The
        // tween must be gone even though completing it threw.
        TweenHandle completing = Engine.Tween.To(() => 0f, v =>
        {
            if (v == 1f)
            {
                throw new InvalidOperationException("end value refused");
            }
        }, 1f, 1f);
        Assert.Throws<InvalidOperationException>(() => completing.Kill(complete: true));
        Assert.False(completing.IsActive);
    }

    [Fact]
    public void VectorRotationAndColourTweensInterpolateTheirOwnWay()
    {
        using var world = new TestWorld();
        Vector2 v2 = Vector2.Zero;
        Vector4 colour = new(1f, 0f, 0f, 1f);
        Quaternion rotation = Quaternion.Identity;
        Engine.Tween.To(() => v2, v => v2 = v, new Vector2(4f, -4f), 1f);
        Engine.Tween.To(() => colour, v => colour = v, new Vector4(0f, 0f, 1f, 0f), 1f);
        Engine.Tween.To(() => rotation, v => rotation = v, EngineMath.Euler(0f, 90f, 0f), 1f);

        world.StepFrames(2, Frame);
        // Vectors are blended per component, alpha included.
        Assert.Equal(new Vector2(2f, -2f), v2);
        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 0.5f), colour);
        Assert.Equal(45f, EngineMath.Angle(Quaternion.Identity, rotation), 3);
        // Being 45 degrees from both ends of a 90-degree turn puts the rotation on the direct arc
        // between them, which the first angle alone would not prove.
        Assert.Equal(45f, EngineMath.Angle(rotation, EngineMath.Euler(0f, 90f, 0f)), 3);
    }

    /// <summary>
    /// The curve's value is used as the blend factor, so 1 at half time already gives 10. At the
    /// end the last key counts, and 0.2 gives 2 rather than the tween's end value.
    /// </summary>
    [Fact]
    public void ACustomCurveReplacesTheEase()
    {
        using var world = new TestWorld();
        var box = new Box();
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));
        Engine.Tween.To(box.Get, box.Set, 10f, 1f).SetEase(curve);

        world.StepFrames(2, Frame);
        Assert.Equal(10f, box.Value, 4);
        world.StepFrames(2, Frame);
        Assert.Equal(2f, box.Value, 4);
    }

    [Fact]
    public void BadArgumentsAreRejectedWithTheirNames()
    {
        using var world = new TestWorld();
        var box = new Box();
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Tween.To(box.Get, box.Set, 1f, -1f)).ParamName);
        // NaN has to be caught on its own terms, since a plain "less than zero" comparison is
        // false for it.
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Tween.To(box.Get, box.Set, 1f, float.NaN)).ParamName);
        Assert.Throws<ArgumentNullException>(() => Engine.Tween.To(null!, box.Set, 1f, 1f));

        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f);
        Assert.Equal("seconds", Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f)).ParamName);
        Assert.Equal("loops", Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0)).ParamName);
        // The new end value must have the type the tween was created with; here a vector meets a
        // float tween.
        Assert.Throws<InvalidOperationException>(() => tween.ChangeEndValue(Vector3.One));
        // With speed-based timing the 0 would be a speed, and the value would never arrive.
        Assert.Throws<InvalidOperationException>(() => Engine.Tween.To(box.Get, box.Set, 1f, 0f).SetSpeedBased());

        world.Step(Frame);
        var late = Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Contains("already started", late.Message);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var world = new TestWorld();
        var values = new float[200];
        for (int i = 0; i < values.Length; i++)
        {
            // A for loop shares one variable between its iterations, so without this copy the
            // lambdas would all see the final i, 200, and index past the array.
            int index = i;
            Engine.Tween.To(() => values[index], v => values[index] = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        // Frames run before measuring let first-use costs, such as compiling methods and starting
        // the tweens, fall outside the count. Endless loops keep the tweens alive throughout.
        world.StepFrames(5, Frame);
        var system = EngineSystems.Get<TweenSystem>();

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. Calling the system directly leaves the rest of the frame out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            system.OnAfterUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// As an iterator, it creates the tween when the routine first runs, not when the method is
    /// called.
    /// </summary>
    private static System.Collections.IEnumerator WaitForTween(Box box, List<string> log)
    {
        TweenHandle tween = Engine.Tween.To(box.Get, box.Set, 1f, 1f);
        log.Add("started");
        yield return tween.WaitForCompletion();
        log.Add("done " + box.Value);
    }

    private sealed class RoutineHost : Behaviour
    {
    }

    private sealed class StartsTweenOnFirstUpdate : Behaviour
    {
        public Box Box = null!;
        public TweenHandle Tween;

        protected override void OnUpdate()
        {
            // A default handle counts as inactive, so the first update starts the tween. The write
            // count keeps a finished tween from being started again.
            if (!Tween.IsActive && Box.Writes == 0)
            {
                Tween = Engine.Tween.To(Box.Get, Box.Set, 1f, 1f);
            }
        }
    }
}
