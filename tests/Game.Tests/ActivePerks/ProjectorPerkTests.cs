/*
 * Tests the perks that act through projectiles (fireballs, meteors, lightning and black holes)
 * together with the pool that lends the projectiles and their effects out. A test either tunes a
 * template and activates it on the fixture's player, or spawns straight from
 * ProjectilePool.Current, and then looks at the copies in flight, often after stepping the world.
 * Damage is read from the houses, while the pool's created and idle counts show whether copies
 * came back and were reused.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.ActivePerks;

public sealed class ProjectorPerkTests
{
    /// <summary>
    /// Changes the template in place and returns it under its own type, so the call can be nested
    /// in Activate. The count applies only to perks that implement IProjector and is ignored for
    /// others.
    /// </summary>
    private static T Tune<T>(T perk, float damage = 10f, float radius = 4f, float cooldown = 2f, int count = 1) where T : IntermittentAreaDamagingActivePerk
    {
        perk.damage = damage;
        perk.radius = radius;
        perk.cooldown = cooldown;
        if (perk is IProjector projector)
        {
            projector.ProjectionCount = count;
        }
        return perk;
    }

    private static List<T> Live<T>() where T : Projectile
    {
        var live = new List<T>();
        foreach (T projectile in EngineObject.FindObjectsOfType<T>())
        {
            // Pooled copies go on existing while parked, so being found is not enough; only those
            // in flight count as thrown.
            if (projectile.InFlight)
            {
                live.Add(projectile);
            }
        }
        return live;
    }

    [Fact]
    public void Fireballs_are_thrown_only_at_objects_in_reach_and_damage_the_one_they_hit()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject target = fixture.PlaceHouse(new Vector3(3f, 0f, -0.4f));
        VoxelObject outside = fixture.PlaceHouse(new Vector3(-9f, 0f, 0f));
        fixture.World.Step(1f / 60f);
        FireballPerk perk = fixture.Activate(Tune(PerkTemplates.CreateFireball(0), damage: 40f, count: 3));
        fixture.World.Step(1f / 60f);
        // Three projectiles were asked for, but with one house in reach only one is thrown.
        Assert.Single(Live<FireballProjectile>());

        fixture.World.StepUntil(() => Live<FireballProjectile>().Count == 0, 120);
        Assert.Equal(40f, ActivePerkFixture.DamageTaken(target), 3);
        Assert.True(target.ParticleParent!.ChildCount < target.InitialParticleCount);
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(outside));
        // Every copy, made in advance with the perk, is back in the pool.
        Assert.Equal(ProjectilePool.Current.CreatedCount, ProjectilePool.Current.IdleCount(perk.projectileTemplate!));
    }

    [Fact]
    public void Fireball_perk_throws_nothing_when_nothing_is_in_reach()
    {
        using var fixture = new ActivePerkFixture();
        fixture.PlaceHouse(new Vector3(-9f, 0f, 0f));
        fixture.Activate(Tune(PerkTemplates.CreateFireball(0), count: 3));
        // 0.1 s covers the first action, which would have thrown by now if the house 9 units away
        // were within the radius of 4.
        fixture.World.StepSeconds(0.1f);
        Assert.Empty(Live<FireballProjectile>());
    }

    [Fact]
    public void A_fireball_counts_only_its_first_contact()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject house = fixture.PlaceHouse(new Vector3(0f, 0f, 0f));
        FireballPerk template = PerkTemplates.CreateFireball(0);
        // Spawned without a perk, in the middle of the house, so the blast has something to damage
        // without any step of the world.
        FireballProjectile fireball = ProjectilePool.Current.Spawn(template.projectileTemplate!, new Vector3(0.4f, 0.4f, 0.4f), Quaternion.Identity);
        fireball.Damage = 25f;
        fireball.Impact();
        // A second contact in the same flight must add nothing: the house loses 25, not 50.
        fireball.Impact();
        Assert.Equal(25f, ActivePerkFixture.DamageTaken(house), 3);
        Assert.True(fireball.IsParked);
    }

    [Fact]
    public void Meteors_fall_from_a_hundred_units_over_the_disc_whether_or_not_anything_is_in_reach()
    {
        using var fixture = new ActivePerkFixture();
        // The cooldown of 100 s keeps a second action out of the up to 420 frames waited below, so
        // the first four meteors are all there will be.
        MeteorShower perk = fixture.Activate(Tune(PerkTemplates.CreateMeteorShower(0), radius: 5f, cooldown: 100f, count: 4));
        fixture.World.Step(1f / 60f);
        List<MeteorProjectile> meteors = Live<MeteorProjectile>();
        Assert.Equal(4, meteors.Count);
        foreach (MeteorProjectile meteor in meteors)
        {
            Vector3 p = meteor.Transform.Position;
            Assert.InRange(p.Y, 99f, 100.01f);
            Assert.True(new Vector2(p.X, p.Z).Length() <= 5f + 1e-3f);
        }
        // Nothing stands where they land: no damage, and each goes back to the pool.
        fixture.World.StepUntil(() => Live<MeteorProjectile>().Count == 0, 60 * 7);
        Assert.Equal(ProjectilePool.Current.CreatedCount, ProjectilePool.Current.IdleCount(perk.projectileTemplate!));
    }

    /// <summary>A projector perk makes, when it is created, the copies its throws need at their peak (every action's
    /// projectiles for one projectile's lifetime, and one action more) and their impact effects, parked: none is
    /// launched then (no lightning strikes), and throwing at the peak creates none.</summary>
    [Fact]
    public void Projector_perks_make_their_peak_of_parked_copies_when_created_and_throw_without_creating_more()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject house = fixture.PlaceHouse(new Vector3(0f, 0f, 0f));
        fixture.World.Step(1f / 60f);
        ProjectilePool pool = ProjectilePool.Current;
        int effectObjectsBefore = pool.IdleEffectObjectCount();
        LightningPerk lightningTemplate = Tune(PerkTemplates.CreateLightning(0), damage: 5f, radius: 4f, cooldown: 0.2f, count: 2);
        LightningProjectile bolt = lightningTemplate.projectileTemplate!;
        // The lifetime sits on the projectile template, which is also the key to the pool's idle
        // count. It has to be set before the perk is instantiated, because the copies are reckoned
        // from it then.
        bolt.lifetime = 0.5f;
        LightningPerk lightning = EngineObject.Instantiate(lightningTemplate);
        // Projectiles per action, times the actions that fit in one lifetime, rounded up, plus
        // one: 0.5 / 0.2 = 2.5 gives 3, so 2 × (3 + 1) = 8 copies.
        int peak = 2 * (3 + 1);
        Assert.Equal(peak, pool.IdleCount(bolt));
        Assert.Equal(peak, pool.CreatedCount);
        Assert.Empty(Live<LightningProjectile>());
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(house));
        // Retuned while live (the perk owner's projectile increment and cooldown multiplier): the peak follows.
        lightning.ProjectionCount = 3;
        Assert.Equal(3 * (3 + 1), pool.IdleCount(bolt));
        // At 0.1 s five actions fit in the lifetime of 0.5 s, so 3 × (5 + 1) = 18 copies are
        // wanted and the missing 6 are made.
        lightning.Cooldown = 0.1f;
        Assert.Equal(3 * (5 + 1), pool.IdleCount(bolt));
        // Asking for fewer leaves the created count at 18; a lower peak takes nothing back from
        // it.
        lightning.ProjectionCount = 1;
        Assert.Equal(3 * (5 + 1), pool.CreatedCount);
        // Removed before the world is stepped again, so that no lightning mixes into the
        // fireball's damage and counts.
        EngineObject.DestroyImmediate(lightning.GameObject);

        FireballPerk fireball = PerkTemplates.CreateFireball(0);
        // One fireball a second, each living up to 2 s, gives a peak of 1 × (2 + 1) = 3 copies.
        Tune(fireball, cooldown: 1f, count: 1).projectileTemplate!.lifetime = 2f;
        fixture.Activate(fireball);
        Assert.True(pool.IdleEffectObjectCount() > effectObjectsBefore);
        int created = pool.CreatedCount;
        // Six seconds span several actions and outlast the first copies' lifetime, so a pool that
        // had made too few would have created more by now.
        fixture.World.StepSeconds(6f);
        Assert.True(ActivePerkFixture.DamageTaken(house) > 0f);
        Assert.Equal(created, pool.CreatedCount);
    }

    [Fact]
    public void A_meteor_landing_on_a_house_damages_it_and_tears_off_only_its_pieces()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject house = fixture.PlaceHouse(new Vector3(-0.4f, 0f, -0.4f), health: 100f);
        // Starts 0.1 beyond the first house, which ends at x = 0.4, so tearing that went by
        // distance alone could reach this one too.
        VoxelObject neighbour = fixture.PlaceHouse(new Vector3(0.5f, 0f, -0.4f), health: 100f);
        MeteorShower template = PerkTemplates.CreateMeteorShower(0);
        MeteorProjectile meteor = ProjectilePool.Current.Spawn(template.projectileTemplate!, new Vector3(0f, 6f, 0f), Quaternion.Identity);
        meteor.Damage = 50f;
        fixture.World.StepUntil(() => meteor.IsParked, 300);
        // Either house may be the one hit; the test settles it by which lost health and then holds
        // the other to having all its pieces.
        VoxelObject hit = ActivePerkFixture.DamageTaken(house) > 0f ? house : neighbour;
        VoxelObject other = ReferenceEquals(hit, house) ? neighbour : house;
        Assert.Equal(50f, ActivePerkFixture.DamageTaken(hit), 3);
        Assert.True(hit.ParticleParent!.ChildCount < hit.InitialParticleCount);
        Assert.Equal(other.InitialParticleCount, other.ParticleParent!.ChildCount);
    }

    [Fact]
    public void Lightning_strikes_the_top_of_objects_in_reach_and_damages_them()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject house = fixture.PlaceHouse(new Vector3(2f, 0f, 0f));
        VoxelObject outside = fixture.PlaceHouse(new Vector3(-9f, 0f, 0f));
        fixture.World.Step(1f / 60f);
        fixture.Activate(Tune(PerkTemplates.CreateLightning(0), damage: 15f, count: 2));
        fixture.World.Step(1f / 60f);
        List<LightningProjectile> bolts = Live<LightningProjectile>();
        Assert.Equal(2, bolts.Count);
        foreach (LightningProjectile bolt in bolts)
        {
            // Four pieces of 0.2 put the roof at 0.8. The bolts have already exploded in this step
            // and yet still count as in flight.
            Assert.Equal(0.8f, bolt.Transform.Position.Y, 2);
            Assert.True(bolt.Exploded);
        }
        Assert.Equal(30f, ActivePerkFixture.DamageTaken(house), 3);
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(outside));
    }

    [Fact]
    public void Lightning_with_nothing_in_reach_strikes_random_points_without_damage()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject outside = fixture.PlaceHouse(new Vector3(-9f, 0f, 0f));
        fixture.Activate(Tune(PerkTemplates.CreateLightning(0), count: 3));
        fixture.World.Step(1f / 60f);
        // Unlike the fireball perk, lightning throws its full count even without a target.
        Assert.Equal(3, Live<LightningProjectile>().Count);
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(outside));
    }

    [Fact]
    public void Black_holes_damage_within_their_own_radius_and_the_radius_multiplier_only_widens_the_disc()
    {
        using var fixture = new ActivePerkFixture();
        VoxelObject under = fixture.PlaceHouse(new Vector3(-0.4f, 0f, -0.4f));
        VoxelObject beside = fixture.PlaceHouse(new Vector3(4f, 0f, 0f));
        // The tiny disc pins the hole to the player's position, so its own radius of 1 decides
        // what it damages. The multiplier turns the disc's 0.01 into 0.02, while the hole's radius
        // must stay at 1.
        BlackHolePerk template = Tune(PerkTemplates.CreateBlackHole(0), damage: 20f, radius: 0.01f, count: 1);
        template.projectileTemplate!.Radius = 1f;
        fixture.Player.SetRadiusMultiplier(2f);
        BlackHolePerk perk = fixture.Activate(template);
        fixture.World.Step(1f / 60f);
        Assert.Equal(0.02f, perk.Radius, 4);
        Assert.Equal(20f, ActivePerkFixture.DamageTaken(under), 3);
        Assert.Equal(0f, ActivePerkFixture.DamageTaken(beside));
        Projectile hole = Assert.Single(Live<Projectile>());
        Assert.Equal(1f, hole.Radius);
    }

    [Fact]
    public void The_projectile_passive_perk_adds_projectiles_to_every_action()
    {
        using var fixture = new ActivePerkFixture();
        MeteorShower perk = fixture.Activate(Tune(PerkTemplates.CreateMeteorShower(0), count: 2));
        // Raised after the perk was taken, so the live perk has to follow: 2 + 2 = 4 before its
        // first action.
        fixture.Player.SetProjectileIncrement(2);
        Assert.Equal(4, perk.ProjectionCount);
        fixture.World.Step(1f / 60f);
        Assert.Equal(4, Live<MeteorProjectile>().Count);
    }

    [Fact]
    public void A_bigger_tornado_throws_bigger_fireballs_and_meteors_with_a_wider_blast()
    {
        using var fixture = new ActivePerkFixture();
        fixture.Player.Transform.LocalScale = new Vector3(2f);
        fixture.PlaceHouse(new Vector3(4f, 0f, 0f));
        fixture.World.Step(1f / 60f);
        // A fireball needs a target, and the radius of 8 brings the house at x = 4 well into
        // reach; the meteor needs none. Separate ids keep the second perk from replacing the
        // first.
        fixture.Activate(Tune(PerkTemplates.CreateFireball(0), radius: 8f), 0);
        fixture.Activate(Tune(PerkTemplates.CreateMeteorShower(0)), 1);
        fixture.World.Step(1f / 60f);
        FireballProjectile fireball = Assert.Single(Live<FireballProjectile>());
        MeteorProjectile meteor = Assert.Single(Live<MeteorProjectile>());
        Assert.Equal(new Vector3(2f), fireball.Transform.LocalScale);
        Assert.Equal(2.4f, fireball.Radius, 4);
        Assert.Equal(new Vector3(2f), meteor.Transform.LocalScale);
        Assert.Equal(3.6f, meteor.Radius, 4);
    }

    [Fact]
    public void Pooled_projectiles_come_back_when_they_outlive_their_lifetime_or_leave_the_level_and_are_reused_fresh()
    {
        using var fixture = new ActivePerkFixture();
        LightningPerk template = PerkTemplates.CreateLightning(0);
        LightningProjectile boltTemplate = template.projectileTemplate!;
        ProjectilePool pool = ProjectilePool.Current;
        LightningProjectile bolt = pool.Spawn(boltTemplate, new Vector3(20f, 0f, 20f), Quaternion.Identity);
        // A change to the lent copy that must not outlast its return: the same bolt, spawned again
        // below, has the template's radius.
        bolt.Radius = 9f;
        fixture.World.StepSeconds(boltTemplate.lifetime + 0.05f);
        Assert.True(bolt.IsParked);
        Assert.Equal(Projectile.ParkPosition, bolt.Transform.Position);
        Assert.Equal(1, pool.IdleCount(boltTemplate));

        LightningProjectile again = pool.Spawn(boltTemplate, new Vector3(0f, 0f, 30f), Quaternion.Identity);
        Assert.Same(bolt, again);
        Assert.Equal(boltTemplate.Radius, again.Radius);
        Assert.True(again.Exploded);
        Assert.Equal(1, pool.CreatedCount);

        FireballProjectile fireball = pool.Spawn(PerkTemplates.CreateFireball(0).projectileTemplate!, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        fireball.Velocity = new Vector3(0f, 0f, 150f);
        // Rules out the lifetime, so the distance travelled has to end the flight.
        fireball.lifetime = 100f;
        float farthest = 0f;
        fixture.World.StepUntil(() =>
        {
            // Parking moves the fireball to ParkPosition, so its position is read only while it
            // flies. The last reading is taken between frames and need not fall exactly on the
            // limit, hence the range below.
            farthest = fireball.IsParked ? farthest : fireball.Transform.Position.Z;
            return fireball.IsParked;
        }, 300);
        Assert.InRange(farthest, fireball.maxTravelDistance - 10f, fireball.maxTravelDistance + 5f);
    }

    /// <summary>Projectiles fly outside any level; a shot still in flight when its level is unloaded must not land in the
    /// next level (it hit the next town before the tap to play), nor keep the unloaded level alive from its pool, nor
    /// fly on into the next level's first frame.</summary>
    [Fact]
    public void A_shot_in_flight_ends_with_the_level_that_fired_it()
    {
        using var fixture = new ActivePerkFixture();
        var level = new GameObject("Level");
        var launcher = new GameObject("Launcher");
        launcher.Transform.SetParent(level.Transform, false);
        ProjectilePool pool = ProjectilePool.Current;
        FireballProjectile template = PerkTemplates.CreateFireball(0).projectileTemplate!;
        FireballProjectile kept = pool.Spawn(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // Only this shot gets a launcher, whose parent is Level; the other is the control that
        // must fly on when the level goes. Long lifetimes keep both from running out first.
        FireballProjectile shot = pool.Spawn(template, new Vector3(0f, 5f, 0f), Quaternion.Identity, launcher.Transform);
        kept.lifetime = shot.lifetime = 100f;
        fixture.World.StepFrames(2);
        Assert.True(shot.InFlight);
        Assert.Same(level, shot.FiredIn);

        EngineObject.Destroy(level);
        fixture.World.Step();

        // Parked in the frame its level went away: the next level's first frame has none of the last level's shots.
        Assert.True(shot.IsParked);
        Assert.Null(shot.FiredIn);
        Assert.True(kept.InFlight);
    }

    /// <summary>An explosion of the last level stops with it, like its shots, so the next town starts with none of them
    /// playing; a finished copy counts as idle for leak checks and is the next one reused.</summary>
    [Fact]
    public void An_explosion_ends_with_the_level_it_went_off_in_and_then_counts_as_idle()
    {
        using var fixture = new ActivePerkFixture();
        var level = new GameObject("Level");
        ProjectilePool pool = ProjectilePool.Current;
        ParticleEffect template = PerkTemplates.CreateFireball(0).projectileTemplate!.explosionEffectTemplate!;
        int idleBefore = pool.IdleEffectObjectCount();
        // Tied to the level by the last argument; the next effect has no level and must play on.
        ParticleEffect ofLevel = pool.PlayEffect(template, Vector3.Zero, Quaternion.Identity, Vector3.One, level);
        ParticleEffect free = pool.PlayEffect(template, Vector3.Zero, Quaternion.Identity, Vector3.One);
        fixture.World.Step();
        Assert.True(ofLevel.IsPlaying && free.IsPlaying);

        EngineObject.Destroy(level);
        fixture.World.Step();

        Assert.False(ofLevel.IsPlaying);
        Assert.True(free.IsPlaying);
        // The pool counts objects, not effects, so the stopped copy adds its whole hierarchy,
        // inactive children included, at one Transform per object. The free copy is still playing
        // and adds nothing.
        Assert.Equal(idleBefore + ofLevel.GetComponentsInChildren<Transform>(true).Length, pool.IdleEffectObjectCount());
        Assert.Same(ofLevel, pool.PlayEffect(template, Vector3.Zero, Quaternion.Identity, Vector3.One));
    }
}
