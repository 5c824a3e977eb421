using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Snapshotting;

/// <summary>Tweens of a transform toward a snapshot's parts. Each tween starts from the transform's value at the
/// moment the tween engine starts it.</summary>
public static partial class SnapshotExtensions
{
    public static TweenHandle TweenMove(this Transform transform, Snapshot snapshot, float duration, bool snapping = false)
        => transform.TweenMove(snapshot.Position, duration, snapping);

    public static TweenHandle TweenLocalMove(this Transform transform, Snapshot snapshot, float duration, bool snapping = false)
        => transform.TweenLocalMove(snapshot.Position, duration, snapping);

    public static TweenHandle TweenOrientPosition(this Transform transform, Snapshot snapshot, Space space, float duration, bool snapping = false) => space switch
    {
        Space.World => transform.TweenMove(snapshot, duration, snapping),
        Space.Self => transform.TweenLocalMove(snapshot, duration, snapping),
        _ => throw Snapshot.OutOfRange(nameof(space), space),
    };

    public static TweenHandle TweenRotate(this Transform transform, Snapshot snapshot, float duration)
        => transform.TweenRotate(snapshot.Rotation, duration);

    public static TweenHandle TweenLocalRotate(this Transform transform, Snapshot snapshot, float duration)
        => transform.TweenLocalRotate(snapshot.Rotation, duration);

    public static TweenHandle TweenOrientRotation(this Transform transform, Snapshot snapshot, Space space, float duration) => space switch
    {
        Space.World => transform.TweenRotate(snapshot, duration),
        Space.Self => transform.TweenLocalRotate(snapshot, duration),
        _ => throw Snapshot.OutOfRange(nameof(space), space),
    };

    public static TweenHandle TweenScale(this Transform transform, Snapshot snapshot, float duration)
        => transform.TweenScale(snapshot.Scale, duration);

    /// <summary>Same as <see cref="TweenScale(Transform, Snapshot, float)"/>: scale is always animated locally.</summary>
    public static TweenHandle TweenOrientScale(this Transform transform, Snapshot snapshot, float duration)
        => transform.TweenScale(snapshot, duration);

    /// <summary>A builder with a new default configuration.</summary>
    public static SnapshotTweenBuilder TweenOrient(this Transform target, Snapshot snapshot) => new(target, snapshot);

    /// <summary>A builder with a new configuration of the given duration.</summary>
    public static SnapshotTweenBuilder TweenOrient(this Transform target, Snapshot snapshot, float duration) => new(target, snapshot, duration);

    /// <summary>A builder that uses <paramref name="config"/> itself, so later changes to it apply here too.</summary>
    public static SnapshotTweenBuilder TweenOrient(this Transform target, Snapshot snapshot, SnapshotTweenConfig config) => new(target, snapshot, config);
}
