using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>A projectile whose blast tears loose pieces off voxel objects and flings them outward and up.</summary>
public abstract class ExplosiveProjectile : Projectile
{
    public const int MaxPiecesPerExplosion = 50;

    private static readonly Collider[] _results = new Collider[MaxPiecesPerExplosion];

    public float minExplosionForce = 200f;
    public float maxExplosionForce = 500f;

    private bool _exploded;

    static ExplosiveProjectile()
    {
        StaticResets.Register("ExplosiveProjectile results", () => Array.Clear(_results));
    }

    public bool Exploded => _exploded;

    /// <summary>Tears off the pieces in <see cref="Projectile.Radius"/> (only <paramref name="voxelObjectMask"/>'s when
    /// given), at most once per flight. It stops at the first piece whose object refuses to shed it: that object's
    /// pieces already match its health.</summary>
    public void Explode(VoxelObject? voxelObjectMask = null)
    {
        if (_exploded)
        {
            return;
        }
        _exploded = true;
        GameConfig config = GameConfig.Instance;
        int count = Physics.OverlapSphere(Transform.Position, Radius, _results, config.ParticleLayerMask);
        string damagedTag = config.DamagedParticleTag;
        for (int i = 0; i < count; i++)
        {
            Collider piece = _results[i];
            if (piece.GameObject.Tag == damagedTag)
            {
                continue;
            }
            VoxelObject? owner = piece.Transform.Parent?.Parent?.GameObject.GetComponent<VoxelObject>();
            if (voxelObjectMask is not null)
            {
                if (!ReferenceEquals(owner, voxelObjectMask))
                {
                    continue;
                }
            }
            if (owner is null || !owner.IsPresent())
            {
                continue;
            }
            if (!owner.TryRip(piece))
            {
                break;
            }
            Rigidbody? body = piece.AttachedRigidbody;
            if (body is not null && !body.IsKinematic)
            {
                Vector2 u = Rand.InsideUnitCircle;
                float f = Rand.Range(minExplosionForce, maxExplosionForce);
                body.AddForce(new Vector3(u.X * f, 0.5f * f, u.Y * f), ForceMode.Force);
            }
        }
        Array.Clear(_results, 0, count);
    }

    protected override void OnReuse() => _exploded = false;
}
