namespace Dunmarrow.Engine;

/// <summary>A handle to a sequence: a timeline of tweens and callbacks that plays as one tween. Build it in the frame
/// it is created (it starts at the next update); tweens added to it are controlled by it from then on.
/// Converts to <see cref="TweenHandle"/> for everything a single tween offers.</summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly TweenHandle _handle;

    internal TweenSequence(SequenceTween core) => _handle = new TweenHandle(core);

    public TweenHandle Handle => _handle;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>The timeline's length in seconds, without the sequence's own delay.</summary>
    public float Duration => IsActive ? _handle.ActiveCore.Duration : 0f;

    public static implicit operator TweenHandle(TweenSequence sequence) => sequence._handle;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public TweenSequence Append(TweenHandle tween)
    {
        Core.Append(CoreOf(tween));
        return this;
    }

    /// <summary>Adds the tween at the start time of the tween or interval added last, so both run together.</summary>
    public TweenSequence Join(TweenHandle tween)
    {
        Core.Join(CoreOf(tween));
        return this;
    }

    /// <summary>Adds the tween at <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence Insert(float time, TweenHandle tween)
    {
        Core.Insert(time, CoreOf(tween));
        return this;
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be zero or more seconds.");
        }
        Core.AppendInterval(seconds);
        return this;
    }

    /// <summary>Runs the callback when the timeline reaches its current end.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SequenceTween core = Core;
        core.InsertCallback(core.Duration, callback);
        return this;
    }

    /// <summary>Runs the callback when the timeline reaches <paramref name="time"/> seconds.</summary>
    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A sequence position must be zero or more seconds.");
        }
        Core.InsertCallback(time, callback);
        return this;
    }

    public TweenSequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    /// <summary>Eases the sequence's time; the nested tweens keep their own easing on top.</summary>
    public TweenSequence SetEase(Ease ease)
    {
        _handle.SetEase(ease);
        return this;
    }

    public TweenSequence SetTarget(object? target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public TweenSequence SetUnscaledTime(bool unscaled = true)
    {
        _handle.SetUnscaledTime(unscaled);
        return this;
    }

    public TweenSequence OnComplete(Action? callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    public TweenSequence OnUpdate(Action? callback)
    {
        _handle.OnUpdate(callback);
        return this;
    }

    public TweenSequence Pause()
    {
        _handle.Pause();
        return this;
    }

    public TweenSequence Play()
    {
        _handle.Play();
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    public IYieldInstruction WaitForCompletion() => _handle.WaitForCompletion();

    public bool Equals(TweenSequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(TweenSequence left, TweenSequence right) => left.Equals(right);

    public static bool operator !=(TweenSequence left, TweenSequence right) => !left.Equals(right);

    private SequenceTween Core => (SequenceTween)_handle.ActiveCore;

    private static TweenCore CoreOf(TweenHandle tween)
    {
        if (!tween.IsActive)
        {
            throw new ArgumentException("The tween is no longer active (it completed or was killed) or was never created; add a newly created tween.", nameof(tween));
        }
        return tween.ActiveCore;
    }
}
