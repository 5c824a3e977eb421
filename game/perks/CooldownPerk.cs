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
}
