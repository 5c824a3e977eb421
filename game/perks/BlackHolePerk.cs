namespace Dunmarrow.Game.Perks;

/// <summary>Opens black holes at random points of the perk's disc, each damaging every voxel object within the hole
/// template's radius. The radius multiplier widens only the disc where they open.</summary>
public sealed class BlackHolePerk : IntermittentAreaDamagingProjectorActivePerk<Projectile>
{
    public override void Do() => ProjectAndDamageToRandomPositionsInRange();
}
