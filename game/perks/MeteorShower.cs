using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>Drops meteors from 100 units above random points of the perk's disc, whether or not anything is in
/// reach; they fall under their own physics and grow (and blast wider) with the tornado.</summary>
public sealed class MeteorShower : IntermittentAreaDamagingProjectorActivePerk<MeteorProjectile>
{
    public const float DropHeight = 100f;

    public override void Do()
    {
        int projections = ProjectionCount;
        Vector3 scale = Transform.LossyScale;
        for (int i = 0; i < projections; i++)
        {
            Vector3 point = GetRandomXZPointInRadius();
            MeteorProjectile meteor = ProjectilePool.Current.Spawn(Template, point + new Vector3(0f, DropHeight, 0f), Quaternion.Identity, this);
            meteor.Damage = Damage;
            meteor.Transform.LocalScale = scale;
            meteor.Radius *= scale.X;
        }
    }
}
