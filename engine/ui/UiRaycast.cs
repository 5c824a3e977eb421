using System.Numerics;

namespace Dunmarrow.Engine;

internal static class UiRaycast
{
    /// <summary>A screen point in a root canvas's units: divided by the scale factor on a screen canvas, the point
    /// where the camera's ray meets the canvas plane on a world canvas (false when the plane is not in front).</summary>
    public static bool ScreenToCanvas(Canvas? canvas, Vector2 screen, out Vector2 canvasPoint)
    {
        if (canvas is null)
        {
            canvasPoint = screen;
            return true;
        }
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            canvasPoint = screen / canvas.ScaleFactor;
            return true;
        }
        canvasPoint = default;
        Camera? camera = canvas.EventCamera;
        if (camera is null)
        {
            return false;
        }
        Ray ray = camera.ScreenPointToRay(screen);
        Transform transform = canvas.Transform;
        Vector3 normal = transform.Forward;
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }
        float distance = Vector3.Dot(transform.Position - ray.Origin, normal) / facing;
        if (distance < 0f)
        {
            return false;
        }
        Vector3 local = transform.InverseTransformPoint(ray.GetPoint(distance));
        canvasPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        float x = MathF.Max(a.X, b.X);
        float y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax);
        float yMax = MathF.Min(a.YMax, b.YMax);
        return new RectangleF(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    public static bool Overlaps(RectangleF a, RectangleF b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;
}
