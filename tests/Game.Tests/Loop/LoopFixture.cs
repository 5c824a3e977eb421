using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Tests.Player;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Dunmarrow.Talvane.StateMachine;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

/// <summary>A level as the game builds it, headless: the player fixture's design tables (experience limits 50 and
/// 120, prize 100) and skins, four skins in all, gifts filled by three won levels (skin, perk, skin, skin), two
/// passive perks (the second unlocked by the perk gift) with one offer per level-up, a recording level loader, the
/// built menus and the level's state machine.</summary>
internal sealed class LoopFixture : IDisposable
{
    public const string GiftPerkName = "Gust";

    private readonly PlayerFixture _players;

    public LoopFixture(int levelCount = 10)
    {
        _players = new PlayerFixture(new MemoryPreferenceStore());
        _players.Skins.otherSkins = new[] { Skin("Fire"), Skin("Ice"), Skin("Sand") };
        Gifts = new GiftSettings
        {
            GiftProgressCompletionLevelCount = 3,
            GiftEnabledAtLevel = 1,
            Gifts = new[] { Gift(GiftType.NextSkin), Gift(GiftType.Perk, 1), Gift(GiftType.NextSkin), Gift(GiftType.NextSkin) },
        };
        Perks = new PerkSettings
        {
            Name = "Loop perks",
            PerkOfferCount = 1,
            PassivePerkSlotCount = 2,
            UpgradablePassivePerks = new[] { PassivePerk("Power", gift: false), PassivePerk(GiftPerkName, gift: true) },
        };
        new ModuleRegistry(new LevelServiceLocator(), new ProgressionManager(), Gifts, Perks).Bootstrap();
        Loader = new RecordingLevelLoader();
        Database = new ListLevelDatabase(levelCount);
        LevelServiceLocator.Instance.RegisterActiveLoader(Loader);
        LevelServiceLocator.Instance.RegisterActiveDatabase(Database);
    }

    public TestWorld World => _players.World;

    public CaptureLogSink Logs => _players.Logs;

    public GameDesignSettings Design => _players.Design;

    public SkinDatabase Skins => _players.Skins;

    public GiftSettings Gifts { get; }

    public PerkSettings Perks { get; }

    public RecordingLevelLoader Loader { get; }

    public ListLevelDatabase Database { get; }

    public LevelMenusBuilder.Menus? Menus { get; private set; }

    public PlayerComponent? Player { get; private set; }

    public StateMachine? Machine { get; private set; }

    /// <summary>The canvas of the movement joystick, shared by the levels like the game scene's.</summary>
    public Canvas? InputCanvas { get; private set; }

    public LevelPlayState Play => Machine!.GameObject.GetComponent<LevelPlayState>()!;

    public LevelMenusBuilder.Menus BuildMenus() => Menus = LevelMenusBuilder.Build(PerkCardSprites.Paint());

    /// <summary>Menus, a player, <paramref name="voxelObjects"/> one-piece crates and the state machine, stepped once so
    /// the machine enters its start state.</summary>
    public StateMachine BuildLevel(int voxelObjects = 3, float fuel = 60f, bool buildMenus = true)
    {
        if (buildMenus)
        {
            BuildMenus();
        }
        Player = _players.CreatePlayer();
        GameObject crate = HeadlessTownScene.CreateBoxTemplate("Crate", 1, 1, 1, 10f);
        for (int i = 0; i < voxelObjects; i++)
        {
            HeadlessTownScene.PlaceObject(crate, new Vector3(10f + 3f * i, 0f, 10f));
        }
        if (!InputCanvas.IsPresent())
        {
            var inputObject = new GameObject("Input Canvas");
            inputObject.AddComponent<RectTransform>();
            InputCanvas = inputObject.AddComponent<Canvas>();
        }
        Machine = LevelStatesBuilder.Build(null, fuel, InputCanvas);
        World.Step();
        return Machine;
    }

    /// <summary>Only the level's player, for tests of what the player wears.</summary>
    public PlayerComponent BuildLevelPlayerOnly() => Player = _players.CreatePlayer();

    /// <summary>Starts play as the player does: a press on the start screen.</summary>
    public void TapToPlay() => Menus!.Start.OnPointerDown(new PointerEventData(EventSystem.Current));

    /// <summary>Captures <paramref name="count"/> pieces with the player's main tornado.</summary>
    public void CapturePieces(int count)
    {
        for (int i = 0; i < count; i++)
        {
            PlayerFixture.Capture(Player!.Tornados[0].TornadoPhysic);
        }
    }

    public void Dispose() => _players.Dispose();

    private static SkinDatabase.Skin Skin(string name)
        => new(GameObject.CreateTemplate(name).AddComponent<TornadoSkin>(), Sprite.Create(new Texture2D(2, 2, name), name + " icon"), null);

    private static GiftSettings.Gift Gift(GiftType type, int perkIndex = 0) => new() { Type = type, perkIndex = perkIndex };

    private static PerkSettings.PassivePerkUpgradeData PassivePerk(string name, bool gift)
    {
        var stages = new PerkSettings.PerkUpgradeStage<PassivePerk>[3];
        for (int s = 0; s < stages.Length; s++)
        {
            stages[s] = new PerkSettings.PerkUpgradeStage<PassivePerk> { Perk = new DamagePerk { damageMultiplierIncrement = 0.1f }, Description = name + " " + s };
        }
        return new PerkSettings.PassivePerkUpgradeData
        {
            PerkName = name,
            Icon = Sprite.Create(new Texture2D(2, 2, name), name + " icon"),
            UnlockedWithGift = gift,
            PerkStages = stages,
        };
    }

    /// <summary>A loader whose indices the test sets; it counts the loads asked of it.</summary>
    internal sealed class RecordingLevelLoader : ILevelLoader
    {
        public int NextLevelLoads { get; private set; }

        public int Reloads { get; private set; }

        public bool IsLoading { get; set; }

        public int VirtualCurrentLevelIndex { get; set; }

        public int CurrentLevelIndex { get; set; }

        public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => default;

        public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => default;

        public bool IsInRandomLevelMode => false;

        public bool HasFirstLevelOfTheSessionLoaded => true;

        public void LoadNextLevel()
        {
            NextLevelLoads++;
            IsLoading = true;
        }

        public void ReloadCurrentLevel()
        {
            Reloads++;
            IsLoading = true;
        }

        public void SmartLoad() => throw new NotSupportedException();

        public void LoadFirstLevel() => throw new NotSupportedException();

        public void LoadLevelWithIndex(int levelIndex, bool? isReload = null) => throw new NotSupportedException();
    }

    internal sealed class ListLevelDatabase : ILevelDatabase
    {
        private readonly LevelType[] _types;

        public ListLevelDatabase(int count) => _types = new LevelType[count];

        public int LevelCount => _types.Length;

        public ILevel this[int index] => new Level(_types[index]);

        public void SetType(int index, LevelType type) => _types[index] = type;

        private sealed record Level(LevelType LevelType) : ILevel;
    }
}
