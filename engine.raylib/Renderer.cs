using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Draws the loaded scenes through the engine's main camera: the sky, the ground and the world, then the UI.</summary>
public sealed class Renderer : IFrameRenderer
{
    /// <summary>Half the side of the ground square, in world units.</summary>
    public float GroundHalfSize { get; set; } = 60f;

    public Vector4 GroundColor { get; set; } = new(0.42f, 0.62f, 0.36f, 1f);

    public void Draw()
    {
        Camera? camera = Camera.Main;
        Vector4 sky = camera?.backgroundColor ?? new Vector4(0.55f, 0.75f, 0.95f, 1f);
        RL.ClearBackground(ToColor(sky));
        if (camera is null)
        {
            return;
        }
        Camera3D view = ToCamera3D(camera);
        RL.BeginMode3D(view);
        RL.DrawPlane(Vector3.Zero, new Vector2(GroundHalfSize * 2f, GroundHalfSize * 2f), ToColor(GroundColor));
        RL.EndMode3D();
    }

    public void Dispose()
    {
    }

    internal static Camera3D ToCamera3D(Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        Vector3 up = camera.Transform.Up;
        return new Camera3D
        {
            Position = WorldSpace.ToGl(position),
            Target = WorldSpace.ToGl(position + forward),
            Up = WorldSpace.ToGl(up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    internal static Color ToColor(Vector4 linear)
        => new(ToByte(linear.X), ToByte(linear.Y), ToByte(linear.Z), ToByte(linear.W));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
