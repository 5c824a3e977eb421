using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>Builds the player of a level by code: the player object with its controller (the scene's floating joystick,
/// and the keyboard), and its main tornado - the trigger that reaches the objects, the physics that captures and carries
/// pieces, the skin's parent.</summary>
public static class PlayerBuilder
{
    public const float TriggerRadius = 1.6f;

    /// <summary>The reach stands as tall as the funnel, so the tornado tears at a house's roof and a lamp's lantern as
    /// well as at their base; a ball at the ground would leave the upper pieces of tall things hanging out of reach.</summary>
    public const float TriggerHeight = 4.4f;
    public const float Dps = 60f;
    public const float RotationSpeed = 360f;
    public const float VacuumSpeed = 7f;

    public static Player Build(Transform parent, Vector3 position, LayerMask wallMask)
    {
        var playerObject = new GameObject("Player");
        playerObject.SetActive(false);
        playerObject.Transform.SetParent(parent, false);
        playerObject.Transform.LocalPosition = position;
        TornadoController controller = playerObject.AddComponent<TornadoController>();
        controller.wallMask = wallMask;
        controller.keyboardJoystick = playerObject.AddComponent<KeyboardJoystick>();
        controller.joystick = EngineObject.FindObjectOfType<FloatingJoystick>(true);
        Player player = playerObject.AddComponent<Player>();
        player.tornadoController = controller;
        player.mainTornado = BuildTornado(playerObject.Transform);
        player.levelUpParticle = TornadoEffects.AddLevelUpBurst(playerObject.Transform);
        playerObject.SetActive(true);
        return player;
    }

    private static Tornado BuildTornado(Transform parent)
    {
        var root = new GameObject("Main Tornado");
        root.Transform.SetParent(parent, false);
        root.SetActive(false);
        var reach = root.AddComponent<CapsuleCollider>();
        reach.Radius = TriggerRadius;
        reach.Height = TriggerHeight;
        // The lower cap sinks into the ground so the reach is nearly full width at the pieces on the ground.
        reach.Center = new Vector3(0f, TriggerHeight * 0.5f - TriggerRadius * 0.75f, 0f);
        reach.IsTrigger = true;
        var pivot = new GameObject("Center");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        TornadoPhysic physic = root.AddComponent<TornadoPhysic>();
        physic.center = pivot.Transform;
        physic.Dps = Dps;
        physic.RotationSpeed = RotationSpeed;
        physic.VacumSpeed = VacuumSpeed;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.AddComponent<TornadoVisualParent>();
        Tornado tornado = root.AddComponent<Tornado>();
        root.SetActive(true);
        return tornado;
    }
}
