/*
 * Checks that a Spline component passes through its control points, closes on itself when asked,
 * and gives a plausible length and tangent. One test lays a square of world points on a displaced
 * owner, the other a straight line whose values are easy to work out by hand.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Rendering;

public sealed class SplineTests
{
    /// <summary>
    /// Corners of a square with sides of 20, listed in order around it: three sides make 60 and all
    /// four make 80.
    /// </summary>
    private static readonly Vector3[] Corners = { new(10f, 0f, 10f), new(10f, 0f, -10f), new(-10f, 0f, -10f), new(-10f, 0f, 10f) };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PassesThroughItsControlPoints(bool closed)
    {
        using var world = new TestWorld();
        var owner = new GameObject("Border");
        // Off the origin, so mixing up world and local points would show.
        owner.Transform.Position = new Vector3(1f, 2f, 3f);
        Spline spline = owner.AddComponent<Spline>();
        spline.Closed = closed;
        foreach (Vector3 corner in Corners)
        {
            spline.AddWorldPoint(corner);
        }
        int segments = spline.SegmentCount;
        Assert.Equal(closed ? 4 : 3, segments);
        for (int i = 0; i < Corners.Length; i++)
        {
            // Each segment takes an equal share of the 0 to 1 parameter: corner 1 lies at 1/4 when
            // closed and at 1/3 when open.
            Vector3 point = spline.EvaluatePosition((float)i / segments);
            Assert.True(Vector3.Distance(Corners[i], point) < 1e-4f, "point " + i + " was " + point);
        }
        // A closed spline must end where it began.
        Assert.True(Vector3.Distance(Corners[0], spline.EvaluatePosition(closed ? 1f : 0f)) < 1e-4f);
        // The curve bows outside the straight edges but not by much: between the polygon's perimeter and twice it.
        float perimeter = closed ? 80f : 60f;
        float length = spline.GetLength();
        // The upper limits are 104 for the closed curve and 78 for the open one.
        Assert.InRange(length, perimeter, perimeter * 1.3f);
    }

    [Fact]
    public void TangentFollowsTheDirectionOfTravel()
    {
        using var world = new TestWorld();
        Spline spline = new GameObject("Line").AddComponent<Spline>();
        spline.Add(Vector3.Zero);
        spline.Add(new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), spline.EvaluatePosition(0.5f));
        Assert.Equal(10f, spline.GetLength(), 3);
        Vector3 tangent = spline.EvaluateTangent(0.5f);
        Assert.True(tangent.X > 0f && MathF.Abs(tangent.Y) < 1e-5f && MathF.Abs(tangent.Z) < 1e-5f);
        // Without points there is no position to give, so evaluating must throw.
        spline.Clear();
        Assert.Throws<InvalidOperationException>(() => spline.EvaluatePosition(0f));
    }
}
