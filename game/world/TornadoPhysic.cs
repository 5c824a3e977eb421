using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;

namespace Dunmarrow.Game.World;

/// <summary>The tornado's reach: while pieces stay in its trigger it damages their voxel objects and captures the pieces
/// they shed. Captured pieces leave physics, become children of the spinning <see cref="center"/> and slide to a slot
/// of a ring around its vertical axis; the slide is one data-parallel job per frame, scheduled in this frame's update
/// and applied in the next. Sits on the object that carries the trigger collider.</summary>
public sealed class TornadoPhysic : Behaviour
{
    private const int JobBatchSize = 64;

    /// <summary>Pivot of the captured pieces; spun every frame.</summary>
    public Transform? center;

    public float minOrbitDiameter = 1f;

    public float maxOrbitDiameter = 3f;

    public float maxVerticalOffset = 4f;

    /// <summary>Degrees between the slots of two consecutive captures.</summary>
    public float angleSpacing = 5f;

    /// <summary>Degrees per second at which a piece turns towards its slot angle.</summary>
    public float particleRotationCatchupSpeed = 90f;

    /// <summary>Children the pivot has room for at creation, per ring slot.</summary>
    private const int PivotChildRoomPerSlot = 3;

    /// <summary>Capacity of the ring; fixed once the component is created.</summary>
    public int maxActiveParticleCount = 500;

    /// <summary>Damage per second dealt to each voxel object whose intact pieces are in the trigger.</summary>
    public float Dps;

    /// <summary>Degrees per second at which <see cref="center"/> spins.</summary>
    public float RotationSpeed;

    /// <summary>Local units per second at which a piece slides towards its slot.</summary>
    public float VacumSpeed;

    // Sized for every object of the largest town, so meeting a new house in play never grows the table.
    private readonly Dictionary<int, float> _voxelObjectToDamageTime = new(256);
    private int _collectedParticleCount;
    private float _angleOffset;
    private Transform?[] _particles = Array.Empty<Transform?>();
    private Vector3[] _initialLocalScales = Array.Empty<Vector3>();
    private NativeArray<Vector3> _localPositions;
    private NativeArray<TornadoParticleParamaters> _paramaters;
    private JobHandle _handle;
    private readonly HashSet<int> _localPosIndexToReset = new();
    private bool _firstFrame;
    private TotalCollectedParticleCounterKeeper? _totalCollectedParticleCounterKeeper;
    private bool _collect = true;

    /// <summary>When false the tornado neither damages nor captures anything.</summary>
    public bool Collect
    {
        get => _collect;
        set => _collect = value;
    }

    /// <summary>Live captured pieces; slots 0 to this − 1 hold them.</summary>
    public int _ActiveParticleCount => Math.Min(_collectedParticleCount, _particles.Length);

    /// <summary>Pieces captured since creation or since the last completed dissolve.</summary>
    public int CollectedParticleCount => _collectedParticleCount;

    /// <summary>The piece in ring slot <paramref name="slot"/>, or null.</summary>
    public Transform? GetParticle(int slot) => _particles[slot];

    /// <summary>The slot description of ring slot <paramref name="slot"/>.</summary>
    public TornadoParticleParamaters GetParamaters(int slot)
    {
        _handle.Complete();
        return _paramaters[slot];
    }

    protected override void OnCreate()
    {
        if (maxActiveParticleCount <= 0)
        {
            throw new InvalidOperationException("TornadoPhysic on '" + Name + "': maxActiveParticleCount is " + maxActiveParticleCount + "; the ring needs at least one slot.");
        }
        if (!center.IsPresent())
        {
            throw new InvalidOperationException("TornadoPhysic on '" + Name + "' has no center. Assign the pivot transform that captured pieces orbit.");
        }
        // The pivot holds the ring, the pieces it replaced until the frame ends and, after a level-up, the old ring
        // dissolving while the new one fills: its child list grew to 1,024 in play (12 KB in a stress run).
        center!.EnsureChildCapacity(center.ChildCount + PivotChildRoomPerSlot * maxActiveParticleCount);
        _particles = new Transform?[maxActiveParticleCount];
        _finishedDissolves.Push(new DissolveRoutine(this));
        _initialLocalScales = new Vector3[maxActiveParticleCount];
        _localPositions = new NativeArray<Vector3>(maxActiveParticleCount);
        _paramaters = new NativeArray<TornadoParticleParamaters>(maxActiveParticleCount);
    }

    protected override void OnEnable() => _firstFrame = true;

    protected override void OnDestroy()
    {
        _handle.Complete();
        _localPositions.Dispose();
        _paramaters.Dispose();
    }

    /// <summary>Stores the player's shared counter and counts into it the pieces captured before it arrived. Injecting
    /// the same keeper again changes nothing (the pieces are counted once).</summary>
    public void InjectTotalCollectedParticleCounterKeeper(TotalCollectedParticleCounterKeeper keeper)
    {
        ArgumentNullException.ThrowIfNull(keeper);
        if (ReferenceEquals(keeper, _totalCollectedParticleCounterKeeper))
        {
            return;
        }
        _totalCollectedParticleCounterKeeper = keeper;
        keeper.Counter += _collectedParticleCount;
    }

