namespace Dunmarrow.Game.Perks;

/// <summary>Passive perk: each stage adds its increment on top of the damage multiplier in force (which the damage upgrade resets at level start).</summary>
public sealed class DamagePerk : PassivePerk
{
    public float damageMultiplierIncrement;

    public override IPerk Activate(PerkOwner perkOwner)
    {
        ArgumentNullException.ThrowIfNull(perkOwner);
        perkOwner.SetDamageMultiplier(perkOwner.GetDamageMultiplier() + damageMultiplierIncrement);
        return this;
    }
}
