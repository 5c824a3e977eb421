/*
 * Times frames of a running level that is assembled in code. Setup starts the modules first, then
 * builds the menus, the player, twenty crates and the level states, and finally emits the tap that
 * starts play. The frame benchmarks step this one shared world, so its state carries over from one
 * invocation to the next. FirstLevelLoader takes the loader's place, and CreatePlayer wires up the
 * tornado by hand.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Bench.Loop;

/// <summary>A frame of play with the level's states, the heads-up display and the menus built as the game builds them
/// (fuel burning, timer and gold counter shown), a frame in which the experience bar is moved by a progress report,
/// and the short number format of the gold counter.</summary>
[MemoryDiagnoser]
public class LevelLoopBench
{
    private TestWorld _world = null!;
    /// <summary>
    /// The last progress sent, kept between invocations so that successive reports carry different
    /// values.
    /// </summary>
    private float _progress;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        // Set before the modules start, so that a module reading preferences while it starts gets
        // this store.
        Preferences.UseStore(new MemoryPreferenceStore());
        var skins = new SkinDatabase { defaultSkin = new SkinDatabase.Skin(GameObject.CreateTemplate("Funnel").AddComponent<TornadoSkin>(), null, null) };
        var perks = new PerkSettings
        {
            PerkOfferCount = 1,
            PassivePerkSlotCount = 1,
            UpgradablePassivePerks = new[]
            {
                new PerkSettings.PassivePerkUpgradeData
                {
                    PerkName = "Radius",
                    PerkStages = new[] { new PerkSettings.PerkUpgradeStage<PassivePerk> { Perk = new RadiusPerk { radiusMultiplier = 1.1f } } },
                },
            },
        };
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false }, skins, perks, new GiftSettings { GiftProgressCompletionLevelCount = 3 },
            new LevelServiceLocator(), new ProgressionManager()).Bootstrap();
        HeadlessTownScene.InstallModules();
        LevelServiceLocator.Instance.RegisterActiveLoader(new FirstLevelLoader());
        GameDesignSettings.Instance.TornadoLevelXPLimits = new[] { 1_000_000 };

        LevelMenusBuilder.Build(PerkCardSprites.Paint());
        CreatePlayer();
        GameObject crate = HeadlessTownScene.CreateBoxTemplate("Crate", 2, 2, 2, 10f);
        for (int i = 0; i < 20; i++)
        {
            // Four rows of five, 4 apart: crate 7 stands at x = 4 * 2 = 8 and z = 4 * 1 + 10 = 14.
            HeadlessTownScene.PlaceObject(crate, new Vector3(4f * (i % 5), 0f, 4f * (i / 5) + 10f));
        }
        LevelStatesBuilder.Build(null, 1e9f, null);
        _world.Step();
        EventBus<TappedToPlayEvent>.Emit(this, new TappedToPlayEvent());
        // Plays 120 frames after the tap, so the measured frames come from a level already under
        // way and not from its start.
        _world.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void PlayFrame() => _world.Step();

    [Benchmark]
    public void PlayFrameWithProgressReport()
    {
        // Climbs by 0.01 and falls back to 0.1 once 0.9 is reached, so each report differs from
        // the one before: 0.5 gives 0.51, 0.9 gives 0.1.
        _progress = _progress >= 0.9f ? 0.1f : _progress + 0.01f;
        // Sent before the step, so the frame that follows is timed with the new value already
        // reported.
        EventBus<TornadoLevelProgressionChangedEvent>.Emit(this, new TornadoLevelProgressionChangedEvent(0, _progress));
        _world.Step();
    }

    /// <summary>
    /// The text is returned so that the call counts as used and is not optimised away.
    /// </summary>
    [Benchmark]
    public string FormatGold() => Utility.FormatNumber(1_234_567);

    /// <summary>The first level, loaded; nothing else is asked of it here.</summary>
    private sealed class FirstLevelLoader : ILevelLoader
    {
        public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => default;
        public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => default;
        public bool IsLoading => false;
        public bool IsInRandomLevelMode => false;
        public int VirtualCurrentLevelIndex => 0;
        public int CurrentLevelIndex => 0;
        public bool HasFirstLevelOfTheSessionLoaded => true;
        /// <summary>
        /// This and the other load methods throw instead of doing nothing, so a request to load
        /// raises an exception where it is made.
        /// </summary>
        public void SmartLoad() => throw new NotSupportedException();
        public void LoadFirstLevel() => throw new NotSupportedException();
        public void ReloadCurrentLevel() => throw new NotSupportedException();
        public void LoadNextLevel() => throw new NotSupportedException();
        public void LoadLevelWithIndex(int levelIndex, bool? isReload = null) => throw new NotSupportedException();
    }

    private static void CreatePlayer()
    {
        var playerObject = new GameObject("Player");
        // Stays inactive until the last line, so that whatever runs on activation finds center,
        // mainTornado and tornadoController already set.
        playerObject.SetActive(false);
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        Player player = playerObject.AddComponent<Player>();
        var root = new GameObject("Tornado");
        root.Transform.SetParent(playerObject.Transform, false);
        root.SetActive(false);
        var pivot = new GameObject("Center");
        pivot.Transform.SetParent(root.Transform, false);
        TornadoPhysic physic = root.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.AddComponent<TornadoVisualParent>();
        // Added once the pivot, the physics component and the visual child are in place under
        // root, and before root is switched on.
        player.mainTornado = root.AddComponent<Tornado>();
        root.SetActive(true);
        player.tornadoController = controller;
        playerObject.SetActive(true);
    }
}
