using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Tornado.DevScenes;

namespace Dunmarrow.Tornado;

/// <summary>The game scene until the game itself lands: a ring of spinning pieces orbiting a moving centre, a few routines and timed
/// destructions, so a run exercises every phase of the frame.</summary>
public static class DemoScene
{
    public const string Path = "Scenes/Game";

    public static void Build(Scene scene)
    {
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 12f, -14f);
        eye.Transform.LookAt(Vector3.Zero);

        var centre = new GameObject("Funnel");
        centre.AddComponent<Wanderer>();
        for (int i = 0; i < 64; i++)
        {
            var piece = new GameObject("Piece " + i);
            piece.Transform.SetParent(centre.Transform, false);
            var orbit = piece.AddComponent<OrbitAround>();
            orbit.degreesPerSecond = 180f;
            orbit.angle = i * 360f / 64f;
            orbit.radius = 1f + (i % 4) * 0.5f;
            orbit.height = (i % 8) * 0.25f;
        }
        centre.AddComponent<Spawner>();
    }

    /// <summary>Moves the funnel around a circle.</summary>
    private sealed class Wanderer : Behaviour
    {
        protected override void OnUpdate()
        {
            float t = Time.GameTime * 0.5f;
            Transform.Position = new Vector3(MathF.Sin(t) * 5f, 0f, MathF.Cos(t) * 5f);
        }
    }

    /// <summary>Drops a short-lived piece every half second.</summary>
    private sealed class Spawner : Behaviour
    {
        public int Spawned { get; private set; }

        protected override void OnStart() => StartRoutine(Spawn());

        private IEnumerator Spawn()
        {
            SecondsWait interval = Wait.Seconds(0.5f);
            while (true)
            {
                var debris = new GameObject("Debris " + Spawned++);
                debris.Transform.Position = Transform.Position + Vector3.UnitY * 3f;
                Destroy(debris, 1.5f);
                yield return interval;
            }
        }
    }
}
