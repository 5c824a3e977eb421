namespace Dunmarrow.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels (divided by the scale factor).</summary>
    ScreenSpaceOverlay,
    /// <summary>A rectangle on the canvas object's XY plane in the 3D world, seen through its camera.</summary>
    WorldSpace,
}
