using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>An object of 216 intact pieces moved as a whole while 400 bodies are in flight elsewhere, as a shaken or
/// pushed house is in the largest town. Dormant pieces (no solver body) each ask whether they entered the box a simulated
/// body has looked around in; with <see cref="Woken"/> every piece was woken by rays first and its solver body is moved.
/// One operation is one move and the physics sync before the next step.</summary>
[MemoryDiagnoser]
public class DormantMoveBench
{
    private const int Flying = 400;
    private const int Side = 6;
    private const float PieceSize = 0.2f;

    private TestWorld _world = null!;
    private Transform _house = null!;
    private int _move;

    [Params(false, true)]
    public bool Woken { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Dunmarrow.Engine.Physics.Gravity = Vector3.Zero;
        for (int i = 0; i < Flying; i++)
        {
            var piece = new GameObject("flying");
            piece.Transform.Position = new Vector3(i % 20 * 2f, 5f, i / 20 * 2f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            piece.AddComponent<Rigidbody>();
        }
        var house = new GameObject("house");
        house.Transform.Position = new Vector3(-30f, 0f, -30f);
        for (int i = 0; i < Side * Side * Side; i++)
        {
            var piece = new GameObject("piece");
            piece.Transform.SetParent(house.Transform, false);
            piece.Transform.LocalPosition = new Vector3(i % Side, i / Side % Side, i / (Side * Side)) * PieceSize;
            piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
        }
        _house = house.Transform;
        _world.StepFrames(3);
        if (Woken)
        {
            for (int i = 0; i < Side * Side; i++)
            {
                var from = new Vector3(-30f + i % Side * PieceSize, 5f, -30f + i / Side * PieceSize);
                Dunmarrow.Engine.Physics.Raycast(from, -Vector3.UnitY, 10f);
            }
        }
    }

    [Benchmark]
    public int MoveObject()
    {
        _move++;
        _house.Position = new Vector3(-30f + (_move & 1) * 0.01f, 0f, -30f);
        Dunmarrow.Engine.Physics.SyncTransforms();
        return _move;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
