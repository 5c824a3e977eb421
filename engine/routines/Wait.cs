namespace Dunmarrow.Engine;

/// <summary>What routines yield. Besides these, a routine may yield <c>null</c> (next frame), a nested
/// <see cref="System.Collections.IEnumerator"/> (run to its end first), a <see cref="Routine"/> (wait until it ends)
/// or any <see cref="IYieldInstruction"/>. Instructions are immutable and may be cached and yielded again.</summary>
public static class Wait
{
    /// <summary>Resumes in the end-of-frame step of the current frame.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Resumes after the next fixed step (physics included).</summary>
    public static readonly FixedStepWait FixedStep = new();

    /// <summary>Waits this many seconds of scaled game time; stands still while the time scale is 0.</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Waits until the condition is true, checked once per frame from the next frame on.</summary>
    public static UntilWait Until(Func<bool> condition) => new(condition ?? throw new ArgumentNullException(nameof(condition)));
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}

public sealed class FixedStepWait
{
    internal FixedStepWait()
    {
    }
}

public sealed class SecondsWait
{
    internal SecondsWait(float seconds, bool realTime)
    {
        Seconds = seconds;
        RealTime = realTime;
    }

    public float Seconds { get; }

    public bool RealTime { get; }
}

public sealed class UntilWait
{
    internal UntilWait(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
