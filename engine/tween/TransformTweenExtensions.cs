using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Tweens of a transform's position, rotation and scale, and a position shake. Each is tagged with the
/// transform (so <see cref="KillTweens"/> and <see cref="Tween.Kill(object, bool)"/> find it) and stops quietly when
/// the transform's object is destroyed. Creating one allocates nothing but the pooled tween.</summary>
public static class TransformTweenExtensions
{
    private static readonly Func<object, Vector3> GetPosition = static t => ((Transform)t).Position;
    private static readonly Action<object, Vector3> SetPosition = static (t, v) => ((Transform)t).Position = v;
    private static readonly Func<object, Vector3> GetLocalPosition = static t => ((Transform)t).LocalPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (t, v) => ((Transform)t).LocalPosition = v;
    private static readonly Func<object, Quaternion> GetRotation = static t => ((Transform)t).Rotation;
    private static readonly Action<object, Quaternion> SetRotation = static (t, v) => ((Transform)t).Rotation = v;
    private static readonly Func<object, Quaternion> GetLocalRotation = static t => ((Transform)t).LocalRotation;
    private static readonly Action<object, Quaternion> SetLocalRotation = static (t, v) => ((Transform)t).LocalRotation = v;
    private static readonly Func<object, Vector3> GetLocalScale = static t => ((Transform)t).LocalScale;
    private static readonly Action<object, Vector3> SetLocalScale = static (t, v) => ((Transform)t).LocalScale = v;

    /// <summary>Moves the world position; with <paramref name="snapping"/> every step is rounded to whole units.</summary>
    public static TweenHandle TweenMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false)
        => Tween.Create<Vector3, Vector3Ops>(Checked(transform), GetPosition, SetPosition, endValue, duration, snapping, "move");

    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false)
        => Tween.Create<Vector3, Vector3Ops>(Checked(transform), GetLocalPosition, SetLocalPosition, endValue, duration, snapping, "local move");

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Quaternion endValue, float duration)
        => Tween.Create<Quaternion, QuaternionOps>(Checked(transform), GetRotation, SetRotation, endValue, duration, false, "rotate");

    /// <summary>Turns the world rotation to the given Euler angles (degrees) along the shortest arc.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Vector3 endEulerDegrees, float duration)
        => TweenRotate(transform, EngineMath.Euler(endEulerDegrees), duration);

    public static TweenHandle TweenLocalRotate(this Transform transform, Quaternion endValue, float duration)
        => Tween.Create<Quaternion, QuaternionOps>(Checked(transform), GetLocalRotation, SetLocalRotation, endValue, duration, false, "local rotate");

    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration)
        => TweenLocalRotate(transform, EngineMath.Euler(endEulerDegrees), duration);

    /// <summary>Scales the local scale.</summary>
    public static TweenHandle TweenScale(this Transform transform, Vector3 endValue, float duration)
        => Tween.Create<Vector3, Vector3Ops>(Checked(transform), GetLocalScale, SetLocalScale, endValue, duration, false, "scale");

    public static TweenHandle TweenScale(this Transform transform, float endValue, float duration)
        => TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>Shakes the world position by up to <paramref name="strength"/> units on every axis,
    /// <paramref name="vibrato"/> swings per second, each turned by up to <paramref name="randomness"/> degrees from
    /// straight back; with <paramref name="fadeOut"/> the swings shrink to nothing. The shake adds to other motion
    /// of the transform and leaves no offset behind when it ends.</summary>
    public static TweenHandle TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(Checked(transform), duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>As the other overload, with a strength per axis (zero keeps an axis still).</summary>
    public static TweenHandle TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(Checked(transform), duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens tagged with this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.Kill(Checked(transform), complete);

    private static Transform Checked(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform;
    }
}
