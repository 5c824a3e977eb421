using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane;

namespace Dunmarrow.Bench.Levels;

/// <summary>A shipped level's voxel objects coming alive as the game does it: instantiated from the cached model
/// templates, then one frame so the physics world takes their colliders in, then destroyed again. Unlike
/// <see cref="ShippedLevelComposeBenchmarks"/> this includes the physics build.</summary>
[MemoryDiagnoser]
public class LevelComeAliveBenchmarks
{
    private TestWorld? _world;
    private LevelComposer? _composer;

    [Params("Level01", "Level15")]
    public string Level { get; set; } = "Level01";

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Log.ClearSinks();
        Resources.SetRoots(ContentRoot());
        _world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        _composer = Resources.Load<GameObject>(LevelTemplateBuilder.TemplateFolder + "/" + Level)!.GetComponent<LevelComposer>()!;
        ComeAliveAndGo();
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public int ComeAliveAndGo()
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

    private static string ContentRoot()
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
