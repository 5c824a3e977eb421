/*
 * Checks how a tween sequence lays tweens, callbacks and intervals on one timeline, and what
 * pausing, killing or changing it does. A test opens a TestWorld, builds a sequence whose setters
 * write the float fields and whose callbacks write the log, then steps the world by known frame
 * lengths and compares both with values worked out by hand. The log proves order, the fields prove
 * progress. xUnit creates a new instance of the class for each test case, so the fields start at
 * zero and the log starts empty.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Tween;

public sealed class SequenceTests
{
    /// <summary>
    /// Four frames make one second, and multiples of a quarter are exact in binary, so most sums
    /// here can be compared without a tolerance.
    /// </summary>
    private const float Frame = 0.25f;

    private float _a;
    private float _b;
    private float _c;
    private readonly List<string> _log = new();

    /// <summary>
    /// Join starts c together with b, so the second part lasts max(0.5, 1) and the whole 1 + 1 = 2
    /// seconds. At 1.5 seconds b has ended while c is half way, which shows that the longer joined
    /// tween keeps the sequence alive.
    /// </summary>
    [Fact]
    public void AppendedTweensRunOneAfterAnotherAndJoinedOnesAlongside()
    {
        using var world = new TestWorld();
        TweenSequence sequence = Engine.Tween.Sequence()
            .Append(Engine.Tween.To(() => _a, v => _a = v, 1f, 1f))
            .AppendCallback(() => _log.Add("after a at " + _a + "," + _b))
            .Append(Engine.Tween.To(() => _b, v => _b = v, 1f, 0.5f))
            .Join(Engine.Tween.To(() => _c, v => _c = v, 1f, 1f))
            .OnComplete(() => _log.Add("done"));
        Assert.Equal(2f, sequence.Duration);

        world.StepFrames(2, Frame);
        Assert.Equal((0.5f, 0f, 0f), (_a, _b, _c));
        // The callback sits exactly at one second. Its text records a = 1 and b = 0, so it ran
        // after a's last write and before b moved.
        world.StepFrames(2, Frame);
        Assert.Equal(new[] { "after a at 1,0" }, _log);
        world.StepFrames(2, Frame);
        Assert.Equal((1f, 1f, 0.5f), (_a, _b, _c));
        Assert.True(sequence.IsActive);
        world.StepFrames(2, Frame);
        Assert.Equal(1f, _c);
        Assert.Equal(new[] { "after a at 1,0", "done" }, _log);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// Both tweens are created while _a is 0. The second reads its start when it begins, at 4, so a
    /// quarter second later it is half way down at 2. A start read at creation would make it run
    /// from 0 to 0.
    /// </summary>
    [Fact]
    public void ChainedMovesOfOneValueTakeTheirStartWhenTheyBegin()
    {
        using var world = new TestWorld();
        Engine.Tween.Sequence()
            .Append(Engine.Tween.To(() => _a, v => _a = v, 4f, 0.5f))
            .Append(Engine.Tween.To(() => _a, v => _a = v, 0f, 0.5f));

        world.StepFrames(3, Frame);
        Assert.Equal(2f, _a, 5);
        world.Step(Frame);
        Assert.Equal(0f, _a);
    }

    [Fact]
    public void ALongFrameRunsEverythingItPassesInTimelineOrder()
    {
        using var world = new TestWorld();
        // Raises the cap on a frame's delta time, so that the two-second step below arrives whole.
        Time.MaximumDeltaTime = 10f;
        Engine.Tween.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("0.5"))
            .Insert(0f, Engine.Tween.To(() => _a, v => _a = v, 1f, 1f).OnComplete(() => _log.Add("a done")))
            .InsertCallback(0f, () => _log.Add("0"))
            .InsertCallback(1.5f, () => _log.Add("1.5"))
            .Append(Engine.Tween.To(() => _b, v => _b = v, 1f, 2f));

        world.Step(2f);
        // Entries run by start time, and equal times keep the order they were added in. The tween
        // at 0 is carried through its full second as soon as it is reached, so "a done" comes
        // before the callbacks at 0 and 0.5.
        Assert.Equal(new[] { "a done", "0", "0.5", "1.5" }, _log);
        // The callback inserted at 1.5 moved the end of the sequence there, so b begins at 1.5 and
        // has used 0.5 of its 2 seconds.
        Assert.Equal(0.25f, _b, 5);
    }

    [Fact]
    public void AnEmptySequenceFinishesAtItsFirstUpdateAndRunsItsCallbacks()
    {
        using var world = new TestWorld();
        TweenSequence sequence = Engine.Tween.Sequence()
            .AppendCallback(() => _log.Add("step"))
            .OnComplete(() => _log.Add("done"));

        // Zero length does not mean finished at creation: the callbacks wait for the first step.
        Assert.True(sequence.IsActive);
        world.Step(Frame);
        Assert.Equal(new[] { "step", "done" }, _log);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// Completing moves a and b to their end values and runs the sequence's own OnComplete, but
    /// neither "between" nor the inner tween's "b". The "a" entry is there in both cases because
    /// that callback, at time 0, ran during the frames before the kill.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0f, new[] { "a" })]
    [InlineData(true, 1f, 1f, new[] { "a", "complete" })]
    public void KillingASequenceSkipsTheCallbacksPlacedInIt(bool complete, float expectedA, float expectedB, string[] expectedLog)
    {
        using var world = new TestWorld();
        TweenHandle inner = Engine.Tween.To(() => _b, v => _b = v, 1f, 1f).OnComplete(() => _log.Add("b"));
        TweenSequence sequence = Engine.Tween.Sequence()
            .AppendCallback(() => _log.Add("a"))
            .Append(Engine.Tween.To(() => _a, v => _a = v, 1f, 1f))
            .AppendCallback(() => _log.Add("between"))
            .Append(inner)
            .OnComplete(() => _log.Add("complete"));
        world.StepFrames(2, Frame);

        sequence.Kill(complete);
        Assert.Equal((expectedA, expectedB), (_a, _b));
        Assert.Equal(expectedLog, _log);
        Assert.False(sequence.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void ACallbackMayKillItsOwnSequenceAndStartAnother()
    {
        // A two-way animation: a new request kills the running group from inside that group's last step.
        using var world = new TestWorld();
        // Declared before the lambdas that capture them; first holds the real handle by the time
        // its last callback runs.
        TweenSequence second = default;
        TweenSequence first = default;
        first = Engine.Tween.Sequence()
            .Append(Engine.Tween.To(() => _a, v => _a = v, 1f, 0.5f))
            .AppendCallback(() =>
            {
                _log.Add("first done");
                second = Engine.Tween.Sequence().Append(Engine.Tween.To(() => _a, v => _a = v, 0f, 0.5f));
            })
            .AppendCallback(() => _log.Add("still runs"))
            .AppendCallback(() => first.Kill());

        world.StepFrames(2, Frame);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        // The kill stands last in the list, so the callback before it still runs and the new
        // sequence is left untouched.
        Assert.Equal(new[] { "first done", "still runs" }, _log);
        world.StepFrames(2, Frame);
        Assert.Equal(0f, _a);
    }

    [Fact]
    public void NestedTweensAreControlledThroughTheirSequence()
    {
        using var world = new TestWorld();
        TweenHandle inner = Engine.Tween.To(() => _a, v => _a = v, 1f, 1f);
        TweenSequence sequence = Engine.Tween.Sequence().Append(inner);

        Assert.True(inner.IsInSequence);
        // A nested tween is not counted beside its sequence.
        Assert.Equal(1, Engine.Tween.ActiveCount);
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => Engine.Tween.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));

        sequence.Pause();
        Assert.False(inner.IsPlaying);
        sequence.Play();
        Assert.True(inner.IsPlaying);

        // One step starts the sequence, after which its timeline can no longer be extended. An
        // endlessly looping tween is refused too, since nothing placed after it could have a start
        // time.
        world.Step(Frame);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => Engine.Tween.Sequence()
            .Append(Engine.Tween.To(() => _b, v => _b = v, 1f, 1f).SetLoops(-1)));

        TweenHandle running = Engine.Tween.To(() => _b, v => _b = v, 1f, 1f);
        world.Step(Frame);
        var late = Assert.Throws<InvalidOperationException>(() => Engine.Tween.Sequence().Append(running));
        Assert.Contains("already started", late.Message);
    }

    [Fact]
    public void SequencesNestAndDelayAsAWhole()
    {
        using var world = new TestWorld();
        TweenSequence inner = Engine.Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(Engine.Tween.To(() => _a, v => _a = v, 1f, 0.5f));
        Engine.Tween.Sequence().SetDelay(0.5f).Append(inner).AppendCallback(() => _log.Add("end"));

        // The outer delay of 0.5 plus the inner interval of 0.25 put a's start at 0.75. One frame
        // later a is half way, and at 1.25 the inner sequence ends and "end" runs.
        world.StepFrames(3, Frame);
        Assert.Equal(0f, _a);
        world.Step(Frame);
        Assert.Equal(0.5f, _a, 5);
        world.Step(Frame);
        Assert.Equal(new[] { "end" }, _log);
    }

    [Fact]
    public void DelayedCallRunsOnGameTime()
    {
        using var world = new TestWorld();
        Engine.Tween.DelayedCall(0.5f, () => _log.Add("called"));
        world.Step(Frame);
        // A quarter second is already counted. Four frames at scale zero add nothing, so one more
        // normal frame reaches 0.5.
        Time.TimeScale = 0f;
        world.StepFrames(4, Frame);
        Assert.Empty(_log);
        Time.TimeScale = 1f;
        world.Step(Frame);
        Assert.Equal(new[] { "called" }, _log);
    }
}
