using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>A tornado's ring of carried pieces on the move: 300 kinematic 0.2-unit pieces around a centre that
/// travels on through fresh space, so the collider grid's cells fill ahead of the ring and empty behind it. One
/// operation is one frame at 60 fps.</summary>
[MemoryDiagnoser]
public class GridChurnBench
{
    private const int PieceCount = 300;
    private const float FrameDelta = 1f / 60f;
    private const float Speed = 3f;

    private TestWorld _world = null!;
    private Transform _ring = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var ring = new GameObject("ring");
        _ring = ring.Transform;
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = new GameObject("carried piece");
            piece.Transform.SetParent(_ring, false);
            float angle = i * 2.4f;
            float radius = 1f + i % 5 * 0.3f;
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, 0.5f + i % 7 * 0.4f, MathF.Sin(angle) * radius);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            piece.AddComponent<Rigidbody>().IsKinematic = true;
        }
        // Long enough for the ring to have crossed many cells and left many behind.
        for (int i = 0; i < 1200; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _ring.Position += new Vector3(Speed * FrameDelta, 0f, 0f);
        _ring.Rotation = EngineMath.AngleAxis(Time.FrameCount * 6f % 360f, Vector3.UnitY);
        _world.Step(FrameDelta);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
