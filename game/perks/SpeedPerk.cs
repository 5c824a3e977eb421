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

    /// <summary>The owner rescales live perks by new ÷ old multiplier, so a zero in content would fail only when the
    /// perk is picked in play; it fails at load instead.</summary>
    protected override void OnLoaded()
    {
        if (speedMultiplier == 0f || !float.IsFinite(speedMultiplier))
        {
            throw new InvalidOperationException("SpeedPerk '" + Name + "': speedMultiplier must be a finite non-zero number, got " + speedMultiplier + ".");
        }
    }
}
