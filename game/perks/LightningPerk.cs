namespace Dunmarrow.Game.Perks;

/// <summary>Strikes voxel objects in reach with lightning, damaging each struck object as it lands; with nothing in
/// reach the bolts hit random points of the disc.</summary>
public sealed class LightningPerk : IntermittentAreaDamagingProjectorActivePerk<LightningProjectile>
{
    public override void Do() => ProjectToRandomVoxelObjecstInRange(true, true);
}
