namespace Dunmarrow.Engine;

/// <summary>A handle to a tween or sequence. It stays valid to hold after the tween ended: it then reads as inactive
/// and its control calls (<see cref="Kill"/>, <see cref="Pause"/>, <see cref="Play"/>) do nothing, while
/// configuring an ended tween is an error. The default handle refers to no tween.
/// Configuration returns the same handle, so calls chain: <c>Tween.To(...).SetEase(Ease.OutQuad).SetDelay(0.5f)</c>.</summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>True until the tween completes or is killed (also while paused or waiting out its delay).</summary>
    public bool IsActive => _core is not null && _core.Version == _version;

    /// <summary>Active and not paused (a tween in a sequence plays while its sequence does).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsActive)
            {
                return false;
            }
            for (TweenCore? core = _core; core is not null; core = core.Parent)
            {
                if (core.Paused)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>True while the tween is part of a sequence, which then controls it.</summary>
    public bool IsInSequence => IsActive && _core!.Parent is not null;

    /// <summary>What the tween is tagged with (the transform for transform tweens); null when inactive.</summary>
    public object? Target => IsActive ? _core!.Target : null;

    internal TweenCore ActiveCore => IsActive
        ? _core!
        : throw new InvalidOperationException("The tween is no longer active (it completed or was killed) or was never created; configure a tween right after creating it.");

    public TweenHandle SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not a known easing; use one of the Ease values.");
        }
        TweenCore core = ActiveCore;
        core.Ease = ease;
        core.Curve = null;
        return this;
    }

    /// <summary>Eases by a curve from time 0 to 1 (the tween's progress) to the value progress.</summary>
    public TweenHandle SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ActiveCore.Curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before taking start values and moving.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween delay must be zero or more seconds.");
        }
        TimingCore(nameof(SetDelay)).Delay = seconds;
        return this;
    }

    /// <summary>Takes the duration the tween was created with as a speed in units per second (degrees per second for
    /// rotations); the time it takes follows from the distance between start and end when it starts.</summary>
    public TweenHandle SetSpeedBased(bool speedBased = true)
    {
        TweenCore core = TimingCore(nameof(SetSpeedBased));
        if (speedBased)
        {
            if (core is SequenceTween or ShakeTween)
            {
                throw new InvalidOperationException(core.Description + " cannot be speed-based: it has no distance to cover.");
            }
            if (!(core.DurationArgument > 0f))
            {
                throw new InvalidOperationException("A speed-based tween needs a positive speed as its duration; it was created with " + core.DurationArgument + ".");
            }
        }
        core.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1 for ever).</summary>
    public TweenHandle SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 to loop for ever.");
        }
        TweenCore core = TimingCore(nameof(SetLoops));
        if (core is SequenceTween)
        {
            throw new InvalidOperationException("Sequences do not loop; loop the tweens inside them instead.");
        }
        core.Loops = loops;
        core.LoopType = loopType;
        return this;
    }

    /// <summary>Runs on unscaled (real) time, so the tween keeps moving while the time scale is 0.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        RootCore(nameof(SetUnscaledTime)).Unscaled = unscaled;
        return this;
    }

    /// <summary>Tags the tween for <see cref="Tween.Kill(object, bool)"/>. An engine object target also ends the tween
    /// quietly once the object is destroyed.</summary>
    public TweenHandle SetTarget(object? target)
    {
        TweenCore core = ActiveCore;
        core.Target = target;
        core.TargetObject = target as EngineObject;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is killed with completion); replaces any earlier one.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        ActiveCore.CompleteCallback = callback;
        return this;
    }

    /// <summary>Runs after every step that applied a value; replaces any earlier one.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        ActiveCore.UpdateCallback = callback;
        return this;
    }

    public TweenHandle Pause()
    {
        if (IsActive)
        {
            RootCore(nameof(Pause)).Paused = true;
        }
        return this;
    }

    public TweenHandle Play()
    {
        if (IsActive)
        {
            RootCore(nameof(Play)).Paused = false;
        }
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end values and its completion
    /// callback runs; callbacks placed inside a sequence are skipped either way. Does nothing on an ended tween.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            TweenCore core = RootCore(nameof(Kill));
            core.System.Kill(core, complete);
        }
    }

    /// <summary>Same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>Sets a new start value and plays again from it (the delay is not repeated).</summary>
    public TweenHandle ChangeStartValue<T>(T value, float newDuration = -1f) where T : struct
    {
        IValueTween<T> tween = ValueCore<T>(nameof(ChangeStartValue), newDuration);
        tween.ChangeStart(value);
        return this;
    }

    /// <summary>Sets a new end value and plays again, from the old start value or, with
    /// <paramref name="snapStartValue"/>, from the current value.</summary>
    public TweenHandle ChangeEndValue<T>(T value, bool snapStartValue = false) where T : struct
    {
        ValueCore<T>(nameof(ChangeEndValue), -1f).ChangeEnd(value, snapStartValue);
        return this;
    }

    /// <summary>Sets new start and end values (and optionally a new duration) and plays again from the start value.</summary>
    public TweenHandle ChangeValues<T>(T startValue, T endValue, float newDuration = -1f) where T : struct
    {
        IValueTween<T> tween = ValueCore<T>(nameof(ChangeValues), newDuration);
        tween.ChangeEnd(endValue, false);
        tween.ChangeStart(startValue);
        return this;
    }

    /// <summary>A yield instruction for routines that waits until the tween completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => new TweenCompletionWait(this);

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    private TweenCore RootCore(string operation)
    {
        TweenCore core = ActiveCore;
        if (!core.IsRoot)
        {
            throw new InvalidOperationException(core.Description + " belongs to a sequence, which controls it; call " + operation + " on the sequence.");
        }
        return core;
    }

    // Timing is fixed once the tween starts, and for a nested tween once it joins the sequence's timeline.
    private TweenCore TimingCore(string operation)
    {
        TweenCore core = ActiveCore;
        if (!core.IsRoot)
        {
            throw new InvalidOperationException(core.Description + " already belongs to a sequence; call " + operation + " before adding it.");
        }
        if (core.Started)
        {
            throw new InvalidOperationException(core.Description + " has already started; call " + operation + " right after creating it.");
        }
        return core;
    }

    private IValueTween<T> ValueCore<T>(string operation, float newDuration) where T : struct
    {
        TweenCore core = RootCore(operation);
        if (core is not IValueTween<T> tween)
        {
            throw new InvalidOperationException(core.Description + " does not animate a " + typeof(T).Name + " value, so " + operation + " cannot take one.");
        }
        if (!float.IsFinite(newDuration) || (newDuration < 0f && newDuration != -1f))
        {
            throw new ArgumentOutOfRangeException(nameof(newDuration), newDuration, "A tween duration must be zero or more seconds (or -1 to keep the current one).");
        }
        if (newDuration >= 0f)
        {
            core.DurationArgument = newDuration;
            if (!core.SpeedBased)
            {
                core.Duration = newDuration;
            }
        }
        return tween;
    }
}
