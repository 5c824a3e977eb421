/*
 * Times each frame between BeginFrame and EndFrame and turns the results into the text that Report
 * returns. EndFrame stores the time and, as the warm-up ends, takes a baseline of the allocation
 * and collection counters, which the report subtracts from the latest readings. A scene load moves
 * _measureFrom forward, so earlier times stay in the array but drop out of the figures. Both calls
 * must come from the same thread, since the allocation counter is per thread.
 */
using System.Diagnostics;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Raylib;

namespace Dunmarrow.Tornado;

/// <summary>Frame times, renderer counts and allocations over a run, for <c>--timing</c>. Loading a scene (the game
/// scene after the splash, a level) restarts the warm-up, so the figures describe steady frames, not loads: only frames
/// from 30 frames after the last scene load are measured. Also the start-up times (<see cref="StartupTimes"/>).</summary>
public sealed class FrameTiming
{
    private const int WarmUpFrames = 30;

    /// <summary>
    /// Indexed by frame number from the start of the run, warm-up included; later frames still
    /// raise _count, but their times are not kept.
    /// </summary>
    private readonly double[] _milliseconds;
    private int _count;
    private int _measureFrom = WarmUpFrames;
    private long _started;
    private long _allocatedAtStart = -1;
    private long _allocatedAtEnd;
    private int _gen0AtStart;
    private int _gen0AtEnd;
    private int _gen2AtStart;
    private int _gen2AtEnd;
    private RenderStats _lastRender;
    private int _rebuilds;
    private double _rebuildMilliseconds;
    private double _rebuildWorst;
    private readonly StartupTimes _startup = new();

    public FrameTiming(int expectedFrames)
    {
        // Long runs (autoplay until N levels) keep the first 100,000 frames: enough for percentiles.
        _milliseconds = new double[Math.Clamp(expectedFrames, 1, 100_000)];
        SceneManager.SceneLoaded += (_, _) => RestartWarmUp();
    }

    public void BeginFrame() => _started = Stopwatch.GetTimestamp();

    public void EndFrame(RenderStats? render = null)
    {
        double elapsed = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        if (_count < _milliseconds.Length)
        {
            _milliseconds[_count] = elapsed;
        }
        _count++;
        // True once per warm-up; a later scene load moves the mark, and the new baseline then
        // overwrites this one.
        if (_count == _measureFrom)
        {
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _gen0AtStart = GC.CollectionCount(0);
            _gen2AtStart = GC.CollectionCount(2);
        }
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _gen0AtEnd = GC.CollectionCount(0);
        _gen2AtEnd = GC.CollectionCount(2);
        _startup.AfterFrame();
        if (render.HasValue)
        {
            _lastRender = render.Value;
            // _count already includes this frame, so the strict comparison leaves out the last
            // warm-up frame, in step with the slice FrameReport takes.
            if (_count > _measureFrom && render.Value.BatchRebuilds > 0)
            {
                _rebuilds += render.Value.BatchRebuilds;
                _rebuildMilliseconds += render.Value.BatchRebuildMilliseconds;
                // The worst figure is a per-frame mean: 4 rebuilds taking 2 ms together count as
                // 0.5 ms.
                _rebuildWorst = Math.Max(_rebuildWorst, render.Value.BatchRebuildMilliseconds / render.Value.BatchRebuilds);
            }
        }
    }

    public string Report() => _startup.Report() + Environment.NewLine + FrameReport();

    private string FrameReport()
    {
        int measured = Math.Min(_count, _milliseconds.Length) - _measureFrom;
        if (measured <= 0)
        {
            return "timing: too few frames (" + _count + ") after the last scene load to measure; run at least "
                + (_measureFrom + 1) + " frames";
        }
        double[] frames = _milliseconds.AsSpan(_measureFrom, measured).ToArray();
        Array.Sort(frames);
        double median = frames[frames.Length / 2];
        // Nearest-rank percentile: 70 frames give 69.3, rounded up to rank 70, which is index 69.
        double p99 = frames[Math.Min(frames.Length - 1, (int)Math.Ceiling(frames.Length * 0.99) - 1)];
        // Divides by every frame since the baseline, including those past the array's end, because
        // the allocation counter covers them too.
        double perFrame = (_allocatedAtEnd - _allocatedAtStart) / (double)Math.Max(1, _count - _measureFrom);
        string rebuilds = _rebuilds == 0 ? "" : string.Format(CultureInfo.InvariantCulture,
            "; {0} batch rebuilds, mean {1:0.000} ms, worst {2:0.000} ms", _rebuilds, _rebuildMilliseconds / _rebuilds, _rebuildWorst);
        return string.Format(CultureInfo.InvariantCulture,
            "timing: {0} frames measured, frame median {1:0.00} ms, p99 {2:0.00} ms; draw calls {3}, triangles {4}, instances {5}, batches {6}; {7:0} B allocated per frame, {8} gen0 and {9} gen2 collections{10}",
            measured, median, p99, _lastRender.DrawCalls, _lastRender.Triangles, _lastRender.Instances, _lastRender.Batches, perFrame,
            _gen0AtEnd - _gen0AtStart, _gen2AtEnd - _gen2AtStart, rebuilds);
    }

    private void RestartWarmUp()
    {
        // A load during frame index 200 finds _count at 200, so measuring starts at index 230.
        _measureFrom = _count + WarmUpFrames;
        _rebuilds = 0;
        _rebuildMilliseconds = 0;
        _rebuildWorst = 0;
    }
}
