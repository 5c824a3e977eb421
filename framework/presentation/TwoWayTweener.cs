using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Snapshotting;

/// <summary>Tweens its object between two poses. A request replaces the running motion: the old group is killed
/// (optionally jumped to its end first) and its remaining steps, including the earlier caller's callback, never run.
/// The object keeps its scene pose until the first request.</summary>
public sealed class TwoWayTweener : Behaviour
{
    [Setting] private Snapshot firstSnapshot;
    [Setting] private Snapshot secondSnapshot;
    [Setting] private SnapshotTweenConfig toFirstTweenConfig = new();
    [Setting] private SnapshotTweenConfig toSecondTweenConfig = new();

    private Action? _clearTweeningFlag;

    public enum State
    {
        First = 0,
        Second = 1,
    }

    public Snapshot FirstSnapshot
    {
        get => firstSnapshot;
        set => firstSnapshot = value;
    }

    public Snapshot SecondSnapshot
    {
        get => secondSnapshot;
        set => secondSnapshot = value;
    }

    public SnapshotTweenConfig ToFirstTweenConfig
    {
        get => toFirstTweenConfig;
        set => toFirstTweenConfig = value;
    }

    public SnapshotTweenConfig ToSecondTweenConfig
    {
        get => toSecondTweenConfig;
        set => toSecondTweenConfig = value;
    }

    /// <summary>The state last requested (it changes at the request, not when the motion ends).</summary>
    public State CurrentState { get; set; } = State.First;

    /// <summary>The group started by the last request; it keeps the handle after the group has finished.</summary>
    public TweenSequence? ActiveTween { get; set; }

    /// <summary>True from a request until its group has run all its tweens (before the request's callback runs).</summary>
    public bool IsCurrentlyTweening { get; set; }

    public TweenSequence TweenToSecond(bool completeActiveTween = false, Action? callback = null)
        => TweenTo(State.Second, secondSnapshot, toSecondTweenConfig, nameof(ToSecondTweenConfig), completeActiveTween, callback);

    public TweenSequence TweenToFirst(bool completeActiveTween = false, Action? callback = null)
        => TweenTo(State.First, firstSnapshot, toFirstTweenConfig, nameof(ToFirstTweenConfig), completeActiveTween, callback);

    /// <summary>Toward the pose that is not the current state's.</summary>
    public TweenSequence TweenToNext(bool completeActiveTween = false, Action? callback = null) => CurrentState switch
    {
        State.Second => TweenToFirst(completeActiveTween, callback),
        State.First => TweenToSecond(completeActiveTween, callback),
        _ => throw new ArgumentOutOfRangeException(nameof(CurrentState), CurrentState, "CurrentState must be First or Second."),
    };

    private TweenSequence TweenTo(State state, Snapshot snapshot, SnapshotTweenConfig? config, string configName, bool completeActiveTween, Action? callback)
    {
        if (config is null)
        {
            throw new InvalidOperationException("TwoWayTweener on " + GameObject.Name + " has no " + configName + "; set it before requesting a tween.");
        }
        CurrentState = state;
        IsCurrentlyTweening = true;
        ActiveTween?.Kill(completeActiveTween);

        TweenSequence group = new SnapshotTweenBuilder(Transform, snapshot, config).Build();
        group.AppendCallback(_clearTweeningFlag ??= () => IsCurrentlyTweening = false);
        if (callback is not null)
        {
            group.AppendCallback(callback);
        }
        group.Play();
        ActiveTween = group;
        return group;
    }
}
