/*
 * Checks how passive perk stages change a PerkOwner: damage stages add to the multiplier in force,
 * while radius, cooldown, speed and projectile stages overwrite it. Most tests activate a stage
 * directly and read the owner back; one emits an accepted offer on the event bus instead, and the
 * last loads perks from JSON. Each test opens its own GameWorld before it creates objects and
 * disposes it on leaving.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Xunit;

namespace Dunmarrow.Game.Tests.PerkOffers;

public sealed class PassivePerkTests
{
    [Fact]
    public void DamageStagesAddToTheMultiplierInForce()
    {
        using var game = new GameWorld();
        PerkOwner owner = new GameObject("Owner").AddComponent<PerkOwner>();
        owner.SetDamageMultiplier(1.5f);
        var stage = new DamagePerk { damageMultiplierIncrement = 0.25f };

        // Activation hands back the stage itself, and this assertion also performs the first of
        // the two activations.
        Assert.Same(stage, stage.Activate(owner));
        stage.Activate(owner);

        // 1.5 + 0.25 + 0.25 = 2, so each activation adds its increment once.
        Assert.Equal(2f, owner.GetDamageMultiplier(), 5);
        Assert.False(stage.IsActivePerk);
    }

    /// <summary>
    /// Each row pairs a stage with a reader for the one property it should change; the projectile
    /// count is widened to float to share the signature.
    /// </summary>
    public static TheoryData<PassivePerk, Func<PerkOwner, float>, float> ReplacingStages => new()
    {
        { new RadiusPerk { radiusMultiplier = 1.3f }, owner => owner.RadiusMultiplier, 1.3f },
        { new CooldownPerk { cooldownMultiplier = 0.8f }, owner => owner.CooldownMultiplier, 0.8f },
        { new SpeedPerk { speedMultiplier = 1.2f }, owner => owner.SpeedMultiplier, 1.2f },
        { new ProjectilePerk { projectileIncrement = 2 }, owner => owner.ProjectileIncrement, 2f },
    };

    [Theory]
    [MemberData(nameof(ReplacingStages))]
    public void OtherStagesReplaceTheValueSetBefore(PassivePerk stage, Func<PerkOwner, float> read, float expected)
    {
        using var game = new GameWorld();
        PerkOwner owner = new GameObject("Owner").AddComponent<PerkOwner>();
        // These starting values differ from the expected ones, so a stage that did nothing would
        // show.
        owner.SetRadiusMultiplier(1.7f);
        owner.SetCooldownMultiplier(0.5f);
        owner.SetSpeedMultiplier(1.9f);
        owner.SetProjectileIncrement(5);

        stage.Activate(owner);
        // The second activation tells replacing from scaling: multiplying would give 1.7 × 1.3 ×
        // 1.3 = 2.873 for the radius instead of 1.3.
        stage.Activate(owner);

        Assert.Equal(expected, read(owner), 5);
    }

    [Fact]
    public void AcceptedPassivePerkChangesTheOwnerAndCreatesNothing()
    {
        using var game = new GameWorld();
        PerkOwner owner = new GameObject("Owner").AddComponent<PerkOwner>();
        var stage = new RadiusPerk { radiusMultiplier = 1.3f };

        // No PerkManager exists here, so the owner has to react to the event by itself.
        Talvane.Common.EventBus.EventBus<PerkOfferAcceptedEvent>.Emit(this, new PerkOfferAcceptedEvent(new PerkOffer(stage, 3, 0, 4, null, "Radius", "Wider")));

        Assert.Equal(1.3f, owner.RadiusMultiplier, 5);
        Assert.Equal(0, owner.Transform.ChildCount);
        Assert.Empty(owner.ActivePerks);
    }

    [Theory]
    [InlineData("RadiusPerk", "radiusMultiplier", "0")]
    [InlineData("CooldownPerk", "cooldownMultiplier", "0.0")]
    [InlineData("SpeedPerk", "speedMultiplier", "0")]
    public void ZeroMultiplierInContentFailsAtLoadNamingTheFileAndField(string type, string field, string value)
    {
        using var game = new GameWorld();
        string root = Path.Combine(Path.GetTempPath(), "perk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Perks"));
        try
        {
            // The value goes in without quotes, so both "0" and "0.0" reach the loader as JSON
            // numbers.
            File.WriteAllText(Path.Combine(root, "Perks", "Broken.json"), "{ \"$type\": \"" + type + "\", \"" + field + "\": " + value + " }");
            Resources.SetRoots(root);

            var error = Assert.Throws<ContentException>(() => Resources.Load<PassivePerk>("Perks/Broken"));

            Assert.Contains("Broken", error.Message);
            Assert.Contains(field + " must be a finite non-zero number", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
