using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;

namespace Dunmarrow.Game.World;

/// <summary>A destructible thing of the level built of pieces: the children of <see cref="particleParent"/>, each a
/// small box with a collider and the intact tag. Whatever damages the object makes it shed pieces so that the share
/// of pieces it keeps never exceeds the share of health it has left; with its last piece it destroys itself and
/// announces <see cref="VoxelObjectDestroyed"/>.</summary>
public sealed class VoxelObject : Behaviour
{
    /// <summary>Seconds a shed piece falls before it freezes again.</summary>
    public const float FallSeconds = 7f;

    private const int MaxRipsPerFrame = 4999;

    /// <summary>Pieces of a town per Jitter body made while it loads. The stress run on the largest town (48,873
    /// pieces, four tornados and every perk) had about 10,000 woken statics and shed pieces with bodies at once at its
    /// peak, and made no body in play with the 12,218 this gives.</summary>
    private const int PiecesPerReservedBody = 4;

    /// <summary>Pieces of a town per rigidbody and fall timer made while it loads: a shed piece keeps its rigidbody
    /// once it freezes, so a town needs one for every piece that fell. The stress run on the largest town gave about
    /// 5,600 pieces a rigidbody in its first 3,300 frames and about 9,100 in 10,000 (each one past the reserve made
    /// 272 bytes in play); this makes 12,218, about 3.3 MB for that town.</summary>
    private const int PiecesPerReservedFall = 4;

    /// <summary>Pieces of a town per query grid cell made while it loads. Debris of the largest town reached about
    /// 900 cells of ground no piece had stood on in 3,000 stress frames, and past the 1,527 that 32 pieces a cell gave
    /// over 10,000 (new cells and the grid's table growing in play, about 200 KB); this gives 3,054.</summary>
    private const int PiecesPerReservedCell = 16;

