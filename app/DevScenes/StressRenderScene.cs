/*
 * Fills a scene with a repeatable rendering load: a town of many small static pieces, a spinning
 * funnel and loose pieces moving every frame. Build turns the requested piece count into building
 * dimensions, creates the town, then hangs the cone layers and debris under the funnel so that
 * they turn with it. Spin and OrbitAround supply the steady motion, while Shedder keeps changing
 * one building. Nothing is random, so two runs with the same count start from the same layout.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>The renderer's benchmark scene: 60 solid voxel buildings of 0.2-unit pieces (each a static batch) in a
/// 10 x 6 grid, and a spinning translucent funnel with 1,000 loose pieces orbiting it (instanced), seen from the
/// phone camera.</summary>
internal static class StressRenderScene
{
    private const float PieceSize = 0.2f;
    private const int Objects = 60;
    private const int OrbitingPieces = 1_000;

    private static readonly Vector4[] Walls =
    {
        new(0.93f, 0.87f, 0.76f, 1f), new(0.86f, 0.78f, 0.70f, 1f), new(0.80f, 0.84f, 0.86f, 1f), new(0.90f, 0.82f, 0.66f, 1f),
    };

    private static readonly Vector4[] Roofs =
    {
        new(0.76f, 0.45f, 0.36f, 1f), new(0.45f, 0.50f, 0.58f, 1f), new(0.55f, 0.62f, 0.45f, 1f),
    };

    /// <summary>
    /// The requested count is a target, since whole layers are built; the log line gives the number
    /// really made. Zero or a negative count still yields 8 pieces per building.
    /// </summary>
    public static void Build(Scene scene, int townPieces)
    {
        SceneKit.Sun();
        SceneKit.PhoneCamera(new Vector3(0f, 13f, -15f), new Vector3(0f, 0f, 3f));
        Mesh cube = Mesh.CreateCube(PieceSize);
        Material piece = SceneKit.Material("Piece", Vector4.One);

        int perObject = Math.Max(8, townPieces / Objects);
        // The factor 1.3 makes a building wider than it is tall. For 30,000 pieces, perObject is
        // 500, the cube root of 650 rounds to a side of 9, and 500 / 81 gives a height of 6: 486
        // pieces per building, 29,160 in all.
        int side = Math.Max(2, (int)MathF.Round(MathF.Pow(perObject * 1.3f, 1f / 3f)));
        int height = Math.Max(2, perObject / (side * side));
        int built = 0;
        for (int i = 0; i < Objects; i++)
        {
            int column = i % 10;
            int row = i / 10;
            var building = new GameObject("Building " + i);
            // Columns are centred on x = 0, from -18.9 to 18.9; rows run from z = -2.9 back to
            // 20.1.
            building.Transform.Position = new Vector3((column - 4.5f) * 4.2f, 0f, (row - 1.5f) * 4.6f + 4f);
            building.AddComponent<StaticBatchRoot>();
            Vector4 wall = Walls[i % Walls.Length];
            Vector4 roof = Roofs[i % Roofs.Length];
            for (int y = 0; y < height; y++)
            {
                for (int z = 0; z < side; z++)
                {
                    for (int x = 0; x < side; x++)
                    {
                        GameObject voxel = SceneKit.Renderer("Piece", cube, piece, building.Transform);
                        // Centres the footprint on the building and rests it on y = 0. With a side
                        // of 9, piece centres run from -0.8 to 0.8.
                        voxel.Transform.LocalPosition = new Vector3((x - side * 0.5f + 0.5f) * PieceSize, (y + 0.5f) * PieceSize, (z - side * 0.5f + 0.5f) * PieceSize);
                        // The top two layers are roof; below them, pieces whose coordinate sum
                        // divides by seven are slightly darker, to break up the flat wall.
                        Vector4 color = y >= height - 2 ? roof : ((x + y + z) % 7 == 0 ? wall * 0.92f : wall);
                        // Scaling the wall colour by 0.92 scaled its alpha too, so opacity is
                        // restored here.
                        color.W = 1f;
                        voxel.GetComponent<MeshRenderer>()!.SetColorOverride(color);
                        built++;
                    }
                }
            }
        }

        var funnel = new GameObject("Funnel");
        funnel.Transform.Position = new Vector3(0f, 0f, 1f);
        funnel.AddComponent<Spin>().degreesPerSecond = 240f;
        Material cloud = SceneKit.Material("Funnel", new Vector4(0.62f, 0.64f, 0.70f, 0.55f), transparent: true);
        Mesh cone = Mesh.CreateCone(1f, 1f, 20);
        for (int ring = 0; ring < 4; ring++)
        {
            GameObject layer = SceneKit.Renderer("Funnel layer " + ring, cone, cloud, funnel.Transform);
            // Upside-down cones, wider at the top.
            layer.Transform.LocalRotation = EngineMath.AngleAxis(180f, Vector3.UnitX);
            layer.Transform.LocalPosition = new Vector3(0f, 1.5f + ring * 1.4f, 0f);
            // Layers widen from 0.9 to 2.55 going up. Their height scale of 1.6 exceeds the 1.4
            // step between them, so neighbours overlap without a gap.
            layer.Transform.LocalScale = new Vector3(0.9f + ring * 0.55f, 1.6f, 0.9f + ring * 0.55f);
        }
        Material debris = SceneKit.Material("Debris", new Vector4(0.80f, 0.72f, 0.58f, 1f));
        for (int i = 0; i < OrbitingPieces; i++)
        {
            GameObject loose = SceneKit.Renderer("Loose piece", cube, debris, funnel.Transform);
            var orbit = loose.AddComponent<OrbitAround>();
            // Large start angles are fine, as OrbitAround wraps them to 360 degrees on its first
            // update. The differing remainders below spread pieces over radii 0.6 to 3.12 and
            // heights 0.3 to 6.42.
            orbit.angle = i * 137.5f;
            orbit.radius = 0.6f + (i % 10) * 0.28f;
            orbit.height = 0.3f + (i % 37) * 0.17f;
            orbit.degreesPerSecond = 90f + (i % 5) * 30f;
            loose.GetComponent<MeshRenderer>()!.SetColorOverride(Walls[i % Walls.Length] * new Vector4(0.95f, 0.95f, 0.95f, 1f));
        }
        // One building in view loses a piece every few frames, so every run measures batch rebuilds too.
        var shedder = new GameObject("Shedder").AddComponent<Shedder>();
        // Building 24 is column 4, row 2, at x = -2.1 and z = 6.3. The text must match the names
        // given in the loop above.
        shedder.target = GameObjectNamed("Building 24");
        Log.Info("stress-render: " + built + " town pieces in " + Objects + " objects, " + OrbitingPieces + " orbiting pieces");
    }

    /// <summary>
    /// Searches root objects only, which is enough for the unparented buildings. With no match it
    /// returns null, and Shedder then does nothing.
    /// </summary>
    private static Transform? GameObjectNamed(string name)
    {
        foreach (GameObject go in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            if (go.Name == name)
            {
                return go.Transform;
            }
        }
        return null;
    }

    /// <summary>Hides one piece of its target every fourth frame, top layer first.</summary>
    private sealed class Shedder : Behaviour
    {
        public Transform? target;
        /// <summary>
        /// Counts pieces already hidden. Hidden pieces remain children, so ChildCount alone cannot
        /// show the progress.
        /// </summary>
        private int _next;

        protected override void OnUpdate()
        {
            if (target is null || Time.FrameCount % 4 != 0 || _next >= target.ChildCount)
            {
                return;
            }
            // Pieces were added layer by layer from the ground, so walking back from the last
            // child takes the roof first. Anything parented to the building later would be hidden
            // before it.
            target.GetChild(target.ChildCount - 1 - _next).GameObject.SetActive(false);
            _next++;
        }
    }

    private sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 180f;

        protected override void OnUpdate() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
    }
}
