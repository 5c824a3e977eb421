using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>The heaviest physics load of a level: 20,000 intact 0.2-unit pieces (kinematic rigidbodies, as the
/// voxel objects have them) in 60 objects, a tornado trigger of radius 2 sweeping through them, and 300 shed pieces
/// kept in flight.</summary>
internal sealed class TownScene : IDisposable
{
    public const int PieceCount = 20_000;
    public const int ClusterCount = 60;
    public const int FlyingCount = 300;
    public const float PieceSize = 0.2f;
    public const float Step = 0.02f;

    private readonly Rigidbody[] _flying;
    private readonly Vector3[] _homes;
    private readonly Vector3[] _clusterCentres = new Vector3[ClusterCount];
    private float _angle;

    public TownScene(int flyingCount = FlyingCount)
    {
        _flying = new Rigidbody[flyingCount];
        _homes = new Vector3[flyingCount];
        World = new TestWorld();
        var floor = new GameObject("ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        // 60 objects of 7 x 7 x 7 lattice places, filled to 333 or 334 pieces each, on a 10 x 6 grid.
        for (int c = 0; c < ClusterCount; c++)
        {
            var root = new GameObject("object " + c);
            var centre = new Vector3((c % 10 - 4.5f) * 6f, 0.7f, (c / 10 - 2.5f) * 6f);
            root.Transform.Position = centre;
            _clusterCentres[c] = centre;
            var parent = new GameObject("pieces");
            parent.Transform.SetParent(root.Transform, false);
            int pieces = PieceCount / ClusterCount + (c < PieceCount % ClusterCount ? 1 : 0);
            for (int i = 0; i < pieces; i++)
            {
                var piece = new GameObject("piece") { Layer = 3 };
                piece.Transform.SetParent(parent.Transform, false);
                piece.Transform.LocalPosition = new Vector3(i % 7 - 3, i / 7 % 7 - 3, i / 49 - 3) * PieceSize;
                piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
                piece.AddComponent<Rigidbody>().IsKinematic = true;
            }
        }

        for (int i = 0; i < flyingCount; i++)
        {
            var piece = new GameObject("shed piece") { Layer = 3 };
            _homes[i] = new Vector3(Rand.Range(-30f, 30f), 0f, Rand.Range(-18f, 18f));
            piece.Transform.Position = _homes[i] + new Vector3(0f, Rand.Range(1f, 6f), 0f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(PieceSize);
            _flying[i] = piece.AddComponent<Rigidbody>();
        }

        var tornado = new GameObject("tornado");
        Trigger = tornado.AddComponent<SphereCollider>();
        Trigger.Radius = 2f;
        Trigger.IsTrigger = true;
        Counter = tornado.AddComponent<TriggerStayCounter>();
        World.StepFrames(5, Step);
    }

    public TestWorld World { get; }

    public SphereCollider Trigger { get; }

    public TriggerStayCounter Counter { get; }

    public Vector3 ClusterCentre(int index) => _clusterCentres[index % ClusterCount];

    /// <summary>One fixed step: the tornado moves on, landed pieces are thrown up again, then physics steps.</summary>
    public void FixedStep()
    {
        _angle += 0.01f;
        Trigger.Transform.Position = new Vector3(MathF.Cos(_angle) * 24f, 1f, MathF.Sin(_angle * 1.7f) * 14f);
        for (int i = 0; i < _flying.Length; i++)
        {
            Rigidbody body = _flying[i];
            if (body.IsSleeping || (body.Transform.Position.Y < 0.3f && body.Velocity.Y <= 0.5f))
            {
                // Thrown back towards its home spot, so the pieces stay over the town instead of drifting away.
                Vector3 home = _homes[i] - body.Transform.Position;
                body.Velocity = new Vector3(home.X * 0.5f + Rand.Range(-1f, 1f), Rand.Range(5f, 9f), home.Z * 0.5f + Rand.Range(-1f, 1f));
            }
        }
        World.Step(Step);
    }

    public void Dispose() => World.Dispose();
}
