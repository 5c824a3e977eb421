using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dunmarrow.Engine;

/// <summary>Compiles Jitter's step before a level needs it. The first step that meets bodies, contacts and sleeping
/// islands compiled about a hundred of Jitter's methods: 30 ms of the fixed step that brought the largest town to life,
/// while the steps of the splash and menus, with an empty world, had compiled none of them. A small world of its own
/// is built on the main thread when the first physics system starts (so the ids its bodies and shapes take come at a
/// fixed place in the run, and the ids of the real world follow in the same order every run) and stepped on a
/// background thread. Jitter's worlds share only the worker pool: its multithreaded steps take a lock of their own, so
/// the last few steps here, which compile the pool's paths, wait for or hold up a step of the real world for at most
/// a step of this small one, and a pause of the pool by either world leaves no task undone (the stepping thread takes
/// every queued task itself).</summary>
internal static class JitterWarmUp
{
    private const int Steps = 120;

    /// <summary>The last steps run on the worker pool, as the real world's do.</summary>
    private const int MultithreadedSteps = 4;
    private const float StepSeconds = 0.02f;

    private static int _started;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }
        World world = BuildWorld();
        var thread = new Thread(() => Run(world))
        {
            IsBackground = true,
            Name = "Jitter warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>What a level's physics holds: a ground, statics asleep as the dormant pieces' bodies are, a shapeless
    /// spare body, and boxes, spheres and a capsule that fall, collide, settle and fall asleep.</summary>
    private static World BuildWorld()
    {
        var world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 1,
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = World.DefaultDynamicTreeFilter;
        world.BroadPhaseFilter = new LayerFilter(AllLayers());

        RigidBody ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(new JVector(20f, 1f, 20f)), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0f, -0.5f, 0f);

        for (int i = 0; i < 8; i++)
        {
            RigidBody piece = world.CreateRigidBody();
            piece.MotionType = MotionType.Static;
            piece.AddShape(new BoxShape(new JVector(0.2f)), MassInertiaUpdateMode.Preserve);
            piece.Position = new JVector(3f + i * 0.2f, 0.1f, 0f);
            world.ForceSleepIsland(piece.Island);
        }
        RigidBody spare = world.CreateRigidBody();
        spare.MotionType = MotionType.Static;
        world.ForceSleepIsland(spare.Island);

        for (int i = 0; i < 12; i++)
        {
            RigidBody body = world.CreateRigidBody();
            RigidBodyShape shape = (i % 6) switch
            {
                4 => new SphereShape(0.1f),
                5 => new CapsuleShape(0.1f, 0.2f),
                _ => new BoxShape(new JVector(0.2f)),
            };
            body.AddShape(shape);
            body.Position = new JVector(3f + (i % 4) * 0.15f, 0.4f + i * 0.25f, (i % 3) * 0.1f);
            body.Damping = (0f, 0.005f);
            body.BeginCollide += static _ => { };
        }
        return world;
    }

    private static void Run(World world)
    {
        try
        {
            for (int step = 0; step < Steps; step++)
            {
                world.Step(StepSeconds, multiThread: step >= Steps - MultithreadedSteps);
                world.DynamicTree.RayCast(new JVector(3.5f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _);
            }
        }
        finally
        {
            world.Dispose();
        }
    }

    private static uint[] AllLayers()
    {
        var layers = new uint[32];
        Array.Fill(layers, uint.MaxValue);
        return layers;
    }
}
