using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Physics;

/// <summary>A tornado's capsule trigger (radius 2.5, 12 high) against the 0.2-unit pieces in its bounds, as the
/// trigger query tests them each step: the exact segment-box distance for every piece (the former test) against the
/// test that settles most pieces by their centre's distance to the axis.</summary>
[MemoryDiagnoser]
public class CapsuleBoxOverlapBench
{
    private const int Pieces = 10_000;
    private const float Radius = 2.5f;

    private readonly WorldShape[] _pieces = new WorldShape[Pieces];
    private readonly Vector3 _start = new(0f, 0f, 0f);
    private readonly Vector3 _end = new(0f, 12f, 0f);

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20261);
        for (int i = 0; i < Pieces; i++)
        {
            // Uniform in the capsule's bounding box, as the grid hands the pieces over.
            var centre = new Vector3(Next(random, -Radius, Radius), Next(random, -Radius, 12f + Radius), Next(random, -Radius, Radius));
            _pieces[i] = new WorldShape { Kind = ColliderShapeKind.Box, Center = centre, Rotation = Quaternion.Identity, HalfExtents = new Vector3(0.1f) };
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pieces)]
    public int ExactDistance()
    {
        int inside = 0;
        for (int i = 0; i < Pieces; i++)
        {
            if (ShapeOverlap.SegmentBoxDistanceSquared(_start, _end, _pieces[i]) <= Radius * Radius)
            {
                inside++;
            }
        }
        return inside;
    }

    [Benchmark(OperationsPerInvoke = Pieces)]
    public int CentreShortcuts()
    {
        int inside = 0;
        for (int i = 0; i < Pieces; i++)
        {
            if (ShapeOverlap.CapsuleOverlapsBox(_start, _end, Radius, _pieces[i]))
            {
                inside++;
            }
        }
        return inside;
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
