/*
 * Measures sphere overlap queries against a town that is built once and not stepped between
 * queries. Setup fixes the query centres and prints the mean hit count, so the timed loop only
 * queries and sums, reusing one result buffer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Physics;

/// <summary>1,000 OverlapSphere queries of radius 1.5 centred in the town's objects (about 330 hits each).</summary>
[MemoryDiagnoser]
public class OverlapSphereBench
{
    public const int Queries = 1000;

    private readonly Collider[] _results = new Collider[1024];
    private readonly Vector3[] _centres = new Vector3[Queries];
    private TownScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new TownScene();
        for (int i = 0; i < Queries; i++)
        {
            // ClusterCentre wraps at 60 clusters, so query 60 returns to cluster 0, with a new
            // random offset of up to 0.2 per axis.
            _centres[i] = _scene.ClusterCentre(i) + new Vector3(Rand.Range(-0.2f, 0.2f), Rand.Range(-0.2f, 0.2f), Rand.Range(-0.2f, 0.2f));
        }
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            hits += Engine.Physics.OverlapSphere(_centres[i], 1.5f, _results, 1 << 3);
        }
        Console.WriteLine(FormattableString.Invariant($"// OverlapSphere r=1.5: {hits / (double)Queries:F0} hits per query"));
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            // The mask 1 << 3 selects layer 3, which TownScene gives its pieces.
            hits += Engine.Physics.OverlapSphere(_centres[i], 1.5f, _results, 1 << 3);
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
