using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>A snow storm around the tornado: every cooldown it damages every voxel object in its radius. Its template
/// carries the falling snow and the frosty ring; <see cref="burst"/> puffs a flurry with each hit.</summary>
public sealed class BlizzardPerk : IntermittentAreaDamagingActivePerk
{
    public ParticleEffect? burst;

    public override void Do()
    {
        DamageAllVoxelObjectsInRange();
        if (burst.IsPresent())
        {
            burst!.Play();
        }
    }
}
