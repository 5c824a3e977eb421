using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>A timer perk that throws <see cref="ProjectionCount"/> projectiles of one template per action. Projectiles
/// come from the run's <see cref="ProjectilePool"/> and live in the world, not under the player.</summary>
public abstract class IntermittentAreaDamagingProjectorActivePerk<T> : IntermittentAreaDamagingActivePerk, IProjector where T : Projectile
{
    public T? projectileTemplate;
    public int projectionCount = 1;

    private bool _created;

    public virtual int ProjectionCount
    {
        get => projectionCount;
        set
        {
            projectionCount = value;
            ReserveForPeak();
        }
    }

    /// <summary>The perk owner scales a new perk's cooldown (and a passive perk may later): a shorter one puts more
    /// projectiles in the air at once.</summary>
    public override float Cooldown
    {
        get => base.Cooldown;
        set
        {
            base.Cooldown = value;
            ReserveForPeak();
        }
    }

    protected T Template => projectileTemplate.IsPresent() ? projectileTemplate!
        : throw new InvalidOperationException(GetType().Name + " '" + GameObject.Name + "' has no projectileTemplate; assign the " + typeof(T).Name + " it throws.");

    protected override void OnCreate()
    {
        _created = true;
        ReserveForPeak();
    }

    /// <summary>Copies for the peak made while the perk is created or retuned, so its throws in play create none.
    /// Templates (never created) make none.</summary>
    private void ReserveForPeak()
    {
        if (_created)
        {
            ProjectilePool.Current.Reserve(Template, PeakInFlight());
        }
    }

    /// <summary>Copies of the template that can be out at once: every action's projectiles, for as many actions as
    /// fit in one projectile's lifetime, and one action more.</summary>
    private int PeakInFlight()
    {
        float lifetime = Template.lifetime;
        float cooldown = Cooldown;
        if (!(lifetime > 0f) || !float.IsFinite(lifetime) || !(cooldown > 0f))
        {
            return ProjectilePool.ReserveLimit;
        }
        double actions = Math.Ceiling(lifetime / cooldown) + 1.0;
        return (int)Math.Min(ProjectilePool.ReserveLimit, Math.Max(0.0, actions * Math.Max(0, ProjectionCount)));
    }

    /// <summary>A projectile at <paramref name="pos"/>, unrotated, in the world.</summary>
    public virtual T ProjectToPosition(Vector3 pos) => ProjectilePool.Current.Spawn(Template, pos, Quaternion.Identity, this);

    /// <summary>Per projectile: a random voxel object in reach (the same one may come up again), aimed at a random point
    /// of its top surface and, with <paramref name="damage"/>, damaged at its point nearest the perk. With nothing in
    /// reach the projectiles land at random points of the disc, or, without <paramref name="spawnAnyway"/>, not at all.</summary>
    protected void ProjectToRandomVoxelObjecstInRange(bool damage = true, bool spawnAnyway = true)
    {
        CastResult cast = SphereCastForVoxelObject();
        int n = cast.Count;
        int projections = ProjectionCount;
        Vector3 perkPosition = Transform.Position;
        for (int i = 0; i < projections; i++)
        {
            Vector3 point;
            if (n > 0)
            {
                int k = Rand.Range(0, n);
                Collider collider = cast.SharedResults[k];
                point = AimedPoint(collider);
                Vector3 origin = point + new Vector3(0f, 500f, 0f);
                if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, origin.Y))
                {
                    point = hit.Point;
                }
                if (damage)
                {
                    SharedObject(k).Damage(Damage, collider.ClosestPoint(perkPosition));
                }
            }
            else if (!spawnAnyway)
            {
                return;
            }
            else
            {
                point = GetRandomXZPointInRadius();
            }
            ProjectToPosition(point);
        }
    }

    /// <summary>Per projectile: a random point of the disc, every voxel object within the template's radius of it
    /// damaged, and a projectile there.</summary>
    protected void ProjectAndDamageToRandomPositionsInRange()
    {
        int projections = ProjectionCount;
        float blast = Template.Radius;
        for (int i = 0; i < projections; i++)
        {
            Vector3 point = GetRandomXZPointInRadius();
            DamageAllVoxelObjectsInRange(point, blast);
            ProjectToPosition(point);
        }
    }
}
