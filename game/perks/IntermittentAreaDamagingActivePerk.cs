using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.Perks;

/// <summary>Base of the perks that act on a timer around the tornado: one action at once when the live copy is
/// enabled (in its first update, once the owner has scaled it), then one every <see cref="Cooldown"/> seconds of game time (so nothing happens while the game is paused).
/// Also the shared area query, area damage and random points in the perk's disc.</summary>
public abstract class IntermittentAreaDamagingActivePerk : ActivePerk, IDamageOwner, IRadiusOwner, ICooldownOwner
{
    /// <summary>Most voxel objects one query reports.</summary>
    public const int MaxObjectsPerQuery = 20;

    private static readonly Collider[] _sharedResults = new Collider[MaxObjectsPerQuery];
    private static readonly VoxelObject[] _sharedObjects = new VoxelObject[MaxObjectsPerQuery];

    public float damage = 10f;
    public float radius = 5f;
    public float cooldown = 2f;

    private float _untilNextAction;
    private bool _running;

    static IntermittentAreaDamagingActivePerk()
    {
        StaticResets.Register("IntermittentAreaDamagingActivePerk query buffers", ClearBuffers);
    }

    public virtual float Damage
    {
        get => damage;
        set => damage = value;
    }

    public virtual float Radius
    {
        get => radius;
        set => radius = value;
    }

    public virtual float Cooldown
    {
        get => cooldown;
        set => cooldown = value;
    }

    /// <summary>One action of the perk.</summary>
    public abstract void Do();

    /// <summary>The hits of one area query: one collider per voxel object, at the start of <see cref="SharedResults"/>.</summary>
    public readonly record struct CastResult(Collider[] SharedResults, int Count);

    protected override void OnEnable()
    {
        if (!(cooldown > 0f) || !float.IsFinite(cooldown))
        {
            throw new InvalidOperationException(GetType().Name + " '" + GameObject.Name + "': cooldown is " + cooldown
                + "; give the perk template a positive cooldown in seconds.");
        }
        // The first action is due at once but runs in the next update: the copy is enabled inside Activate, before
        // the owner has scaled its values, and an action then would ignore the passive perks.
        _running = true;
        _untilNextAction = 0f;
    }

    protected override void OnDisable()
    {
        _running = false;
        // The shared buffers hold the last query's colliders, and through their parents a whole level: a level
        // unloaded with this perk on its player would stay in memory until some later level's first query.
        ClearBuffers();
    }

    protected override void OnUpdate()
    {
        if (!_running || Time.DeltaTime <= 0f)
        {
            return;
        }
        _untilNextAction -= Time.DeltaTime;
        if (_untilNextAction <= 0f)
        {
            Do();
            // The cooldown is read when the wait starts; the overshoot of this frame counts toward the next wait so
            // actions keep their cadence, but at most one action happens per frame.
            _untilNextAction = Math.Max(0f, _untilNextAction + Cooldown);
        }
    }

    /// <summary>Seconds of game time until the next action.</summary>
    public float UntilNextAction => _untilNextAction;

    public CastResult SphereCastForVoxelObject() => SphereCastForVoxelObject(Transform.Position, Radius);

    /// <summary>The voxel objects whose colliders reach into the sphere, one collider each, at most
    /// <see cref="MaxObjectsPerQuery"/>; valid until the next query.</summary>
    public static CastResult SphereCastForVoxelObject(Vector3 pos, float radius)
    {
        // Pieces are the colliders on the voxel-object layer, so the sphere meets many colliders per object (tens of
        // thousands when the perks have grown with the tornado). They are folded to one collider per object as the
        // query finds them, and the query stops at the last object needed instead of gathering every piece first.
        var fold = new ObjectFold();
        Physics.OverlapSphere(pos, radius, ref fold, GameConfig.Instance.VoxelObjectLayerMask);
        return new CastResult(_sharedResults, fold.Count);
    }

