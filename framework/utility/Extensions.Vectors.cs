using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Vector and colour helpers (colours are RGBA in 0..1, as the UI stores them).</summary>
public static partial class Extensions
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 OnlyX(this Vector3 v) => new(v.X, 0f, 0f);

    public static Vector3 OnlyY(this Vector3 v) => new(0f, v.Y, 0f);

    public static Vector3 OnlyZ(this Vector3 v) => new(0f, 0f, v.Z);

    public static Vector2 ClampNeg1Pos1(this Vector2 v) => v.Clamp(-1f, 1f);

    public static Vector2 Clamp(this Vector2 v, float min, float max) => new(Math.Clamp(v.X, min, max), Math.Clamp(v.Y, min, max));

    public static Vector4 WithAlpha(this Vector4 source, float alpha) => new(source.X, source.Y, source.Z, alpha);

    /// <summary>Keeps the image's red, green and blue and sets its alpha.</summary>
    public static void SetColorAlpha(this Graphic image, float alpha)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = image.Color.WithAlpha(alpha);
    }
}
