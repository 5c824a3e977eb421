using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>What a level boundary pays to trim Jitter's island pool after the largest town (about 49,000 pieces, each
/// a body with an island) has gone, when no pooled island grew: the scan every boundary makes.</summary>
[MemoryDiagnoser]
public class IslandPoolTrimBench
{
    private const int TownPieces = 49_000;

    private TestWorld _world = null!;
    private PhysicsSystem _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var town = new GameObject("town");
        for (int i = 0; i < TownPieces; i++)
        {
            var piece = new GameObject("piece");
            piece.Transform.SetParent(town.Transform, false);
            piece.Transform.LocalPosition = new Vector3(i % 250 * 0.25f, i / 62_500f, i / 250 * 0.25f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        }
        _world.Step(0.02f);
        EngineObject.Destroy(town);
        _world.Step(0.02f);
        _physics = EngineSystems.Get<PhysicsSystem>();
        _physics.TrimPools();
    }

    [Benchmark]
    public void Scan() => _physics.TrimPools();

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
