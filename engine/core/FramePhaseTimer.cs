using System.Diagnostics;

namespace Dunmarrow.Engine;

/// <summary>Timestamps of the last frame's phases, plus the main thread's waits for jobs and the time spent building
/// the draw list inside them. Off unless <see cref="Active"/> is set: then the frame loop costs two reads of a static
/// per phase boundary and nothing is allocated.</summary>
public sealed class FramePhaseTimer
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _marks = new long[PhaseCount + 1];
    private long _jobWaitTicks;
    private long _drawListTicks;

    static FramePhaseTimer()
    {
        StaticResets.Register("FramePhaseTimer.Active", static () => Active = null);
    }

    /// <summary>The timer the frame loop fills; null (the default) measures nothing.</summary>
    public static FramePhaseTimer? Active { get; set; }

    /// <summary>Milliseconds the last frame spent in <paramref name="phase"/>.</summary>
    public double Milliseconds(FramePhase phase)
    {
        int i = (int)phase;
        return ToMilliseconds(_marks[i + 1] - _marks[i]);
    }

    /// <summary>Milliseconds of the whole last frame.</summary>
    public double FrameMilliseconds => ToMilliseconds(_marks[PhaseCount] - _marks[0]);

    /// <summary>Milliseconds the main thread waited for (or helped with) jobs in the last frame; part of the phase that
    /// waited.</summary>
    public double JobWaitMilliseconds => ToMilliseconds(_jobWaitTicks);

    /// <summary>Milliseconds spent building draw lists in the last frame; part of the render phase.</summary>
    public double DrawListMilliseconds => ToMilliseconds(_drawListTicks);

    internal void BeginFrame()
    {
        _jobWaitTicks = 0;
        _drawListTicks = 0;
        _marks[0] = Stopwatch.GetTimestamp();
    }

    internal void EndPhase(FramePhase phase) => _marks[(int)phase + 1] = Stopwatch.GetTimestamp();

    internal void AddJobWait(long ticks) => _jobWaitTicks += ticks;

    internal void AddDrawList(long ticks) => _drawListTicks += ticks;

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
