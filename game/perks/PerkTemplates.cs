/*
 * Builds game objects in code that serve as stage templates of the active perks. At start-up
 * RegisterAll walks every name and stage, has Create build the template and registers its game
 * object under the path from PathOf; PerkShowcase calls Create directly for a fresh template of
 * its own. Create checks the stage, then hands over to the method for that perk, which makes a
 * root object, adds the perk component, sets its numbers and attaches the look through the shared
 * helpers at the end of the class. No template is cached here, so two calls give two separate
 * object trees.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>Builds the seven active perks' stage templates (objects in no scene) with their look: each perk has its
/// own colour and shape so a player tells them apart at a glance — a pale frost disc with falling snow (blizzard), a
/// brown fault ring, dust and a shaking camera (earthquake), small funnels circling in a ring of whirled-up sand (mini
/// tornados), glowing orange balls with fire trails (fireball), big dark red rocks falling with smoke (meteor shower),
/// yellow-white zigzag bolts standing on what they strike (lightning), a black disc with a purple swirl (black hole).
/// docs/perks shows each in action.</summary>
public static class PerkTemplates
{
    /// <summary>
    /// These strings do several jobs at once: Create compares against them, PathOf turns them into
    /// resource paths by dropping spaces ("Mini Tornados" at stage 0 gives Perks/MiniTornados/1),
    /// and they begin the root object's name. Renaming one therefore moves its resource path, and
    /// references to the old path no longer match.
    /// </summary>
    public const string Blizzard = "Blizzard";
    public const string Earthquake = "Earthquake";
    public const string MiniTornados = "Mini Tornados";
    public const string Fireball = "Fireball";
    public const string MeteorShower = "Meteor Shower";
    public const string Lightning = "Lightning";
    public const string BlackHole = "Black Hole";

    /// <summary>
    /// Stages are zero-based in code (0 to 2) and one-based in paths and object names (1 to 3).
    /// Raising this number makes the linear stage formulas below run on, for example a blizzard
    /// cooldown of 0.75 at stage 3, while CreateBlackHole tests for stage 2 by literal and does not
    /// follow it.
    /// </summary>
    public const int StageCount = 3;

    /// <summary>Every perk name, in the order of the active perk list.</summary>
    public static readonly string[] Names = { Fireball, MeteorShower, Lightning, Blizzard, Earthquake, BlackHole, MiniTornados };

    /// <summary>Resource path of a stage template, as the perk settings refer to it: <c>Perks/Fireball/3</c>.</summary>
    public static string PathOf(string perkName, int stage) => "Perks/" + perkName.Replace(" ", string.Empty, StringComparison.Ordinal) + "/" + (stage + 1);

    /// <summary>Registers every stage template before the module registry loads, so the perk settings' references find
    /// them (start-up hooks run ordered by type name, and Dunmarrow.Game sorts before the framework's bootstrapper).</summary>
    [BeforeFirstScene]
    public static void RegisterAll()
    {
        for (int i = 0; i < Names.Length; i++)
        {
            for (int stage = 0; stage < StageCount; stage++)
            {
                // Seven names with three stages each give 21 registrations. With i = 1 and stage =
                // 2, the top Meteor Shower template goes under Perks/MeteorShower/3. What is
                // registered is the game object that carries the perk, not the perk component.
                Resources.Register(PathOf(Names[i], stage), Create(Names[i], stage).GameObject);
            }
        }
    }

    /// <summary>The template of stage <paramref name="stage"/> (0 to <see cref="StageCount"/> − 1) of the perk named
    /// <paramref name="perkName"/>.</summary>
    public static ActivePerk Create(string perkName, int stage)
    {
        // The cast folds both bounds into one test: −1 becomes 4294967295 as an unsigned number
        // and is refused just like 3. This is the only stage check in the class; the public
        // methods for the single perks take the stage as given.
        if ((uint)stage >= StageCount)
        {
            throw new ArgumentOutOfRangeException(nameof(stage), stage, "Perk '" + perkName + "' has stages 0 to " + (StageCount - 1) + ".");
        }
        // Names match exactly, including case and spaces, so "fireball" or "MiniTornados" ends in
        // the exception, as does null. A new perk needs an arm here as well as an entry in Names,
        // or RegisterAll throws when it reaches the new name.
        return perkName switch
        {
            Blizzard => CreateBlizzard(stage),
            Earthquake => CreateEarthquake(stage),
            MiniTornados => CreateMiniTornados(stage),
            Fireball => CreateFireball(stage),
            MeteorShower => CreateMeteorShower(stage),
            Lightning => CreateLightning(stage),
            BlackHole => CreateBlackHole(stage),
            _ => throw new ArgumentException("No active perk is named '" + perkName + "'; the names are: " + string.Join(", ", Names) + ".", nameof(perkName)),
        };
    }

    /// <summary>
    /// Over stages 0, 1 and 2 the damage is 8, 13, 18, the radius 5, 6, 7 and the cooldown 1.5,
    /// 1.25, 1.
    /// </summary>
    public static BlizzardPerk CreateBlizzard(int stage)
    {
        GameObject root = GameObject.CreateTemplate(Blizzard + " " + (stage + 1));
        BlizzardPerk perk = root.AddComponent<BlizzardPerk>();
        // Must come before the ring and the effects, which read perk.radius to match the area; set
        // later, they would be sized from the component's initial value.
        Configure(perk, damage: 8f + 5f * stage, radius: 5f + stage, cooldown: 1.5f - 0.25f * stage);
        var ice = new Vector4(0.75f, 0.92f, 1f, 1f);
        AddRing(root, "Frost Ring", perk.radius, new Vector4(0.8f, 0.95f, 1f, 0.45f), new Vector3(0.3f, 0.4f, 0.5f));
        ParticleEffect snow = AddEffect(root, "Snowfall", ice, new Vector4(1f, 1f, 1f, 0f), looping: true);
        // A cloud over the area snowing down: the emitter points down and spreads over a hemisphere of the radius.
        snow.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        snow.Transform.LocalRotation = EngineMath.Euler(180f, 0f, 0f);
        snow.emissionRate = 220f;
        // At 220 particles a second living at most 3 seconds, no more than about 660 are alive at
        // once, so the cap of 800 does not thin the snow. Raise the cap along with the rate or
        // lifetime.
        snow.maxParticles = 800;
        snow.shapeRadius = perk.radius;
        snow.spreadAngle = 88f;
        snow.speedMin = 0.3f;
        snow.speedMax = 1f;
        snow.gravity = 0.08f;
        snow.lifetimeMin = 2f;
        snow.lifetimeMax = 3f;
        snow.startSize = 0.3f;
        snow.endSize = 0.2f;
        ParticleEffect flurry = AddEffect(root, "Flurry", new Vector4(0.85f, 0.95f, 1f, 1f), new Vector4(0.6f, 0.85f, 1f, 0f), looping: false);
        // Enabling the object must not set this effect off, unlike the looping snow; the perk
        // receives it through its burst field below. With the emission rate at 0, the 80 particles
        // of the burst are the whole effect.
        flurry.playOnEnable = false;
        flurry.bursts = new[] { new ParticleBurst(0f, 80) };
        flurry.emissionRate = 0f;
        flurry.shapeRadius = perk.radius * 0.6f;
        flurry.spreadAngle = 90f;
        flurry.speedMin = 2f;
        flurry.speedMax = 5f;
        flurry.lifetimeMin = 0.6f;
        flurry.lifetimeMax = 1f;
        flurry.startSize = 0.35f;
        flurry.duration = 1f;
        perk.burst = flurry;
        return perk;
    }

    /// <summary>
    /// Over the three stages the damage is 25, 40, 55, the radius 6, 7, 8 and the cooldown 4, 3.5,
    /// 3.
    /// </summary>
    public static EarthquakePerk CreateEarthquake(int stage)
    {
        GameObject root = GameObject.CreateTemplate(Earthquake + " " + (stage + 1));
        EarthquakePerk perk = root.AddComponent<EarthquakePerk>();
        Configure(perk, damage: 25f + 15f * stage, radius: 6f + stage, cooldown: 4f - 0.5f * stage);
        // A faint tint marks the area; the quake itself shows in its dust burst and the screen shake, so the town stays
        // readable under a large area.
        AddRing(root, "Fault Ring", perk.radius, new Vector4(0.5f, 0.32f, 0.14f, 0.3f), Vector3.Zero);
        ParticleEffect dust = AddEffect(root, "Dust", new Vector4(0.6f, 0.45f, 0.25f, 0.9f), new Vector4(0.45f, 0.35f, 0.2f, 0f), looping: false);
        dust.playOnEnable = false;
        dust.bursts = new[] { new ParticleBurst(0f, 300) };
        dust.emissionRate = 0f;
        dust.shapeRadius = perk.radius;
        dust.spreadAngle = 85f;
        dust.speedMin = 2f;
        dust.speedMax = 5f;
        dust.gravity = 0.4f;
        // The cap has to stay at or above the 300 particles that the burst releases at one moment.
        dust.maxParticles = 400;
        dust.lifetimeMin = 0.8f;
        dust.lifetimeMax = 1.4f;
        dust.startSize = 0.5f;
        dust.endSize = 0.9f;
        dust.duration = 1.5f;
        perk.effect = dust;
        return perk;
    }

    /// <summary>
    /// The perk has no call to Configure: its strength lies in the funnels. Stages 0, 1 and 2 carry
    /// 1, 2 and 3 funnels of 6, 8 and 10 Dps, together 6, 16 and 30, and turn at 90, 110 and 130.
    /// </summary>
    public static MiniTornadosPerk CreateMiniTornados(int stage)
    {
        GameObject root = GameObject.CreateTemplate(MiniTornados + " " + (stage + 1));
        MiniTornadosPerk perk = root.AddComponent<MiniTornadosPerk>();
        perk.rotateSpeed = 90f + 20f * stage;
        int count = stage + 1;
        const float orbit = 3.5f;
        for (int i = 0; i < count; i++)
        {
            // Spreads the funnels evenly over a full turn, starting on the +Z axis. Three funnels
            // stand at 0, 120 and 240 degrees, so the second is at about (3.03, 0, −1.75). A stage
            // of 0 or more keeps count at 1 or above, so the division is sound.
            float angle = MathF.Tau * i / count;
            GameObject tornado = CreateMiniTornado("Mini Tornado " + (i + 1), 6f + 2f * stage);
            tornado.Transform.SetParent(root.Transform, false);
            tornado.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * orbit, 0f, MathF.Cos(angle) * orbit);
        }
        return perk;
    }

    /// <summary>
    /// Over the three stages the damage is 20, 32, 44, the radius 10, 12, 14, the cooldown 2, 1.75,
    /// 1.5 and the number of balls 1, 2, 3.
    /// </summary>
    public static FireballPerk CreateFireball(int stage)
    {
        GameObject root = GameObject.CreateTemplate(Fireball + " " + (stage + 1));
        FireballPerk perk = root.AddComponent<FireballPerk>();
        Configure(perk, damage: 20f + 12f * stage, radius: 10f + 2f * stage, cooldown: 2f - 0.25f * stage);
        perk.projectionCount = 1 + stage;
        // A child of the perk's root, so the spawn point stays 3 units above wherever the perk
        // goes.
        GameObject mouth = GameObject.CreateTemplate("Fireball Spawn");
        mouth.Transform.SetParent(root.Transform, false);
        mouth.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        perk.fireballSpawmTransformation = mouth.Transform;
        // Slow enough to be seen crossing the few units to a house.
        perk.projectileSpeed = 18f;

        // The ball is a template of its own, not a child of the root; the perk reaches it only
        // through projectileTemplate. Parented to the root, it would be part of the perk's own
        // look.
        GameObject ball = ProjectileBody("Fireball");
        FireballProjectile projectile = ball.AddComponent<FireballProjectile>();
        projectile.Radius = 1.2f;
        // At a speed of 18 this lets a ball cover about 54 units, well past the perk's largest
        // radius of 14.
        projectile.lifetime = 3f;
        AddMesh(ball, Mesh.CreateCube(1f), new Material("Fireball", new Vector4(1f, 0.45f, 0.05f, 1f)) { emission = new Vector3(1f, 0.4f, 0.05f) },
            EngineMath.Euler(45f, 45f, 0f));
        ParticleEffect trail = AddEffect(ball, "Flames", new Vector4(1f, 0.75f, 0.15f, 1f), new Vector4(0.9f, 0.2f, 0f, 0f), looping: true);
        trail.emissionRate = 300f;
        trail.maxParticles = 400;
        trail.speedMin = 0.3f;
        trail.speedMax = 1.2f;
        trail.lifetimeMin = 0.3f;
        trail.lifetimeMax = 0.5f;
        trail.startSize = 1.2f;
        trail.endSize = 0.4f;
        // Short-lived, still, large particles wrap the cube in a glow, so it reads as a ball of fire, not a crate.
        ParticleEffect glow = AddEffect(ball, "Glow", new Vector4(1f, 0.85f, 0.3f, 0.9f), new Vector4(1f, 0.45f, 0.05f, 0f), looping: true);
        glow.emissionRate = 150f;
        glow.speedMin = 0f;
        glow.speedMax = 0.3f;
        glow.lifetimeMin = 0.08f;
        glow.lifetimeMax = 0.14f;
        glow.startSize = 1.8f;
        glow.endSize = 1.2f;
        projectile.explosionEffectTemplate = ExplosionEffect("Fireball Explosion", new Vector4(1f, 0.6f, 0.08f, 1f), new Vector4(0.8f, 0.15f, 0f, 0f), 160, 1.2f, 1.1f);
        perk.projectileTemplate = projectile;
        return perk;
    }

    public static MeteorShower CreateMeteorShower(int stage)
    {
        // MeteorShower is both a constant of this class and the perk's type. In an expression, as
        // here, the name means the string; where a type is expected, as in the next line, it means
        // the class.
        GameObject root = GameObject.CreateTemplate(MeteorShower + " " + (stage + 1));
        MeteorShower perk = root.AddComponent<MeteorShower>();
        // Over the three stages the damage is 30, 50, 70, the radius 8, 9, 10 and the cooldown 3,
        // 2.75, 2.5, with 2, 3 and 4 rocks.
        Configure(perk, damage: 30f + 20f * stage, radius: 8f + stage, cooldown: 3f - 0.25f * stage);
        perk.projectionCount = 2 + stage;

        GameObject rock = ProjectileBody("Meteor");
        MeteorProjectile projectile = rock.AddComponent<MeteorProjectile>();
        projectile.useGravity = true;
        // Heavy rocks: from the drop height they land in about 2.6 s instead of 4.5, most of it in view.
        projectile.gravityScale = 3f;
        projectile.Radius = 1.8f;
        // Leaves ample room for the fall of about 2.6 seconds. Fall time shrinks with the square
        // root of the gravity scale (4.5 ÷ √3 ≈ 2.6), so check this value when lowering the scale.
        projectile.lifetime = 8f;
        projectile.minExplosionForce = 300f;
        projectile.maxExplosionForce = 700f;
        AddMesh(rock, Mesh.CreateCube(1.5f), new Material("Meteor", new Vector4(0.35f, 0.12f, 0.08f, 1f)) { emission = new Vector3(0.5f, 0.12f, 0f) },
            EngineMath.Euler(30f, 20f, 10f));
        ParticleEffect smoke = AddEffect(rock, "Smoke", new Vector4(0.3f, 0.28f, 0.26f, 0.9f), new Vector4(0.2f, 0.2f, 0.2f, 0f), looping: true);
        smoke.emissionRate = 50f;
        smoke.speedMin = 0.5f;
        smoke.speedMax = 1f;
        smoke.lifetimeMin = 0.8f;
        smoke.lifetimeMax = 1.2f;
        smoke.startSize = 0.8f;
        smoke.endSize = 1.5f;
        projectile.explosionEffectTemplate = ExplosionEffect("Meteor Impact", new Vector4(1f, 0.5f, 0.1f, 1f), new Vector4(0.35f, 0.25f, 0.15f, 0f), 180, 1.6f, 1.1f);
        perk.projectileTemplate = projectile;
        return perk;
    }

    /// <summary>
    /// Over the three stages the damage is 25, 37, 49, the radius 9, 10, 11, the cooldown 2.5,
    /// 2.25, 2 and the number of bolts 1, 2, 3.
    /// </summary>
    public static LightningPerk CreateLightning(int stage)
    {
        GameObject root = GameObject.CreateTemplate(Lightning + " " + (stage + 1));
        LightningPerk perk = root.AddComponent<LightningPerk>();
        Configure(perk, damage: 25f + 12f * stage, radius: 9f + stage, cooldown: 2.5f - 0.25f * stage);
        perk.projectionCount = 1 + stage;

        GameObject bolt = GameObject.CreateTemplate("Lightning Bolt");
        LightningProjectile projectile = bolt.AddComponent<LightningProjectile>();
        projectile.Radius = 1f;
        projectile.lifetime = 0.5f;
        AddBolt(bolt, new Material("Lightning", new Vector4(1f, 1f, 0.7f, 1f)) { emission = new Vector3(1f, 1f, 0.6f) });
        AddRing(bolt, "Flash", 1.4f, new Vector4(1f, 1f, 0.75f, 0.8f), new Vector3(1f, 1f, 0.6f));
        ParticleEffect sparks = AddEffect(bolt, "Sparks", new Vector4(1f, 1f, 0.6f, 1f), new Vector4(0.6f, 0.7f, 1f, 0f), looping: false);
        sparks.bursts = new[] { new ParticleBurst(0f, 90) };
        sparks.emissionRate = 0f;
        sparks.spreadAngle = 80f;
        sparks.speedMin = 3f;
        sparks.speedMax = 8f;
        // Sparks live 0.4 seconds at most, within the bolt's own lifetime of 0.5.
        sparks.lifetimeMin = 0.2f;
        sparks.lifetimeMax = 0.4f;
        sparks.startSize = 0.25f;
        sparks.duration = 0.5f;
        perk.projectileTemplate = projectile;
        return perk;
    }

    public static BlackHolePerk CreateBlackHole(int stage)
    {
        GameObject root = GameObject.CreateTemplate(BlackHole + " " + (stage + 1));
        BlackHolePerk perk = root.AddComponent<BlackHolePerk>();
        Configure(perk, damage: 15f + 10f * stage, radius: 7f + stage, cooldown: 3f - 0.25f * stage);
        // Only the top stage gets a second hole; the lower two differ in damage (15, 25), radius
        // (7, 8) and cooldown (3, 2.75).
        perk.projectionCount = stage == 2 ? 2 : 1;

        GameObject hole = GameObject.CreateTemplate("Black Hole");
        Projectile projectile = hole.AddComponent<Projectile>();
        projectile.Radius = 2.5f;
        projectile.lifetime = 2f;
        // Disc, ring and swirl are all sized from projectile.Radius, so it must be set first. With
        // 2.5 the disc has radius 1.75, the ring 2.5 and the swirl 3.5, which leaves a purple rim
        // around the black.
        GameObject disc = AddMesh(hole, Mesh.CreateCylinder(projectile.Radius * 0.7f, 0.3f, 24), new Material("Black Hole", new Vector4(0.02f, 0f, 0.05f, 1f)), Quaternion.Identity);
        disc.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        AddRing(hole, "Event Horizon", projectile.Radius, new Vector4(0.5f, 0.1f, 0.8f, 0.5f), new Vector3(0.4f, 0.05f, 0.7f));
        ParticleEffect swirl = AddEffect(hole, "Swirl", new Vector4(0.7f, 0.3f, 1f, 1f), new Vector4(0.1f, 0f, 0.2f, 0f), looping: true);
        // Particles start around the hole and fall inward (negative speed along their outward direction).
        swirl.emissionRate = 150f;
        swirl.shapeRadius = projectile.Radius * 1.4f;
        swirl.spreadAngle = 80f;
        // A particle moves inward by at most 4 × 0.8 = 3.2 units in its life, less than the 3.5
        // from rim to centre, so one born at the rim fades before it comes out on the other side.
        swirl.speedMin = -4f;
        swirl.speedMax = -2f;
        swirl.lifetimeMin = 0.4f;
        swirl.lifetimeMax = 0.8f;
        swirl.startSize = 0.3f;
        perk.projectileTemplate = projectile;
        return perk;
    }

    /// <summary>
    /// Writes the plain stage values, without any modifier. PerkOwner multiplies its current
    /// modifiers into the live copy when it files the perk, so a multiplier worked in here would
    /// count twice.
    /// </summary>
    private static void Configure(IntermittentAreaDamagingActivePerk perk, float damage, float radius, float cooldown)
    {
        perk.damage = damage;
        perk.radius = radius;
        perk.cooldown = cooldown;
    }

    private static GameObject CreateMiniTornado(string name, float dps)
    {
        GameObject root = GameObject.CreateTemplate(name);
        // The half scale also applies to the children, so offsets below are in unscaled units: the
        // pivot at height 1 ends up half a unit above the base.
        root.Transform.LocalScale = new Vector3(0.5f);
        SphereCollider trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 1.5f;
        trigger.IsTrigger = true;
        GameObject pivot = GameObject.CreateTemplate("Center");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        TornadoPhysic physic = root.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        physic.Dps = dps;
        physic.maxActiveParticleCount = 150;
        physic.RotationSpeed = 300f;
        physic.VacumSpeed = 6f;
        GameObject visual = GameObject.CreateTemplate("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.AddComponent<TornadoVisualParent>();
        root.AddComponent<Tornado>();
        // Sand whirled up around the base sets the small funnels apart from the player's own on the green ground.
        ParticleEffect sand = AddEffect(root, "Sand", new Vector4(0.95f, 0.84f, 0.6f, 1f), new Vector4(0.9f, 0.78f, 0.55f, 0f), looping: true);
        sand.emissionRate = 110f;
        sand.shapeRadius = 1.6f;
        sand.spreadAngle = 30f;
        sand.speedMin = 1f;
        sand.speedMax = 2.5f;
        sand.lifetimeMin = 0.5f;
        sand.lifetimeMax = 0.9f;
        sand.startSize = 0.6f;
        sand.endSize = 0.3f;
        return root;
    }

    // Fireballs and meteors fly without a rigid body (the projectile sweeps its own path), so a throw adds no
    // contact pairs to the physics solver.
    private static GameObject ProjectileBody(string name) => GameObject.CreateTemplate(name);

    /// <summary>
    /// Puts the mesh on a child, so that turning or shifting the look leaves the parent and its
    /// other children as they are. The child is returned because callers go on to rename or move
    /// it.
    /// </summary>
    private static GameObject AddMesh(GameObject parent, Mesh mesh, Material material, Quaternion localRotation)
    {
        GameObject child = GameObject.CreateTemplate(parent.Name + " Mesh");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalRotation = localRotation;
        child.AddComponent<MeshFilter>().SharedMesh = mesh;
        child.AddComponent<MeshRenderer>().SharedMaterial = material;
        return child;
    }

    // Five slanted segments zigzagging up from the strike point: reads as lightning where a straight beam reads as a pole.
    private static void AddBolt(GameObject parent, Material material)
    {
        ReadOnlySpan<Vector3> corners = stackalloc Vector3[]
        {
            new(0f, 0f, 0f), new(0.9f, 4f, 0.3f), new(-0.6f, 9f, -0.2f), new(0.8f, 14f, 0.4f), new(-0.5f, 20f, 0f), new(0.3f, 28f, 0.2f),
        };
        for (int i = 0; i + 1 < corners.Length; i++)
        {
            // Six corners give five segments, each running from corner i to the next. The first
            // span (0.9, 4, 0.3) is about 4.11 long and leans about 13 degrees from the vertical.
            Vector3 span = corners[i + 1] - corners[i];
            float length = span.Length();
            Vector3 direction = span / length;
            // The axis at right angles to both up and the span, about which the upright cylinder
            // is tilted. Neighbouring corners must differ in x or z: for a vertical span the cross
            // product is zero, and normalizing it yields NaN.
            Vector3 axis = Vector3.Cross(Vector3.UnitY, direction);
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN; the clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f));
            GameObject segment = AddMesh(parent, Mesh.CreateCylinder(i == 0 ? 0.32f : 0.26f, length, 6), material, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
            segment.Name = "Bolt Segment " + (i + 1);
            // The segment sits at its lower corner, the point about which the rotation tilts it.
            segment.Transform.LocalPosition = corners[i];
        }
    }

    /// <summary>
    /// The ring is a flat 40-sided cylinder that covers the area, not a hoop. Callers pass colours
    /// with an alpha between 0.3 and 0.8, which is why the material is marked transparent. It is
    /// lifted by 0.03 to keep off the plane of the parent's origin.
    /// </summary>
    private static void AddRing(GameObject parent, string name, float radius, Vector4 color, Vector3 emission)
    {
        GameObject ring = AddMesh(parent, Mesh.CreateCylinder(radius, 0.04f, 40), new Material(name, color) { transparent = true, emission = emission }, Quaternion.Identity);
        ring.Name = name;
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
    }

    /// <summary>
    /// Sets only looping and the two colours; whatever else a caller leaves out keeps the default
    /// of ParticleEffect.
    /// </summary>
    private static ParticleEffect AddEffect(GameObject parent, string name, Vector4 startColor, Vector4 endColor, bool looping)
    {
        GameObject child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        ParticleEffect effect = child.AddComponent<ParticleEffect>();
        effect.looping = looping;
        effect.startColor = startColor;
        effect.endColor = endColor;
        return effect;
    }

    /// <summary>
    /// Makes a root template instead of a child, since the projectile refers to it through
    /// explosionEffectTemplate. The particles come from one burst at time 0, and both callers pass
    /// a duration (1.2 and 1.6) no shorter than the longest particle life of 1.2.
    /// </summary>
    private static ParticleEffect ExplosionEffect(string name, Vector4 startColor, Vector4 endColor, int count, float duration, float size)
    {
        GameObject root = GameObject.CreateTemplate(name);
        ParticleEffect effect = root.AddComponent<ParticleEffect>();
        effect.looping = false;
        effect.startColor = startColor;
        effect.endColor = endColor;
        effect.bursts = new[] { new ParticleBurst(0f, count) };
        effect.emissionRate = 0f;
        effect.spreadAngle = 90f;
        effect.speedMin = 3f;
        effect.speedMax = 8f;
        effect.gravity = 4f;
        effect.lifetimeMin = 0.6f;
        effect.lifetimeMax = 1.2f;
        effect.startSize = size;
        effect.endSize = 0.1f;
        // Raises the cap to fit the whole burst but never lowers it: for a count of 160, a default
        // of 100 would become 160 and one of 500 would stay.
        effect.maxParticles = Math.Max(effect.maxParticles, count);
        effect.duration = duration;
        return effect;
    }
}
