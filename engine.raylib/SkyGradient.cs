using System.Numerics;

namespace Dunmarrow.Engine.Raylib;

/// <summary>The sky behind the world, derived from the camera's background colour: a deeper blue at the top of the
/// view and a pale haze lower down, where the far ground fades into it.</summary>
internal static class SkyGradient
{
    private static readonly Vector3 Zenith = new(0.36f, 0.58f, 0.9f);
    private static readonly Vector3 Haze = new(0.96f, 0.97f, 0.95f);

    public static Vector3 Top(Vector4 background) => Vector3.Lerp(new Vector3(background.X, background.Y, background.Z), Zenith, 0.5f);

    public static Vector3 Bottom(Vector4 background) => Vector3.Lerp(new Vector3(background.X, background.Y, background.Z), Haze, 0.35f);
}
