using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>The largest town joining physics: 132 objects of 370 intact 0.2-unit box pieces each (48,840 in all, each
/// under its object's piece parent), made active in the setup, then <see cref="Join"/> builds them all as the fixed
/// step after a level comes alive does, with the bodies of <see cref="Reserve"/> made in advance (one per four
/// pieces). <see cref="Reserve"/> measures that reservation and the grid cells' on their own, <see cref="ComeAlive"/>
/// the colliders enlisting as the town is made active.</summary>
[MemoryDiagnoser]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 12)]
public class TownJoinBench
{
    private const int Objects = 132;
    private const int PiecesPerObject = 370;
    private const int Pieces = Objects * PiecesPerObject;
    private const float PieceSize = 0.2f;

    private TestWorld _world = null!;

    [IterationSetup(Target = nameof(Join))]
    public void SetupJoin()
    {
        _world = new TestWorld();
        _world.StepFrames(2);
        Dunmarrow.Engine.Physics.ReserveBodies(Pieces / 4);
        Dunmarrow.Engine.Physics.ReserveGridCells(Pieces / 32);
        BuildTown(active: true);
    }

    private GameObject _town = null!;

    [IterationSetup(Target = nameof(ComeAlive))]
    public void SetupComeAlive()
    {
        _world = new TestWorld();
        _world.StepFrames(2);
        _town = BuildTown(active: false);
    }

    /// <summary>The inactive town made active: every collider enlists (queued, its transform watched).</summary>
    [Benchmark]
    public void ComeAlive() => _town.SetActive(true);

    [IterationSetup(Target = nameof(Reserve))]
    public void SetupReserve()
    {
        _world = new TestWorld();
        _world.StepFrames(2);
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Join() => Dunmarrow.Engine.Physics.SyncTransforms();

    [Benchmark]
    public void Reserve()
    {
        Dunmarrow.Engine.Physics.ReserveBodies(Pieces / 4);
        Dunmarrow.Engine.Physics.ReserveGridCells(Pieces / 32);
    }

    private static GameObject BuildTown(bool active)
    {
        // Built inactive and then activated, as a copied town comes alive: each collider is queued once.
        var town = new GameObject("town");
        town.SetActive(false);
        for (int o = 0; o < Objects; o++)
        {
            var root = new GameObject("object " + o);
            root.Transform.SetParent(town.Transform, false);
            root.Transform.LocalPosition = new Vector3(o % 12 * 6f, 0f, o / 12 * 6f);
            var parent = new GameObject("pieces");
            parent.Transform.SetParent(root.Transform, false);
            for (int i = 0; i < PiecesPerObject; i++)
            {
                var piece = new GameObject("piece") { Layer = 3 };
                piece.Transform.SetParent(parent.Transform, false);
                piece.Transform.LocalPosition = new Vector3(i % 8, i / 8 % 8, i / 64) * PieceSize + new Vector3(PieceSize / 2f);
                piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            }
        }
        town.SetActive(active);
        return town;
    }
}
