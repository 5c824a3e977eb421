using System.Diagnostics;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Raylib;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Tornado;

/// <summary>Runs the stress case (<see cref="StressScene"/>) for a fixed number of frames after it is set up and warmed
/// up, then prints per-phase frame times (median and p99), garbage collections by generation and bytes allocated per
/// frame. Headless runs build the draw list each frame as the window would, so its cost is measured too.</summary>
public sealed class StressRun
{
    public const int DefaultFrames = 3000;

    /// <summary>The shared generator's seed unless --seed says otherwise, so every stress run plays the same game.</summary>
    public const int DefaultSeed = 20261;

    /// <summary>Frames after the case is set up before measuring: pieces settle into their slots, the first cooldowns
    /// fire and lazily sized buffers reach their size.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>The bot taps through the splash and start screen well within this; more means the case never came up.</summary>
    private const int SetupFrameLimit = 3600;

    private static readonly string[] ColumnNames = { "input", "fixed+physics", "update", "jobs (waits, in update)", "late", "draw-list", "render", "end of frame", "frame" };

    private const int Input = 0;
    private const int Fixed = 1;
    private const int Update = 2;
    private const int Jobs = 3;
    private const int Late = 4;
    private const int DrawList = 5;
    private const int Render = 6;
    private const int EndOfFrame = 7;
    private const int Frame = 8;

    private readonly StressDirector _director;
    private readonly FramePhaseTimer _timer = new();
    private readonly double[][] _columns;
    private readonly int _frames;
    private readonly bool _window;
    private int _framesRun;
    private int _measured;
    private int _measureFrom = -1;
    private long _allocatedAtStart;
    private long _threadAllocatedAtStart;
    private long _allocatedAtEnd;
    private long _threadAllocatedAtEnd;
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int[] _collectionsAtEnd = new int[3];
    private int _preparationsAtStart;
    private RenderStats _lastRender;
    private long _loadStarted;
    private long _loadCompleted;
    private int _loadCompletedFrame = -1;
    private double _loadMilliseconds = -1;
    private double _loadToLiveMilliseconds = -1;
    private double _loadFrameFixedMilliseconds;
    private double _loadFrameEndMilliseconds;
    private long _threadAllocatedBefore;
    private int _framesAllocatingNothing;
    private bool _pausedAtFrameStart;
    private int _pausedFramesAllocating;
    private long _pausedFrameBytes;

    private StressRun(StressDirector director, int frames, bool window)
    {
        _director = director;
        _frames = frames;
        _window = window;
        _columns = new double[ColumnNames.Length][];
        for (int i = 0; i < _columns.Length; i++)
        {
            _columns[i] = new double[frames];
        }
    }

    /// <summary>True once every frame to measure has run.</summary>
    public bool Done => _measured >= _frames;

