using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Rendering;

/// <summary>Effects switched on in play: three mesh and material pairs the level never drew (40 renderers each, made
/// inactive while the level loaded, as a perk's pooled projectiles are) come on, and six pooled particle effects fire
/// 200 particles each, then the draw list is built. Each iteration starts from a fresh world with the level's renderer
/// reserve made, so the figure is what the first such frame allocates.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class EffectsSwitchedOnDrawBench
{
    private const int Pairs = 3;
    private const int RenderersPerPair = 40;
    private const int Effects = 6;
    private const int ParticlesPerEffect = 200;
    private TestWorld? _world;
    private Camera _camera = null!;
    private readonly GameObject[] _pooled = new GameObject[Pairs * RenderersPerPair];
    private readonly ParticleEffect[] _effects = new ParticleEffect[Effects];

    [IterationSetup]
    public void Setup()
    {
        _world?.Dispose();
        _world = new TestWorld();
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 10f, -20f);
        cameraObject.Transform.Rotation = EngineMath.Euler(25f, 0f, 0f);
        _camera = cameraObject.AddComponent<Camera>();
        Renderer(Mesh.CreateCube(), new Material("Ground", Vector4.One), Vector3.Zero).SetActive(true);
        for (int p = 0; p < Pairs; p++)
        {
            Mesh mesh = Mesh.CreateCone(0.3f, 1f, 8 + p);
            var material = new Material("Effect " + p, new Vector4(1f, 0.5f, 0.1f * p, 1f));
            for (int i = 0; i < RenderersPerPair; i++)
            {
                _pooled[p * RenderersPerPair + i] = Renderer(mesh, material, new Vector3(i * 0.3f - 6f, p, 0f));
            }
        }
        for (int e = 0; e < Effects; e++)
        {
            var template = GameObject.CreateTemplate("Sparks");
            ParticleEffect style = template.AddComponent<ParticleEffect>();
            style.playOnEnable = false;
            style.maxParticles = ParticlesPerEffect;
            style.lifetimeMin = style.lifetimeMax = 5f;
            GameObject effect = EngineObject.Instantiate(template);
            effect.Transform.Position = new Vector3(e - 3f, 1f, 0f);
            _effects[e] = effect.GetComponent<ParticleEffect>()!;
        }
        _world.Step();
        RenderWorld.Current.ReserveRenderers(Pairs * RenderersPerPair);
        RenderWorld.Current.BuildDrawList(_camera);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark]
    public int EffectsComeOnAndFire()
    {
        for (int i = 0; i < _pooled.Length; i++)
        {
            _pooled[i].SetActive(true);
        }
        for (int e = 0; e < _effects.Length; e++)
        {
            _effects[e].Emit(ParticlesPerEffect);
        }
        DrawList list = RenderWorld.Current.BuildDrawList(_camera);
        return list.InstanceCount + list.ParticleCount;
    }

    private static GameObject Renderer(Mesh mesh, Material material, Vector3 position)
    {
        var gameObject = new GameObject("Renderer");
        gameObject.SetActive(false);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        gameObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        return gameObject;
    }
}
