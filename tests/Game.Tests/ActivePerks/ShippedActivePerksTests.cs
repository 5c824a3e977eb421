/*
 * Checks the perk content shipped in the repository by running it, rather than by reading its
 * files. The first two tests swap in an in-memory preference store, point Resources at the folder
 * found by FindRepositoryResources, and only then start the world, since the settings they read
 * come from that content. The showcase tests take the shorter path: PlayerFixture prepares the
 * world and PerkShowcase builds a player with a single perk. Perks are then judged by what they
 * leave behind after some simulated seconds: live perks, tornados, collected particles and log
 * entries.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Tests.Player;
using Dunmarrow.Talvane;
using Xunit;

namespace Dunmarrow.Game.Tests.ActivePerks;

public sealed class ShippedActivePerksTests
{
    [Fact]
    public void The_shipped_settings_offer_the_seven_active_perks_each_stage_at_least_as_strong_as_the_last()
    {
        using var world = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        Resources.SetRoots(FindRepositoryResources());
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);

        PerkSettings.ActivePerkUpgradeData[] active = PerkSettings.Instance.UpgradableActivePerks;
        // Compares order as well as content, so moving a perk in the settings fails here even when
        // the seven names are unchanged.
        Assert.Equal(PerkTemplates.Names, active.Select(perk => perk.PerkName));
        foreach (PerkSettings.ActivePerkUpgradeData perk in active)
        {
            Assert.Equal(PerkTemplates.StageCount, perk.StageCount);
            // Starts at 1 so that stage - 1 exists; a perk with three stages would be compared as
            // 0-1 and 1-2.
            for (int stage = 1; stage < perk.StageCount; stage++)
            {
                ActivePerk previous = perk.PerkStages[stage - 1].Perk!;
                ActivePerk current = perk.PerkStages[stage].Perk!;
                // The casts of previous further down rely on both stages having the same type.
                Assert.Equal(previous.GetType(), current.GetType());
                if (current is IntermittentAreaDamagingActivePerk area)
                {
                    var before = (IntermittentAreaDamagingActivePerk)previous;
                    // Damage has to grow strictly from stage to stage, while radius and cooldown
                    // may stay equal. The stage in the failure message is the zero-based index.
                    Assert.True(area.Damage > before.Damage && area.Radius >= before.Radius && area.Cooldown <= before.Cooldown, perk.PerkName + " stage " + stage);
                }
                if (current is IProjector projector)
                {
                    Assert.True(projector.ProjectionCount >= ((IProjector)previous).ProjectionCount, perk.PerkName + " stage " + stage);
                }
            }
        }
    }

    [Fact]
    public void Every_shipped_active_perk_at_its_top_stage_runs_on_the_player_of_the_first_level()
    {
        using var world = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        Resources.SetRoots(FindRepositoryResources());
        // Registered before the world starts, so that the frames stepped afterwards can bring up
        // the first level and its player.
        SceneManager.AddToBuild(Game.Flow.GameScene.Path, Game.Flow.GameScene.Build);
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        world.StepFrames(3);
        Game.World.Player player = EngineObject.FindObjectOfType<Game.World.Player>()
            ?? throw new InvalidOperationException("the first level has no player");
        int before = EngineObject.FindObjectsOfType<Game.World.VoxelObject>().Count;
        PerkSettings.ActivePerkUpgradeData[] active = PerkSettings.Instance.UpgradableActivePerks;
        for (int id = 0; id < active.Length; id++)
        {
            // Takes the last stage and passes the loop index as the id. The ids must differ,
            // because the count of ActivePerks is later compared with the number of perks handed
            // over.
            player.AcceptPerk(active[id].PerkStages[^1].Perk!, id);
        }
        // Long enough for perks that act at intervals to act, which the tornado and particle
        // checks below depend on.
        world.StepSeconds(6f);
        Assert.Equal(active.Length, player.ActivePerks.Count);
        Assert.True(player.Tornados.Count > 1, "the mini tornados joined the player");
        Assert.True(player.GetCollectedParticleCount() > 0);
        Assert.DoesNotContain(world.Logs.Entries, entry => entry.Level == LogLevel.Error);
        Assert.True(before > 0);
    }

    [Theory]
    [InlineData(PerkTemplates.Fireball, typeof(FireballPerk))]
    [InlineData(PerkTemplates.MeteorShower, typeof(MeteorShower))]
    [InlineData(PerkTemplates.Lightning, typeof(LightningPerk))]
    [InlineData(PerkTemplates.Blizzard, typeof(BlizzardPerk))]
    [InlineData(PerkTemplates.Earthquake, typeof(EarthquakePerk))]
    [InlineData(PerkTemplates.BlackHole, typeof(BlackHolePerk))]
    [InlineData(PerkTemplates.MiniTornados, typeof(MiniTornadosPerk))]
    public void The_showcase_runs_the_perk_at_its_top_stage(string perkName, Type perkType)
    {
        using var fixture = new PlayerFixture();
        Game.World.Player player = PerkShowcase.Build(SceneManager.GetActiveScene(), perkName);
        fixture.World.StepSeconds(3f);
        ActivePerk live = Assert.Single(player.ActivePerks.Values);
        Assert.IsType(perkType, live);
        // The stage number in the object's name shows that the top stage was built and not merely
        // the right perk type.
        Assert.StartsWith(perkName + " " + PerkTemplates.StageCount, live.GameObject.Name, StringComparison.Ordinal);
        // Stricter than the first-level test, which rejects errors only: here a warning fails too.
        Assert.DoesNotContain(fixture.Logs.Entries, entry => entry.Level != LogLevel.Info);
    }

    [Fact]
    public void The_showcase_names_the_perks_it_knows_when_given_another()
    {
        using var fixture = new PlayerFixture();
        var error = Assert.Throws<ArgumentException>(() => PerkShowcase.Build(SceneManager.GetActiveScene(), "Tsunami"));
        Assert.Contains("Fireball", error.Message);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the drive root and returns the first
    /// content/Resources that holds ModuleRegistry.json, so the result does not depend on the build
    /// output's depth or the working directory.
    /// </summary>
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
