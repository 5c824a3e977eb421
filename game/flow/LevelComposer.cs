using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Flow;

/// <summary>On a level template's root: when the level comes alive it builds what a template cannot hold - the player
/// with its tornado (objects made by code join the running scene at once), points the scene's follow camera at it, and
/// builds the level's states last, since the play state counts the level's voxel objects when it is created.</summary>
public sealed class LevelComposer : Behaviour
{
    public float fuel = 60f;
    public int wallLayer = LevelTemplateBuilder.WallLayer;

    private Player? _player;

    public Player? Player => _player;

    // On the level's first frame: every object of the template has been created by then.
    protected override void OnStart()
    {
        _player = PlayerBuilder.Build(Transform, Vector3.Zero, LayerMask.FromLayers(wallLayer));
        foreach (VirtualCamera rig in FindObjectsOfType<VirtualCamera>(true))
        {
            rig.Follow = _player.Transform;
        }
        Canvas? input = null;
        FloatingJoystick? joystick = FindObjectOfType<FloatingJoystick>(true);
        if (joystick.IsPresent())
        {
            input = joystick!.GetComponentInParent<Canvas>(true);
        }
        LevelStatesBuilder.Build(Transform, fuel, input);
    }
}
