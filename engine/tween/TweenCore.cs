namespace Dunmarrow.Engine;

/// <summary>The pooled state of one tween or sequence. Handles (<see cref="TweenHandle"/>) refer to a core together
/// with its <see cref="Version"/>; the version moves on when the tween dies, so a handle kept after completion
/// or a kill reads as inactive, even when the pool has handed the core to a new tween.</summary>
internal abstract class TweenCore
{
    private Stack<TweenCore>? _pool;

    internal TweenSystem System = null!;
    internal int Version;
    internal bool Alive;
    internal bool Paused;

    /// <summary>The delay is over and start values were taken.</summary>
    internal bool Started;

    /// <summary>The last loop reached its end (the completion callback ran or was skipped).</summary>
    internal bool Completed;

    internal float Delay;

    /// <summary>Length of one loop in seconds; for a speed-based tween only known once it started.</summary>
    internal float Duration;

    /// <summary>The duration the tween was created with, or the speed in units per second when speed-based.</summary>
    internal float DurationArgument;

    internal bool SpeedBased;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal bool Unscaled;
    internal object? Target;

    /// <summary>The target when it is an engine object, so its presence is tested without a type check per frame.</summary>
    internal EngineObject? TargetObject;

    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal SequenceTween? Parent;
    internal int CreatedFrame;

    /// <summary>Local time including the delay; advanced by the system for root tweens, by the parent for nested ones.</summary>
    internal float Elapsed;

    /// <summary>What this tween animates, for error messages.</summary>
    internal abstract string Description { get; }

    internal bool IsRoot => Parent is null;

    /// <summary>Delay plus all loops; infinite for endless loops. Speed-based tweens have no span before they start.</summary>
    internal float Span => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void Activate(TweenSystem system, Stack<TweenCore> pool, int frame)
    {
        System = system;
        _pool = pool;
        Alive = true;
        CreatedFrame = frame;
    }

    /// <summary>Moves the tween to <paramref name="localTime"/> (delay included) and applies its value there.</summary>
    internal void Goto(float localTime, bool fireCallbacks)
    {
        int version = Version;
        if (!Started)
        {
            if (localTime < Delay)
            {
                return;
            }
            Started = true;
            OnStart();
            if (Version != version)
            {
                return;
            }
        }
        float time = localTime - Delay;
        if (time < 0f)
        {
            time = 0f;
        }
        bool finished;
        int loop;
        float progress;
        if (Duration <= 0f)
        {
            finished = Loops >= 0;
            loop = Loops > 0 ? Loops - 1 : 0;
            progress = 1f;
        }
        else if (Loops >= 0 && time >= Duration * Loops)
        {
            finished = true;
            loop = Loops - 1;
            progress = 1f;
        }
        else
        {
            finished = false;
            loop = (int)(time / Duration);
            progress = (time - loop * Duration) / Duration;
            if (progress >= 1f)
            {
                // Rounding can land exactly on the end of a loop: that is the start of the next one.
                loop++;
                progress = 0f;
            }
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            progress = 1f - progress;
        }
        Render(EaseOf(progress), fireCallbacks);
        if (Version != version)
        {
            return;
        }
        if (fireCallbacks && UpdateCallback is not null)
        {
            UpdateCallback();
            if (Version != version)
            {
                return;
            }
        }
        if (finished && !Completed)
        {
            Completed = true;
            if (IsRoot)
            {
                // A finished root tween is no longer active when its callback runs, so the callback can start
                // a follow-up tween without finding this one still alive.
                System.MarkDead(this);
            }
            if (fireCallbacks)
            {
                CompleteCallback?.Invoke();
            }
        }
    }

    /// <summary>Jumps to the end values of the last loop (an endless tween to its end value) without callbacks.</summary>
    internal void GotoEnd()
    {
        int version = Version;
        if (!Started)
        {
            Started = true;
            OnStart();
            if (Version != version)
            {
                return;
            }
        }
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Render(EaseOf(backAtStart ? 0f : 1f), false);
        Completed = true;
    }

    /// <summary>Plays the tween again from its start value (its delay is not repeated), as a retarget does.</summary>
    internal void RestartPlayback()
    {
        if (!Started)
        {
            return;
        }
        Completed = false;
        if (IsRoot)
        {
            Elapsed = Delay;
        }
        ResolveDuration();
    }

    internal void ResolveDuration()
    {
        Duration = SpeedBased ? SpeedBasedDuration() : DurationArgument;
    }

    internal void Release()
    {
        OnRelease();
        Alive = false;
        Paused = false;
        Started = false;
        Completed = false;
        Delay = 0f;
        Duration = 0f;
        DurationArgument = 0f;
        SpeedBased = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Curve = null;
        Unscaled = false;
        Target = null;
        TargetObject = null;
        CompleteCallback = null;
        UpdateCallback = null;
        Parent = null;
        Elapsed = 0f;
        Stack<TweenCore>? pool = _pool;
        _pool = null;
        System = null!;
        pool?.Push(this);
    }

    private float EaseOf(float progress) => Curve is not null ? Curve.Evaluate(progress) : Easing.Evaluate(Ease, progress);

    /// <summary>Takes start values (the delay is over); a speed-based tween resolves its duration here.</summary>
    protected abstract void OnStart();

    /// <summary>Applies the value at eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Render(float eased, bool fireCallbacks);

    /// <summary>Seconds one loop takes at <see cref="DurationArgument"/> units per second.</summary>
    protected virtual float SpeedBasedDuration()
        => throw new InvalidOperationException(Description + " cannot be speed-based.");

    /// <summary>Drops references (delegates, targets) so a pooled core keeps nothing alive.</summary>
    protected virtual void OnRelease()
    {
    }
}
