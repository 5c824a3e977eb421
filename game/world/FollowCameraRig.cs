using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>The main camera with its brain and a virtual camera that follows a target from a fixed offset, looking down
/// at 45 degrees: the rig of the showcase scenes.</summary>
public static class FollowCameraRig
{
    public static VirtualCamera Build(Transform target, Vector3 offset)
    {
        Quaternion view = EngineMath.Euler(45f, 0f, 0f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = offset;
        cameraObject.Transform.Rotation = view;
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        var rig = new GameObject("Follow Camera");
        rig.Transform.Rotation = view;
        VirtualCamera follow = rig.AddComponent<VirtualCamera>();
        follow.Follow = target;
        follow.FollowOffset = offset;
        follow.damping = new Vector3(0.3f);
        return follow;
    }
}