    /// <summary>The live voxel object a collider belongs to: the one on its own object, or, for a piece, the one two
    /// levels up (piece → piece parent → object); null for a torn-off piece or anything else.</summary>
    public static VoxelObject? VoxelObjectOf(Collider collider)
    {
        VoxelObject? own = collider.GameObject.GetComponent<VoxelObject>();
        if (own is not null)
        {
            return own.IsPresent() ? own : null;
        }
        VoxelObject? owner = collider.Transform.Parent?.Parent?.GameObject.GetComponent<VoxelObject>();
        return owner is not null && owner.IsPresent() ? owner : null;
    }

    public void DamageAllVoxelObjectsInRange() => DamageAllVoxelObjectsInRange(Transform.Position, Radius);

    /// <summary>Damages every voxel object reaching into the sphere once by <see cref="Damage"/>, the damage number
    /// showing at the point of the object nearest to <paramref name="position"/>.</summary>
    public void DamageAllVoxelObjectsInRange(Vector3 position, float radius)
    {
        CastResult result = SphereCastForVoxelObject(position, radius);
        float amount = Damage;
        for (int i = 0; i < result.Count; i++)
        {
            Collider collider = result.SharedResults[i];
            _sharedObjects[i].Damage(amount, collider.ClosestPoint(position));
        }
    }

    /// <summary>A point drawn uniformly in the horizontal disc of <see cref="Radius"/> around the perk, at its height.</summary>
    public Vector3 GetRandomXZPointInRadius()
    {
        Vector3 unit = Vector3Utility.GetRandomXZUnit();
        float r = Radius;
        return Transform.Position + new Vector3(unit.X * r, 0f, unit.Z * r);
    }

    /// <summary>A random point in the ellipse of the collider's horizontal half-sizes, at the height of its centre.</summary>
    public static Vector3 AimedPoint(Collider collider)
    {
        Bounds bounds = collider.Bounds;
        Vector3 unit = Vector3Utility.GetRandomXZUnit();
        Vector3 extents = bounds.Extents;
        return bounds.Center + new Vector3(unit.X * extents.X, 0f, unit.Z * extents.Z);
    }

    /// <summary>The voxel object of entry <paramref name="index"/> of the last query.</summary>
    protected static VoxelObject SharedObject(int index) => _sharedObjects[index];

    private static int IndexOf(VoxelObject[] objects, int count, VoxelObject value)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(objects[i], value))
            {
                return i;
            }
        }
        return -1;
    }

    private static void ClearBuffers()
    {
        Array.Clear(_sharedResults);
        Array.Clear(_sharedObjects);
    }

    /// <summary>Keeps the first collider of each voxel object the query meets, in the shared arrays, until they are full.</summary>
    private struct ObjectFold : IColliderVisitor
    {
        public int Count;

        public ColliderVisit Visit(Collider collider)
        {
            VoxelObject? own = collider.GameObject.GetComponent<VoxelObject>();
            VoxelObject? owner;
            ColliderVisit next;
            if (own is not null)
            {
                owner = own.IsPresent() ? own : null;
                next = ColliderVisit.Continue;
            }
            else
            {
                // A piece: every sibling belongs to the same object (kept now, or none), so the query passes the rest
                // of them over untested. Pieces are nearly all of what the sphere meets (tens of thousands once the
                // perks have grown with the tornado), and their parent is shared. Voxel objects sit above their
                // pieces' parent, never beside their pieces, so no sibling is an object of its own.
                VoxelObject? above = collider.Transform.Parent?.Parent?.GameObject.GetComponent<VoxelObject>();
                owner = above is not null && above.IsPresent() ? above : null;
                next = ColliderVisit.SkipSiblings;
            }
            if (owner is null || IndexOf(_sharedObjects, Count, owner) >= 0)
            {
                return next;
            }
            _sharedObjects[Count] = owner;
            _sharedResults[Count] = collider;
            Count++;
            return Count < MaxObjectsPerQuery ? next : ColliderVisit.Stop;
        }
    }
}
