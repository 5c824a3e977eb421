using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Snapshotting;

/// <summary>How a snapshot tween animates: one duration, and per part whether, in which space and with which easing.
/// Scale is always local. Shared by reference: builders and tweeners given the same object all see its changes.</summary>
[Serializable]
public sealed class SnapshotTweenConfig
{
    public float Duration { get; set; } = 1f;

    public bool PositionTweenEnabled { get; set; } = true;

    public Space PositionSpace { get; set; } = Space.Self;

    public Ease PositionEase { get; set; } = Ease.Linear;

    /// <summary>Whether position values are rounded to whole numbers while tweening.</summary>
    public bool PositionSnapping { get; set; }

    public bool RotationTweenEnabled { get; set; } = true;

    public Space RotationSpace { get; set; } = Space.Self;

    public Ease RotationEase { get; set; } = Ease.Linear;

    public bool LocalScaleTweenEnabled { get; set; } = true;

    public Ease LocalScaleEase { get; set; } = Ease.Linear;

    public SnapshotTweenConfig SetDuration(float duration)
    {
        Duration = duration;
        return this;
    }

    public SnapshotTweenConfig SetPositionTweenEnabled(bool enabled)
    {
        PositionTweenEnabled = enabled;
        return this;
    }

    public SnapshotTweenConfig SetPositionSpace(Space space)
    {
        PositionSpace = space;
        return this;
    }

    public SnapshotTweenConfig SetPositionEase(Ease ease)
    {
        PositionEase = ease;
        return this;
    }

    public SnapshotTweenConfig SetPositionSnapping(bool snapping)
    {
        PositionSnapping = snapping;
        return this;
    }

    public SnapshotTweenConfig SetRotationTweenEnabled(bool enabled)
    {
        RotationTweenEnabled = enabled;
        return this;
    }

    public SnapshotTweenConfig SetRotationSpace(Space space)
    {
        RotationSpace = space;
        return this;
    }

    public SnapshotTweenConfig SetRotationEase(Ease ease)
    {
        RotationEase = ease;
        return this;
    }

    public SnapshotTweenConfig SetLocalScaleTweenEnabled(bool enabled)
    {
        LocalScaleTweenEnabled = enabled;
        return this;
    }

    public SnapshotTweenConfig SetLocalScaleEase(Ease ease)
    {
        LocalScaleEase = ease;
        return this;
    }

    public SnapshotTweenConfig SetAllEase(Ease ease)
    {
        RotationEase = ease;
        PositionEase = ease;
        LocalScaleEase = ease;
        return this;
    }

    /// <summary>Sets the position and rotation spaces; scale has none, it is always local.</summary>
    public SnapshotTweenConfig SetAllSpace(Space space)
    {
        RotationSpace = space;
        PositionSpace = space;
        return this;
    }

    public SnapshotTweenConfig SetAllTweensEnabled(bool enabled)
    {
        RotationTweenEnabled = enabled;
        PositionTweenEnabled = enabled;
        LocalScaleTweenEnabled = enabled;
        return this;
    }
}
