using System.Globalization;
using Jitter2.Dynamics;

namespace Dunmarrow.Engine;

/// <summary>Developer aid for chasing run-to-run differences. With <c>DUNMARROW_PHYSICS_TRACE=FILE</c> set, every
/// physics step appends two lines to FILE (delete it between runs): <c>input</c>, a hash of every body of the world
/// going into the step (order-free) and one of the order of Jitter's body list; and <c>step</c>, the frame, the counts
/// and a hash of every simulated body's pose and velocity after the step and of the events in delivery order. Compare
/// two runs that should match with <c>diff</c>: the first differing line names the step and tells a difference going
/// into it from one made inside it. <c>DUNMARROW_PHYSICS_TRACE_BODIES=N</c> lists the bodies and events of the steps
/// from N on (a few, to keep the file small). Off, at the cost of a null check per step, unless the variable is set.
/// </summary>
internal sealed class PhysicsTrace : IDisposable
{
    public const string FileVariable = "DUNMARROW_PHYSICS_TRACE";
    public const string BodiesVariable = "DUNMARROW_PHYSICS_TRACE_BODIES";

    private const int DetailedSteps = 3;

    private readonly StreamWriter _writer;
    private readonly long _detailFrom;
    private long _step;

    private PhysicsTrace(StreamWriter writer, long detailFrom)
    {
        _writer = writer;
        _detailFrom = detailFrom;
    }

    private bool Detailed => _step >= _detailFrom && _step < _detailFrom + DetailedSteps;

    /// <summary>The trace the environment asks for, or null.</summary>
    public static PhysicsTrace? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        string? from = Environment.GetEnvironmentVariable(BodiesVariable);
        long detailFrom = long.MaxValue - DetailedSteps;
        if (!string.IsNullOrEmpty(from) && (!long.TryParse(from, NumberStyles.Integer, CultureInfo.InvariantCulture, out detailFrom) || detailFrom < 0))
        {
            throw new ArgumentException(BodiesVariable + " must be the number of the first step to list (0 or more), not '" + from + "'.");
        }
        // Each engine run starts a physics world of its own; they all append to the one file.
        var writer = new StreamWriter(path, append: true) { AutoFlush = false };
        writer.WriteLine("physics world started at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        return new PhysicsTrace(writer, detailFrom);
    }

    public void Record(List<PhysicsBody> dynamicBodies, List<PhysicsEvent> events, int worldBodies)
    {
        ulong hash = 14695981039346656037ul;
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            RigidBody body = dynamicBodies[i].Jitter;
            hash = Mix(hash, (uint)dynamicBodies[i].Owner!.InstanceId);
            hash = Mix(hash, body.Position.X, body.Position.Y, body.Position.Z);
            hash = Mix(hash, body.Orientation.X, body.Orientation.Y, body.Orientation.Z);
            hash = Mix(hash, body.Velocity.X, body.Velocity.Y, body.Velocity.Z);
            hash = Mix(hash, body.IsActive ? 1u : 0u);
        }
        for (int i = 0; i < events.Count; i++)
        {
            PhysicsEvent e = events[i];
            hash = Mix(hash, (uint)e.Kind);
            hash = Mix(hash, (uint)e.A.InstanceId);
            hash = Mix(hash, (uint)e.B.InstanceId);
        }
        _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "step {0} frame {1} bodies {2}/{3} events {4} hash {5:x16}",
            _step++, Time.FrameCount, dynamicBodies.Count, worldBodies, events.Count, hash));
        if (Detailed)
        {
            for (int i = 0; i < dynamicBodies.Count; i++)
            {
                RigidBody body = dynamicBodies[i].Jitter;
                _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0} {1} p=({2:R},{3:R},{4:R}) v=({5:R},{6:R},{7:R}) active={8} ",
                    dynamicBodies[i].Owner!.InstanceId, dynamicBodies[i].Owner!.GameObject.Name,
                    body.Position.X, body.Position.Y, body.Position.Z, body.Velocity.X, body.Velocity.Y, body.Velocity.Z, body.IsActive));
            }
            for (int i = 0; i < events.Count; i++)
            {
                _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "  event {0} {1} {2}", events[i].Kind, events[i].A.InstanceId, events[i].B.InstanceId));
            }
        }
    }

    /// <summary>Just before the step: every body of the world, static ones included, so a difference can be told apart
    /// as one in what goes into the step or one made inside it.</summary>
    public void RecordInput(Jitter2.World world)
    {
        // Summed per body: Jitter reorders its body list as islands sleep and wake, which is not a difference in state.
        ulong hash = 0;
        ulong order = 14695981039346656037ul;
        foreach (RigidBody body in world.RigidBodies)
        {
            order = Mix(order, body.Tag is PhysicsBody { Colliders.Count: > 0 } listed ? (uint)listed.Colliders[0].InstanceId : 0u);
            ulong one = 14695981039346656037ul;
            one = Mix(one, body.Tag is PhysicsBody { Colliders.Count: > 0 } tagged ? (uint)tagged.Colliders[0].InstanceId : 0u);
            one = Mix(one, body.Position.X, body.Position.Y, body.Position.Z);
            one = Mix(one, body.Orientation.X, body.Orientation.Y, body.Orientation.Z);
            one = Mix(one, body.Velocity.X, body.Velocity.Y, body.Velocity.Z);
            one = Mix(one, body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z);
            one = Mix(one, (uint)body.MotionType | (body.IsActive ? 16u : 0u));
            one = Mix(one, (uint)body.Shapes.Count);
            hash += one;
        }
        _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "input {0} bodies {1} hash {2:x16} order {3:x16}", _step, world.RigidBodies.Count, hash, order));
        if (Detailed)
        {
            foreach (RigidBody body in world.RigidBodies)
            {
                string name = body.Tag is PhysicsBody { Colliders.Count: > 0 } tagged ? tagged.Colliders[0].InstanceId + " " + tagged.Colliders[0].GameObject.Name : "-";
                _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "  in {0} {1} p=({2:R},{3:R},{4:R}) v=({5:R},{6:R},{7:R}) {8} active={9}",
                    name, body.Shapes.Count, body.Position.X, body.Position.Y, body.Position.Z, body.Velocity.X, body.Velocity.Y, body.Velocity.Z, body.MotionType, body.IsActive));
            }
        }
    }

    public void Dispose() => _writer.Dispose();

    private static ulong Mix(ulong hash, float x, float y, float z)
        => Mix(Mix(Mix(hash, BitConverter.SingleToUInt32Bits(x)), BitConverter.SingleToUInt32Bits(y)), BitConverter.SingleToUInt32Bits(z));

    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211ul;
}
