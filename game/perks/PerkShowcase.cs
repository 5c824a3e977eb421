using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Perks;

/// <summary>Developer scene for one active perk: a lit ground, a ring of voxel houses, the player's tornado (steered
/// with WASD or the arrows) with the perk active at its top stage, and a camera following it. Without a perk it is
/// the same scene with nothing firing: the reference a perk's look is compared with.</summary>
public static class PerkShowcase
{
    public const int WallLayer = 10;

    /// <summary>Builds the scene into <paramref name="scene"/> (the active scene) and returns the player; with a null
    /// <paramref name="perkName"/> the player has no perk.</summary>
    public static Player Build(Scene scene, string? perkName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int perkId = perkName is null ? -1 : Array.IndexOf(PerkTemplates.Names, perkName);
        if (perkName is not null && perkId < 0)
        {
            throw new ArgumentException("PerkShowcase: no active perk is named '" + perkName + "'; the names are: " + string.Join(", ", PerkTemplates.Names) + ".", nameof(perkName));
        }
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = EngineMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        HeadlessTownScene.CreateGround(40f);
        var ground = new GameObject("Ground Plane");
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(40f, 40f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Showcase ground", new Vector4(0.42f, 0.62f, 0.32f, 1f));
        LevelBoundary boundary = ground.AddComponent<LevelBoundary>();
        boundary.wallMask = WallLayer;
        boundary.UpdateBounds();

        GameObject house = HeadlessTownScene.CreateBoxTemplate("Showcase House", 10, 12, 10, 400f);
        for (int i = 0; i < 6; i++)
        {
            float angle = MathF.Tau * i / 6f;
            float distance = i % 2 == 0 ? 5f : 8f;
            HeadlessTownScene.PlaceObject(house, new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance));
        }
        EngineObject.DestroyImmediate(house);

        var playerObject = new GameObject("Player");
        playerObject.SetActive(false);
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        controller.wallMask = LayerMask.FromLayers(WallLayer);
        controller.keyboardJoystick = playerObject.AddComponent<KeyboardJoystick>();
        Player player = playerObject.AddComponent<Player>();
        player.mainTornado = CreateMainTornado(playerObject.Transform);
        player.tornadoController = controller;
        playerObject.SetActive(true);
        controller.Speed = Player.UpgradedSpeed();
        if (perkName is not null)
        {
            player.AcceptPerk(PerkTemplates.Create(perkName, PerkTemplates.StageCount - 1), perkId);
        }

        FollowCameraRig.Build(playerObject.Transform, new Vector3(0f, 16f, -15f));
        return player;
    }

    private static Tornado CreateMainTornado(Transform parent)
    {
        var root = new GameObject("Tornado");
        root.Transform.SetParent(parent, false);
        root.SetActive(false);
        SphereCollider trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 1.5f;
        trigger.IsTrigger = true;
        var pivot = new GameObject("Center");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        TornadoPhysic physic = root.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        physic.RotationSpeed = 360f;
        physic.VacumSpeed = 6f;
        physic.Dps = 10f;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.AddComponent<TornadoVisualParent>();
        Tornado tornado = root.AddComponent<Tornado>();
        root.SetActive(true);
        return tornado;
    }
}
