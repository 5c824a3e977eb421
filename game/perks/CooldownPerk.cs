namespace Dunmarrow.Game.Perks;

/// <summary>Passive perk: each stage carries the total cooldown multiplier for that stage and replaces the one in force.</summary>
public sealed class CooldownPerk : PassivePerk
{
    public float cooldownMultiplier;

    public override IPerk Activate(PerkOwner perkOwner)
    {
        ArgumentNullException.ThrowIfNull(perkOwner);
        perkOwner.SetCooldownMultiplier(cooldownMultiplier);
        return this;
    }

    /// <summary>The owner rescales live perks by new ÷ old multiplier, so a zero in content would fail only when the
    /// perk is picked in play; it fails at load instead.</summary>
    protected override void OnLoaded()
    {
        if (cooldownMultiplier == 0f || !float.IsFinite(cooldownMultiplier))
        {
            throw new InvalidOperationException("CooldownPerk '" + Name + "': cooldownMultiplier must be a finite non-zero number, got " + cooldownMultiplier + ".");
        }
    }
}
