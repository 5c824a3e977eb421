/*
 * Sets up what the player and camera tests share: a test world, preferences, design tables, skins
 * and started modules. The constructor has to finish before CreatePlayer, since a starting player
 * reads the tables and the stored upgrade indices. CreateTornado and Capture add further objects
 * to the same world. Preferences are reached statically, so a test that needs two fixtures ends
 * the first before it opens the second.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.ModuleManagement;
using static Dunmarrow.Game.Flow.GameDesignSettings;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Player;

/// <summary>A test world with design tables chosen to show each rule (sizes 1, 1.2, 1.5; speeds 4, 6; damage 1, 2, 3),
/// two skins, and a player built the way the level template builds it.</summary>
internal sealed class PlayerFixture : IDisposable
{
    public const float TornadoDps = 10f;
    public const float TornadoRotationSpeed = 240f;

    public PlayerFixture(IPreferenceStore? store = null)
    {
        World = new TestWorld();
        if (store is not null)
        {
            // Swapped in after the world is created and before the modules start, so later reads
            // go to the given store. With null, the store already in place stays.
            Preferences.UseStore(store);
        }
        // Classic is index 0 and Fire index 1, which makes 1 the highest valid skin index; the
        // save tests rely on that limit.
        Skins = new SkinDatabase { defaultSkin = Skin("Classic"), otherSkins = new[] { Skin("Fire") } };
        Design = new GameDesignSettings
        {
            TornadoLevelXPLimits = new[] { 50, 120 },
            LevelGoldPrizes = new[] { 100 },
            HealthScaleByLeveIndex = new[] { 1f },
            SizeUpgrades = new[] { new Upgrade<float>(1f, 0), new Upgrade<float>(1.2f, 100), new Upgrade<float>(1.5f, 200) },
            SpeedUpgrades = new[] { new Upgrade<float>(4f, 0), new Upgrade<float>(6f, 100) },
            DamageMultiplierUpgrades = new[] { new Upgrade<float>(1f, 0), new Upgrade<float>(2f, 100), new Upgrade<float>(3f, 200) },
        };
        // The save tests expect an empty log after this setup and a player's creation, so a step
        // here that logged would break them.
        new ModuleRegistry(new Talvane.Common.EventBus.EventBusConfigModule { LogEmit = false }, Design, Skins).Bootstrap();
        HeadlessTownScene.InstallModules();
    }

    public TestWorld World { get; }

    public SkinDatabase Skins { get; }

    public GameDesignSettings Design { get; }

    public CaptureLogSink Logs => World.Logs;

    /// <summary>A player at <paramref name="position"/> with its main tornado, a controller and a skin parent.</summary>
    public PlayerComponent CreatePlayer(Vector3 position = default, float dissolveDuration = 0.5f, float sizeIncrease = 0.25f)
    {
        var playerObject = new GameObject("Player");
        // Kept inactive while it is put together, so the components start with the tornado,
        // controller and durations already set.
        playerObject.SetActive(false);
        playerObject.Transform.Position = position;
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        PlayerComponent player = playerObject.AddComponent<PlayerComponent>();
        player.mainTornado = CreateTornado("Main Tornado", playerObject.Transform);
        player.tornadoController = controller;
        player.particleDissolveDuration = dissolveDuration;
        player.levelUpSizeIncreaseAmount = sizeIncrease;
        player.scaleTweenSettings.Duration = 0.5f;
        playerObject.SetActive(true);
        return player;
    }

    /// <summary>
    /// A null parent leaves the tornado outside the player, as tests need before they pass it to
    /// AddTornado.
    /// </summary>
    public static Tornado CreateTornado(string name, Transform? parent)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(parent, false);
        root.SetActive(false);
        var pivot = new GameObject("Center");
        pivot.Transform.SetParent(root.Transform, false);
        TornadoPhysic physic = root.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        physic.Dps = TornadoDps;
        physic.RotationSpeed = TornadoRotationSpeed;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.AddComponent<TornadoVisualParent>();
        // Added last, when the physics and the visual parent that it exposes are in place.
        Tornado tornado = root.AddComponent<Tornado>();
        root.SetActive(true);
        return tornado;
    }

    /// <summary>A loose piece captured by <paramref name="physic"/>.</summary>
    public static GameObject Capture(TornadoPhysic physic)
    {
        var piece = new GameObject("Piece");
        piece.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube(0.2f);
        BoxCollider collider = piece.AddComponent<BoxCollider>();
        // Handed over directly, so the capture needs no overlap or physics step.
        physic.CollectParticle(collider);
        return piece;
    }

    /// <summary>
    /// Ends only the world here. A test that passed in its own store disposes that itself, as the
    /// save test does.
    /// </summary>
    public void Dispose() => World.Dispose();

    private static SkinDatabase.Skin Skin(string name) => new(GameObject.CreateTemplate(name).AddComponent<TornadoSkin>(), null, null);
}
