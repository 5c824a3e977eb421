using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>The ground heaves around the tornado: every cooldown it damages every voxel object in its radius, throws
/// up its dust effect and shakes the main camera.</summary>
public sealed class EarthquakePerk : IntermittentAreaDamagingActivePerk
{
    [Setting] public ParticleEffect? _effect;
    public float shakeDuration = 0.3f;
    public float shakeStrength = 1.5f;

    public override void Do()
    {
        DamageAllVoxelObjectsInRange();
        if (_effect.IsPresent())
        {
            _effect!.Play();
        }
        CameraManager.Shake(shakeDuration, shakeStrength);
    }
}
