using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Shoots fireballs from the tornado at voxel objects in reach, one per object picked, at most
/// <see cref="IntermittentAreaDamagingProjectorActivePerk{T}.ProjectionCount"/>; nothing when nothing is in reach.
/// Fireballs grow (and blast wider) with the tornado.</summary>
public sealed class FireballPerk : IntermittentAreaDamagingProjectorActivePerk<FireballProjectile>
{
    /// <summary>Where fireballs start; the perk's own position when unset.</summary>
    public Transform? fireballSpawmTransformation;

    public float projectileSpeed = 60f;

    public override void Do()
    {
        CastResult cast = SphereCastForVoxelObject();
        int n = cast.Count;
        int throws = Math.Min(n, ProjectionCount);
        Vector3 start = fireballSpawmTransformation.IsPresent() ? fireballSpawmTransformation!.Position : Transform.Position;
        Vector3 scale = Transform.LossyScale;
        for (int i = 0; i < throws; i++)
        {
            int k = Rand.Range(0, n);
            Vector3 target = AimedPoint(cast.SharedResults[k]);
            Vector3 offset = target - start;
            Vector3 dir = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : Vector3.UnitZ;
            FireballProjectile fireball = ProjectilePool.Current.Spawn(Template, start, EngineMath.LookRotation(dir, Vector3.UnitY), this);
            fireball.Damage = Damage;
            fireball.Transform.LocalScale = scale;
            fireball.Radius *= scale.X;
            fireball.Velocity = dir * projectileSpeed;
        }
    }
}
