using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Tests.Player;
using Dunmarrow.Game.World;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.ActivePerks;

/// <summary>A test world with a player at the origin (its main tornado has no trigger, so only perks do damage), a
/// ground whose top is at y = 0, and small box houses placed where a test wants them.</summary>
internal sealed class ActivePerkFixture : IDisposable
{
    public const float HouseHealth = 1000f;

    private readonly PlayerFixture _players;
    private GameObject? _houseTemplate;

    public ActivePerkFixture()
    {
        _players = new PlayerFixture();
        Rand.Seed(1234);
        HeadlessTownScene.CreateGround();
        Player = _players.CreatePlayer();
        World.Step(1f / 60f);
    }

    public TestWorld World => _players.World;

    public PlayerComponent Player { get; }

    /// <summary>A house of 4 × 4 × 4 pieces (0.8 units wide) standing with its corner at <paramref name="position"/>.</summary>
    public VoxelObject PlaceHouse(Vector3 position, float health = HouseHealth)
    {
        _houseTemplate ??= HeadlessTownScene.CreateBoxTemplate("House", 4, 4, 4, health);
        _houseTemplate.GetComponent<VoxelObject>()!.initialHealth = health;
        return HeadlessTownScene.PlaceObject(_houseTemplate, position);
    }

    /// <summary>Activates <paramref name="template"/> on the player as perk <paramref name="perkId"/> and returns the live copy.</summary>
    public T Activate<T>(T template, int perkId = 0) where T : ActivePerk
    {
        Player.AcceptPerk(template, perkId);
        return (T)Player.ActivePerks[perkId];
    }

    public static float DamageTaken(VoxelObject house) => house.InitialHealth - house.Health;

    public void Dispose() => _players.Dispose();
}
