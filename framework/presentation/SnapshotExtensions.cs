/*
 * Lets a transform record its pose in a snapshot, jump to one, or close part of the gap to one.
 * Taking and setting hand the work to Snapshot, while the lerp steps do their own arithmetic and
 * write the result straight back. Nothing is kept between calls, so gradual motion comes from the
 * caller repeating a step. These steps use the target's numbers unconverted, so name the space the
 * snapshot was taken in.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Snapshotting;

/// <summary>Taking, applying and approaching snapshots on a transform. The lerp steps read the transform's current
/// value, so calling them every frame with a constant t approaches the target exponentially.</summary>
public static partial class SnapshotExtensions
{
    /// <summary>
    /// Two leading spaces pick this form; one space, alone or followed by a bool, picks the other.
    /// </summary>
    public static Snapshot TakeSnapshot(this Transform transform, Space positionGetSpace, Space rotationGetSpace, Space scaleGetSpace = Space.Self)
        => new(transform, positionGetSpace, rotationGetSpace, scaleGetSpace);

    public static Snapshot TakeSnapshot(this Transform transform, Space getSpace, bool getLocalScale = true)
        => new(transform, getSpace, getLocalScale);

    // Called with the snapshot alone, both forms would fit; they do the same then, the one-space form is chosen.
    [OverloadResolutionPriority(1)]
    public static void SetFromSnapshot(this Transform transform, Snapshot snapshot, Space setSpace = Space.Self, bool setPosition = true, bool setRotation = true, bool setLocalScale = true)
        => snapshot.SetTransform(transform, setSpace, setPosition, setRotation, setLocalScale);

    /// <summary>
    /// A bool right after the snapshot picks this form, which lets position and rotation use
    /// different spaces.
    /// </summary>
    public static void SetFromSnapshot(
        this Transform transform,
        Snapshot snapshot,
        bool setPosition = true,
        Space positionSetSpace = Space.Self,
        bool setRotation = true,
        Space rotationSetSpace = Space.Self,
        bool setLocalScale = true)
        => snapshot.SetTransform(transform, setPosition, positionSetSpace, setRotation, rotationSetSpace, setLocalScale);

    public static void SetPositionFromSnapshot(this Transform transform, Snapshot snapshot, Space setSpace) => snapshot.SetTransformPosition(transform, setSpace);

    public static void SetRotationFromSnapshot(this Transform transform, Snapshot snapshot, Space setSpace) => snapshot.SetTransformRotation(transform, setSpace);

    public static void SetLocalScaleFromSnapshot(this Transform transform, Snapshot snapshot) => snapshot.SetTransformLocalScale(transform);

    /// <summary>Moves the position a clamped fraction t of the way to the target's, applies and returns it.</summary>
    public static Vector3 LerpPosition(this Transform transform, Snapshot target, float t, Space space)
    {
        ArgumentNullException.ThrowIfNull(transform);
        t = EngineMath.Clamp01(t);
        switch (space)
        {
            case Space.World:
                // With x at 2, a target of 10 and t 0.25 this gives 4, and the next call 5.5. The
                // value returned is the computed one, not a fresh read of the property.
                return transform.Position = transform.Position + (target.Position - transform.Position) * t;
            case Space.Self:
                return transform.LocalPosition = transform.LocalPosition + (target.Position - transform.LocalPosition) * t;
            default:
                throw Snapshot.OutOfRange(nameof(space), space);
        }
    }

    /// <summary>Turns the rotation toward the target's by spherical interpolation at clamped t, applies and returns it.</summary>
    public static Quaternion SlerpRotation(this Transform transform, Snapshot target, float t, Space space)
    {
        ArgumentNullException.ThrowIfNull(transform);
        switch (space)
        {
            case Space.World:
                // t goes to Slerp unchanged, so any limit on it is applied there.
                return transform.Rotation = EngineMath.Slerp(transform.Rotation, target.Rotation, t);
            case Space.Self:
                return transform.LocalRotation = EngineMath.Slerp(transform.LocalRotation, target.Rotation, t);
            default:
                throw Snapshot.OutOfRange(nameof(space), space);
        }
    }

    /// <summary>
    /// Moves each axis by the clamped fraction of its remaining gap: 1 toward 3 at t 0.5 gives 2,
    /// and a t above 1 counts as 1.
    /// </summary>
    public static Vector3 LerpLocalScale(this Transform transform, Snapshot target, float t)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.LocalScale = transform.LocalScale + (target.Scale - transform.LocalScale) * EngineMath.Clamp01(t);
    }

    /// <summary>
    /// The bool in third place sends this call to the overload below, with one space serving both
    /// position and rotation.
    /// </summary>
    public static void Lerp(this Transform transform, Snapshot target, float t, Space space, bool lerpPosition = true, bool slerpRotation = true, bool lerpLocalScale = true)
        => transform.Lerp(target, t, lerpPosition, space, slerpRotation, space, lerpLocalScale);

    /// <summary>
    /// A space is checked only by the step that uses it, so the space given for a switched-off part
    /// is ignored.
    /// </summary>
    public static void Lerp(
        this Transform transform,
        Snapshot target,
        float t,
        bool lerpPosition = true,
        Space positionSpace = Space.Self,
        bool slerpRotation = true,
        Space rotationSpace = Space.Self,
        bool lerpLocalScale = true)
    {
        if (lerpPosition)
        {
            transform.LerpPosition(target, t, positionSpace);
        }
        if (slerpRotation)
        {
            transform.SlerpRotation(target, t, rotationSpace);
        }
        if (lerpLocalScale)
        {
            transform.LerpLocalScale(target, t);
        }
    }
}
