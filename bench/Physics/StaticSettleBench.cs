using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>The first two seconds after a level's statics are built: 6,000 0.2-unit pieces of six objects, static
/// colliders without rigidbodies as the voxel objects have them. Jitter puts idle bodies to sleep after a second, so
/// this covers the step where the whole town goes to sleep, which the steady-state step benchmark never sees.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10)]
public class StaticSettleBench
{
    private const int ObjectCount = 6;
    private const int PiecesPerObject = 1000;
    private const float PieceSize = 0.2f;
    private const float Step = 1f / 60f;

    private TestWorld _world = null!;

    [IterationSetup]
    public void Setup()
    {
        _world = new TestWorld();
        for (int o = 0; o < ObjectCount; o++)
        {
            var root = new GameObject("object " + o);
            root.Transform.Position = new Vector3(o * 5f, 0f, 0f);
            for (int i = 0; i < PiecesPerObject; i++)
            {
                var piece = new GameObject("piece");
                piece.Transform.SetParent(root.Transform, false);
                piece.Transform.LocalPosition = new Vector3(i % 10, i / 10 % 10, i / 100) * PieceSize;
                piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            }
        }
        // The first fixed step (in the second frame) builds the bodies; what follows is the settling measured here.
        _world.StepFrames(2, Step);
    }

    [Benchmark]
    public void FirstTwoSeconds() => _world.StepFrames(120, Step);

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();
}
