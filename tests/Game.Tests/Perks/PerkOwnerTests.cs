/*
 * Checks how a PerkOwner files perks and scales their values. A test builds an owner in a fresh
 * GameWorld, hands it a template from CreateTemplate, and reads the live copy back from
 * ActivePerks under the key given to AcceptPerk. Modifier setters then rescale that copy, or are
 * called first and picked up on activation. The nested perks cover three kinds: one with scaled
 * values, one with none, and a passive one that only changes a modifier.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Game.Perks;
using Xunit;

namespace Dunmarrow.Game.Tests.Perks;

public sealed class PerkOwnerTests
{
    /// <summary>
    /// Implements five value interfaces, so each setter has something to rescale. The field
    /// defaults 10, 4, 2, 3 and 2 are the numbers the expected results are worked from.
    /// </summary>
    private sealed class AreaPerk : ActivePerk, IDamageOwner, ICooldownOwner, IRadiusOwner, ISpeedOwner, IProjector
    {
        public float damage = 10f;
        public float cooldown = 4f;
        public float radius = 2f;
        public float speed = 3f;
        public int projectionCount = 2;

        public float Damage { get => damage; set => damage = value; }
        public float Cooldown { get => cooldown; set => cooldown = value; }
        public float Radius { get => radius; set => radius = value; }
        public float Speed { get => speed; set => speed = value; }
        public int ProjectionCount { get => projectionCount; set => projectionCount = value; }
    }

    private sealed class PlainPerk : ActivePerk
    {
    }

    private sealed class DamageBoost : PassivePerk
    {
        public float factor = 1.5f;

        /// <summary>
        /// Multiplies the value in force instead of overwriting it, so boosts stack: with factor
        /// 1.5 the first turns 1 into 1.5 and a second would give 2.25. It returns itself, as there
        /// is no live copy to make.
        /// </summary>
        public override IPerk Activate(PerkOwner perkOwner)
        {
            perkOwner.SetDamageMultiplier(perkOwner.GetDamageMultiplier() * factor);
            return this;
        }
    }

    private static PerkOwner CreateOwner() => new GameObject("Player").AddComponent<PerkOwner>();

    /// <summary>
    /// Returns a template, not a live perk. AcceptPerk puts a copy under the owner, so fields must
    /// be set here, before the perk is accepted.
    /// </summary>
    private static AreaPerk CreateTemplate(string name, float damage = 10f)
    {
        AreaPerk perk = GameObject.CreateTemplate(name).AddComponent<AreaPerk>();
        perk.damage = damage;
        return perk;
    }

    /// <summary>
    /// Each row holds the multipliers applied in turn and the damage expected from a template of
    /// 10. Only the last one counts: 1.5 then 2 gives 10 × 2 = 20, not 10 × 1.5 × 2 = 30. The -1
    /// row shows that a negative multiplier is accepted.
    /// </summary>
    public static TheoryData<float[], float> DamageRescaling => new()
    {
        { new[] { 1.5f }, 15f },
        { new[] { 1.5f, 2f }, 20f },
        { new[] { 2f, 2f }, 20f },
        { new[] { 3f, 0.5f, 1f }, 10f },
        { new[] { -1f }, -10f },
    };

    [Theory]
    [MemberData(nameof(DamageRescaling))]
    public void DamageMultiplier_RescalesLivePerksToTemplateTimesCurrentValue(float[] multipliers, float expectedDamage)
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        owner.AcceptPerk(CreateTemplate("Fireball"), 0);
        var live = (AreaPerk)owner.ActivePerks[0];

        foreach (float multiplier in multipliers)
        {
            owner.SetDamageMultiplier(multiplier);
        }

        // Four decimals absorb rounding from repeated rescaling, while the multiplier must come
        // back exactly as it was set.
        Assert.Equal(expectedDamage, live.damage, 4);
        Assert.Equal(multipliers[^1], owner.GetDamageMultiplier());
    }

    [Fact]
    public void EveryModifier_RescalesOnlyItsOwnValue()
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        owner.AcceptPerk(CreateTemplate("Meteor"), 1);
        var live = (AreaPerk)owner.ActivePerks[1];

        owner.SetCooldownMultiplier(0.5f);
        Assert.Equal((10f, 2f, 2f, 3f, 2), (live.damage, live.cooldown, live.radius, live.speed, live.projectionCount));
        owner.SetRadiusMultiplier(1.5f);
        owner.SetSpeedMultiplier(2f);
        // Increments replace each other as multipliers do: 1 and then 3 leave 2 + 3 = 5
        // projectiles, not 2 + 1 + 3 = 6.
        owner.SetProjectileIncrement(1);
        owner.SetProjectileIncrement(3);
        Assert.Equal((10f, 2f, 3f, 6f, 5), (live.damage, live.cooldown, live.radius, live.speed, live.projectionCount));
    }

    [Fact]
    public void PerkActivatedLater_StartsAtItsTemplateValuesUnderTheModifiersInForce()
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        owner.SetDamageMultiplier(2f);
        owner.SetCooldownMultiplier(0.75f);
        owner.SetProjectileIncrement(3);
        AreaPerk template = CreateTemplate("Lightning");

        owner.AcceptPerk(template, 2);
        // Factor 1 writes the damage multiplier back as 2 × 1 = 2 while the first perk is live.
        // Its damage must stay 20; multiplying the already scaled value again would give 40.
        owner.AcceptPerk(new DamageBoost { factor = 1f }, 9);

        var live = (AreaPerk)owner.ActivePerks[2];
        Assert.Equal((20f, 3f, 5), (live.damage, live.cooldown, live.projectionCount));
        Assert.Equal((10f, 4f, 2), (template.damage, template.cooldown, template.projectionCount));
        Assert.Same(owner.Transform, live.Transform.Parent);
    }

    [Fact]
    public void NextStage_ReplacesTheLiveCopyOfTheEarlierStage()
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        owner.SetDamageMultiplier(2f);
        owner.AcceptPerk(CreateTemplate("Blizzard 0", damage: 10f), 4);
        AreaPerk stage0 = (AreaPerk)owner.ActivePerks[4];

        // The key is again 4, so this stage takes the place of the first. Its damage is 25 × 2 =
        // 50, worked from its own template and not from the 20 that stage 0 had reached.
        owner.AcceptPerk(CreateTemplate("Blizzard 1", damage: 25f), 4);
        // Lets the frame end, so the old copy is really gone before its presence and the owner's
        // child count are checked.
        world.World.Step();

        Assert.False(stage0.IsPresent());
        Assert.Equal(1, owner.Transform.ChildCount);
        var stage1 = (AreaPerk)owner.ActivePerks[4];
        Assert.Equal(50f, stage1.damage);
        Assert.Single(owner.ActivePerks);
    }

    [Fact]
    public void PassivePerk_ChangesAModifierAndCreatesNothing()
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        var boost = new DamageBoost();

        owner.AcceptPerk(boost, 7);

        Assert.False(boost.IsActivePerk);
        Assert.Equal(1.5f, owner.GetDamageMultiplier());
        Assert.Empty(owner.ActivePerks);
        Assert.Equal(0, owner.Transform.ChildCount);
    }

    [Fact]
    public void PerkWithoutScaledValues_IsFiledAndReplacedButNeverRescaled()
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        // PlainPerk implements none of the value interfaces, so the setters below must pass over
        // it without throwing.
        owner.AcceptPerk(GameObject.CreateTemplate("Mini Tornados").AddComponent<PlainPerk>(), 6);
        owner.SetDamageMultiplier(3f);
        owner.SetProjectileIncrement(2);

        Assert.IsType<PlainPerk>(owner.ActivePerks[6]);
        Assert.True(owner.ActivePerks[6].IsActivePerk);
    }

    [Fact]
    public void AcceptedOffer_ReachesOnlyAnEnabledOwner()
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        var offer = new PerkOffer(CreateTemplate("Black Hole"), 5, 0, 3, null, "Black Hole", "");

        // Disabling the owner has to cut it off from the event bus. Once it is enabled, the same
        // offer gets through and is filed under 5, the key it carries.
        owner.Enabled = false;
        EventBus<PerkOfferAcceptedEvent>.Emit(this, new PerkOfferAcceptedEvent(offer));
        Assert.Empty(owner.ActivePerks);

        owner.Enabled = true;
        EventBus<PerkOfferAcceptedEvent>.Emit(this, new PerkOfferAcceptedEvent(offer));
        Assert.IsType<AreaPerk>(owner.ActivePerks[5]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ZeroOrNonFiniteMultiplier_IsRefusedAndLeavesPerksIntact(float bad)
    {
        using var world = new GameWorld();
        PerkOwner owner = CreateOwner();
        owner.AcceptPerk(CreateTemplate("Earthquake"), 3);

        // The refusal must leave no partial change: the radius stays at the template's 2 and the
        // multiplier at 1. The message has to name the setter that was called.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => owner.SetRadiusMultiplier(bad));

        Assert.Contains("SetRadiusMultiplier", error.Message);
        Assert.Equal(2f, ((AreaPerk)owner.ActivePerks[3]).radius);
        Assert.Equal(1f, owner.RadiusMultiplier);
    }
}
