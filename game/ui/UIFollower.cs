using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Keeps a 3D object behind a screen-space UI element, <see cref="planeDistance"/> world units from the main
/// camera along the ray through the element's screen position.</summary>
public sealed class UIFollower : Behaviour
{
    public RectTransform? targetUiTransform;

    /// <summary>World units from the camera.</summary>
    public float planeDistance = 10f;

    protected override void OnLateUpdate()
    {
        Camera? camera = Camera.Main;
        if (!targetUiTransform.IsPresent() || camera is null)
        {
            return;
        }
        Ray ray = camera.ScreenPointToRay(targetUiTransform!.ScreenPosition);
        Transform.Position = camera.Transform.Position + ray.Direction * planeDistance;
    }
}
