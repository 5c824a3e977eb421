using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Rendering;

/// <summary>A town's shed pieces coming into view: 4,096 pieces that left their object's static batch (room for them
/// made as the level loaded) enter the camera's view an eighth at a time, the draw list built after each eighth. Each
/// iteration starts from a fresh world, so the figure is the first-use growth of the draw list's arrays, which the
/// stress run saw in play.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class ShedPiecesDrawBench
{
    private const int Pieces = 4096;
    private const int Steps = 8;
    private TestWorld? _world;
    private Camera _camera = null!;
    private Transform[] _pieces = null!;

    [IterationSetup]
    public void Setup()
    {
        _world?.Dispose();
        _world = new TestWorld();
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 30f, -40f);
        cameraObject.Transform.Rotation = EngineMath.Euler(35f, 0f, 0f);
        _camera = cameraObject.AddComponent<Camera>();
        Mesh mesh = Mesh.CreateCube(0.2f);
        var material = new Material("Voxel", Vector4.One);
        var house = new GameObject("House");
        house.AddComponent<StaticBatchRoot>();
        var parent = new GameObject("Pieces");
        parent.Transform.SetParent(house.Transform);
        _pieces = new Transform[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            var piece = new GameObject("Piece");
            piece.Transform.SetParent(parent.Transform);
            piece.Transform.LocalPosition = new Vector3(i % 64 * 0.2f, i / 64 % 8 * 0.2f, i / 512 * 0.2f);
            piece.AddComponent<MeshFilter>().SharedMesh = mesh;
            piece.AddComponent<MeshRenderer>().SharedMaterial = material;
            _pieces[i] = piece.Transform;
        }
        _world.Step();
        RenderWorld.Current.ReserveRenderers(Pieces);
        // Shed: out of the batch, behind the camera for now.
        for (int i = 0; i < Pieces; i++)
        {
            _pieces[i].SetParent(null);
            _pieces[i].Position = new Vector3(i % 64 * 0.2f, 0.1f, -500f);
        }
        RenderWorld.Current.BuildDrawList(_camera);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark]
    public int ShedPiecesComeIntoView()
    {
        int instances = 0;
        for (int step = 0; step < Steps; step++)
        {
            for (int i = step * (Pieces / Steps); i < (step + 1) * (Pieces / Steps); i++)
            {
                _pieces[i].Position = new Vector3(i % 64 * 0.2f - 6f, 0.1f, i / 64 * 0.2f);
            }
            instances = RenderWorld.Current.BuildDrawList(_camera).InstanceCount;
        }
        return instances;
    }
}
