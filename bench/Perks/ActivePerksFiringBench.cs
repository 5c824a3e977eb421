using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Bench.Perks;

/// <summary>The player in the middle of the stress town (60 voxel objects, 20,160 pieces) with all seven active perks
/// at their top stage firing on their cooldowns: area damage, fireballs, meteors, lightning, black holes, mini
/// tornados. The cleanup prints median and p99 over 3,000 frames and bytes allocated per frame, once with objects
/// that shed pieces under the perks and once in steady state (objects too tough to shed, projectiles and effects all
/// reused from their pools).</summary>
[MemoryDiagnoser]
public class ActivePerksFiringBench
{
    private const float FrameDelta = 1f / 60f;
    private TestWorld _world = null!;
    private Player _player = null!;
    private int _frame;

    [Params(4000f, 1e9f)]
    public float HouseHealth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        TornadoSkin funnel = TornadoFunnel.CreateSkinTemplate("Bench Funnel", new Vector4(0.5f, 0.55f, 0.6f, 1f));
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false },
            new SkinDatabase { defaultSkin = new SkinDatabase.Skin(funnel, null, null), otherSkins = Array.Empty<SkinDatabase.Skin>() }).Bootstrap();
        HeadlessTownScene.InstallModules();
        HeadlessTownScene.CreateGround();
        GameObject template = HeadlessTownScene.CreateBoxTemplate("House", 7, 8, 6, HouseHealth);
        for (int row = 0; row < 6; row++)
        {
            for (int column = 0; column < 10; column++)
            {
                HeadlessTownScene.PlaceObject(template, new Vector3(column * 3f - 13.5f, 0f, row * 3f - 7.5f));
            }
        }
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 16f, -15f);

        var playerObject = new GameObject("Player");
        playerObject.SetActive(false);
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        _player = playerObject.AddComponent<Player>();
        var tornado = new GameObject("Tornado");
        tornado.Transform.SetParent(playerObject.Transform, false);
        tornado.SetActive(false);
        var pivot = new GameObject("Center");
        pivot.Transform.SetParent(tornado.Transform, false);
        TornadoPhysic physic = tornado.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(tornado.Transform, false);
        visual.AddComponent<TornadoVisualParent>();
        _player.mainTornado = tornado.AddComponent<Tornado>();
        tornado.SetActive(true);
        _player.tornadoController = controller;
        playerObject.SetActive(true);
        for (int id = 0; id < PerkTemplates.Names.Length; id++)
        {
            _player.AcceptPerk(PerkTemplates.Create(PerkTemplates.Names[id], PerkTemplates.StageCount - 1), id);
        }
        for (int i = 0; i < 900; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void FiringFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        const int frames = 3000;
        var timings = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            timings[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(timings);
        Console.WriteLine(FormattableString.Invariant(
            $"// Frame, seven perks, house health {HouseHealth}, over {frames} frames: median {timings[frames / 2]:F3} ms, p99 {timings[frames * 99 / 100]:F3} ms, max {timings[^1]:F3} ms, allocated {allocated / (double)frames:F1} B/frame (main thread); projectiles created {ProjectilePool.Current.CreatedCount}"));
        _world.Dispose();
    }

    private void Frame()
    {
        // A slow circle through the middle of the town so every perk keeps finding objects.
        _frame++;
        float angle = _frame * FrameDelta * 0.3f;
        _player.Transform.Position = new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 4f);
        _world.Step(FrameDelta);
    }
}