    /// <summary>Hands out the next slot angle: a steady step of −<see cref="angleSpacing"/> degrees per capture, kept
    /// between 360 − spacing and 720.</summary>
    public float GetAngleOffset()
    {
        float a = _angleOffset - angleSpacing;
        if (a < 360f)
        {
            a += 360f;
        }
        _angleOffset = a;
        return a;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_collect)
        {
            return;
        }
        GameConfig config = GameConfig.Instance;
        GameObject piece = other.GameObject;
        if (piece.CompareTag(config.DamagedParticleTag))
        {
            CollectParticle(other);
            return;
        }
        if (!piece.CompareTag(config.IntactParticleTag))
        {
            return;
        }
        VoxelObject? voxelObject = piece.Transform.Parent?.Parent?.GameObject.GetComponent<VoxelObject>();
        if (voxelObject is null)
        {
            return;
        }
        int key = voxelObject.InstanceId;
        if (!_voxelObjectToDamageTime.TryGetValue(key, out float lastDamageTime))
        {
            lastDamageTime = float.MinValue;
            _voxelObjectToDamageTime.Add(key, lastDamageTime);
        }
        float now = Time.GameTime;
        if (now > lastDamageTime)
        {
            voxelObject.TryDamage(Dps * Time.DeltaTime);
            _voxelObjectToDamageTime[key] = now;
        }
        if (voxelObject.TryRip(other))
        {
            CollectParticle(other);
        }
    }

    /// <summary>Takes <paramref name="particle"/> into the ring; with the ring full the newest piece replaces the oldest.</summary>
    public void CollectParticle(Collider particle)
    {
        _collectedParticleCount++;
        if (_totalCollectedParticleCounterKeeper is not null)
        {
            _totalCollectedParticleCounterKeeper.Counter++;
        }
        TornadoParticleParamaters slotDescription = PrepareParticle(particle);
        int slot = _collectedParticleCount - 1;
        if (_collectedParticleCount > maxActiveParticleCount)
        {
            slot = (_collectedParticleCount - 1) % maxActiveParticleCount;
            Transform? replaced = _particles[slot];
            if (replaced.IsPresent())
            {
                Destroy(replaced!.GameObject);
            }
        }
        _particles[slot] = particle.Transform;
        _localPosIndexToReset.Add(slot);
        // The job of the last frame update may still read this entry.
        _handle.Complete();
        _paramaters[slot] = slotDescription;
    }

    /// <summary>Takes the piece out of physics and under the pivot, and draws its slot.</summary>
    public TornadoParticleParamaters PrepareParticle(Collider particle)
    {
        GameObject piece = particle.GameObject;
        Rigidbody? body = particle.AttachedRigidbody;
        if (body is not null)
        {
            body.IsKinematic = true;
        }
        GoKinematicWithDelay? fall = piece.GetComponent<GoKinematicWithDelay>();
        if (fall is not null)
        {
            DestroyImmediate(fall);
        }
        particle.Enabled = false;
        piece.Tag = GameObject.DefaultTag;
        particle.Transform.SetParent(center, true);
        if (body is not null && body.GameObject == piece)
        {
            // An orbiting piece is moved by the job alone; a body left on it would make physics follow every move.
            Destroy(body);
        }
        float orbitDiameter = Rand.Range(minOrbitDiameter, maxOrbitDiameter);
        float verticalOffset = Rand.Range(-maxVerticalOffset, maxVerticalOffset);
        return new TornadoParticleParamaters(orbitDiameter, verticalOffset, GetAngleOffset());
    }

    protected override void OnUpdate()
    {
        float deltaTime = Time.DeltaTime;
        Transform pivot = center!;
        pivot.Rotate(Vector3.UnitY, RotationSpeed * deltaTime, Space.Self);
        if (!_firstFrame)
        {
            _handle.Complete();
            foreach (int slot in _localPosIndexToReset)
            {
                Transform? captured = _particles[slot];
                if (captured.IsPresent())
                {
                    _localPositions[slot] = captured!.LocalPosition;
                }
            }
            _localPosIndexToReset.Clear();
            int active = _ActiveParticleCount;
            for (int i = 0; i < active; i++)
            {
                Transform? captured = _particles[i];
                if (captured.IsPresent())
                {
                    captured!.LocalPosition = _localPositions[i];
                }
            }
        }
        _firstFrame = false;
        int count = _ActiveParticleCount;
        if (count > 0)
        {
            // A job from before a disable may still run.
            _handle.Complete();
            _handle = new Job(_paramaters, _localPositions, VacumSpeed, particleRotationCatchupSpeed, deltaTime).Schedule(count, JobBatchSize);
        }
    }

    /// <summary>Shrinks every captured piece to nothing over <paramref name="duration"/> seconds of game time, then
    /// destroys them and starts the count again from zero.</summary>
    public Routine DissolveParticles(float duration) => StartRoutine(Dissolve(duration));

    /// <summary>The dissolve as a routine, for hosts that run it themselves. Each level-up starts one per tornado: a
    /// dissolve that ran to its end is kept and handed out again, so they allocate nothing in play.</summary>
    public IEnumerator Dissolve(float duration)
    {
        DissolveRoutine routine = _finishedDissolves.Count > 0 ? _finishedDissolves.Pop() : new DissolveRoutine(this);
        routine.Arm(duration);
        return routine;
    }

    // One made with the tornado: its first level-up allocates nothing either.
    private readonly Stack<DissolveRoutine> _finishedDissolves = new(2);

    /// <summary>Shrinks the captured pieces one frame at a time: on its first step it notes how many pieces there are
    /// and their scales and waits for the frame's end; then each step takes the frame's game time off the timer and
    /// scales the pieces to what is left of it, until the time is up, when it destroys them and keeps the pieces
    /// captured meanwhile.</summary>
    private sealed class DissolveRoutine : IEnumerator
    {
        private readonly TornadoPhysic _owner;
        private float _duration;
        private float _timer;
        private int _count;
        private bool _started;
        private bool _ended;

        public DissolveRoutine(TornadoPhysic owner) => _owner = owner;

        public object? Current { get; private set; }

        public void Arm(float duration)
        {
            _duration = duration;
            _started = false;
            _ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_ended)
            {
                return false;
            }
            TornadoPhysic owner = _owner;
            if (!_started)
            {
                _started = true;
                _count = owner._ActiveParticleCount;
                for (int i = 0; i < _count; i++)
                {
                    Transform? piece = owner._particles[i];
                    owner._initialLocalScales[i] = piece.IsPresent() ? piece!.LocalScale : Vector3.One;
                }
                _timer = _duration;
                Current = Wait.EndOfFrame;
                return true;
            }
            float raw = _timer - Time.DeltaTime;
            _timer = MathF.Max(raw, 0f);
            for (int i = 0; i < _count; i++)
            {
                Transform? piece = owner._particles[i];
                if (!piece.IsPresent())
                {
                    continue;
                }
                if (raw > 0f)
                {
                    piece!.LocalScale = owner._initialLocalScales[i] * (_timer / _duration);
                }
                else
                {
                    Destroy(piece!.GameObject);
                    owner._particles[i] = null;
                }
            }
            if (raw > 0f)
            {
                return true;
            }
            owner.KeepPiecesCapturedMeanwhile(_count);
            _ended = true;
            Current = null;
            owner._finishedDissolves.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A dissolve runs once per start; ask the tornado for another.");
    }

    /// <summary>Pieces captured while the dissolve ran (slots from <paramref name="dissolved"/> up) move down to the
    /// first slots and stay in the ring, instead of freezing in place as orphans that no later capture destroys.</summary>
    private void KeepPiecesCapturedMeanwhile(int dissolved)
    {
        _handle.Complete();
        int end = _ActiveParticleCount;
        int kept = 0;
        for (int slot = dissolved; slot < end; slot++)
        {
            Transform? piece = _particles[slot];
            _particles[slot] = null;
            if (!piece.IsPresent())
            {
                continue;
            }
            _particles[kept] = piece;
            _paramaters[kept] = _paramaters[slot];
            _localPosIndexToReset.Add(kept);
            kept++;
        }
        _collectedParticleCount = kept;
    }

    /// <summary>Slides each captured piece towards its slot, in the pivot's local space: it turns about the vertical
    /// axis at most <see cref="ParticleRotationCatchupSpeed"/> degrees per second and moves at most
    /// <see cref="VacumSpeed"/> units per second.</summary>
    public readonly struct Job : IJobParallelFor
    {
        public readonly NativeArray<TornadoParticleParamaters> Paramaters;
        public readonly NativeArray<Vector3> LocalPositions;
        public readonly float VacumSpeed;
        public readonly float ParticleRotationCatchupSpeed;
        public readonly float DeltaTime;

        public Job(NativeArray<TornadoParticleParamaters> paramaters, NativeArray<Vector3> localPositions, float vacumSpeed, float particleRotationCatchupSpeed, float deltaTime)
        {
            Paramaters = paramaters;
            LocalPositions = localPositions;
            VacumSpeed = vacumSpeed;
            ParticleRotationCatchupSpeed = particleRotationCatchupSpeed;
            DeltaTime = deltaTime;
        }

        public void Execute(int i)
        {
            Vector3 p = LocalPositions[i];
            TornadoParticleParamaters slot = Paramaters[i];
            float current = EngineMath.SignedAngleFromForward(new Vector3(p.X, 0f, p.Z));
            float turned = EngineMath.MoveTowardsAngle(current, slot.AngleOffset, ParticleRotationCatchupSpeed * DeltaTime);
            float radians = turned * (MathF.PI / 180f);
            var goal = new Vector3(slot.OrbitDiameter * MathF.Sin(radians), slot.VerticalOffset, slot.OrbitDiameter * MathF.Cos(radians));
            LocalPositions[i] = EngineMath.MoveTowards(p, goal, VacumSpeed * DeltaTime);
        }
    }
}
