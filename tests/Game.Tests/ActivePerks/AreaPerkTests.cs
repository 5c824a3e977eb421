/*
 * Exercises the perks that strike objects around the player at intervals, through the blizzard and
 * earthquake templates. A typical test places box houses in an ActivePerkFixture, activates a
 * tuned template and steps the world; the first action falls in the first step after activation
 * and later ones follow the cooldown. Effects are read back as health lost by houses placed inside
 * or outside the radius. Two tests also call the static area query directly and look into its
 * shared result buffer.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.ActivePerks;

public sealed class AreaPerkTests
{
    /// <summary>
    /// The values go onto the template before Activate, so the live copy starts with them and the
    /// expected damage stays easy to reckon.
    /// </summary>
    private static IntermittentAreaDamagingActivePerk AreaTemplate(string kind, float damage = 10f, float radius = 4f, float cooldown = 2f)
    {
        IntermittentAreaDamagingActivePerk perk = kind == "blizzard" ? PerkTemplates.CreateBlizzard(0) : PerkTemplates.CreateEarthquake(0);
        perk.damage = damage;
        perk.radius = radius;
        perk.cooldown = cooldown;
        return perk;
    }

    [Theory]
    [InlineData("blizzard")]
    [InlineData("earthquake")]
    public void Damages_objects_in_reach_on_each_cooldown_and_nothing_outside(string kind)
    {
        using var fixture = new ActivePerkFixture();
        // Houses are 0.8 wide from their corner, so this one spans x from 2 to 2.8, inside the
        // radius of 4, while the other starts at 9.
        VoxelObject near = fixture.PlaceHouse(new Vector3(2f, 0f, 0f));
        VoxelObject far = fixture.PlaceHouse(new Vector3(9f, 0f, 0f));
        fixture.World.Step(1f / 60f);

        fixture.Activate(AreaTemplate(kind));
        fixture.World.Step(1f / 60f);
        Assert.Equal(10f, ActivePerkFixture.DamageTaken(near), 3);

        // The first action came just after activation, so 1.9 s still lies inside the 2 s wait.
        // Another 0.2 s passes its end, and 2 s more passes the end of the next wait (about 4.1 s
        // against 4 s).
        fixture.World.StepSeconds(1.9f);
        Assert.Equal(10f, ActivePerkFixture.DamageTaken(near), 3);
        fixture.World.StepSeconds(0.2f);
        Assert.Equal(20f, ActivePerkFixture.DamageTaken(near), 3);
        fixture.World.StepSeconds(2f);
        Assert.Equal(30f, ActivePerkFixture.DamageTaken(near), 3);
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(far));
    }

    [Fact]
    public void A_perk_leaving_with_its_level_drops_the_colliders_of_its_last_query()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject house = fixture.PlaceHouse(new Vector3(2f, 0f, 0f));
        fixture.World.Step(1f / 60f);
        fixture.Activate(AreaTemplate("blizzard"));
        fixture.World.Step(1f / 60f);
        IntermittentAreaDamagingActivePerk.CastResult cast = IntermittentAreaDamagingActivePerk.SphereCastForVoxelObject(house.Transform.Position, 4f);
        Assert.True(cast.Count > 0);

        // The shared results would otherwise keep the collider, and through its parents the whole level, alive.
        EngineObject.Destroy(fixture.Player.GameObject);
        fixture.World.Step(1f / 60f);
        // The house still exists, so null entries mean that the references were cleared, not that
        // the colliders were destroyed. The check covers the whole buffer, not just the first
        // Count entries.
        Assert.All(cast.SharedResults, collider => Assert.Null(collider));
    }

    [Fact]
    public void No_action_while_the_game_is_paused()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject near = fixture.PlaceHouse(new Vector3(2f, 0f, 0f));
        fixture.Activate(AreaTemplate("blizzard"));
        fixture.World.Step(1f / 60f);
        // Paused time must not count toward the cooldown: 5 s would otherwise hold two more
        // actions. Once time runs again, 2.05 s is enough for one wait of 2 s, so the damage goes
        // from 10 to 20 and no further.
        Time.TimeScale = 0f;
        fixture.World.StepSeconds(5f);
        Assert.Equal(10f, ActivePerkFixture.DamageTaken(near), 3);
        Time.TimeScale = 1f;
        fixture.World.StepSeconds(2.05f);
        Assert.Equal(20f, ActivePerkFixture.DamageTaken(near), 3);
    }

    [Fact]
    public void First_action_already_uses_the_multipliers_in_force_when_the_perk_is_taken()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject near = fixture.PlaceHouse(new Vector3(2f, 0f, 0f));
        // Set before the perk is taken, so the live copy has to pick the multiplier up on joining
        // the player; 10 × 3 gives the expected 30.
        fixture.Player.SetDamageMultiplier(3f);
        fixture.Activate(AreaTemplate("blizzard"));
        fixture.World.Step(1f / 60f);
        Assert.Equal(30f, ActivePerkFixture.DamageTaken(near), 3);
    }

    [Fact]
    public void Passive_perks_rescale_damage_reach_and_cooldown_from_the_next_action()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject near = fixture.PlaceHouse(new Vector3(2f, 0f, 0f));
        // Spans x from 5.5 to 6.3: beyond the radius of 4, but touched once the multiplier makes
        // it 4 × 1.5 = 6.
        VoxelObject far = fixture.PlaceHouse(new Vector3(5.5f, 0f, 0f));
        IntermittentAreaDamagingActivePerk perk = fixture.Activate(AreaTemplate("blizzard"));
        fixture.World.Step(1f / 60f);
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(far));

        fixture.Player.SetDamageMultiplier(2f);
        fixture.Player.SetRadiusMultiplier(1.5f);
        fixture.Player.SetCooldownMultiplier(0.5f);
        Assert.Equal(6f, perk.Radius, 4);
        Assert.Equal(1f, perk.Cooldown, 4);

        // The wait already running keeps its old length of 2 s; the following waits last 1 s.
        fixture.World.StepSeconds(1.9f);
        Assert.Equal(10f, ActivePerkFixture.DamageTaken(near), 3);
        fixture.World.StepSeconds(0.2f);
        // The second action deals 10 × 2 = 20, taking the near house from 10 to 30. It is also the
        // first to reach the far house, which therefore stands at 20.
        Assert.Equal(30f, ActivePerkFixture.DamageTaken(near), 3);
        Assert.Equal(20f, ActivePerkFixture.DamageTaken(far), 3);
        // One second holds one shortened wait, so another 20 brings the near house to 50; with the
        // old cooldown it would still be at 30.
        fixture.World.StepSeconds(1f);
        Assert.Equal(50f, ActivePerkFixture.DamageTaken(near), 3);
    }

    [Fact]
    public void One_action_damages_each_object_once_and_at_most_twenty_objects()
    {
        using var fixture = new ActivePerkFixture();
        var houses = new List<VoxelObject>();
        for (int i = 0; i < 25; i++)
        {
            // Spreads 25 houses evenly on a circle of radius 6, about 1.5 apart, so that they
            // don't overlap and more are within the radius of 8 than one action may hit.
            float angle = MathF.Tau * i / 25f;
            houses.Add(fixture.PlaceHouse(new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 6f)));
        }
        fixture.Activate(AreaTemplate("blizzard", radius: 8f));
        fixture.World.Step(1f / 60f);

        int damaged = 0;
        foreach (VoxelObject house in houses)
        {
            float taken = ActivePerkFixture.DamageTaken(house);
            // A house has 64 pieces; were it damaged once per piece, or just twice, its loss would
            // be neither 0 nor 10.
            Assert.True(taken == 0f || Math.Abs(taken - 10f) < 1e-3f, "a house took " + taken + " from one action");
            damaged += taken > 0f ? 1 : 0;
        }
        Assert.Equal(IntermittentAreaDamagingActivePerk.MaxObjectsPerQuery, damaged);
    }

    [Fact]
    public void Big_objects_in_reach_do_not_hide_each_other_from_the_area_query()
    {
        // Six houses of 1,200 pieces each: thousands of piece colliders answer the raw query, and every house
        // must still be found, not only the ones whose pieces come first.
        using var fixture = new ActivePerkFixture();
        // PlaceHouse only makes houses of 4 × 4 × 4 pieces, so the bigger template is built here.
        // The six copies stand 6 apart, within the radius of 12.
        GameObject template = HeadlessTownScene.CreateBoxTemplate("Big House", 10, 12, 10, ActivePerkFixture.HouseHealth);
        var houses = new List<VoxelObject>();
        for (int i = 0; i < 6; i++)
        {
            float angle = MathF.Tau * i / 6f;
            houses.Add(HeadlessTownScene.PlaceObject(template, new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 6f)));
        }
        fixture.Activate(AreaTemplate("blizzard", radius: 12f));
        fixture.World.Step(1f / 60f);

        foreach (VoxelObject house in houses)
        {
            Assert.Equal(10f, ActivePerkFixture.DamageTaken(house), 3);
        }
    }

    /// <summary>The query folds pieces to objects as it meets them and passes over the rest of an object's pieces:
    /// what it reports must be what folding the full raw query gives, object for object, with the same first collider
    /// of each, in the same order, including when shed pieces lie among the objects and more than twenty are in reach.</summary>
    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(2f, 1f, 7f)]
    [InlineData(-5f, -3f, 12f)]
    [InlineData(0f, 0f, 40f)]
    public void The_area_query_reports_the_first_collider_of_each_object_in_the_order_of_the_full_query(float x, float z, float radius)
    {
        using var fixture = new ActivePerkFixture();
        var level = new GameObject("Level");
        var houses = new List<VoxelObject>();
        for (int row = 0; row < 6; row++)
        {
            for (int column = 0; column < 6; column++)
            {
                VoxelObject house = fixture.PlaceHouse(new Vector3(column * 3f - 8f, 0f, row * 3f - 8f));
                house.Transform.SetParent(level.Transform, true);
                houses.Add(house);
            }
        }
        fixture.World.Step(1f / 60f);
        // Shed pieces leave their objects for the root of the level, among the objects.
        for (int i = 0; i < houses.Count; i += 4)
        {
            houses[i].Rip(houses[i].ParticleParent!.GetChild(0).GameObject.GetComponent<Collider>()!);
        }
        fixture.World.Step(1f / 60f);
        // 16,384 slots against 36 × 64 = 2,304 pieces. The count must stay below the length, since
        // a full buffer could mean a cut-off result and so a wrong expectation.
        var raw = new Collider[1 << 14];
        int rawCount = Engine.Physics.OverlapSphere(new Vector3(x, 0.5f, z), radius, raw, GameConfig.Instance.VoxelObjectLayerMask);
        Assert.True(rawCount < raw.Length);
        var expectedObjects = new List<VoxelObject>();
        var expectedColliders = new List<Collider>();
        // Rebuilds the expected answer the plain way: walk the raw hits in order, keep the first
        // collider of each new owner, skip hits without an owner and stop at the cap. With radius
        // 40 all 36 houses are in reach, so there the cap ends the loop.
        for (int i = 0; i < rawCount && expectedObjects.Count < IntermittentAreaDamagingActivePerk.MaxObjectsPerQuery; i++)
        {
            VoxelObject? owner = IntermittentAreaDamagingActivePerk.VoxelObjectOf(raw[i]);
            if (owner is not null && !expectedObjects.Contains(owner))
            {
                expectedObjects.Add(owner);
                expectedColliders.Add(raw[i]);
            }
        }

        IntermittentAreaDamagingActivePerk.CastResult cast = IntermittentAreaDamagingActivePerk.SphereCastForVoxelObject(new Vector3(x, 0.5f, z), radius);

        Assert.NotEmpty(expectedColliders);
        Assert.Equal(expectedColliders, cast.SharedResults.Take(cast.Count));
    }

    [Fact]
    public void Earthquake_plays_its_dust_and_shakes_the_main_camera()
    {
        using var fixture = new ActivePerkFixture();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 10f, -8f);
        EarthquakePerk quake = fixture.Activate((EarthquakePerk)AreaTemplate("earthquake"));
        Assert.Equal(0.3f, quake.shakeDuration);
        Assert.Equal(1.5f, quake.shakeStrength);
        fixture.World.Step(1f / 60f);
        fixture.World.Step(1f / 60f);
        Assert.True(quake.effect!.IsPlaying);
        Assert.NotEqual(new Vector3(0f, 10f, -8f), cameraObject.Transform.Position);
        Assert.True(quake.effect.Transform.IsChildOf(quake.Transform));
        fixture.World.StepSeconds(0.5f);
        // 0.5 s outlasts the shake of 0.3 s. The comparison has no tolerance, so the camera must
        // be back exactly where it was, without drift.
        Assert.Equal(new Vector3(0f, 10f, -8f), cameraObject.Transform.Position);
    }

    [Fact]
    public void Random_points_stay_in_the_disc_at_the_perk_height_and_widen_with_the_radius()
    {
        using var fixture = new ActivePerkFixture();
        fixture.Player.Transform.Position = new Vector3(3f, 1f, -2f);
        IntermittentAreaDamagingActivePerk perk = fixture.Activate(AreaTemplate("blizzard", radius: 2f));
        float widest = 0f;
        for (int i = 0; i < 500; i++)
        {
            Vector3 p = perk.GetRandomXZPointInRadius();
            Assert.Equal(1f, p.Y, 4);
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3f, -2f));
            Assert.True(d <= 2f + 1e-4f);
            widest = Math.Max(widest, d);
        }
        fixture.Player.SetRadiusMultiplier(1.5f);
        float widened = 0f;
        for (int i = 0; i < 500; i++)
        {
            Vector3 p = perk.GetRandomXZPointInRadius();
            widened = Math.Max(widened, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3f, -2f)));
        }
        // The lower bounds show that points spread toward the edge: beyond 1.8 of 2 at first, then
        // beyond 2.5 of 2 × 1.5 = 3.
        Assert.True(widest > 1.8f && widened > 2.5f && widened <= 3f + 1e-4f);
    }

    [Fact]
    public void A_cooldown_that_is_not_positive_is_refused_naming_the_perk()
    {
        using var fixture = new ActivePerkFixture();
        // The refusal has to come out of Activate itself, before the world is stepped.
        var ex = Assert.Throws<InvalidOperationException>(() => fixture.Activate(AreaTemplate("blizzard", cooldown: 0f)));
        Assert.Contains("Blizzard", ex.Message);
    }
}