    public static int Run(AppOptions options, FrameLoop loop)
    {
        int frames = options.Frames ?? DefaultFrames;
        (StressScene.Choice level, StressDirector director) = StressScene.Prepare(frames + WarmUpFrames);
        Console.WriteLine(level.Describe());
        var run = new StressRun(director, frames, !options.Headless);
        EventBus<LevelLoadStartedEvent>.AddListener((_, _) => run._loadStarted = Stopwatch.GetTimestamp());
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) =>
        {
            run._loadCompleted = Stopwatch.GetTimestamp();
            run._loadCompletedFrame = run._framesRun;
        });
        FramePhaseTimer.Active = run._timer;
        try
        {
            if (options.Headless)
            {
                // The window's renderer builds the draw list in the render step; headless builds it there too.
                loop.Render = static () =>
                {
                    Camera? camera = Camera.Main;
                    if (camera.IsPresent())
                    {
                        RenderWorld.Current.BuildDrawList(camera!);
                    }
                };
                while (!run.Done && !Application.QuitRequested)
                {
                    loop.RunFrame(1f / 60f);
                    run.AfterFrame(null);
                }
            }
            else
            {
                // At most one 60 Hz frame of game time per frame, as headless: a window whose frames take longer plays
                // the same game frame for frame instead of more of it, and the town lasts the run.
                Time.MaximumDeltaTime = 1f / 60f;
                RunWindow(options, loop, run);
            }
        }
        finally
        {
            FramePhaseTimer.Active = null;
        }
        if (!run.Done)
        {
            Console.Error.WriteLine("error: --stress: the run ended after " + run._measured + " of " + run._frames + " measured frames (the window was closed?)");
            return 1;
        }
        run.Print(Console.Out, director);
        return 0;
    }

    private static void RunWindow(AppOptions options, FrameLoop loop, StressRun run)
    {
        string fonts = ContentPaths.Fonts;
        Renderer? renderer = null;
        var window = new WindowHost(
            new WindowOptions { Fps = options.Fps ?? 0, Width = options.WindowSize.Width, Height = options.WindowSize.Height, RememberPlacement = false },
            loop,
            () => renderer = new Renderer(fonts));
        window.FrameEnded = () =>
        {
            run.AfterFrame(renderer?.LastFrame);
            if (run.Done)
            {
                Application.Quit();
            }
        };
        window.Run();
    }

    private void AfterFrame(RenderStats? render)
    {
        _framesRun++;
        // The first load only. The loader instantiates the level inside a frame; the rest of that frame builds the
        // static bodies (fixed step) and releases the old level's assets (end of frame); the player and the level's
        // states are built on the next frame: the level is live once they exist.
        if (_loadCompletedFrame >= 0 && _loadToLiveMilliseconds < 0)
        {
            if (_framesRun == _loadCompletedFrame + 1)
            {
                _loadMilliseconds = Stopwatch.GetElapsedTime(_loadStarted, _loadCompleted).TotalMilliseconds;
                _loadFrameFixedMilliseconds = _timer.Milliseconds(FramePhase.Fixed);
                _loadFrameEndMilliseconds = _timer.Milliseconds(FramePhase.EndOfFrame);
            }
            if (LevelPlayState.TornadoModel is not null)
            {
                _loadToLiveMilliseconds = Stopwatch.GetElapsedTime(_loadStarted).TotalMilliseconds;
            }
        }
        long threadAllocated = GC.GetAllocatedBytesForCurrentThread();
        long frameBytes = threadAllocated - _threadAllocatedBefore;
        _threadAllocatedBefore = threadAllocated;
        // A frame that began with the game paused is a perk offer's: the card taken in it creates what the perk needs.
        bool beganPaused = _pausedAtFrameStart;
        _pausedAtFrameStart = Time.TimeScale == 0f;
        if (_measureFrom < 0)
        {
            if (_director.ReadyFrame >= 0)
            {
                _measureFrom = _framesRun + WarmUpFrames;
            }
            else if (_framesRun > SetupFrameLimit)
            {
                throw new InvalidOperationException("--stress: the level's play state did not start within " + SetupFrameLimit
                    + " frames; the autoplay bot could not tap to play (see the log above).");
            }
            return;
        }
        if (_framesRun < _measureFrom || Done)
        {
            return;
        }
        if (_framesRun == _measureFrom)
        {
            _preparationsAtStart = _director.Preparations;
            _allocatedAtStart = GC.GetTotalAllocatedBytes(true);
            _threadAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            for (int g = 0; g < 3; g++)
            {
                _collectionsAtStart[g] = GC.CollectionCount(g);
            }
        }
        FramePhaseTimer t = _timer;
        int i = _measured;
        double drawList = t.DrawListMilliseconds;
        _columns[Input][i] = t.Milliseconds(FramePhase.Input);
        _columns[Fixed][i] = t.Milliseconds(FramePhase.Fixed);
        _columns[Update][i] = t.Milliseconds(FramePhase.Update);
        _columns[Jobs][i] = t.JobWaitMilliseconds;
        _columns[Late][i] = t.Milliseconds(FramePhase.Late);
        _columns[DrawList][i] = drawList;
        _columns[Render][i] = t.Milliseconds(FramePhase.Render) - drawList;
        _columns[EndOfFrame][i] = t.Milliseconds(FramePhase.EndOfFrame);
        _columns[Frame][i] = t.FrameMilliseconds;
        _measured++;
        if (frameBytes == 0)
        {
            _framesAllocatingNothing++;
        }
        else if (beganPaused)
        {
            _pausedFramesAllocating++;
            _pausedFrameBytes += frameBytes;
        }
        if (render.HasValue)
        {
            _lastRender = render.Value;
        }
        if (Done)
        {
            _allocatedAtEnd = GC.GetTotalAllocatedBytes(true);
            _threadAllocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            for (int g = 0; g < 3; g++)
            {
                _collectionsAtEnd[g] = GC.CollectionCount(g);
            }
        }
    }

    private void Print(TextWriter output, StressDirector director)
    {
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stress: {0} frames measured after {1} warm-up frames; {2} tornados, {3} active perks at their top stage, {4} orbiting pieces at the start",
            _measured, WarmUpFrames, director.Tornados, director.ActivePerks, director.OrbitingPieces));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stress: level load {0:0.0} ms until the level is live: {1:0.0} ms in the loader, then in its frame {2:0.0} ms building physics and {3:0.0} ms releasing assets",
            _loadToLiveMilliseconds, _loadMilliseconds, _loadFrameFixedMilliseconds, _loadFrameEndMilliseconds));
        for (int c = 0; c < _columns.Length; c++)
        {
            if (!_window && c == Render)
            {
                output.WriteLine("phase render: none (headless)");
                continue;
            }
            double[] sorted = (double[])_columns[c].Clone();
            Array.Sort(sorted);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "phase {0}: median {1:0.000} ms, p99 {2:0.000} ms, max {3:0.000} ms",
                ColumnNames[c], Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]));
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "gc: {0} gen0, {1} gen1, {2} gen2 collections; {3:0} B allocated per frame ({4:0} B on the main thread); {5} of {6} frames allocated nothing on the main thread",
            _collectionsAtEnd[0] - _collectionsAtStart[0], _collectionsAtEnd[1] - _collectionsAtStart[1], _collectionsAtEnd[2] - _collectionsAtStart[2],
            (_allocatedAtEnd - _allocatedAtStart) / (double)_measured, (_threadAllocatedAtEnd - _threadAllocatedAtStart) / (double)_measured, _framesAllocatingNothing, _measured));
        if (_pausedFramesAllocating > 0)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "gc: {0} of the frames that allocated began with the game paused for a perk offer, the bot taking a card in them ({1:0.0} KB in all: what the perk needs, made when it is taken); {2} of the other {3} frames allocated nothing",
                _pausedFramesAllocating, _pausedFrameBytes / 1024.0, _framesAllocatingNothing, _measured - _pausedFramesAllocating));
        }
        if (_window)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "render: {0} draw calls, {1} triangles, {2} instances, {3} batches, {4} particles (last frame)",
                _lastRender.DrawCalls, _lastRender.Triangles, _lastRender.Instances, _lastRender.Batches, _lastRender.Particles));
        }
        int newLevels = director.Preparations - _preparationsAtStart;
        if (newLevels > 0)
        {
            output.WriteLine("stress: warning: the level ended and " + newLevels + " new level(s) started during the measured frames; the figures include the loads");
        }
    }

    /// <summary>The value at rank ceil(p * n) of an ascending array (the nearest-rank percentile).</summary>
    public static double Percentile(double[] ascending, double p)
    {
        ArgumentNullException.ThrowIfNull(ascending);
        if (ascending.Length == 0)
        {
            throw new ArgumentException("No values to take a percentile of.", nameof(ascending));
        }
        int rank = (int)Math.Ceiling(p * ascending.Length);
        return ascending[Math.Clamp(rank - 1, 0, ascending.Length - 1)];
    }
}
