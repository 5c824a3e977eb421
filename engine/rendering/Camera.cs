using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A camera looking along its transform's forward (+Z), +X to the right of the picture and +Y up.
/// Screen points are in pixels with the origin at the bottom-left corner.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    public bool orthographic;

    /// <summary>Half the vertical size of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Normalised viewport rectangle on the screen.</summary>
    public RectangleF viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Draw order among cameras: higher draws later.</summary>
    public float depth;

    /// <summary>Colour the view is cleared to (linear RGBA 0..1).</summary>
    public Vector4 backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = -1;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < EnabledCameras.Count; i++)
            {
                Camera camera = EnabledCameras[i];
                if (camera.IsPresent() && camera.GameObject.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    public float PixelWidth => Screen.Width * viewport.Width;

    public float PixelHeight => Screen.Height * viewport.Height;

    public float Aspect => PixelHeight <= 0f ? 1f : PixelWidth / PixelHeight;

    /// <summary>World to view space (view space: camera at the origin looking along +Z), row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            Vector3 position = Transform.Position;
            cameraToWorld.M41 = position.X;
            cameraToWorld.M42 = position.Y;
            cameraToWorld.M43 = position.Z;
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
            return worldToCamera;
        }
    }

    /// <summary>World point to screen pixels; Z is the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, WorldToCameraMatrix);
        float halfHeight;
        float halfWidth;
        if (orthographic)
        {
            halfHeight = orthographicSize;
            halfWidth = orthographicSize * Aspect;
            return ToScreen(view.X / halfWidth, view.Y / halfHeight, view.Z);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * EngineMath.Deg2Rad);
        float z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        halfHeight = z * tan;
        halfWidth = halfHeight * Aspect;
        return ToScreen(view.X / halfWidth, view.Y / halfHeight, view.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = (screen.X - viewport.X * Screen.Width) / PixelWidth * 2f - 1f;
        float ndcY = (screen.Y - viewport.Y * Screen.Height) / PixelHeight * 2f - 1f;
        Quaternion rotation = Transform.Rotation;
        Vector3 position = Transform.Position;
        if (orthographic)
        {
            Vector3 offset = new(ndcX * orthographicSize * Aspect, ndcY * orthographicSize, nearClipPlane);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * EngineMath.Deg2Rad);
        var direction = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        Vector3 worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(position + Vector3.Normalize(worldDirection) * nearClipPlane, worldDirection);
    }

    /// <summary>The world point at <paramref name="screen"/>.Z in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Vector3 forward = Transform.Forward;
        float along = Vector3.Dot(ray.Direction, forward);
        Vector3 origin = orthographic ? ray.Origin - forward * nearClipPlane : Transform.Position;
        return origin + ray.Direction * (along <= 1e-6f ? screen.Z : screen.Z / along);
    }

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable() => EnabledCameras.Remove(this);

    internal static void ResetAll() => EnabledCameras.Clear();

    private Vector3 ToScreen(float ndcX, float ndcY, float depthValue)
        => new(
            (viewport.X + (ndcX + 1f) * 0.5f * viewport.Width) * Screen.Width,
            (viewport.Y + (ndcY + 1f) * 0.5f * viewport.Height) * Screen.Height,
            depthValue);
}
