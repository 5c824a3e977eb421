/*
 * Covers the game's configuration modules: design settings, skin database and the tornado's
 * progress model. One test boots the shipped registry from the repository's content, while the
 * others build small tables by hand so that the expected values can be worked out on paper. Module
 * instances and preferences are static, so tests that need them create a TestWorld or GameWorld
 * first and dispose of it at the end.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.PrefsUtils;
using Xunit;

namespace Dunmarrow.Game.Tests.Flow;

public sealed class GameModulesTests
{
    [Fact]
    public void Shipped_registry_boots_the_game_modules_with_usable_tables()
    {
        using var world = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        Resources.SetRoots(FindRepositoryResources());
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        GameDesignSettings settings = GameDesignSettings.Instance;
        // The first size has to be free, as it is what a new player starts with.
        Assert.Equal(0, settings.SizeUpgrades[0].Cost);
        Assert.Equal(new GameDesignSettings.Upgrade<float>(1.25f, 100), settings.DamageMultiplierUpgrades[1]);
        Assert.NotEmpty(settings.LevelGoldPrizes);
        // Equal tags would make intact and damaged particles indistinguishable by tag.
        Assert.NotEqual(GameConfig.Instance.IntactParticleTag, GameConfig.Instance.DamagedParticleTag);
        Assert.True(GameConfig.Instance.ParticleLayerMask.Contains(8));
        // The default funnel and the six voxel skins, each with its template and icon.
        Assert.Equal(7, SkinDatabase.Instance.SkinCount);
        for (int i = 0; i < SkinDatabase.Instance.SkinCount; i++)
        {
            Assert.NotNull(SkinDatabase.Instance[i].Template);
            Assert.NotNull(SkinDatabase.Instance[i].Icon);
        }
    }

    [Fact]
    public void Upgrades_compare_by_cost_and_reorder_stably_and_speeds_shift_together()
    {
        var settings = new GameDesignSettings
        {
            SizeUpgrades = new[] { Up(1.5f, 300), Up(1f, 0), Up(1.2f, 100), Up(1.3f, 100) },
            SpeedUpgrades = new[] { Up(5f, 0), Up(6f, 50) },
            DamageMultiplierUpgrades = new[] { Up(1f, 0) },
        };
        // Two entries cost 100, and 1.2 has to stay ahead of 1.3 as it was before sorting; an
        // unstable sort could swap them.
        settings.ReorderUpgrades();
        Assert.Equal(new[] { Up(1f, 0), Up(1.2f, 100), Up(1.3f, 100), Up(1.5f, 300) }, settings.SizeUpgrades);
        // The amount is added to each value and the costs stay: 5 becomes 5.5 at cost 0, and 6
        // becomes 6.5 at cost 50.
        settings.IncreaseEverySpeedWith(0.5f);
        Assert.Equal(new[] { Up(5.5f, 0), Up(6.5f, 50) }, settings.SpeedUpgrades);
        // The larger value sits on the cheaper upgrade, so the result can only come from comparing
        // costs.
        Assert.True(Up(9f, 10).CompareTo(Up(1f, 20)) < 0);
    }

    [Fact]
    public void Empty_required_table_fails_the_bootstrap_naming_the_field()
    {
        using var world = new TestWorld();
        // Every other required table has one entry, which leaves DamageMultiplierUpgrades as the
        // one that can stop the bootstrap.
        var settings = new GameDesignSettings { LevelGoldPrizes = new[] { 1 }, HealthScaleByLeveIndex = new[] { 1f }, SizeUpgrades = new[] { Up(1f, 0) }, SpeedUpgrades = new[] { Up(1f, 0) } };
        var error = Assert.Throws<InvalidOperationException>(() => new Talvane.Common.ModuleManagement.ModuleRegistry(settings).Bootstrap());
        Assert.Contains("DamageMultiplierUpgrades is empty", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two skins besides the default give indexes 0 to 2. After 1 comes 2, after 2 there is nothing
    /// left, and a stored 9, beyond the table, also yields no next skin instead of an index error.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 0, false)]
    [InlineData(9, 0, false)]
    public void Skins_are_numbered_from_the_default_and_the_next_one_to_unlock_follows_the_last_unlocked(int lastUnlocked, int expectedNext, bool hasNext)
    {
        using var game = new GameWorld();
        TornadoSkinFixture skins = TornadoSkinFixture.Create(2);
        new PrefsEntryInt(PlayerPrefsKeys.LastUnlockedSkin).Value = lastUnlocked;
        Assert.Equal(3, skins.Database.SkinCount);
        Assert.Equal(hasNext, skins.Database.TryGetNextSkin(out SkinDatabase.Skin next));
        Assert.Equal(hasNext ? skins.Database[expectedNext] : default, next);
        var selected = new PrefsEntryInt(PlayerPrefsKeys.SelectedSkin) { Value = 2 };
        Assert.Equal(skins.Database[2], skins.Database.GetCurrentSkin());
        // A stored selection outside the three skins falls back to the default skin.
        selected.Value = 7;
        Assert.Equal(skins.Database.defaultSkin, skins.Database.GetCurrentSkin());
    }

    [Fact]
    public void Tornado_model_progression_fuel_share_and_the_last_limit()
    {
        using var game = new GameWorld();
        GameDesignSettings.Instance.TornadoLevelXPLimits = new[] { 50, 120 };
        var model = new TornadoModel(60f);
        Assert.Equal(1f, model.RemainingFuelUnit);
        model.Xp = 60f;
        // 60 XP against the first limit of 50 gives 1.2: progress is not capped at 1.
        Assert.Equal(1.2f, model.XpProgresssion, 5);
        model.LevelIndex = 1;
        // Limits count from zero XP, not from the previous limit: 60 / 120 is 0.5, whereas (60 -
        // 50) / 70 would be about 0.14.
        Assert.Equal(0.5f, model.XpProgresssion, 5);
        // Index 2 lies past the last of the two limits, so progress reads 0 however much XP there
        // is.
        model.LevelIndex = 2;
        model.Xp = 1000f;
        Assert.Equal(0f, model.XpProgresssion);
        model.Fuel = -3f;
        Assert.Equal(0f, model.RemainingFuelUnit);
        // A tank with no capacity reports 0 and not the NaN that 0 / 0 would give.
        Assert.Equal(0f, new TornadoModel(0f).RemainingFuelUnit);
    }

    private static GameDesignSettings.Upgrade<float> Up(float value, int cost) => new(value, cost);

    private static string FindRepositoryResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory + ".");
    }
}
