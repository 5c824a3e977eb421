using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Bench.Levels;

/// <summary>One cycle of the template loader on a level of 5,000 objects (a root, 50 houses, 4,949 pieces with a piece
/// behaviour each): the previous copy is destroyed and a fresh one instantiated, then a frame carries out the
/// destruction and the asset release. Before measuring, the setup runs 50 cycles and prints how many bytes stay
/// allocated afterwards compared with after the first cycle.</summary>
[MemoryDiagnoser]
public class TemplateLevelLoadBenchmarks
{
    public const int LevelObjects = 5_000;
    private const int Houses = 50;
    private const int CyclesForRetention = 50;

    private TestWorld? _world;
    private TemplateLevelLoader? _loader;
    private GameObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Log.ClearSinks();
        _template = BuildLevel();
        var database = new TemplateLevelDatabase { Levels = new[] { new TemplateLevel(_template) } };
        _loader = new TemplateLevelLoader { LevelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear, VirtualLevelIndexPersistence = VirtualLevelIndexPersistence.Volatile };
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false }, new LevelServiceLocator(), new ProgressionManager(), _loader, database).Bootstrap();
        _loader.LoadFirstLevel();
        _world.Step();

        LoadAndUnloadLevel();
        long baseline = GC.GetTotalMemory(forceFullCollection: true);
        long afterTen = baseline;
        for (int i = 1; i <= CyclesForRetention; i++)
        {
            LoadAndUnloadLevel();
            if (i == 10)
            {
                afterTen = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        long after = GC.GetTotalMemory(forceFullCollection: true);
        // Growth that scales with the cycles would show as a larger figure after 50 than after 10.
        Console.WriteLine("// TemplateLevelLoadBenchmarks: bytes retained over the first cycle's " + baseline + ": after 10 cycles "
            + (afterTen - baseline) + ", after " + CyclesForRetention + " cycles " + (after - baseline) + " (level objects " + CountLevelObjects() + ")");
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void LoadAndUnloadLevel()
    {
        _loader!.ReloadCurrentLevel();
        _world!.Step();
    }

    /// <summary>The same copy and destruction without the loader, so the share of its asset release (two full
    /// collections per load) can be read off.</summary>
    [Benchmark]
    public void CopyAndDestroyOnly()
    {
        EngineObject.Destroy(EngineObject.Instantiate(_template!));
        _world!.Step();
    }

    private static GameObject BuildLevel()
    {
        GameObject root = GameObject.CreateTemplate("Town");
        int pieces = LevelObjects - 1 - Houses;
        for (int h = 0; h < Houses; h++)
        {
            int piecesPerHouse = pieces / Houses + (h < pieces % Houses ? 1 : 0);
            GameObject house = GameObject.CreateTemplate("House " + h);
            house.Transform.SetParent(root.Transform, false);
            house.Transform.LocalPosition = new Vector3(h % 10 * 6, 0, h / 10 * 6);
            for (int p = 0; p < piecesPerHouse; p++)
            {
                GameObject piece = GameObject.CreateTemplate("Piece " + p);
                piece.Transform.SetParent(house.Transform, false);
                piece.Transform.LocalPosition = new Vector3(p % 5, p / 25, p / 5 % 5) * 0.2f;
                BenchLevelPiece part = piece.AddComponent<BenchLevelPiece>();
                part.health = 10 + p;
                part.house = house.Transform;
            }
        }
        return root;
    }

    private int CountLevelObjects() => _loader!.CurrentLevelRuntime!.GetComponentsInChildren<Transform>(true).Length;

    /// <summary>A destructible piece's settings, with a reference that the copy remaps to its own house.</summary>
    public sealed class BenchLevelPiece : Behaviour
    {
        public float health;

        public Transform? house;

        private float _damage;

        protected override void OnCreate() => _damage = 0f;

        public float Damage => _damage;
    }
}