    /// <summary>Makes, while a level loads, what the shedding of a town of <paramref name="pieces"/> pieces placed under
    /// <paramref name="levelRoot"/> takes in play: room for the shed pieces under the root, Jitter bodies for the pieces that fall and the statics they wake, query grid cells for the ground their
    /// debris reaches, and the rigidbodies and <see cref="GoKinematicWithDelay"/> components of the falling pieces.</summary>
    public static void ReserveForShedding(Transform levelRoot, int pieces)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        ArgumentOutOfRangeException.ThrowIfNegative(pieces);
        // Shed pieces stay under the root of the hierarchy their object was placed in (see ShedPieceParent).
        Transform root = levelRoot.Root;
        root.EnsureChildCapacity(root.ChildCount + pieces / PiecesPerReservedBody);
        // Made on a worker while the town's objects are placed and come alive; physics waits for them when the town
        // joins it.
        Physics.ReserveBodiesInBackground(pieces / PiecesPerReservedBody);
        Physics.ReserveGridCells(pieces / PiecesPerReservedCell);
        int falls = Math.Min(ComponentReserve.Limit, pieces / PiecesPerReservedFall);
        ComponentReserve.Reserve<Rigidbody>(falls);
        ComponentReserve.Reserve<GoKinematicWithDelay>(falls);
        // A piece's four components fill its list: the rigidbody moves it to a larger one made now.
        ComponentReserve.ReserveLists(falls);
        // Every shed piece leaves its object's static batch and is drawn on its own until a tornado takes it.
        RenderWorld.Current.ReserveRenderers(pieces / PiecesPerReservedBody);
    }

    /// <summary>The health bar (world-space canvas), shown only while the object is damaged; optional.</summary>
    public Canvas? canvas;

    public Transform? particleParent;

    public Image? healthFillImage;

    /// <summary>Configured health; multiplied once by the level's health scale when the object is created.</summary>
    public float initialHealth = 100f;

    private float _health;
    private int _initialParticleCount;
    private bool _announced;

    public Transform? ParticleParent
    {
        get => particleParent;
        set => particleParent = value;
    }

    public float InitialHealth
    {
        get => initialHealth;
        set => initialHealth = value;
    }

    public float Health => _health;

    public int InitialParticleCount => _initialParticleCount;

    /// <summary>Share of the pieces the object still holds; 0 for an object that had none.</summary>
    public float _ParticleRate => _initialParticleCount == 0 ? 0f : Parent.ChildCount / (float)_initialParticleCount;

    public float _HealthRate => _health / initialHealth;

    private Transform Parent => particleParent ?? throw new InvalidOperationException("VoxelObject '" + Name + "' has no particleParent. Assign the child that holds its pieces.");

    protected override void OnCreate()
    {
        _ = Parent;
        int levelIndex = Math.Max(0, VirtualLevelIndex());
        initialHealth *= GameDesignSettings.Instance.GetHealthScale(levelIndex);
        if (!(initialHealth > 0f))
        {
            throw new InvalidOperationException("VoxelObject '" + Name + "' has initial health " + initialHealth
                + " after the level's health scale; it could never be destroyed. Give it a positive initialHealth (and positive health scales).");
        }
        _health = initialHealth;
        _initialParticleCount = Parent.ChildCount;
        UpdateHealthBar();
    }

    /// <summary>The running level's virtual index; 0 when no level loader is registered (a scene built by code).</summary>
    private static int VirtualLevelIndex()
    {
        if (!LevelServiceLocator.HasInstance)
        {
            return 0;
        }
        var loader = LevelServiceLocator.Instance.ActiveLoader;
        return loader is null ? 0 : loader.VirtualCurrentLevelIndex;
    }

    /// <summary>Takes <paramref name="damage"/>; false when the object was already dead. Health never drops below 0,
    /// and reaching 0 tears off every remaining piece.</summary>
    public bool TryDamage(float damage)
    {
        if (_health <= 0f)
        {
            return false;
        }
        _health -= damage;
        if (_health <= 0f)
        {
            _health = 0f;
            RipAllRemainingParticles();
            // An object built without pieces has no last piece to announce it.
            if (Parent.ChildCount == 0)
            {
                Finish();
            }
        }
        else
        {
            UpdateHealthBar();
        }
        return true;
    }

    public void Damage(float damage) => TryDamage(damage);

    /// <summary>Damage from a perk or projectile: applied damage shows as a floating number at
    /// <paramref name="effectPos"/>.</summary>
    public void Damage(float damage, Vector3 effectPos)
    {
        if (TryDamage(damage))
        {
            DamageNumberManager.Instance.Play(effectPos, damage);
        }
    }

    /// <summary>Sheds <paramref name="particle"/> if the object holds more pieces than its health allows.</summary>
    public bool TryRip(Collider particle)
    {
        if (_ParticleRate > _HealthRate)
        {
            Rip(particle);
            return true;
        }
        return false;
    }

    /// <summary>Detaches one piece: it leaves the object with the damaged tag and, within the global budget, falls
    /// under physics for <see cref="FallSeconds"/>.</summary>
    public void Rip(Collider particle)
    {
        ArgumentNullException.ThrowIfNull(particle);
        Transform piece = particle.Transform;
        if (piece.Parent != Parent)
        {
            throw new ArgumentException("Piece '" + particle.Name + "' is not a piece of voxel object '" + Name + "' (its parent is not the object's particleParent).", nameof(particle));
        }
        piece.SetParent(ShedPieceParent(), true);
        particle.GameObject.Tag = GameConfig.Instance.DamagedParticleTag;
        if (DynamicRigidbodyCountKeeper.Count < DynamicRigidbodyCountKeeper.Limit)
        {
            // Intact pieces are static colliders; a piece gets a body of its own only while it flies.
            Rigidbody body = particle.AttachedRigidbody ?? particle.GameObject.AddComponent<Rigidbody>();
            DynamicRigidbodyCountKeeper.Count++;
            body.IsKinematic = false;
            particle.GameObject.AddComponent<GoKinematicWithDelay>().Delay = FallSeconds;
        }
        if (Parent.ChildCount == 0)
        {
            Finish();
        }
    }

    public void RipRandomParticle()
    {
        Transform parent = Parent;
        Transform child = parent.GetChild(Rand.Range(0, parent.ChildCount));
        Rip(PieceCollider(child));
    }

    public void RipAllRemainingParticles()
    {
        Transform parent = Parent;
        int guard = parent.ChildCount;
        while (parent.ChildCount > 0)
        {
            if (guard < 0)
            {
                throw new PossibleInfiniteLoopException();
            }
            Rip(PieceCollider(parent.GetChild(0)));
            guard--;
        }
    }

    public void UpdateHealthBar()
    {
        float rate = _health / initialHealth;
        if (canvas.IsPresent())
        {
            canvas!.GameObject.SetActive(!EngineMath.Approximately(rate, 1f));
        }
        if (healthFillImage.IsPresent())
        {
            healthFillImage!.FillAmount = rate;
        }
    }

    protected override void OnLateUpdate()
    {
        // Pieces in a tornado's trigger were torn off during the physics step; the rest of the excess goes at random.
        int rips = 0;
        while (_ParticleRate > _HealthRate)
        {
            if (rips == MaxRipsPerFrame)
            {
                throw new PossibleInfiniteLoopException(MaxRipsPerFrame);
            }
            RipRandomParticle();
            rips++;
        }
    }

    private void Finish()
    {
        if (_announced)
        {
            return;
        }
        _announced = true;
        Destroy(GameObject);
        EventBus<VoxelObjectDestroyed>.Emit(this, new VoxelObjectDestroyed());
    }

    /// <summary>A shed piece stays in the hierarchy the object was placed in (a level's root), so it goes when that
    /// level is unloaded instead of piling up in the scene level after level. An object placed at the scene root
    /// leaves its pieces at the root: it is destroyed itself once its last piece is shed.</summary>
    private Transform? ShedPieceParent()
    {
        Transform root = Transform.Root;
        return root == Transform ? null : root;
    }

    private Collider PieceCollider(Transform piece)
        => piece.GameObject.GetComponent<Collider>()
            ?? throw new InvalidOperationException("Piece '" + piece.Name + "' of voxel object '" + Name + "' has no collider; every piece needs one.");
}
