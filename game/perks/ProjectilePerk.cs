namespace Dunmarrow.Game.Perks;

/// <summary>Passive perk: each stage carries the total extra projectiles per action and replaces the increment in force.</summary>
public sealed class ProjectilePerk : PassivePerk
{
    public int projectileIncrement;

    public override IPerk Activate(PerkOwner perkOwner)
    {
        ArgumentNullException.ThrowIfNull(perkOwner);
        perkOwner.SetProjectileIncrement(projectileIncrement);
        return this;
    }
}
