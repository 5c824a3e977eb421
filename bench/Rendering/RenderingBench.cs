using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Rendering;

/// <summary>Draw-list building for a town's worth of plain renderers, particle updates and meshing one voxel object.</summary>
[MemoryDiagnoser]
public class RenderingBench
{
    private TestWorld _world = null!;
    private Camera _camera = null!;
    private RenderWorld _render = null!;
    private ParticleEffect _particles = null!;
    private BatchPiece[] _pieces = null!;
    private Transform[] _moving = null!;
    private Vector3[] _movingHome = null!;
    private int _moveFrame;
    private readonly VoxelMesher _mesher = new();
    private readonly VoxelMesh _mesh = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 30f, -40f);
        cameraObject.Transform.Rotation = EngineMath.Euler(35f, 0f, 0f);
        _camera = cameraObject.AddComponent<Camera>();

        var meshes = new Mesh[8];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = Mesh.CreateCube(0.2f + i * 0.05f);
        }
        var materials = new Material[5];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material("M" + i, new Vector4(i / 5f, 0.5f, 0.5f, 1f));
        }
        // 30,000 renderers across 40 mesh/material pairs spread over a 120 x 120 town: part of it is off screen.
        // Every 15th one (2,000, scattered through memory like a game's loose and orbiting pieces) can be moved.
        _moving = new Transform[2000];
        _movingHome = new Vector3[2000];
        for (int i = 0; i < 30_000; i++)
        {
            var piece = new GameObject("Piece");
            piece.Transform.Position = new Vector3((i % 173) * 0.7f - 60f, (i / 173 % 7) * 0.3f, (i / 1211) * 4.8f - 60f);
            piece.AddComponent<MeshFilter>().SharedMesh = meshes[i % 8];
            piece.AddComponent<MeshRenderer>().SharedMaterial = materials[i / 8 % 5];
            if (i % 15 == 0)
            {
                _moving[i / 15] = piece.Transform;
                _movingHome[i / 15] = piece.Transform.Position;
            }
        }

        var effectObject = new GameObject("Dust");
        _particles = effectObject.AddComponent<ParticleEffect>();
        _particles.maxParticles = 2000;
        _particles.looping = true;
        _particles.emissionRate = 0f;
        _particles.lifetimeMin = _particles.lifetimeMax = 1e6f;
        _particles.gravity = 0.1f;
        _particles.Stop(clear: true);
        _particles.Play();
        _particles.Emit(2000);

        // A 10 x 10 x 10 object of 1,000 pieces in four colours, as a house's pieces would be.
        var pieces = new List<BatchPiece>();
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                for (int z = 0; z < 10; z++)
                {
                    uint color = (uint)(0xFF000000 | (uint)((x / 3 + y / 4) % 4 * 60));
                    pieces.Add(new BatchPiece(new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * 0.2f, new Vector3(0.2f), color));
                }
            }
        }
        _pieces = pieces.ToArray();
        _render = RenderWorld.Current;
        _world.Step();
        _render.BuildDrawList(_camera);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int BuildDrawList30000Renderers() => _render.BuildDrawList(_camera).InstanceCount;

    /// <summary>A game frame: 2,000 of the 30,000 pieces move (and rotate), then the draw list is built.</summary>
    [Benchmark]
    public int BuildDrawList30000Renderers2000Moving()
    {
        Move2000Pieces();
        return _render.BuildDrawList(_camera).InstanceCount;
    }

    /// <summary>The moves alone, to tell their cost from the draw list's in the case above.</summary>
    [Benchmark]
    public int Move2000Pieces()
    {
        _moveFrame++;
        float lift = (_moveFrame & 1) * 0.25f;
        Quaternion spin = EngineMath.Euler(0f, (_moveFrame & 7) * 45f, 0f);
        for (int i = 0; i < _moving.Length; i++)
        {
            _moving[i].SetPositionAndRotation(_movingHome[i] + new Vector3(0f, lift, 0f), spin);
        }
        return _moveFrame;
    }

    [Benchmark]
    public int Update2000Particles()
    {
        _render.Particles.Advance();
        return _particles.ParticleCount;
    }

    [Benchmark]
    public int Mesh1000PieceObject()
    {
        _mesher.Build(_pieces, 0f, _mesh);
        return _mesh.QuadCount;
    }
}
