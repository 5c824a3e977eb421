/*
 * Pins the edge cases of EngineMath's angle and movement helpers and of Rand's ranges. Angles are
 * in degrees and differences lie above -180 up to and including 180. Rand keeps its state between
 * static calls, so the test that draws from it seeds it first.
 */
using System.Numerics;
using Xunit;

namespace Dunmarrow.Engine.Tests.Math;

public sealed class EngineMathTests
{
    [Theory]
    [InlineData(0f, 10f, 20f, 10f)]      // within reach: the target itself
    [InlineData(350f, 10f, 30f, 10f)]    // across the wrap: not reduced modulo 360
    [InlineData(0f, 90f, 10f, 10f)]
    [InlineData(0f, -90f, 10f, -10f)]
    [InlineData(10f, 350f, 5f, 5f)]      // shortest way is negative
    [InlineData(0f, 180f, 10f, 10f)]     // a half turn counts as positive
    [InlineData(0f, 10f, 10f, 10f)]      // exactly m away is not strictly within: moved by m
    [InlineData(5f, 5f, 0f, 5f)]
    public void MoveTowardsAngle(float current, float target, float maxDelta, float expected)
        => Assert.Equal(expected, EngineMath.MoveTowardsAngle(current, target, maxDelta), 4);

    /// <summary>
    /// The positive half turn wins a tie: -180 becomes 180, and 540 drops one full turn to 180 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(10f, 0f, -10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 540f, 180f)]
    public void DeltaAngleIsTheShortestDifference(float current, float target, float expected)
        => Assert.Equal(expected, EngineMath.DeltaAngle(current, target), 4);

    [Fact]
    public void MoveTowardsForPoints()
    {
        // The points are 5 apart (3, 4, 5 triangle): steps of 5 and 6 land exactly on the target,
        // and 2.5 goes half way.
        var p = new Vector3(0, 0, 0);
        var g = new Vector3(3, 4, 0);
        Assert.Equal(g, EngineMath.MoveTowards(p, g, 5f));
        Assert.Equal(g, EngineMath.MoveTowards(p, g, 6f));
        // With no distance left there is no direction to divide out, and the result must still be
        // the point, not NaN.
        Assert.Equal(g, EngineMath.MoveTowards(g, g, 0f));
        Vector3 partway = EngineMath.MoveTowards(p, g, 2.5f);
        Assert.Equal(new Vector3(1.5f, 2f, 0), partway);
        Assert.Equal(7f, EngineMath.MoveTowards(5f, 10f, 2f));
        Assert.Equal(10f, EngineMath.MoveTowards(5f, 10f, 20f));
    }

    /// <summary>
    /// The height of 3 must not affect the angle, which depends on x and z alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]   // straight back is +180
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]      // no horizontal part
    public void SignedAngleFromForward(float x, float z, float expected)
        => Assert.Equal(expected, EngineMath.SignedAngleFromForward(new Vector3(x, 3f, z)), 4);

    /// <summary>
    /// Atan2 gives minus pi for a negative zero over a negative number, so the sign of zero must
    /// not reach the result.
    /// </summary>
    [Fact]
    public void StraightBackWithANegativeZeroIsStillPlusOneEighty()
        => Assert.Equal(180f, EngineMath.SignedAngleFromForward(new Vector3(-0f, 0f, -1f)));

    [Fact]
    public void SignedAngleAboutAnAxisAndApproximately()
    {
        Assert.Equal(90f, EngineMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, EngineMath.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        Assert.True(EngineMath.Approximately(1f, 1f + 1e-7f));
        Assert.False(EngineMath.Approximately(1f, 1.0001f));
        // Near zero a purely relative tolerance would shrink to nothing, so a tiny absolute one
        // has to accept 1e-40.
        Assert.True(EngineMath.Approximately(0f, 1e-40f));
        Assert.False(EngineMath.Approximately(0f, 1e-30f));
    }

    [Fact]
    public void RandomRangesHonourTheirEnds()
    {
        Rand.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = Rand.Range(2, 5);
            Assert.InRange(value, 2, 4);
            seen.Add(value);
            Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
            Assert.True(Rand.InsideUnitCircle.LengthSquared() <= 1f);
        }
        // The upper end of an integer range is excluded, leaving 2, 3 and 4; an empty range gives
        // its lower end.
        Assert.Equal(3, seen.Count);
        Assert.Equal(3, Rand.Range(3, 3));

        Rand.Seed(99);
        float first = Rand.Value;
        Rand.Seed(99);
        Assert.Equal(first, Rand.Value);
    }
}
