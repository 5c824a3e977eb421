using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using JitterThreads = Jitter2.Parallelization.ThreadPool;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dunmarrow.Engine;

/// <summary>The physics world of one engine run over Jitter2. Every collider is a shape in Jitter's dynamic tree:
/// static colliders and triggers on bodies of their own, the colliders of a rigidbody on its body. Kinematic
/// rigidbodies are static Jitter bodies moved by their transforms, so intact pieces that sit still cost nothing
/// per step. Triggers never take part in contact generation (Jitter has no trigger flag, and its kinematic bodies
/// never meet statics in the narrow phase): after each step every trigger queries our collider grid and tests the
/// candidates exactly, which costs in proportion to the triggers and what they touch, not to the town.
/// Main thread only, except the filters marked as running on Jitter's worker threads.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    private const float PoseEpsilon = 1e-5f;

    /// <summary>How far around a simulated body its dormant neighbours are woken, beyond its motion. At 0.25 a shed
    /// piece inside an object woke 15-20 intact neighbours, about 3 us each (mostly Jitter adding the shape to its
    /// tree), and 50 pieces shed in one step cost 2-5 ms of waking; 0.1, still twice the skin, wakes a third fewer
    /// in the stress run, and a body looks around again a little sooner.</summary>
    private const float CoverMargin = 0.1f;

    /// <summary>Slack kept between a simulated body and the edge of its woken box.</summary>
    private const float CoverSkin = 0.05f;

    /// <summary>Woken statics looked at per step for going back to the grid alone, and the steps each stays woken
    /// at least (a wall met by a ray every frame would otherwise wake and park over and over).</summary>
    private const int ParkChecksPerStep = 128;
    private const int ParkAfterSteps = 100;

    /// <summary>Woken statics parked per step at most. Taking a shape out of Jitter's tree costs about 6 us, and the few
    /// hundred statics a burst of shed pieces wakes in one step all come due a hundred steps later: parked in one step
    /// they cost up to 1 ms there. Parking later changes nothing but when the body is free again; three times the
    /// statics woken in an average step of the stress run.</summary>
    private const int ParksPerStep = 48;

    /// <summary>Spare bodies kept at most (about 1 KB each); more go back to Jitter.</summary>
    private const int DefaultSpareBodyLimit = 16384;

    /// <summary>Length of the stretches a ray is walked in when it wakes dormant statics.</summary>
    private const float RayStretch = 1f;

    private readonly World _world;
    private readonly uint[] _layerCollisions = new uint[32];

    /// <summary>Every live link, each at its <see cref="TransformLink.Slot"/>; a transform finds its own through its
    /// observer (a dictionary by transform cost a hash lookup per collider of a town coming alive).</summary>
    private readonly List<TransformLink> _links = new();
    // Enough for the pooled projectiles and areas that come and go; the thousands of pieces a tornado takes leave for
    // good and would only fill (and grow) the stack.
    private const int SpareLinkLimit = 256;
    private readonly Stack<TransformLink> _spareLinks = new(SpareLinkLimit);
    // Sized for a town in full destruction (hundreds of flying pieces, thousands of statics woken), so that their
    // growth does not allocate in play.
    private readonly List<TransformLink> _poseQueue = new(1024);
    private readonly List<Collider> _buildQueue = new();
    private readonly List<Rigidbody> _forceQueue = new(512);
    private readonly List<PhysicsBody> _dynamicBodies = new(512);
    // The woken boxes of _dynamicBodies, slot for slot.
    private readonly CoverBoxes _covers = new(512);
    private readonly List<PhysicsBody> _activationQueue = new(512);
    private readonly List<TriggerState> _triggers = new();
    private readonly Stack<TriggerState> _spareTriggerStates = new();

    private readonly ColliderGrid _grid = new();
    // Four tornado funnels holding a thousand pieces each raise a stay event per piece and step.
    private readonly List<PhysicsEvent> _events = new(8192);
    private readonly List<PhysicsEvent> _pendingExits = new(4096);
    private readonly List<PhysicsEvent> _exitsBeingDelivered = new(4096);
    // Contacts begun in one step; a collapsing block of the largest town began over 256 at once.
    private readonly List<Arbiter> _begunContacts = new(1024);
    // The same contacts, to keep one of the two raised per pair: a step that wakes a pile begins hundreds of contacts,
    // and a search of the list for each made that quadratic.
    private readonly HashSet<Arbiter> _begunContactSet = new(1024);
    private readonly object _contactLock = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly List<Collider> _reattach = new();
    private readonly List<Collider> _sleeperCandidates = new();
    private readonly Collision _collisionForA = new();
    private readonly Collision _collisionForB = new();

    private readonly List<Collider> _waking = new(4096);
    private readonly List<Collider> _woken = new();
    private readonly Stack<PhysicsBody> _spareStaticBodies = new();

    // Spare bodies being made on a worker thread (ReserveBodiesInBackground); null when none are.
    private Task? _reservation;
    private readonly Stack<ColliderBoxShape> _spareBoxes = new();

    /// <summary>Island sets and neighbour lists with room for a pile, swapped in between steps (see
    /// <see cref="MakeRoomForPiles"/>); made with the spare bodies.</summary>
    private readonly Stack<HashSet<RigidBody>> _pileIslandSets = new(PileIslandStock);
    private readonly Stack<List<RigidBody>> _crowdedConnectionLists = new(CrowdedConnectionStock);
    private int _parkCursor;
    private int _stepCount;

    /// <summary>Bumped whenever a static collider goes dormant, so every simulated body looks around it again.</summary>
    private int _dormantVersion;
    private uint _dormantLayers;
    private Vector3 _dormantMin = new(float.MaxValue);
    private Vector3 _dormantMax = new(float.MinValue);

    /// <summary>How far any dormant collider kept in a grid cell reaches from its centre (a town piece: its half size).</summary>
    private float _dormantReach;

    private bool _sleepersKnown;
    private bool _anySleepers;
    private int _activationsSinceStep;
    private int _maxActivationsPerStep = 50;
    private int _rayMask;
    private bool _rayHitsTriggers;
    private bool _disposed;
    private readonly PhysicsTrace? _trace = PhysicsTrace.FromEnvironment();

    /// <summary>Threads of Jitter's step, the calling one included. Its default (most of the cores) lost to four in the
    /// stress run: with at most a few hundred flying pieces the step is too small to share among more, and more
    /// threads only wait on each other (median 1.3-2.0 to 1.1-1.6 ms, p99 8-10 to 6-7 ms per frame, workers paused
    /// between steps).</summary>
    public const int StepThreads = 4;

    public PhysicsSystem()
    {
        Array.Fill(_layerCollisions, uint.MaxValue);
        int threads = Math.Min(StepThreads, JobSystem.WorkerCount + 1);
        if (JitterThreads.Instance.ThreadCount != threads)
        {
            JitterThreads.Instance.ChangeThreadCount(threads);
        }
        // One substep per 0.02 s step: Jitter prefers steps of 1/60 s or less, but two substeps took the town
        // scene's median step from about 0.6 to 0.96 ms, and pieces fly for a few seconds at most.
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 1,
            // The regular solver takes contacts in the order the step found them, which its threads and the memory
            // layout of the run decide: two runs of one seed drifted apart in the fourth decimal on the first step of
            // shed pieces. The deterministic one orders them itself, at no measurable cost (town with 300 flying pieces:
            // median step 0.47 ms against 0.49 ms).
            SolveMode = SolveMode.Deterministic,
        };
        _world.DynamicTree.Filter = KeepTreePair;
        _world.BroadPhaseFilter = new LayerFilter(_layerCollisions);
        _onBeginCollide = OnBeginCollide;
        _rayFilter = AcceptRayCandidate;
        JitterWarmUp.Start();
    }

    public override int Order => -100;

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Spare bodies kept at most; tests lower it to see bodies go back to Jitter.</summary>
    internal int SpareBodyLimit { get; set; } = DefaultSpareBodyLimit;

    /// <summary>How many bodies may turn dynamic before one step; the rest wait for the following steps. Measured
    /// in the town: 400 touching pieces of one object switched at once made the next steps take 10-37 ms; 50 per
    /// step kept them under about 5 ms (about 2 ms when the pieces' layer ignores itself).</summary>
    public int MaxActivationsPerStep
    {
        get => _maxActivationsPerStep;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "MaxActivationsPerStep must be at least 1.");
            }
            _maxActivationsPerStep = value;
        }
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    // ----- layers -----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    private bool LayersCollide(int layerA, int layerB) => (_layerCollisions[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
        }
    }

    // ----- registration -----

    public void AddCollider(Collider collider)
    {
        if (_disposed)
        {
            return;
        }
        collider.Enlisted = true;
        _buildQueue.Add(collider);
        TransformLink link = GetLink(collider.Transform);
        if (!link.HasCollider(collider))
        {
            link.AddCollider(collider);
        }
    }

    public void RemoveCollider(Collider collider)
    {
        collider.Enlisted = false;
        if (_disposed)
        {
            return;
        }
        CompleteReservation();
        TakeOut(collider);
        if (FindLink(collider.Transform) is { } link)
        {
            link.RemoveCollider(collider);
            ReleaseLinkIfEmpty(link);
        }
    }

    public void Rebuild(Collider collider)
    {
        if (_disposed)
        {
            return;
        }
        // A collider not built yet (enabled this frame, as a level's walls are before they are sized) has nothing in the
        // world to take out: it is built with its new settings, without waiting for spare bodies still being made.
        if (collider.InWorld)
        {
            CompleteReservation();
            TakeOut(collider);
        }
        _buildQueue.Add(collider);
    }

    public void AddRigidbody(Rigidbody rigidbody)
    {
        if (_disposed)
        {
            return;
        }
        CompleteReservation();
        rigidbody.Enlisted = true;
        GetLink(rigidbody.Transform).Rigidbody = rigidbody;
        // Colliders already in the world below this body now belong to it.
        rigidbody.GameObject.GetComponentsInChildren(_reattach);
        for (int i = 0; i < _reattach.Count; i++)
        {
            Collider collider = _reattach[i];
            if (collider.InWorld && !collider.IsTrigger && collider.FindRigidbody() == rigidbody)
            {
                Rebuild(collider);
            }
        }
        _reattach.Clear();
    }

    public void RemoveRigidbody(Rigidbody rigidbody)
    {
        rigidbody.Enlisted = false;
        if (_disposed)
        {
            return;
        }
        CompleteReservation();
        if (rigidbody.Body is { } body)
        {
            // Its colliders go back to the build queue and come back static or under a rigidbody further up.
            RemoveBody(body);
        }
        if (FindLink(rigidbody.Transform) is { } link)
        {
            link.Rigidbody = null;
            ReleaseLinkIfEmpty(link);
        }
    }

    public void MotionChanged(Rigidbody rigidbody)
    {
        PhysicsBody? body = rigidbody.Body;
        if (body is null || _disposed)
        {
            return;
        }
        CompleteReservation();
        ApplyMotionType(body, rigidbody);
    }

    public void QueueForce(Rigidbody rigidbody) => _forceQueue.Add(rigidbody);

    public void QueuePoseUpdate(TransformLink link) => _poseQueue.Add(link);

    private TransformLink GetLink(Transform transform)
    {
        TransformLink? link = FindLink(transform);
        if (link is null)
        {
            // Objects with colliders leave and rejoin the world by the dozen (pooled projectiles, perk areas): a
            // released link serves the next one. A stale entry of it still queued only repeats a pose update.
            if (_spareLinks.TryPop(out link))
            {
                link.Transform = transform;
                link.Queued = false;
            }
            else
            {
                link = new TransformLink(this, transform);
            }
            link.Slot = _links.Count;
            _links.Add(link);
            transform.Observer = link;
        }
        return link;
    }

    private TransformLink? FindLink(Transform transform)
        => transform.Observer is TransformLink link && link.Owner == this && link.Slot >= 0 ? link : null;

    private void ReleaseLinkIfEmpty(TransformLink link)
    {
        if (!link.IsEmpty || link.Slot < 0)
        {
            return;
        }
        int slot = link.Slot;
        TransformLink last = _links[^1];
        _links[slot] = last;
        last.Slot = slot;
        _links.RemoveAt(_links.Count - 1);
        link.Slot = -1;
        if (link.Transform.Observer == link)
        {
            link.Transform.Observer = null;
        }
        link.Queued = true; // not queued again while spare; a pending entry is skipped because the link is empty
        link.Forget();
        if (_spareLinks.Count < SpareLinkLimit)
        {
            _spareLinks.Push(link);
        }
    }

    /// <summary>Builds queued colliders and moves bodies whose transforms changed; runs before each step and query.</summary>
    public void Synchronize()
    {
        CompleteReservation();
        BuildQueued();
        if (_poseQueue.Count > 0)
        {
            for (int i = 0; i < _poseQueue.Count; i++)
            {
                TransformLink link = _poseQueue[i];
                if (link.IsEmpty)
                {
                    continue;
                }
                link.Queued = false;
                UpdatePose(link);
            }
            _poseQueue.Clear();
            // Colliders whose scale or offset changed were queued for a rebuild.
            BuildQueued();
        }
    }

    private void BuildQueued()
    {
        if (_buildQueue.Count > 0)
        {
            _sleepersKnown = false;
            for (int i = 0; i < _buildQueue.Count; i++)
            {
                Collider collider = _buildQueue[i];
                if (collider.Enlisted && !collider.InWorld && !collider.IsDestroyed)
                {
                    Build(collider);
                }
            }
            _buildQueue.Clear();
            _grid.ReservePileArraysIfPending();
        }
    }

    /// <summary>Makes spare Jitter bodies until <paramref name="count"/> (at most <see cref="SpareBodyLimit"/>) are
    /// spare or held by woken statics, so that statics woken and pieces shed later take spares instead of allocating.</summary>
    public void ReserveBodies(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        CompleteReservation();
        ReserveSimulationRoom(count);
        MakeSpareBodies(count);
        ReserveIslandSearch();
    }

    /// <summary>As <see cref="ReserveBodies"/>, on a worker thread, while the caller goes on building a level: the
    /// largest town's 12,000 spare bodies took 30-45 ms of its load on the main thread. Until they are made the world
    /// belongs to that thread, so every call of this system that reaches the world (synchronising, steps, queries,
    /// bodies coming or going, motion changes) waits for them first; adding colliders only queues them and does not
    /// wait. No Jitter ids are taken elsewhere meanwhile (shapes and bodies are made by this system alone), so the
    /// bodies take the same ids as when made on the main thread.</summary>
    public void ReserveBodiesInBackground(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        CompleteReservation();
        if (_disposed)
        {
            return;
        }
        ReserveSimulationRoom(count);
        // Jitter's island-split scratch is its stepping thread's own: made here, on the thread that steps.
        ReserveIslandSearch();
        _reservation = Task.Factory.StartNew(() => MakeSpareBodies(count), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits for spare bodies being made in the background (<see cref="ReserveBodiesInBackground"/>);
    /// rethrows what stopped them.</summary>
    internal void CompleteReservation()
    {
        Task? reservation = _reservation;
        if (reservation is null)
        {
            return;
        }
        _reservation = null;
        reservation.GetAwaiter().GetResult();
    }

    /// <summary>Spare bodies per body simulated at once that the list of simulated bodies and their cover boxes have
    /// room for: the largest town's sweep went past 1,024 of them (its 12,218 spares give room for 3,054), and each
    /// doubling of the cover boxes was 32 bytes a body at once, in play.</summary>
    private const int SparesPerSimulatedBody = 4;

    /// <summary>Room in the lists kept per simulated body, on the calling (main) thread, which owns them.</summary>
    private void ReserveSimulationRoom(int count)
    {
        int simulated = Math.Min(SpareBodyLimit, count) / SparesPerSimulatedBody;
        _dynamicBodies.EnsureCapacity(simulated);
        _covers.EnsureCapacity(simulated);
    }

    private void MakeSpareBodies(int count)
    {
        int wanted = Math.Min(SpareBodyLimit, count);
        for (int have = _spareStaticBodies.Count + _woken.Count; have < wanted; have++)
        {
            _spareStaticBodies.Push(new PhysicsBody(NewStaticJitterBody(), null));
        }
        // Each of those bodies carries one box when it holds a woken static or a shed piece.
        _spareBoxes.EnsureCapacity(wanted);
        for (int have = _spareBoxes.Count + _woken.Count; have < wanted; have++)
        {
            _spareBoxes.Push(new ColliderBoxShape());
        }
        _woken.EnsureCapacity(wanted);
        // At the stress run's peak one step gathered over 4,096 dormant statics to wake.
        _waking.EnsureCapacity(wanted);
        ReserveJitterPools(wanted);
    }

    private const int SparePooledArbiterShare = 4;

    /// <summary>Room in Jitter's own free lists for what <paramref name="bodies"/> bodies hand back in play. Contacts
    /// that end go to its arbiter pool, and each shape taken off a parked static or a frozen piece frees two tree
    /// nodes: both stacks doubled as the town was swept (16-32 KB at a time in the stress run).</summary>
    private void ReserveJitterPools(int bodies)
    {
        Stack<Arbiter> arbiters = PooledArbiters(_world);
        arbiters.EnsureCapacity(bodies);
        // A contact that begins takes a pooled arbiter; with the pool empty Jitter makes one on a worker thread, and a
        // swept town keeps beginning more contacts than have ended (about 40 bytes each).
        for (int have = arbiters.Count; have < bodies / SparePooledArbiterShare; have++)
        {
            arbiters.Push(new Arbiter());
        }
        DynamicTree tree = _world.DynamicTree;
        FreeTreeNodes(tree).EnsureCapacity(2 * bodies);
        // Every woken static and shed piece puts a leaf and an inner node into the tree; the tree doubles its node
        // array itself (16,384 nodes for the largest town after 10,000 stress frames), the same way as here.
        ref DynamicTree.Node[] nodes = ref TreeNodes(tree);
        int wantedNodes = (int)BitOperations.RoundUpToPowerOf2((uint)(2 * (_world.RigidBodies.Count + bodies)));
        if (nodes.Length < wantedNodes)
        {
            Array.Resize(ref nodes, wantedNodes);
        }
        // Islands and contacts that change in one step, a few for every eight bodies in a swept town.
        int changes = bodies / 8;
        // Every merge of two piles hands one island back to the pool; its stack doubled in play as piles formed.
        PooledIslands(_world).EnsureCapacity(changes);
        DispatchedArbiters(_world).EnsureCapacity(changes);
        IslandsToDeactivate(_world).EnsureCapacity(changes);
        IslandsByHandle(_world).EnsureCapacity(changes);
        ReserveIslandRoom();
        ReservePileRoom();
        ReserveContactTable(bodies / SparePooledArbiterShare);
        ReserveStepLists(bodies);
        JitterPoolThreads.RunOnEach(PreparePoolThread, this);
    }

    /// <summary>Entries each pool thread's queues of deferred contacts and constraints have room for.</summary>
    private const int DeferredQueueRoom = 256;

    /// <summary>What a thread of Jitter's pool made in a step the first time it met a contended lock (its wait state)
    /// or deferred a contact or constraint (its queues, per thread and world).</summary>
    private static void PreparePoolThread(PhysicsSystem system)
    {
        LockWaits.PrepareThread();
        World world = system._world;
        DeferredContacts(world).Value!.EnsureCapacity(DeferredQueueRoom);
        DeferredConstraints(world).Value!.EnsureCapacity(DeferredQueueRoom);
        DeferredSmallConstraints(world).Value!.EnsureCapacity(DeferredQueueRoom);
    }

    /// <summary>Room in the lists Jitter fills in every step, which it grows itself (each a doubling at once, in play,
    /// 1-65 KB at a time over a long stress run, some on its worker threads): the tree's proxy set (a shape each; woken
    /// statics add theirs) and its moved proxies, the contacts sorted by island (sized like the contact table), the
    /// island ranges, and the arbiters made, broken and retired in a step (a few for every eight bodies). Jitter's types
    /// for these are internal: read by reflection, once per load.</summary>
    private void ReserveStepLists(int bodies)
    {
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        object proxies = FieldOf(_world.DynamicTree, "proxies");
        FieldInfo elementsField = proxies.GetType().GetField("elements", Private)
            ?? throw new MissingFieldException(proxies.GetType().Name, "elements");
        var elements = (Array)(elementsField.GetValue(proxies) ?? throw new MissingFieldException(proxies.GetType().Name, "elements"));
        int proxyCount = (int)(proxies.GetType().GetProperty("Count")?.GetValue(proxies) ?? throw new MissingMemberException(proxies.GetType().Name, "Count"));
        int wantedProxies = (int)BitOperations.RoundUpToPowerOf2((uint)(proxyCount + bodies));
        if (elements.Length < wantedProxies)
        {
            Array larger = Array.CreateInstance(elements.GetType().GetElementType()!, wantedProxies);
            Array.Copy(elements, larger, elements.Length);
            elementsField.SetValue(proxies, larger);
        }
        EnsureListCapacity(FieldOf(_world, "sortedContacts"), bodies / SparePooledArbiterShare * 3 / 2);
        EnsureListCapacity(FieldOf(_world, "islandRanges"), bodies / 8);
        EnsureBagCapacity(FieldOf(_world, "deferredArbiters"), bodies / 8);
        EnsureBagCapacity(FieldOf(_world, "brokenArbiters"), bodies / 8);
        EnsureListCapacity(FieldOf(_world, "retiredArbiters"), bodies / 8);
        EnsureBagCapacity(FieldOf(_world.DynamicTree, "movedProxies"), bodies / 8);
    }

    private static void EnsureBagCapacity(object bag, int capacity)
        => (bag.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(int) })
            ?? throw new MissingMethodException(bag.GetType().Name, "EnsureCapacity")).Invoke(bag, new object[] { capacity });

    private static object FieldOf(object owner, string name)
        => owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(owner)
            ?? throw new MissingFieldException(owner.GetType().Name, name);

    private static void EnsureListCapacity(object list, int capacity)
    {
        PropertyInfo property = list.GetType().GetProperty("Capacity") ?? throw new MissingMemberException(list.GetType().Name, "Capacity");
        if ((int)property.GetValue(list)! < capacity)
        {
            property.SetValue(list, capacity);
        }
    }

    /// <summary>Bodies Jitter's island split looks at in one search, on each side, with room made at load.</summary>
    private const int IslandSearchRoom = 64;

    /// <summary>Room in the queues and lists Jitter's island split searches with. A contact that ends inside a pile
    /// searches both sides of it for where the pile came apart; the scratch collections are Jitter's own, one set per
    /// thread that steps the world (this one), and grew from four bodies in play.</summary>
    private static void ReserveIslandSearch()
    {
        const BindingFlags Private = BindingFlags.Static | BindingFlags.NonPublic;
        Type helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?? throw new TypeLoadException("Jitter2.Collision.IslandHelper is not in " + typeof(World).Assembly.GetName().Name + ".");
        foreach (string name in IslandSearchQueues)
        {
            (helper.GetProperty(name, Private)?.GetValue(null) as Queue<RigidBody>
                ?? throw new MissingMemberException(helper.Name, name)).EnsureCapacity(IslandSearchRoom);
        }
        foreach (string name in IslandSearchLists)
        {
            List<RigidBody> visited = helper.GetProperty(name, Private)?.GetValue(null) as List<RigidBody>
                ?? throw new MissingMemberException(helper.Name, name);
            if (visited.Capacity < IslandSearchRoom)
            {
                visited.Capacity = IslandSearchRoom;
            }
        }
    }

    private static readonly string[] IslandSearchQueues = { "LeftSearchQueue", "RightSearchQueue" };
    private static readonly string[] IslandSearchLists = { "VisitedBodiesLeft", "VisitedBodiesRight" };

    /// <summary>Room in Jitter's table of live contacts for <paramref name="contacts"/> of them. The table is split in
    /// shards that its worker threads fill in the narrow phase; they started empty and doubled in play, most of what the
    /// worker threads allocated (about 10 bytes per frame over a long stress run). Sized like the pooled arbiters, with
    /// half again for shards that fill faster than others (about 36 bytes a contact, 180 KB for the largest town).</summary>
    private void ReserveContactTable(int contacts)
    {
        Dictionary<ArbiterKey, Arbiter>[] shards = ContactShards(_world);
        int perShard = contacts * 3 / 2 / shards.Length;
        foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
        {
            shard.EnsureCapacity(perShard);
        }
        // Worker threads that register contacts in the same shard wait for its lock; the first wait on each made the
        // lock's wait event in play.
        foreach (Lock shardLock in ContactShardLocks(_world))
        {
            LockWaits.Prepare(shardLock);
        }
    }

    /// <summary>Room for <see cref="SpareIslandRoom"/> bodies in the island of every spare body and of every island
    /// Jitter pools. A shed piece flies in the island its spare body had; when it lands on others, the smaller island
    /// merges into the larger, whose set then grows: room for three grew to seven or seventeen about once every twenty
    /// steps of the stress run, two thirds of what it allocated per frame. About 390 bytes a spare: 4.8 MB for the 12,218
    /// spares of the largest town. With the larger contact room below, its reservation took 8 MB and 8-14 ms more.</summary>
    private void ReserveIslandRoom()
    {
        foreach (PhysicsBody spare in _spareStaticBodies)
        {
            IslandBodies(spare.Jitter.Island).EnsureCapacity(SpareIslandRoom);
        }
        foreach (Island island in PooledIslands(_world))
        {
            IslandBodies(island).EnsureCapacity(SpareIslandRoom);
        }
    }

    /// <summary>Piles a level grows past the room of a spare's island, and bodies past the room of their neighbour
    /// list; both stocks are topped up at every load. About 2.2 KB a set and 300 bytes a list: 110 KB.</summary>
    private const int PileIslandStock = 32;

    private const int CrowdedConnectionStock = 128;

    /// <summary>Bodies a pile's island set has room for: one of the sizes a set grows to itself, so its capacity is
    /// exactly this.</summary>
    internal const int PileIslandRoom = 107;

    /// <summary>Neighbours a crowded body's list has room for.</summary>
    private const int CrowdedConnectionRoom = 32;

    private void ReservePileRoom()
    {
        while (_pileIslandSets.Count < PileIslandStock)
        {
            _pileIslandSets.Push(new HashSet<RigidBody>(PileIslandRoom));
        }
        while (_crowdedConnectionLists.Count < CrowdedConnectionStock)
        {
            _crowdedConnectionLists.Push(new List<RigidBody>(CrowdedConnectionRoom));
        }
    }

    /// <summary>Makes grid cells in advance (see <see cref="ColliderGrid.Reserve"/>); at most <see cref="SpareCellLimit"/>.</summary>
    public void ReserveGridCells(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!_disposed)
        {
            _grid.Reserve(Math.Min(SpareCellLimit, count));
        }
    }

    private const int SpareCellLimit = 16384;

    /// <summary>A new static body without shapes, asleep as a parked static's body is.</summary>
    private RigidBody NewStaticJitterBody()
    {
        RigidBody jitter = _world.CreateRigidBody();
        jitter.MotionType = MotionType.Static;
        _world.ForceSleepIsland(jitter.Island);
        ReadyRoom(jitter);
        return jitter;
    }

    /// <summary>Contacts and dynamic neighbours a spare body has room for from the start (about 700 bytes). A piece
    /// that lands in a pile or a static that catches a few meets up to a dozen or so; grown in play, their sets were
    /// half of what the stress run allocated per frame once bodies came from the spares (room for 8 left a third). A
    /// piece shed from inside an object still touches its 26 neighbours, and one in a pile of shed pieces up to 7 others:
    /// room for 16 and 4 grew once every hundred steps.</summary>
    private const int SpareContactRoom = 26;
    private const int SpareConnectionRoom = 8;

    private static void ReadyRoom(RigidBody jitter)
    {
        BodyContacts(jitter).EnsureCapacity(SpareContactRoom);
        List<RigidBody> connections = BodyConnections(jitter);
        if (connections.Capacity < SpareConnectionRoom)
        {
            connections.Capacity = SpareConnectionRoom;
        }
    }

    private void Build(Collider collider)
    {
        WorldShape shape = collider.ComputeWorldShape(out Vector3 lossyScale);
        Build(collider, shape, lossyScale, collider.IsTrigger ? null : collider.FindRigidbody(), shape.Bounds);
    }

    /// <summary>Builds the collider from its world shape, world scale, bounds and carrying rigidbody (null for a trigger
    /// or a static), worked out by the caller.</summary>
    private void Build(Collider collider, in WorldShape worldShape, Vector3 lossyScale, Rigidbody? owner, in Bounds bounds)
    {
        collider.WorldShape = worldShape;
        collider.BuiltScale = lossyScale;
        if (owner is not null && !owner.Enlisted)
        {
            owner = null;
        }
        collider.AttachedCache = owner;
        collider.BuiltOffset = Vector3.Zero;
        collider.BuiltRotation = Quaternion.Identity;
        if (owner is null && !collider.IsTrigger)
        {
            // Most statics are the intact pieces of a town, and nothing simulated ever comes near most of them: they
            // wait in the grid (which answers overlaps and triggers) and get a Jitter body only when needed.
            collider.Dormant = true;
            // Waking it in play must allocate nothing: a box takes a spare one then, other shapes are made now.
            ReadySpareShape(collider);
            _grid.Insert(collider, bounds);
            NoteDormant(collider, bounds);
            // A woken body finds the new static before the next step, as it looks around again.
            WakeSleepersInside(collider);
            return;
        }
        PhysicsBody body;
        RigidBodyShape shape;
        if (owner is null)
        {
            body = CreateStaticBody(collider, out shape);
            collider.Trigger = TakeTriggerState(collider);
            _triggers.Add(collider.Trigger);
        }
        else
        {
            body = owner.Body ?? CreateRigidbodyBody(owner);
            Transform carrier = owner.Transform;
            Quaternion inverse = Quaternion.Conjugate(carrier.Rotation);
            Vector3 offset = Vector3.Transform(collider.WorldShape.Center - carrier.Position, inverse);
            Quaternion relative = Quaternion.Normalize(inverse * collider.WorldShape.Rotation);
            collider.BuiltOffset = offset;
            collider.BuiltRotation = relative;
            RigidBodyShape plain = TakeShape(collider);
            bool centred = offset.LengthSquared() < PoseEpsilon * PoseEpsilon && IsIdentity(relative);
            shape = centred ? plain : new ColliderOffsetShape(collider, PlainShape(collider.WorldShape), offset, JMatrix.CreateFromQuaternion(relative));
            body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Jitter.SetMassInertia(owner.Mass);
        }
        body.Colliders.Add(collider);
        collider.Body = body;
        collider.Shape = shape;
        _grid.Insert(collider, bounds);
    }

    /// <summary>A static body for the collider: a spare one when there is one.</summary>
    private PhysicsBody CreateStaticBody(Collider collider, out RigidBodyShape shape)
    {
        if (!_spareStaticBodies.TryPop(out PhysicsBody? body))
        {
            RigidBody created = _world.CreateRigidBody();
            created.MotionType = MotionType.Static;
            body = new PhysicsBody(created, null);
        }
        RigidBody jitter = body.Jitter;
        PlaceStaticBody(jitter, collider.WorldShape);
        shape = TakeShape(collider);
        jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // A new body starts awake and Jitter puts it to sleep after a second without motion. A level's thousands
        // of statics then all fell asleep in one step a second into play, and Jitter grew a list to hold them
        // (262 KB for the town's 7,800 pieces). Put to sleep here, they never pass through that list. A body
        // without a rigidbody never turns dynamic, and awake bodies still collide with sleeping statics.
        _world.ForceSleepIsland(jitter.Island);
        return body;
    }

    /// <summary>Puts a static body where its collider is, before its shape is added. A spare body sleeps and has no
    /// shapes: its pose is written as it stands. Jitter's setters would each wake it and its island (to be put to
    /// sleep again at once), look for contacts and shapes it does not have, and add its shape to the tree among the
    /// awake ones (to be moved among the sleeping ones); a step that wakes a few hundred statics paid that twice
    /// for each.</summary>
    private static void PlaceStaticBody(RigidBody jitter, in WorldShape world)
    {
        if (!jitter.IsActive && jitter.Shapes.Count == 0)
        {
            ref RigidBodyData data = ref jitter.Data;
            data.Position = world.Center;
            data.Orientation = world.Rotation;
            return;
        }
        jitter.Position = world.Center;
        jitter.Orientation = world.Rotation;
    }

    private void NoteDormant(Collider collider) => NoteDormant(collider, collider.WorldShape.Bounds);

    private void NoteDormant(Collider collider, in Bounds bounds)
    {
        _dormantVersion++;
        GrowDormantBounds(collider, bounds);
    }

    private void GrowDormantBounds(Collider collider) => GrowDormantBounds(collider, collider.WorldShape.Bounds);

    private void GrowDormantBounds(Collider collider, in Bounds bounds)
    {
        _dormantLayers |= 1u << collider.GameObject.Layer;
        _dormantMin = Vector3.Min(_dormantMin, bounds.Min);
        _dormantMax = Vector3.Max(_dormantMax, bounds.Max);
        _dormantReach = MathF.Max(_dormantReach, ColliderGrid.CellReach(bounds));
    }

    /// <summary>A dormant static moved (or was handed to another parent, which rewrites its pose). No dormant static
    /// lies in a simulated body's box, so it needs a body only if it moved into one: waking it then keeps that true
    /// without every body looking around again. A town piece shed while the budget of falling pieces is spent stays a
    /// static under another parent, and a few dozen of those a step made some 100 bodies look around and wake a few
    /// hundred statics in a single step.</summary>
    private void MovedWhileDormant(Collider collider)
    {
        GrowDormantBounds(collider);
        if (InAnyCover(collider.WorldShape.Bounds))
        {
            Wake(collider);
        }
    }

    /// <summary>Gives a dormant static collider its Jitter body; it stays in the grid where it already is.</summary>
    private void Wake(Collider collider)
    {
        collider.Dormant = false;
        PhysicsBody body = CreateStaticBody(collider, out RigidBodyShape shape);
        body.Colliders.Add(collider);
        collider.Body = body;
        collider.Shape = shape;
        collider.WokenSlot = _woken.Count;
        collider.WokenStep = _stepCount;
        _woken.Add(collider);
    }

    /// <summary>A woken static that no simulated body is near any more goes back to the grid alone; its body waits
    /// for the next static to wake and its shape for its own next waking, so a town swept again and again allocates
    /// nothing.</summary>
    private void ParkStaticsNoLongerNeeded()
    {
        int checks = Math.Min(_woken.Count, ParkChecksPerStep);
        int parked = 0;
        for (int k = 0; k < checks && parked < ParksPerStep; k++)
        {
            if (_parkCursor >= _woken.Count)
            {
                _parkCursor = 0;
            }
            Collider collider = _woken[_parkCursor];
            if (_stepCount - collider.WokenStep >= ParkAfterSteps && !InAnyCover(collider.WorldShape.Bounds))
            {
                // Swap-removal brings the last woken static to the cursor.
                Park(collider);
                parked++;
            }
            else
            {
                _parkCursor++;
            }
        }
    }

    private bool InAnyCover(Bounds bounds) => _covers.AnyOverlaps(bounds.Min, bounds.Max);

    /// <summary>No simulated body's box holds a parked static, so none needs to look around again.</summary>
    private void Park(Collider collider)
    {
        RecycleStaticBody(collider);
        collider.Dormant = true;
        GrowDormantBounds(collider);
    }

    /// <summary>Takes a woken static's shape off its body, keeping the shape on the collider and the body for reuse.</summary>
    private void RecycleStaticBody(Collider collider)
    {
        PhysicsBody body = collider.Body!;
        RigidBodyShape shape = collider.Shape!;
        body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Clear();
        if (shape is ColliderBoxShape)
        {
            ReturnShape(shape, forgetId: false);
        }
        else
        {
            collider.SpareShape = shape;
            collider.SpareShapeSize = collider.WorldShape;
        }
        collider.Body = null;
        collider.Shape = null;
        int slot = collider.WokenSlot;
        Collider last = _woken[^1];
        _woken[slot] = last;
        last.WokenSlot = slot;
        _woken.RemoveAt(_woken.Count - 1);
        collider.WokenSlot = -1;
        if (_spareStaticBodies.Count < SpareBodyLimit)
        {
            _spareStaticBodies.Push(body);
        }
        else
        {
            _world.Remove(body.Jitter);
        }
    }

    /// <summary>The collider's spare shape when it still has the collider's size, else for a box a spare box pointed
    /// at it, else a new shape.</summary>
    private RigidBodyShape TakeShape(Collider collider)
    {
        RigidBodyShape? spare = collider.SpareShape;
        collider.SpareShape = null;
        if (spare is IColliderShape own && own.IsTrigger == collider.IsTrigger && SameSize(collider.SpareShapeSize, collider.WorldShape))
        {
            return spare;
        }
        ReturnShape(spare, forgetId: false);
        if (collider.WorldShape.Kind != ColliderShapeKind.Box)
        {
            return CreateShape(collider, collider.WorldShape);
        }
        Vector3 size = BoxSize(collider.WorldShape);
        ulong id = BoxShapeIdFor(collider, size);
        ColliderBoxShape box = _spareBoxes.TryPop(out ColliderBoxShape? pooled) ? pooled : new ColliderBoxShape();
        box.PointAt(collider, size, id);
        return box;
    }

    /// <summary>The shape id of the collider's box (see <see cref="Collider.BoxShapeId"/>): the one it has while its
    /// size stays, else a new one.</summary>
    private static ulong BoxShapeIdFor(Collider collider, Vector3 size)
    {
        if (collider.BoxShapeId == 0 || collider.BoxShapeIdSize != size)
        {
            collider.BoxShapeId = World.RequestId();
            collider.BoxShapeIdSize = size;
        }
        return collider.BoxShapeId;
    }

    /// <summary>Makes sure the collider's next body finds a shape without allocating: boxes, nearly every static
    /// there is, take a spare box then (see <see cref="ReserveBodies"/>); other shapes are made now and kept on it.</summary>
    private static void ReadySpareShape(Collider collider)
    {
        if (collider.WorldShape.Kind == ColliderShapeKind.Box)
        {
            BoxShapeIdFor(collider, BoxSize(collider.WorldShape));
            return;
        }
        RigidBodyShape? spare = collider.SpareShape;
        if (spare is IColliderShape own && own.IsTrigger == collider.IsTrigger && SameSize(collider.SpareShapeSize, collider.WorldShape))
        {
            return;
        }
        collider.SpareShape = CreateShape(collider, collider.WorldShape);
        collider.SpareShapeSize = collider.WorldShape;
    }

    /// <summary>A box no longer in any body goes back to the spare boxes; other shapes are left to the collector. A
    /// collider whose box leaves with its rigidbody's body takes a new id with its next box, as it would with a new
    /// shape; a parked static keeps its id for its next waking.</summary>
    private void ReturnShape(RigidBodyShape? shape, bool forgetId)
    {
        if (shape is not ColliderBoxShape { InUse: true, RigidBody: null } box)
        {
            return;
        }
        if (forgetId)
        {
            box.Collider.BoxShapeId = 0;
        }
        box.Release();
        if (_spareBoxes.Count < SpareBodyLimit)
        {
            _spareBoxes.Push(box);
        }
    }

    private static Vector3 BoxSize(in WorldShape world) => Vector3.Max(world.HalfExtents * 2f, new Vector3(1e-4f));

    private static bool SameSize(in WorldShape a, in WorldShape b)
        => a.Kind == b.Kind && a.HalfExtents == b.HalfExtents && a.Radius == b.Radius && a.HalfSegment == b.HalfSegment;

    /// <summary>Before a step: every simulated body that left the box it last looked around in wakes the dormant
    /// statics in a wider box around it, so it meets them within the step. The box reaches two steps of its motion
    /// ahead and one step's distance to every side (a contact may turn it any way within a step): reaching two steps
    /// every way woke a fifth more statics behind fast pieces, which they were leaving. A body at rest looks again only
    /// when statics went dormant since.</summary>
    private void WakeStaticsNearSimulatedBodies()
    {
        if (_dormantLayers == 0)
        {
            return;
        }
        float step = Time.FixedDeltaTime;
        for (int i = 0; i < _dynamicBodies.Count; i++)
        {
            PhysicsBody body = _dynamicBodies[i];
            RigidBody jitter = body.Jitter;
            List<Collider> colliders = body.Colliders;
            if (!jitter.IsActive || colliders.Count == 0)
            {
                continue;
            }
            Bounds first = colliders[0].WorldShape.Bounds;
            Vector3 min = first.Min;
            Vector3 max = first.Max;
            uint layers = _layerCollisions[colliders[0].GameObject.Layer];
            for (int c = 1; c < colliders.Count; c++)
            {
                Bounds bounds = colliders[c].WorldShape.Bounds;
                min = Vector3.Min(min, bounds.Min);
                max = Vector3.Max(max, bounds.Max);
                layers |= _layerCollisions[colliders[c].GameObject.Layer];
            }
            float travel = ((Vector3)jitter.Velocity).Length() * step;
            var reach = new Vector3(travel + CoverSkin);
            if (body.CoverVersion == _dormantVersion && Inside(min - reach, max + reach, body.CoverMin, body.CoverMax))
            {
                continue;
            }
            Vector3 ahead = (Vector3)jitter.Velocity * (2f * step);
            var around = new Vector3(CoverMargin + travel);
            body.CoverMin = Vector3.Min(min - around, min + ahead - new Vector3(CoverMargin));
            body.CoverMax = Vector3.Max(max + around, max + ahead + new Vector3(CoverMargin));
            body.CoverVersion = _dormantVersion;
            _covers.Set(i, body.CoverMin, body.CoverMax);
            if ((layers & _dormantLayers) != 0)
            {
                _grid.CollectDormant(body.CoverMin, body.CoverMax, layers, _waking, _dormantReach);
                WakeCollected();
            }
        }
    }

    /// <summary>A ray cast is answered by Jitter's tree: wake the dormant statics it may hit first, walking the ray in
    /// short stretches through the grid.</summary>
    private void WakeStaticsAlongRay(Vector3 origin, Vector3 unit, float maxDistance, uint layerMask)
    {
        if ((_dormantLayers & layerMask) == 0)
        {
            return;
        }
        // Only the stretch of the ray inside the box around everything that ever went dormant can meet one.
        float enter = 0f;
        float exit = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = unit[axis];
            float lo = _dormantMin[axis];
            float hi = _dormantMax[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi)
                {
                    return;
                }
                continue;
            }
            float t0 = (lo - o) / d;
            float t1 = (hi - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return;
            }
        }
        for (float from = enter; from <= exit; from += RayStretch)
        {
            float to = MathF.Min(exit, from + RayStretch);
            Vector3 a = origin + unit * from;
            Vector3 b = origin + unit * to;
            _grid.CollectDormant(Vector3.Min(a, b), Vector3.Max(a, b), layerMask, _waking, _dormantReach);
        }
        WakeCollected();
    }

    private void WakeCollected()
    {
        for (int w = 0; w < _waking.Count; w++)
        {
            // A collider met by several stretches or bodies is listed once per meeting.
            if (_waking[w].Dormant)
            {
                Wake(_waking[w]);
            }
        }
        _waking.Clear();
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax)
        => min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z
            && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    /// <summary>Statics are built asleep, and Jitter never pairs two sleeping bodies: a static built into a sleeping
    /// body would leave it stuck inside. Wake such bodies, as an awake new static used to.</summary>
    private void WakeSleepersInside(Collider collider)
    {
        if (!_sleepersKnown)
        {
            _sleepersKnown = true;
            _anySleepers = false;
            for (int i = 0; i < _dynamicBodies.Count && !_anySleepers; i++)
            {
                _anySleepers = !_dynamicBodies[i].Jitter.IsActive;
            }
        }
        if (!_anySleepers)
        {
            return;
        }
        _grid.OverlapTrigger(collider, _layerCollisions[collider.GameObject.Layer], _sleeperCandidates);
        for (int i = 0; i < _sleeperCandidates.Count; i++)
        {
            if (_sleeperCandidates[i].Body is { IsDynamic: true } body && !body.Jitter.IsActive)
            {
                body.Jitter.SetActivationState(true);
            }
        }
        _sleeperCandidates.Clear();
    }

    private PhysicsBody CreateRigidbodyBody(Rigidbody owner)
    {
        // A spare body is static and has no shapes, as a new body must start: one that starts dynamic among thousands
        // of statics would pair with all of them.
        PhysicsBody body;
        if (_spareStaticBodies.TryPop(out PhysicsBody? spare))
        {
            body = spare;
            body.Owner = owner;
        }
        else
        {
            RigidBody created = _world.CreateRigidBody();
            created.MotionType = MotionType.Static;
            body = new PhysicsBody(created, owner);
        }
        RigidBody jitter = body.Jitter;
        Transform transform = owner.Transform;
        jitter.Position = transform.Position;
        jitter.Orientation = transform.Rotation;
        jitter.Damping = (0f, 0.005f);
        jitter.AffectedByGravity = owner.UseGravity;
        jitter.BeginCollide += _onBeginCollide;
        owner.Body = body;
        if (!owner.IsKinematic)
        {
            ApplyMotionType(body, owner);
        }
        return body;
    }

    private void ApplyMotionType(PhysicsBody body, Rigidbody owner)
    {
        RigidBody jitter = body.Jitter;
        if (owner.IsKinematic)
        {
            body.ActivationQueued = false;
            if (body.IsDynamic)
            {
                RemoveDynamic(body);
            }
            jitter.MotionType = MotionType.Static;
            owner.StoredVelocity = Vector3.Zero;
            owner.StoredAngularVelocity = Vector3.Zero;
            return;
        }
        if (body.IsDynamic || body.ActivationQueued)
        {
            return;
        }
        if (_activationQueue.Count > 0 || _activationsSinceStep >= _maxActivationsPerStep)
        {
            body.ActivationQueued = true;
            _activationQueue.Add(body);
            return;
        }
        Activate(body, owner);
    }

    private void Activate(PhysicsBody body, Rigidbody owner)
    {
        _activationsSinceStep++;
        RigidBody jitter = body.Jitter;
        // Statics near where it was may have lost their bodies while it was kinematic: look around afresh.
        body.CoverVersion = -1;
        body.DynamicSlot = _dynamicBodies.Count;
        _dynamicBodies.Add(body);
        _covers.Add();
        jitter.MotionType = MotionType.Dynamic;
        if (jitter.Shapes.Count > 0)
        {
            jitter.SetMassInertia(owner.Mass);
        }
        jitter.Velocity = owner.StoredVelocity;
        jitter.AngularVelocity = owner.StoredAngularVelocity;
        jitter.SetActivationState(true);
    }

    /// <summary>Bodies that waited for the activation budget join the simulation, oldest first.</summary>
    private void ActivateQueued()
    {
        int taken = 0;
        while (taken < _activationQueue.Count && _activationsSinceStep < _maxActivationsPerStep)
        {
            PhysicsBody body = _activationQueue[taken++];
            if (!body.ActivationQueued)
            {
                continue;
            }
            body.ActivationQueued = false;
            if (body.Owner is { } owner && owner.Body == body && !owner.IsKinematic)
            {
                Activate(body, owner);
            }
        }
        _activationQueue.RemoveRange(0, taken);
    }

    private void RemoveDynamic(PhysicsBody body)
    {
        int slot = body.DynamicSlot;
        int last = _dynamicBodies.Count - 1;
        PhysicsBody moved = _dynamicBodies[last];
        _dynamicBodies[slot] = moved;
        moved.DynamicSlot = slot;
        _dynamicBodies.RemoveAt(last);
        _covers.RemoveSwap(slot);
        body.DynamicSlot = -1;
    }

    /// <summary>Takes a collider's shape out of the world, reporting exits for the trigger pairs it was part of.</summary>
    private void TakeOut(Collider collider)
    {
        PhysicsBody? body = collider.Body;
        if (body is null)
        {
            if (collider.Dormant)
            {
                ReportExits(collider);
                _grid.Remove(collider);
                collider.Dormant = false;
                collider.AttachedCache = null;
            }
            return;
        }
        ReportExits(collider);
        body.Colliders.Remove(collider);
        if (collider.WokenSlot >= 0)
        {
            RecycleStaticBody(collider);
        }
        else if (body.Owner is null)
        {
            // A trigger or a static without a rigidbody keeps its shape for when it comes back: projectiles and perk
            // areas leave and rejoin the world by the dozen, and each new shape was a few hundred bytes.
            RigidBodyShape shape = collider.Shape!;
            RemoveBody(body);
            if (shape.RigidBody is null)
            {
                collider.SpareShape = shape;
                collider.SpareShapeSize = collider.WorldShape;
            }
        }
        else
        {
            body.Jitter.RemoveShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
            ReturnShape(collider.Shape, forgetId: true);
            if (body.Colliders.Count == 0)
            {
                // A rigidbody without colliders leaves the world entirely; it comes back with its next collider.
                RemoveBody(body);
            }
            else
            {
                body.Jitter.SetMassInertia(body.Owner.Mass);
            }
        }
        _grid.Remove(collider);
        collider.Body = null;
        collider.Shape = null;
        collider.AttachedCache = null;
    }

    private void RemoveBody(PhysicsBody body)
    {
        // The boxes of a rigidbody's colliders go back to the spare boxes; a static or trigger keeps its shape.
        bool returnShapes = body.Owner is not null;
        body.ActivationQueued = false;
        if (body.IsDynamic)
        {
            if (body.Owner is not null)
            {
                body.Owner.StoredVelocity = body.Jitter.Velocity;
                body.Owner.StoredAngularVelocity = body.Jitter.AngularVelocity;
            }
            RemoveDynamic(body);
        }
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            Collider collider = body.Colliders[i];
            ReportExits(collider);
            _grid.Remove(collider);
            collider.Body = null;
            collider.Shape = null;
            collider.AttachedCache = null;
            if (collider.Enlisted)
            {
                _buildQueue.Add(collider);
            }
        }
        body.Colliders.Clear();
        if (body.Owner is not null)
        {
            body.Jitter.BeginCollide -= _onBeginCollide;
            body.Owner.Body = null;
            body.Owner = null;
        }
        if (_spareStaticBodies.Count < SpareBodyLimit)
        {
            Spare(body, returnShapes);
            return;
        }
        _world.Remove(body.Jitter);
    }

    /// <summary>A body without its shapes, static and still, waits for the next static to wake, trigger or rigidbody:
    /// shed pieces and projectiles come and go by the hundred, and each new Jitter body allocated about 1 KB.</summary>
    private void Spare(PhysicsBody body, bool returnShapes)
    {
        RigidBody jitter = body.Jitter;
        for (int i = jitter.Shapes.Count - 1; i >= 0; i--)
        {
            RigidBodyShape shape = jitter.Shapes[i];
            jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (returnShapes)
            {
                ReturnShape(shape, forgetId: true);
            }
        }
        if (jitter.MotionType != MotionType.Static)
        {
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
            jitter.MotionType = MotionType.Static;
        }
        body.CoverVersion = -1;
        // Asleep, as a parked static's body is: an awake static is still visited by every step.
        _world.ForceSleepIsland(jitter.Island);
        _spareStaticBodies.Push(body);
    }

    private void ReportExits(Collider collider)
    {
        TriggerState? own = collider.Trigger;
        if (own is not null)
        {
            foreach (Collider other in own.Inside)
            {
                _pendingExits.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, collider, other));
            }
            _triggers.Remove(own);
            own.Release();
            collider.Trigger = null;
            // A trigger whose scale changes is rebuilt at every step of the change: its sets are kept for the next build.
            _spareTriggerStates.Push(own);
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            TriggerState trigger = _triggers[i];
            if (trigger.Inside.Remove(collider))
            {
                _pendingExits.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, trigger.Trigger, collider));
            }
        }
    }

    private TriggerState TakeTriggerState(Collider trigger)
    {
        if (_spareTriggerStates.TryPop(out TriggerState? spare))
        {
            spare.Trigger = trigger;
            return spare;
        }
        return new TriggerState(trigger);
    }

    private static RigidBodyShape CreateShape(Collider collider, in WorldShape world)
    {
        switch (world.Kind)
        {
            case ColliderShapeKind.Sphere:
                return new ColliderSphereShape(collider, MathF.Max(world.Radius, 1e-4f));
            case ColliderShapeKind.Capsule:
                return new ColliderCapsuleShape(collider, MathF.Max(world.Radius, 1e-4f), world.HalfSegment * 2f);
            default:
                return new ColliderBoxShape(collider, BoxSize(world));
        }
    }

    private static RigidBodyShape PlainShape(in WorldShape world)
    {
        switch (world.Kind)
        {
            case ColliderShapeKind.Sphere:
                return new SphereShape(MathF.Max(world.Radius, 1e-4f));
            case ColliderShapeKind.Capsule:
                return new CapsuleShape(MathF.Max(world.Radius, 1e-4f), world.HalfSegment * 2f);
            default:
                return new BoxShape(Vector3.Max(world.HalfExtents * 2f, new Vector3(1e-4f)));
        }
    }

    private static bool IsIdentity(Quaternion rotation) => MathF.Abs(MathF.Abs(rotation.W) - 1f) < PoseEpsilon;

    // ----- poses -----

    private void UpdatePose(TransformLink link)
    {
        Rigidbody? rigidbody = link.Rigidbody;
        if (rigidbody?.Body is { } carried)
        {
            Transform transform = link.Transform;
            Vector3 position = transform.Position;
            Quaternion rotation = transform.Rotation;
            RigidBody jitter = carried.Jitter;
            // Our own write-back after a step lands here too: only a real move teleports the body.
            if (!SamePose(jitter.Position, jitter.Orientation, position, rotation))
            {
                jitter.Position = position;
                jitter.Orientation = rotation;
            }
        }
        for (int i = 0; i < link.ColliderCount; i++)
        {
            Collider collider = link.GetCollider(i);
            PhysicsBody? body = collider.Body;
            if (body is null && !collider.Dormant)
            {
                continue;
            }
            WorldShape world = collider.ComputeWorldShape();
            collider.WorldShape = world;
            _grid.Move(collider);
            if (!SameVector(collider.Transform.LossyScale, collider.BuiltScale))
            {
                Rebuild(collider);
                continue;
            }
            if (body is null)
            {
                MovedWhileDormant(collider);
            }
            else if (body.Owner is null)
            {
                MoveStaticBody(body.Jitter, world);
            }
            else if (collider.Transform != body.Owner.Transform)
            {
                Transform carrier = body.Owner.Transform;
                Quaternion inverse = Quaternion.Conjugate(carrier.Rotation);
                Vector3 offset = Vector3.Transform(world.Center - carrier.Position, inverse);
                Quaternion relative = Quaternion.Normalize(inverse * world.Rotation);
                if (!SameVector(offset, collider.BuiltOffset) || !SameRotation(relative, collider.BuiltRotation))
                {
                    Rebuild(collider);
                }
            }
        }
    }

    /// <summary>Each of Jitter's pose setters refits the body's shapes in its tree; a static moved without turning (a
    /// shaken or pushed object's pieces) or turned in place sets only what changed.</summary>
    private static void MoveStaticBody(RigidBody jitter, in WorldShape world)
    {
        JVector position = world.Center;
        JQuaternion rotation = world.Rotation;
        bool turned = jitter.Orientation != rotation;
        if (jitter.Position != position || !turned)
        {
            jitter.Position = position;
        }
        if (turned)
        {
            jitter.Orientation = rotation;
        }
    }

    private static bool SamePose(JVector position, JQuaternion orientation, Vector3 otherPosition, Quaternion otherRotation)
        => SameVector(position, otherPosition) && SameRotation(orientation, otherRotation);

    private static bool SameVector(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PoseEpsilon * PoseEpsilon * MathF.Max(1f, a.LengthSquared());

    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - PoseEpsilon;

    // ----- the step -----

    protected internal override void OnFixedStep()
    {
        if (_disposed)
        {
            return;
        }
        // Waits for spare bodies still being made.
        Synchronize();
        ActivateQueued();
        ApplyForces();
        WakeStaticsNearSimulatedBodies();
        ParkStaticsNoLongerNeeded();
        _stepCount++;
        _trace?.RecordInput(_world);
        _world.Step(Time.FixedDeltaTime, true);
        // Idle workers spin until paused, taking cores from the frame's own jobs and the main thread.
        JitterThreads.Instance.PauseWorkers();
        _activationsSinceStep = 0;
        WriteBack();
        MakeRoomForPiles();
        Synchronize();
        DetectTriggers();
        _trace?.Record(_dynamicBodies, _events, _world.RigidBodies.Count);
        DeliverEvents();
    }

    private void ApplyForces()
    {
        for (int i = 0; i < _forceQueue.Count; i++)
        {
            Rigidbody rigidbody = _forceQueue[i];
            Vector3 change = rigidbody.PendingVelocityChange;
            rigidbody.PendingVelocityChange = Vector3.Zero;
            rigidbody.HasPendingForce = false;
            if (rigidbody.IsKinematic || !rigidbody.Enlisted)
            {
                continue;
            }
            if (rigidbody.Body is { IsDynamic: true } body)
            {
                body.Jitter.Velocity += change;
                body.Jitter.SetActivationState(true);
            }
            else
            {
                rigidbody.StoredVelocity += change;
            }
        }
        _forceQueue.Clear();
    }

    private void WriteBack()
    {
        for (int i = 0; i < _dynamicBodies.Count; i++)
        {
            PhysicsBody body = _dynamicBodies[i];
            RigidBody jitter = body.Jitter;
            if (!jitter.IsActive)
            {
                continue;
            }
            Transform transform = body.Owner!.Transform;
            // Queues the transform's pose update, which refreshes the colliders' world shapes before triggers run.
            transform.SetPositionAndRotation(jitter.Position, jitter.Orientation);
        }
    }

    /// <summary>Gives an island that is half full, or a body with room for only two more neighbours, a roomier set or
    /// list from the stock made at load, before Jitter grows its own in a step. Shed pieces landing on each other merge
    /// into one island, whose set outgrew its room for 17 (792 bytes), and a piece in the heart of the pile outgrew its
    /// list of 8 neighbours (152 bytes), a few times a minute in the window run. At half, one step's merge cannot
    /// overflow the set: the larger island takes in the smaller. A body meets a neighbour or two per step; the stress
    /// run's 3,000 frames took about 10 sets and 30 lists. When the stock runs out Jitter grows its own as before. The
    /// sets and lists given up are left to the collector; only islands and bodies that are simulated are looked at.</summary>
    private void MakeRoomForPiles()
    {
        for (int i = 0; i < _dynamicBodies.Count; i++)
        {
            RigidBody jitter = _dynamicBodies[i].Jitter;
            if (!jitter.IsActive)
            {
                continue;
            }
            ref HashSet<RigidBody> island = ref IslandBodies(jitter.Island);
            if (island.Count > island.Capacity / 2 && island.Capacity < PileIslandRoom
                && _pileIslandSets.TryPop(out HashSet<RigidBody>? roomyIsland))
            {
                foreach (RigidBody body in island)
                {
                    roomyIsland.Add(body);
                }
                island = roomyIsland;
            }
            ref List<RigidBody> connections = ref BodyConnections(jitter);
            if (connections.Count > connections.Capacity - 3 && connections.Capacity < CrowdedConnectionRoom
                && _crowdedConnectionLists.TryPop(out List<RigidBody>? roomyList))
            {
                roomyList.AddRange(connections);
                connections = roomyList;
            }
        }
    }

    private void DetectTriggers()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            TriggerState state = _triggers[t];
            Collider trigger = state.Trigger;
            List<Collider> current = state.Current;
            _grid.OverlapTrigger(trigger, _layerCollisions[trigger.GameObject.Layer], current);

            for (int i = 0; i < current.Count; i++)
            {
                Collider other = current[i];
                if (!state.Inside.Remove(other))
                {
                    _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, trigger, other));
                }
                _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, trigger, other));
            }
            foreach (Collider left in state.Inside)
            {
                _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, trigger, left));
            }
            state.Inside.Clear();
            for (int i = 0; i < current.Count; i++)
            {
                state.Inside.Add(current[i]);
            }
            current.Clear();
        }

        lock (_contactLock)
        {
            int first = _events.Count;
            for (int i = 0; i < _begunContacts.Count; i++)
            {
                Arbiter arbiter = _begunContacts[i];
                if (arbiter.Body1.Tag is PhysicsBody a && arbiter.Body2.Tag is PhysicsBody b && a.Colliders.Count > 0 && b.Colliders.Count > 0)
                {
                    Collider colliderA = a.Colliders[0];
                    Collider colliderB = b.Colliders[0];
                    if (colliderB.InstanceId < colliderA.InstanceId)
                    {
                        (colliderA, colliderB) = (colliderB, colliderA);
                    }
                    _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, colliderA, colliderB));
                }
            }
            _begunContacts.Clear();
            _begunContactSet.Clear();
            // Jitter raises contacts in an order of its own, which differs from run to run; callbacks that spend the
            // shared random generator or change the world must see the same order every time.
            if (_events.Count - first > 1)
            {
                CollectionsMarshal.AsSpan(_events)[first..].Sort(PhysicsEventOrder.Comparison);
            }
        }
    }

    // Runs inside Jitter's step, possibly on a worker thread: only record, the callbacks run after the step.
    private void OnBeginCollide(Arbiter arbiter)
    {
        lock (_contactLock)
        {
            // Raised on both bodies of a pair; keep one.
            if (_begunContactSet.Add(arbiter))
            {
                _begunContacts.Add(arbiter);
            }
        }
    }

    private void DeliverEvents()
    {
        try
        {
            DeliverQueuedEvents();
        }
        finally
        {
            // A callback that threw must not make the next step deliver this step's events again.
            _exitsBeingDelivered.Clear();
            _events.Clear();
        }
    }

    private void DeliverQueuedEvents()
    {
        EngineState state = EngineState.Current;
        // Exits of colliders that left the world since the last step come first. Colliders that leave during these
        // callbacks queue their exits for the next step, so deliver from a separate list.
        _exitsBeingDelivered.AddRange(_pendingExits);
        _pendingExits.Clear();
        for (int i = 0; i < _exitsBeingDelivered.Count; i++)
        {
            PhysicsEvent exit = _exitsBeingDelivered[i];
            Deliver(state, HookMask.TriggerExit, exit.A, exit.B, null);
            Deliver(state, HookMask.TriggerExit, exit.B, exit.A, null);
        }
        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent e = _events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerExit:
                    Deliver(state, HookMask.TriggerExit, e.A, e.B, null);
                    Deliver(state, HookMask.TriggerExit, e.B, e.A, null);
                    break;
                case PhysicsEventKind.CollisionEnter:
                    if (e.A.InWorld && e.B.InWorld)
                    {
                        PrepareCollision(_collisionForA, e.B, e.A);
                        PrepareCollision(_collisionForB, e.A, e.B);
                        Deliver(state, HookMask.CollisionEnter, e.A, e.B, _collisionForA);
                        Deliver(state, HookMask.CollisionEnter, e.B, e.A, _collisionForB);
                    }
                    break;
                default:
                    // A collider that left the world during an earlier callback of this step gets its exit instead.
                    if (e.A.InWorld && e.B.InWorld)
                    {
                        HookMask hook = e.Kind == PhysicsEventKind.TriggerEnter ? HookMask.TriggerEnter : HookMask.TriggerStay;
                        Deliver(state, hook, e.A, e.B, null);
                        if (e.A.InWorld && e.B.InWorld)
                        {
                            Deliver(state, hook, e.B, e.A, null);
                        }
                    }
                    break;
            }
        }
    }

    private static void PrepareCollision(Collision collision, Collider other, Collider own)
    {
        collision.Collider = other;
        collision.RelativeVelocity = VelocityOf(own) - VelocityOf(other);
    }

    private static Vector3 VelocityOf(Collider collider) => collider.Body is { IsDynamic: true } body ? body.Jitter.Velocity : Vector3.Zero;

    /// <summary>Calls one physics hook on every behaviour of the receiver's object (disabled ones too, so a behaviour
    /// can wake itself), as long as that object is still active in a loaded scene.</summary>
    private static void Deliver(EngineState state, HookMask hook, Collider receiver, Collider other, Collision? collision)
    {
        GameObject target = receiver.GameObject;
        if (!target.IsLive || !target.ActiveInHierarchy)
        {
            return;
        }
        List<Component> components = target.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || (behaviour.Hooks & hook) == 0 || behaviour.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case HookMask.TriggerEnter: behaviour.CallTriggerEnter(other); break;
                    case HookMask.TriggerStay: behaviour.CallTriggerStay(other); break;
                    case HookMask.TriggerExit: behaviour.CallTriggerExit(other); break;
                    default: behaviour.CallCollisionEnter(collision!); break;
                }
            }
            catch (Exception exception)
            {
                state.Report(exception);
            }
        }
    }

    // ----- queries -----

    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "OverlapSphere radius must be a finite number of at least 0.");
        }
        if (_disposed || results.Length == 0)
        {
            return 0;
        }
        Synchronize();
        return _grid.OverlapSphere(position, radius, layerMask, QueriesHitTriggers, results);
    }

    public int OverlapSphere<TVisitor>(Vector3 position, float radius, ref TVisitor visitor, int layerMask)
        where TVisitor : struct, IColliderVisitor
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "OverlapSphere radius must be a finite number of at least 0.");
        }
        if (_disposed)
        {
            return 0;
        }
        Synchronize();
        return _grid.VisitSphere(position, radius, layerMask, QueriesHitTriggers, ref visitor);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException("Raycast direction " + direction + " must be a finite, non-zero vector.", nameof(direction));
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "Raycast maxDistance must be at least 0.");
        }
        if (_disposed || maxDistance == 0f)
        {
            return false;
        }
        Synchronize();
        Vector3 unit = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = QueriesHitTriggers;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        WakeStaticsAlongRay(origin, unit, maxLambda, (uint)layerMask);
        bool found = _world.DynamicTree.RayCast(origin, unit, maxLambda, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit
        {
            Collider = shape.Collider,
            Distance = lambda,
            Point = origin + unit * lambda,
            Normal = Vector3.Normalize(normal),
        };
        return true;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape || shape.Collider.Body is null)
        {
            return false;
        }
        if (shape.IsTrigger && !_rayHitsTriggers)
        {
            return false;
        }
        return (_rayMask & (1 << shape.Collider.GameObject.Layer)) != 0;
    }

    // Runs on Jitter's worker threads when pairs are formed: reads only values fixed while the step runs.
    private static bool KeepTreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape { IsTrigger: true } || proxyB is IColliderShape { IsTrigger: true })
        {
            return false;
        }
        if (proxyA is RigidBodyShape shapeA && proxyB is RigidBodyShape shapeB
            && shapeA.RigidBody.MotionType == MotionType.Static && shapeB.RigidBody.MotionType == MotionType.Static)
        {
            return false;
        }
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    // ----- pooled memory -----

    /// <summary>Bodies the island of a spare body or a pooled island has room for (see <see cref="ReserveIslandRoom"/>);
    /// the level boundary trims only what grew beyond. A prime, so that the set's capacity is exactly this.</summary>
    internal const int SpareIslandRoom = 17;

    /// <summary>Gives back what the sets of Jitter's pooled islands grew to. Jitter keeps every island it is done with
    /// for the next body and clears it without shrinking it, so an island that once held a pile of a few hundred pieces
    /// keeps room for them; as piles merge in different islands level after level, the pool's room crept up by about
    /// 2,000 bodies per level in a long run (2 MB over 50 levels) without ever levelling off. Called at level
    /// boundaries (<see cref="Resources.UnloadUnusedAssets"/>), once the last level's bodies are gone; the islands
    /// themselves stay pooled, so the next level's bodies are not allocated again.</summary>
    public void TrimPools()
    {
        if (_disposed)
        {
            return;
        }
        CompleteReservation();
        foreach (Island island in PooledIslands(_world))
        {
            HashSet<RigidBody> bodies = IslandBodies(island);
            if (bodies.Count == 0 && bodies.Capacity > SpareIslandRoom)
            {
                bodies.TrimExcess(SpareIslandRoom);
            }
        }
        // A spare body keeps the island it had while it flew, which may be the one a whole pile merged into, and the
        // room for the contacts and neighbours it had there; it stays in the world, so its island never reaches the
        // pool above.
        foreach (PhysicsBody spare in _spareStaticBodies)
        {
            TrimSpare(spare.Jitter);
        }
    }

    private static void TrimSpare(RigidBody jitter)
    {
        HashSet<RigidBody> islandBodies = IslandBodies(jitter.Island);
        if (islandBodies.Count <= 1 && islandBodies.Capacity > SpareIslandRoom)
        {
            islandBodies.TrimExcess(SpareIslandRoom);
        }
        List<RigidBody> connections = BodyConnections(jitter);
        if (connections.Count == 0 && connections.Capacity > SpareConnectionRoom)
        {
            connections.Capacity = SpareConnectionRoom;
        }
        HashSet<Arbiter> contacts = BodyContacts(jitter);
        if (contacts.Count == 0 && contacts.Capacity > 2 * SpareContactRoom)
        {
            contacts.TrimExcess();
        }
        ReadyRoom(jitter);
    }

    /// <summary>Bodies in the island of <paramref name="rigidbody"/>'s body and the room its set has, for tests.</summary>
    internal (int Bodies, int Room) IslandOf(Rigidbody rigidbody)
    {
        HashSet<RigidBody> island = IslandBodies((rigidbody.Body ?? throw new InvalidOperationException(rigidbody.GameObject.Name + " has no body in the world.")).Jitter.Island);
        return (island.Count, island.Capacity);
    }

    /// <summary>Room for bodies in the islands of the spare bodies.</summary>
    internal long SpareIslandCapacity
    {
        get
        {
            long capacity = 0;
            foreach (PhysicsBody spare in _spareStaticBodies)
            {
                capacity += IslandBodies(spare.Jitter.Island).Capacity;
            }
            return capacity;
        }
    }

    /// <summary>Room for bodies in the islands of the spare bodies, and beyond the room a spare starts with for
    /// contacts and neighbours, for leak checks.</summary>
    internal long SpareBodyExcessCapacity
    {
        get
        {
            long capacity = 0;
            foreach (PhysicsBody spare in _spareStaticBodies)
            {
                capacity += IslandBodies(spare.Jitter.Island).Capacity
                    + Math.Max(0, BodyConnections(spare.Jitter).Capacity - SpareConnectionRoom)
                    + Math.Max(0, BodyContacts(spare.Jitter).Capacity - 2 * SpareContactRoom);
            }
            return capacity;
        }
    }

    /// <summary>True while spare bodies are still being made in the background.</summary>
    internal bool IsReserving => _reservation is { IsCompleted: false };

    internal int SpareBodyCount
    {
        get
        {
            CompleteReservation();
            return _spareStaticBodies.Count;
        }
    }

    /// <summary>Simulated bodies the per-body lists have room for without growing.</summary>
    internal int SimulationRoom => Math.Min(_dynamicBodies.Capacity, _covers.Capacity);

    /// <summary>True when every lock of Jitter's contact table has its wait event.</summary>
    internal bool ContactLocksPrepared
    {
        get
        {
            foreach (Lock shardLock in ContactShardLocks(_world))
            {
                if (!LockWaits.IsPrepared(shardLock))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Contacts Jitter's contact table has room for, over all its shards.</summary>
    internal long ContactTableCapacity
    {
        get
        {
            long capacity = 0;
            foreach (Dictionary<ArbiterKey, Arbiter> shard in ContactShards(_world))
            {
                capacity += shard.EnsureCapacity(0);
            }
            return capacity;
        }
    }

    internal int SpareBoxCount
    {
        get
        {
            CompleteReservation();
            return _spareBoxes.Count;
        }
    }

    /// <summary>Islands Jitter keeps for the next bodies.</summary>
    internal int PooledIslandCount => PooledIslands(_world).Count;

    /// <summary>Room for bodies in the sets of the pooled islands, for leak checks.</summary>
    internal long PooledIslandCapacity
    {
        get
        {
            long capacity = 0;
            foreach (Island island in PooledIslands(_world))
            {
                capacity += IslandBodies(island).Capacity;
            }
            return capacity;
        }
    }

    // Jitter has no public way to shrink its island pool. A Jitter version that renames these fields fails here with
    // MissingFieldException on the first level boundary (and in the physics pool tests): look up the new names.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> PooledIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> PooledArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeTreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] TreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchedArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> IslandsToDeactivate(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> IslandsByHandle(World world);

    /// <summary>The shards of Jitter's contact table. Its type is internal to Jitter, out of reach of an UnsafeAccessor,
    /// so this reads the two fields by reflection, once per level load.</summary>
    private static Dictionary<ArbiterKey, Arbiter>[] ContactShards(World world)
    {
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        object table = typeof(World).GetField("arbiters", Private)?.GetValue(world)
            ?? throw new MissingFieldException(nameof(World), "arbiters");
        return table.GetType().GetField("dictionaries", Private)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[]
            ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
    }

    /// <summary>The locks of the shards of Jitter's contact table (see <see cref="ContactShards"/>).</summary>
    private static Lock[] ContactShardLocks(World world)
    {
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        object table = typeof(World).GetField("arbiters", Private)?.GetValue(world)
            ?? throw new MissingFieldException(nameof(World), "arbiters");
        return table.GetType().GetField("locks", Private)?.GetValue(table) as Lock[]
            ?? throw new MissingFieldException(table.GetType().Name, "locks");
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> BodyConnections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(RigidBody body);

    protected internal override void OnShutdown()
    {
        if (_disposed)
        {
            return;
        }
        CompleteReservation();
        _disposed = true;
        foreach (TransformLink link in _links)
        {
            if (link.Transform.Observer == link)
            {
                link.Transform.Observer = null;
            }
        }
        _links.Clear();
        _world.Dispose();
        _trace?.Dispose();
    }
}
