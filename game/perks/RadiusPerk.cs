namespace Dunmarrow.Game.Perks;

/// <summary>Passive perk: each stage carries the total radius multiplier for that stage and replaces the one in force.</summary>
public sealed class RadiusPerk : PassivePerk
{
    public float radiusMultiplier;

    public override IPerk Activate(PerkOwner perkOwner)
    {
        ArgumentNullException.ThrowIfNull(perkOwner);
        perkOwner.SetRadiusMultiplier(radiusMultiplier);
        return this;
    }
}
