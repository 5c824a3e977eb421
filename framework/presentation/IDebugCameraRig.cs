using System.Numerics;

namespace Dunmarrow.Talvane.Common;

/// <summary>The scene's follow camera as the game's debug menu tunes it. The component that owns the camera's zoom
/// offsets implements it; the menu finds it in the loaded scenes.</summary>
public interface IDebugCameraRig
{
    /// <summary>The follow offset the rig itself would use now.</summary>
    Vector3 CameraFollowOffset { get; }

    /// <summary>The camera rotation the rig itself would use now.</summary>
    Quaternion CameraRotation { get; }

    /// <summary>Writes the virtual camera's follow offset and world rotation; the rig's own values stay as they are.</summary>
    void SetVirtualCamera(Vector3 followOffset, Quaternion worldRotation);
}
