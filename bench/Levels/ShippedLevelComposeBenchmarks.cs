using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane;

namespace Dunmarrow.Bench.Levels;

/// <summary>What a shipped level costs when it comes alive: its layout's voxel objects instantiated from the cached model
/// templates (the first, smallest town and the last, largest one), then destroyed again; with or without the frame in
/// which the physics world takes their colliders in, or with the first draw list, which works out every static batch of
/// the town.</summary>
[MemoryDiagnoser]
public class ShippedLevelComposeBenchmarks
{
    private TestWorld? _world;
    private LevelComposer? _composer;
    private Camera? _camera;

    [Params("Level01", "Level15")]
    public string Level { get; set; } = "Level01";

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Log.ClearSinks();
        Resources.SetRoots(RepositoryResources());
        _world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        _composer = Resources.Load<GameObject>(LevelTemplateBuilder.TemplateFolder + "/" + Level)!.GetComponent<LevelComposer>()!;
        var cameraObject = new GameObject("Bench camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new System.Numerics.Vector3(0f, 30f, -40f);
        cameraObject.Transform.LookAt(System.Numerics.Vector3.Zero);
        _camera = cameraObject.AddComponent<Camera>();
        // The model templates are built on first use; measure the steady state.
        ComposeAndDestroy();
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public int ComposeAndDestroy()
    {
        var root = new GameObject("Bench level");
        Transform objects = LevelTemplateBuilder.BuildObjects(root.Transform, _composer!.layout!, _composer.models!);
        int count = objects.ChildCount;
        EngineObject.DestroyImmediate(root);
        return count;
    }

    [Benchmark]
    public int ComeAliveWithPhysicsAndGo()
    {
        var root = new GameObject("Bench level");
        Transform objects = LevelTemplateBuilder.BuildObjects(root.Transform, _composer!.layout!, _composer.models!);
        // A frame at the physics step: the colliders join the physics world.
        _world!.Step(0.02f);
        int count = objects.ChildCount;
        EngineObject.DestroyImmediate(root);
        _world.Step(0.02f);
        return count;
    }

    [Benchmark]
    public int ComeAliveDrawnAndGo()
    {
        var root = new GameObject("Bench level");
        Transform objects = LevelTemplateBuilder.BuildObjects(root.Transform, _composer!.layout!, _composer.models!);
        int batches = RenderWorld.Current.BuildDrawList(_camera!).BatchCount;
        int count = objects.ChildCount;
        EngineObject.DestroyImmediate(root);
        return count + batches;
    }

    private static string RepositoryResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory);
    }
}
