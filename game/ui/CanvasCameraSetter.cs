using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Gives a canvas the main camera as its world camera when it is created (canvases in templates cannot hold
/// a reference to the scene's camera).</summary>
public sealed class CanvasCameraSetter : Behaviour
{
    protected override void OnCreate()
    {
        Canvas canvas = GameObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("CanvasCameraSetter on '" + GameObject.Name + "' needs a Canvas on the same object.");
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            Log.Warning("CanvasCameraSetter on '" + GameObject.Name + "': no main camera (an enabled camera tagged \"" + Camera.MainCameraTag + "\"); the canvas keeps its own camera.");
            return;
        }
        canvas.WorldCamera = camera;
    }
}
