using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>How a tweened value type interpolates and measures distance. Static so the JIT specialises each
/// value tween for its type: no boxing and no interface calls per frame.</summary>
internal interface ITweenValueOps<T> where T : struct
{
    /// <summary>Unclamped, so overshooting easings (Back, Elastic) carry through.</summary>
    static abstract T Lerp(T from, T to, float t);

    /// <summary>The distance a speed-based tween covers (units, or degrees for rotations).</summary>
    static abstract float Distance(T from, T to);

    /// <summary>Rounds to whole numbers, for snapping tweens.</summary>
    static abstract T Round(T value);
}

internal readonly struct FloatOps : ITweenValueOps<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;

    public static float Distance(float from, float to) => MathF.Abs(to - from);

    public static float Round(float value) => MathF.Round(value);
}

internal readonly struct Vector2Ops : ITweenValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public static float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);

    public static Vector2 Round(Vector2 value) => Vector2.Round(value);
}

internal readonly struct Vector3Ops : ITweenValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public static float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    public static Vector3 Round(Vector3 value) => Vector3.Round(value);
}

internal readonly struct Vector4Ops : ITweenValueOps<Vector4>
{
    public static Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;

    public static float Distance(Vector4 from, Vector4 to) => Vector4.Distance(from, to);

    public static Vector4 Round(Vector4 value) => Vector4.Round(value);
}

internal readonly struct QuaternionOps : ITweenValueOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);

    public static float Distance(Quaternion from, Quaternion to) => EngineMath.Angle(from, to);

    // Rounding a rotation's components has no meaning; rotations never snap.
    public static Quaternion Round(Quaternion value) => value;
}
