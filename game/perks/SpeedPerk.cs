namespace Dunmarrow.Game.Perks;

/// <summary>Passive perk: each stage carries the total speed multiplier for that stage and replaces the one in force.</summary>
public sealed class SpeedPerk : PassivePerk
{
    public float speedMultiplier;

    public override IPerk Activate(PerkOwner perkOwner)
    {
        ArgumentNullException.ThrowIfNull(perkOwner);
        perkOwner.SetSpeedMultiplier(speedMultiplier);
        return this;
    }
}
