using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A range of draw items belonging to one canvas tree.</summary>
public struct UiCanvasBatch
{
    public Canvas Canvas;
    public CanvasRenderMode RenderMode;
    /// <summary>World canvases: the camera that sees them.</summary>
    public Camera? Camera;
    /// <summary>World canvases: canvas-plane units (X, Y, 0) to world (row-vector convention).</summary>
    public Matrix4x4 CanvasToWorld;
    public int SortingOrder;
    public int FirstItem;
    public int ItemCount;
}
