using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>Statics woken in play: a town of 20,000 intact 0.2-unit static pieces, 20 rays a frame meeting fresh
/// ones as they sweep the town row by row, each woken piece parked again two seconds later. With
/// <see cref="Reserve"/> the town's bodies were made in advance (one per four pieces), as a level does while it loads.
/// One operation is one frame at 60 fps.</summary>
[MemoryDiagnoser]
public class StaticWakeBench
{
    private const int Columns = 200;
    private const int Rows = 100;
    private const float PieceSize = 0.2f;
    private const int RaysPerFrame = 20;
    private const float FrameDelta = 1f / 60f;

    private TestWorld _world = null!;
    private int _next;

    [Params(false, true)]
    public bool Reserve { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var town = new GameObject("town");
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var piece = new GameObject("piece");
                piece.Transform.SetParent(town.Transform, false);
                piece.Transform.LocalPosition = PiecePosition(row * Columns + column);
                piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            }
        }
        Dunmarrow.Engine.Physics.SyncTransforms();
        if (Reserve)
        {
            Dunmarrow.Engine.Physics.ReserveBodies(Columns * Rows / 4);
        }
        _world.StepFrames(2);
    }

    [Benchmark]
    public bool Frame()
    {
        bool any = false;
        for (int r = 0; r < RaysPerFrame; r++)
        {
            Vector3 target = PiecePosition(_next);
            _next = (_next + 7) % (Columns * Rows);
            any |= Dunmarrow.Engine.Physics.Raycast(target + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 3f);
        }
        _world.Step(FrameDelta);
        return any;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private static Vector3 PiecePosition(int index)
        => new(index % Columns * PieceSize, PieceSize / 2f, index / Columns * PieceSize);
}
