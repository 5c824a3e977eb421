using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Turns a world-space canvas to its camera every frame, so its front stays readable however the camera moves.</summary>
public sealed class WorldCanvasFaceCamera : Behaviour
{
    private Canvas? _canvas;

    protected override void OnCreate()
    {
        _canvas = GameObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("WorldCanvasFaceCamera on '" + GameObject.Name + "' needs a Canvas on the same object.");
    }

    protected override void OnLateUpdate()
    {
        Camera? camera = _canvas!.EventCamera;
        if (camera is null)
        {
            return;
        }
        Vector3 toCamera = camera.Transform.Position - Transform.Position;
        if (toCamera.LengthSquared() < 1e-12f)
        {
            return;
        }
        Transform.Forward = -Vector3.Normalize(toCamera);
    }
}
