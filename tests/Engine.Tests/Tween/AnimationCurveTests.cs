/*
 * Checks curve evaluation between, at and beyond the keys, and how a curve stores, orders and
 * shares its keys. Expected values come from the cubic Hermite form, where a segment runs from one
 * key's outgoing tangent to the next key's incoming one. Most tests need only a curve; the one
 * that instantiates a template also needs a world.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Tween;

public sealed class AnimationCurveTests
{
    [Fact]
    public void CurvePassesThroughEveryKey()
    {
        // The segments differ in length and the tangents differ on either side of a key, so a
        // mix-up between neighbouring segments is likely to show.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 2f),
            new Keyframe(0.4f, 1.5f, -1f, 3f),
            new Keyframe(1f, -2f, 0.5f, 0f),
            new Keyframe(2.5f, 4f));
        for (int i = 0; i < curve.Length; i++)
        {
            Assert.Equal(curve[i].Value, curve.Evaluate(curve[i].Time), 5);
        }
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)] // flat tangents: the smoothstep 3s^2 - 2s^3
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void FlatTangentsGiveTheHermiteSmoothstep(float time, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void TangentsScaleWithTheSegmentLength()
    {
        // A straight line written as a Hermite segment of length 2 must stay straight.
        var curve = AnimationCurve.Linear(1f, 10f, 3f, 14f);
        // The slope is 2 per unit of time, so 10 + 2 * 0.5 = 11. Without scaling the tangents by
        // the segment length this would give 10.8125, while the midpoint below would still be 12;
        // the points off the middle are the ones that test the scaling.
        Assert.Equal(11f, curve.Evaluate(1.5f), 4);
        Assert.Equal(12f, curve.Evaluate(2f), 4);
        Assert.Equal(13.5f, curve.Evaluate(2.75f), 4);
    }

    [Fact]
    public void OutsideItsKeysTheCurveHoldsTheEndValues()
    {
        var curve = AnimationCurve.Linear(0f, 2f, 1f, 5f);
        Assert.Equal(2f, curve.Evaluate(-10f));
        Assert.Equal(5f, curve.Evaluate(10f));
        // A curve without keys gives 0, and one with a single key gives that key's value at any
        // time, here before the key.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(3f, 7f)).Evaluate(0f));
    }

    [Fact]
    public void KeysAreKeptInTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        // The constructor got its keys in reverse order. AddKey returns the index at which the new
        // key landed, here 1, between times 0 and 1.
        Assert.Equal(1, curve.AddKey(0.5f, 3f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Array.ConvertAll(curve.Keys, k => k.Time));
        Assert.Equal(3f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void AnInfiniteTangentMakesAStep()
    {
        // The fourth argument is the tangent leaving the key. The value must hold at 1 right up to
        // the next key and change exactly at its time; putting infinity into the Hermite sum would
        // not give a finite value.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void KeysReturnedAreACopy()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Keyframe[] keys = curve.Keys;
        // Writes into the returned array only; the curve must still end at 1.
        keys[1].Value = 100f;
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void AnInstantiatedCopyGetsItsOwnCurveWithTheSameKeys()
    {
        using var world = new TestWorld();
        GameObject template = GameObject.CreateTemplate("template");
        var holder = template.AddComponent<CurveHolder>();
        holder.Curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(2f, 3f, 1f, 1f));

        CurveHolder copy = EngineObject.Instantiate(template).GetComponent<CurveHolder>()!;
        Assert.NotSame(holder.Curve, copy.Curve);
        Assert.Equal(holder.Curve.Keys, copy.Curve.Keys);
        // Different references alone would not rule out a shared key list, so a key is added to
        // the copy and the template must still have two.
        copy.Curve.AddKey(1f, 10f);
        Assert.Equal(2, holder.Curve.Length);
    }

    [Fact]
    public void AKeyWithoutAFiniteTimeOrValueIsRejected()
    {
        var curve = new AnimationCurve();
        // Assert.Throws wants the exact type, so a class derived from ArgumentException would fail
        // here.
        Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(float.NaN, 0f)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, float.PositiveInfinity)));
        // The rejected key must not have been stored: the curve is still empty, so even index 0 is
        // out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(0));
    }

    private sealed class CurveHolder : Behaviour
    {
        public AnimationCurve Curve = new();
    }
}
