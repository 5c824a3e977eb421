/*
 * Builds a small playable scene in code, with nothing loaded from a level. The ground comes first
 * because its boundary is measured from it, then the player object that takes the input and moves.
 * The tornado hangs below the player with its pivot and visual as children, so moving the player
 * carries them all. The camera is attached last, to the player's transform.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;

namespace Dunmarrow.Game.World;

/// <summary>Developer scene: a walled ground, the player's tornado in the default funnel (steered with WASD or the
/// arrows) and a camera following it.</summary>
public static class TornadoShowcase
{
    public const int WallLayer = 10;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = EngineMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(30f, 30f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Showcase ground", new Vector4(0.42f, 0.62f, 0.32f, 1f));
        LevelBoundary boundary = ground.AddComponent<LevelBoundary>();
        boundary.wallMask = WallLayer;
        boundary.UpdateBounds();

        TornadoSkin funnel = TornadoFunnel.CreateSkinTemplate("Default Funnel", new Vector4(0.52f, 0.56f, 0.64f, 1f));
        var playerObject = new GameObject("Player");
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        controller.wallMask = LayerMask.FromLayers(WallLayer);
        controller.keyboardJoystick = playerObject.AddComponent<KeyboardJoystick>();
        // Without game design settings there is no upgrade to read, so a plain scene falls back to
        // a speed of 5.
        controller.Speed = GameDesignSettings.HasInstance ? Player.UpgradedSpeed() : 5f;

        var tornadoObject = new GameObject("Tornado");
        tornadoObject.Transform.SetParent(playerObject.Transform, false);
        var pivot = new GameObject("Center");
        pivot.Transform.SetParent(tornadoObject.Transform, false);
        // Kept inactive while it is put together, so it is switched on only after the physic has
        // its centre and speeds and the visual parent and Tornado are in place.
        tornadoObject.SetActive(false);
        TornadoPhysic physic = tornadoObject.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        physic.RotationSpeed = 360f;
        physic.VacumSpeed = 6f;
        physic.Dps = 10f;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(tornadoObject.Transform, false);
        TornadoVisualParent visualParent = visual.AddComponent<TornadoVisualParent>();
        tornadoObject.AddComponent<Tornado>();
        tornadoObject.SetActive(true);
        // Passing the physic's own speed keeps funnel and debris in step: 360 degrees per second
        // is one turn a second.
        visualParent.ChangeSkin(funnel, physic.RotationSpeed);

        FollowCameraRig.Build(playerObject.Transform, new Vector3(0f, 12f, -11f)).GameObject.AddComponent<CameraZoomManager>();
    }
}
