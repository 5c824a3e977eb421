using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>The ground heaves around the tornado: every cooldown it damages every voxel object in its radius, throws
/// up its dust effect and shakes the main camera.</summary>
public sealed class EarthquakePerk : IntermittentAreaDamagingActivePerk
{
    /// <summary>The dust thrown up by each action; a child of the perk.</summary>
    public ParticleEffect? effect;
    public float shakeDuration = 0.3f;
    public float shakeStrength = 1.5f;

    public override void Do()
    {
        DamageAllVoxelObjectsInRange();
        if (effect.IsPresent())
        {
            effect!.Play();
        }
        CameraManager.Shake(shakeDuration, shakeStrength);
    }
}
