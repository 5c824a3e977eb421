using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Creates and controls tweens. A tween plays by itself from the next update on scaled game time; it
/// animates a value from where it is when it starts (after its delay) to the end value.</summary>
public static class Tween
{
    /// <summary>Tweens (root tweens and sequences) that are active now.</summary>
    public static int ActiveCount => System.ActiveCount;

    private static TweenSystem System => EngineSystems.Get<TweenSystem>();

    public static TweenHandle To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Create<float, FloatOps>(getter, setter, endValue, duration);

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Create<Vector2, Vector2Ops>(getter, setter, endValue, duration);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Create<Vector3, Vector3Ops>(getter, setter, endValue, duration);

    /// <summary>Colours and other four-component values, component by component.</summary>
    public static TweenHandle To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => Create<Vector4, Vector4Ops>(getter, setter, endValue, duration);

    /// <summary>Rotations, along the shortest arc.</summary>
    public static TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Create<Quaternion, QuaternionOps>(getter, setter, endValue, duration);

    /// <summary>An empty sequence to build with Append, Join, Insert and callbacks.</summary>
    public static TweenSequence Sequence()
    {
        SequenceTween core = System.Create<SequenceTween>();
        core.Setup();
        return new TweenSequence(core);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> of game time.</summary>
    public static TweenSequence DelayedCall(float seconds, Action callback) => Sequence().InsertCallback(seconds, callback);

    /// <summary>Kills every tween tagged with <paramref name="target"/> (transform tweens are tagged with their
    /// transform); returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.KillTarget(target, complete);
    }

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>True when an active tween is tagged with <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.HasTweensOn(target);
    }

    internal static TweenHandle Create<T, TOps>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where T : struct
        where TOps : struct, ITweenValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ValidateDuration(duration);
        ValueTween<T, TOps> core = System.Create<ValueTween<T, TOps>>();
        core.Setup(getter, setter, endValue, false);
        core.DurationArgument = duration;
        core.Duration = duration;
        return new TweenHandle(core);
    }

    /// <summary>A tween over a target object through static accessors: nothing is allocated to create it.</summary>
    internal static TweenHandle Create<T, TOps>(EngineObject target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration, bool snapping, string what)
        where T : struct
        where TOps : struct, ITweenValueOps<T>
    {
        ValidateDuration(duration);
        ValueTween<T, TOps> core = System.Create<ValueTween<T, TOps>>();
        core.Setup(target, getter, setter, endValue, snapping, what);
        core.DurationArgument = duration;
        core.Duration = duration;
        core.Target = target;
        core.TargetObject = target;
        return new TweenHandle(core);
    }

    internal static TweenHandle Shake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ValidateDuration(duration);
        if (vibrato < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A shake needs at least 1 vibration per second.");
        }
        if (!(randomness >= 0f && randomness <= 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "Shake randomness is an angle from 0 to 180 degrees.");
        }
        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "Shake strength must be finite.");
        }
        ShakeTween core = System.Create<ShakeTween>();
        core.Setup(transform, strength, vibrato, randomness, fadeOut);
        core.DurationArgument = duration;
        core.Duration = duration;
        core.Target = transform;
        core.TargetObject = transform;
        return new TweenHandle(core);
    }

    private static void ValidateDuration(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be zero or more seconds (a speed, when speed-based).");
        }
    }
}
