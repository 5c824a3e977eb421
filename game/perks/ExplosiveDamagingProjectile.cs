using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>A projectile that damages the voxel object it lands on, then tears off that object's pieces in its blast.
/// Fireballs and meteors end at their first collision with anything.</summary>
public abstract class ExplosiveDamagingProjectile : ExplosiveProjectile
{
    // Loose pieces lie on the voxel-object layer too; a few hits are read so one of them cannot hide the object.
    private const int ImpactQueryCapacity = 32;

    private static readonly Collider[] _sharedResults = new Collider[ImpactQueryCapacity];

    public ParticleEffect? explosionEffectTemplate;

    private bool _explodedAndDamaged;
    private bool _collided;

    static ExplosiveDamagingProjectile()
    {
        StaticResets.Register("ExplosiveDamagingProjectile results", () => Array.Clear(_sharedResults));
    }

    /// <summary>Damage to the object it lands on; set by the perk that throws it.</summary>
    public float Damage { get; set; }

    public bool Collided => _collided;

    internal override ParticleEffect? ImpactEffectTemplate => explosionEffectTemplate;

    /// <summary>Damages the first voxel object within <see cref="Projectile.Radius"/> at its point nearest to the
    /// projectile and explodes over that object's pieces only; with no object in reach nothing happens. Once per flight.</summary>
    public void ExplodeAndDamage()
    {
        if (_explodedAndDamaged)
        {
            return;
        }
        _explodedAndDamaged = true;
        System.Numerics.Vector3 position = Transform.Position;
        int count = Physics.OverlapSphere(position, Radius, _sharedResults, GameConfig.Instance.VoxelObjectLayerMask);
        VoxelObject? target = null;
        Collider? hit = null;
        for (int i = 0; i < count && target is null; i++)
        {
            target = IntermittentAreaDamagingActivePerk.VoxelObjectOf(_sharedResults[i]);
            hit = _sharedResults[i];
        }
        Array.Clear(_sharedResults, 0, count);
        if (target is null)
        {
            return;
        }
        target.Damage(Damage, hit!.ClosestPoint(position));
        Explode(target);
    }

    protected override void OnCollisionEnter(Collision collision) => Impact();

    protected override void OnContact() => Impact();

    /// <summary>Its first physics contact: damage and blast, the explosion effect, and back to the pool. Later
    /// contacts of the same flight are ignored.</summary>
    public void Impact()
    {
        if (_collided || IsParked)
        {
            return;
        }
        _collided = true;
        ExplodeAndDamage();
        if (explosionEffectTemplate.IsPresent())
        {
            ProjectilePool.Current.PlayEffect(explosionEffectTemplate!, Transform.Position, Transform.Rotation, Transform.LossyScale, FiredIn);
        }
        ReturnToPool();
    }

    protected override void OnReuse()
    {
        base.OnReuse();
        _explodedAndDamaged = false;
        _collided = false;
    }
}
