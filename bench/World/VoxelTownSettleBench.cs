using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;

namespace Dunmarrow.Bench.World;

/// <summary>The game scene's first two seconds of play after its objects are placed: six shipped cottages (about
/// 6,000 pieces with static box colliders) and the showcase tornado, all standing still. The whole frame is measured,
/// physics and behaviours, from the frame after the colliders are built to past the moment the town falls asleep.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10)]
public class VoxelTownSettleBench
{
    private const float FrameDelta = 1f / 60f;

    private VoxFile _cottage = null!;
    private TestWorld _world = null!;

    [GlobalSetup]
    public void LoadModel() => _cottage = VoxReader.Read(FindCottage());

    [IterationSetup]
    public void Setup()
    {
        _world = new TestWorld();
        HeadlessTownScene.InstallModules();
        Mesh cube = Mesh.CreateCube(0.2f);
        var material = new Material();
        for (int i = 0; i < 6; i++)
        {
            GameObject template = VoxelObjectBuilder.BuildTemplate(_cottage.Models[0], _cottage.Palette, "cottage", 0.2f, 1, 100f,
                HeadlessTownScene.IntactTag, 8, cube, material);
            EngineObject.Instantiate(template, new Vector3(i * 5f, 0f, 0f), Quaternion.Identity);
        }
        TornadoShowcase.Build(SceneManager.GetActiveScene());
        // The first fixed step (in the second frame) builds the colliders.
        _world.StepFrames(2, FrameDelta);
    }

    [Benchmark]
    public void FirstTwoSeconds() => _world.StepFrames(120, FrameDelta);

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    private static string FindCottage()
    {
        for (DirectoryInfo? directory = new(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            string file = Path.Combine(directory.FullName, "content", "Voxels", "house-cottage.vox");
            if (File.Exists(file))
            {
                return file;
            }
        }
        throw new FileNotFoundException("content/Voxels/house-cottage.vox not found above " + AppContext.BaseDirectory + "; run the benchmark from the repository.");
    }
}
