/*
 * Collects a transform, a snapshot and a configuration and turns them into one tween group. The
 * setters for target, snapshot and config change the struct itself, while the others write through
 * to the config object and can therefore be readonly. Build reads the config at that moment, so
 * later changes to it reach only groups built afterwards. A default-constructed builder has
 * neither target nor config, and both must be set before Build.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Snapshotting;

/// <summary>Groups the tweens that carry a transform to a snapshot. A value: setters return a copy, but the
/// configuration is shared by reference, so a configuration setter on one copy changes every holder of that config.</summary>
public struct SnapshotTweenBuilder
{
    /// <summary>
    /// Gives the builder a config of its own: duration 1, linear easing, position and rotation in
    /// Self space, all three parts on.
    /// </summary>
    public SnapshotTweenBuilder(Transform target, Snapshot snapshot)
        : this(target, snapshot, new SnapshotTweenConfig())
    {
    }

    public SnapshotTweenBuilder(Transform target, Snapshot snapshot, float duration)
        : this(target, snapshot, new SnapshotTweenConfig { Duration = duration })
    {
    }

    /// <summary>
    /// Stores its arguments unchecked. A null config is reported by the first configuration setter
    /// or by Build, a missing target only by Build.
    /// </summary>
    public SnapshotTweenBuilder(Transform target, Snapshot snapshot, SnapshotTweenConfig config)
    {
        Target = target;
        Snapshot = snapshot;
        Config = config;
    }

    public Transform Target { get; set; }

    public Snapshot Snapshot { get; set; }

    public SnapshotTweenConfig Config { get; set; }

    /// <summary>
    /// Changes the variable it is called on and also returns a copy. Called on a property's result
    /// or a readonly field, only the returned copy carries the change.
    /// </summary>
    public SnapshotTweenBuilder SetConfig(SnapshotTweenConfig config)
    {
        Config = config;
        return this;
    }

    public SnapshotTweenBuilder SetTarget(Transform target)
    {
        Target = target;
        return this;
    }

    public SnapshotTweenBuilder SetSnapshot(Snapshot snapshot)
    {
        Snapshot = snapshot;
        return this;
    }

    public readonly SnapshotTweenBuilder SetDuration(float duration)
    {
        RequireConfig().SetDuration(duration);
        return this;
    }

    public readonly SnapshotTweenBuilder SetPositionTweenEnabled(bool enabled)
    {
        RequireConfig().SetPositionTweenEnabled(enabled);
        return this;
    }

    public readonly SnapshotTweenBuilder SetPositionSpace(Space space)
    {
        RequireConfig().SetPositionSpace(space);
        return this;
    }

    public readonly SnapshotTweenBuilder SetPositionEase(Ease ease)
    {
        RequireConfig().SetPositionEase(ease);
        return this;
    }

    public readonly SnapshotTweenBuilder SetPositionSnapping(bool snapping)
    {
        RequireConfig().SetPositionSnapping(snapping);
        return this;
    }

    public readonly SnapshotTweenBuilder SetRotationTweenEnabled(bool enabled)
    {
        RequireConfig().SetRotationTweenEnabled(enabled);
        return this;
    }

    public readonly SnapshotTweenBuilder SetRotationSpace(Space space)
    {
        RequireConfig().SetRotationSpace(space);
        return this;
    }

    public readonly SnapshotTweenBuilder SetRotationEase(Ease ease)
    {
        RequireConfig().SetRotationEase(ease);
        return this;
    }

    public readonly SnapshotTweenBuilder SetLocalScaleTweenEnabled(bool enabled)
    {
        RequireConfig().SetLocalScaleTweenEnabled(enabled);
        return this;
    }

    public readonly SnapshotTweenBuilder SetLocalScaleEase(Ease ease)
    {
        RequireConfig().SetLocalScaleEase(ease);
        return this;
    }

    /// <summary>
    /// Overwrites the ease of all three parts, so a different ease for one part has to be set after
    /// this call.
    /// </summary>
    public readonly SnapshotTweenBuilder SetAllEase(Ease ease)
    {
        RequireConfig().SetAllEase(ease);
        return this;
    }

    public readonly SnapshotTweenBuilder SetAllSpace(Space space)
    {
        RequireConfig().SetAllSpace(space);
        return this;
    }

    /// <summary>
    /// Switching all off and then one on selects a single part:
    /// SetAllTweensEnabled(false).SetRotationTweenEnabled(true) leaves only the rotation.
    /// </summary>
    public readonly SnapshotTweenBuilder SetAllTweensEnabled(bool enabled)
    {
        RequireConfig().SetAllTweensEnabled(enabled);
        return this;
    }

    /// <summary>A group of the enabled part tweens, all starting together, tagged with <see cref="Target"/>. With no
    /// part enabled the group is empty and completes as soon as it plays.</summary>
    public readonly TweenSequence Build()
    {
        SnapshotTweenConfig config = RequireConfig();
        if (!Target.IsPresent())
        {
            throw new InvalidOperationException("SnapshotTweenBuilder has no target transform (or it was destroyed); set one with SetTarget before Build.");
        }
        // Checked before the group exists, so a bad space leaves no half-built group playing.
        if (config.PositionTweenEnabled)
        {
            CheckSpace(config.PositionSpace);
        }
        if (config.RotationTweenEnabled)
        {
            CheckSpace(config.RotationSpace);
        }
        TweenSequence group = Tween.Sequence().SetTarget(Target);
        if (config.PositionTweenEnabled)
        {
            // Inserting at 0 makes the parts run side by side: with a Duration of 2 and three
            // parts on, the group spans 2, not 6.
            group.Insert(0f, Target.TweenOrientPosition(Snapshot, config.PositionSpace, config.Duration, config.PositionSnapping).SetEase(config.PositionEase));
        }
        if (config.RotationTweenEnabled)
        {
            group.Insert(0f, Target.TweenOrientRotation(Snapshot, config.RotationSpace, config.Duration).SetEase(config.RotationEase));
        }
        if (config.LocalScaleTweenEnabled)
        {
            group.Insert(0f, Target.TweenScale(Snapshot.Scale, config.Duration).SetEase(config.LocalScaleEase));
        }
        return group;
    }

    /// <summary>
    /// Accepts the same two values that TweenOrientPosition and TweenOrientRotation handle, so a
    /// space that passes here does not reach their throwing branch.
    /// </summary>
    private static void CheckSpace(Space space)
    {
        if (space is not (Space.World or Space.Self))
        {
            throw Snapshot.OutOfRange(nameof(space), space);
        }
    }

    /// <summary>
    /// Config is null in a default-constructed builder or after a null was assigned; going through
    /// here turns that into a message saying how to set one.
    /// </summary>
    private readonly SnapshotTweenConfig RequireConfig()
        => Config ?? throw new InvalidOperationException("SnapshotTweenBuilder has no configuration; create it with TweenOrient or set one with SetConfig.");
}
