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

    /// <summary>The owner rescales live perks by new ÷ old multiplier, so a zero in content would fail only when the
    /// perk is picked in play; it fails at load instead.</summary>
    protected override void OnLoaded()
    {
        if (radiusMultiplier == 0f || !float.IsFinite(radiusMultiplier))
        {
            throw new InvalidOperationException("RadiusPerk '" + Name + "': radiusMultiplier must be a finite non-zero number, got " + radiusMultiplier + ".");
        }
    }
}
