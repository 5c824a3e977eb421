using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime;
using System.Text;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Tornado;

/// <summary><c>--soak-report FILE</c>: writes one line per level boundary so a long autoplay run can be checked for
/// leaks. A boundary is taken twice per level: when a level has just been loaded (the previous one is gone) and when
/// a level result has been declared. Each line holds the number of results so far, the level index, the managed heap
/// after a full collection (all of it, and what live objects hold of it), the live game objects (all, and those
/// active: pools keep idle ones inactive) and components in the loaded scenes, the listeners of every event bus used
/// so far, the errors and warnings logged since start, and the progress the save store holds. Lines are flushed at
/// once, so a killed run keeps every boundary it reached.</summary>
public sealed class SoakProbe : Behaviour
{
    /// <summary>Frames to wait after the event, so the destructions queued for the end of that frame are done.</summary>
    private const int SettleFrames = 2;

    /// <summary>The saved progress written to each line, by short name.</summary>
    private static readonly (string Name, string Key)[] SavedKeys =
    {
        ("gold", PlayerPrefsKeys.Gold),
        ("level", PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Key),
        ("virtual", PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Key),
        ("skin", PlayerPrefsKeys.LastUnlockedSkin),
        ("gift", PlayerPrefsKeys.LastClaimedGift),
        ("size", PlayerPrefsKeys.SizeUpgrade),
        ("speed", PlayerPrefsKeys.SpeedUpgrade),
        ("damage", PlayerPrefsKeys.DamageMultiplierUpgrade),
    };

    private static CountingLogSink? _logCounts;

    private TextWriter? _report;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _results;
    private int _levelIndex = -1;
    private int _loadedCountdown;
    private int _resultCountdown;
    private bool _lastResultWon;

    /// <summary>Opens (replaces) the report file. Returns false with a one-line reason when it cannot be written.</summary>
    public static bool TryOpenReport(string reportPath, [NotNullWhen(true)] out TextWriter? report, out string? problem)
    {
        string fullPath = Path.GetFullPath(reportPath);
        try
        {
            report = new StreamWriter(new FileStream(fullPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            report = null;
            problem = "--soak-report: cannot write '" + fullPath + "': " + error.Message;
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>Puts the probe on an object that survives scene loads, writing to <paramref name="report"/>.</summary>
    public static void Attach(TextWriter report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (_logCounts is null)
        {
            // Adding a sink replaces the default console output, so the console goes back in first.
            _logCounts = new CountingLogSink();
            Log.AddSink(new ConsoleLogSink());
            Log.AddSink(_logCounts);
        }
        var host = new GameObject("Soak Probe");
        DontDestroyOnLoad(host);
        host.AddComponent<SoakProbe>()._report = report;
    }

    protected override void OnEnable()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoaded);
        EventBus<LevelCompletedEvent>.AddListener(OnLevelCompleted);
        Application.Quitting += OnQuitting;
    }

    protected override void OnDisable()
    {
        EventBus<LevelLoadCompletedEvent>.RemoveListener(OnLevelLoaded);
        EventBus<LevelCompletedEvent>.RemoveListener(OnLevelCompleted);
        Application.Quitting -= OnQuitting;
    }

    protected override void OnDestroy()
    {
        _report?.Dispose();
        _report = null;
    }

    protected override void OnUpdate()
    {
        if (_loadedCountdown > 0 && --_loadedCountdown == 0)
        {
            WriteBoundary("loaded");
        }
        if (_resultCountdown > 0 && --_resultCountdown == 0)
        {
            WriteBoundary(_lastResultWon ? "won" : "lost");
        }
    }

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        _levelIndex = e.CurrentLevelIndexAfterLoad;
        _loadedCountdown = SettleFrames;
    }

    private void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        _results++;
        _lastResultWon = e.IsSuccess;
        _resultCountdown = SettleFrames;
    }

    /// <summary>The run may end before a result's boundary is due; it is written then, not lost.</summary>
    private void OnQuitting()
    {
        if (_resultCountdown > 0)
        {
            _resultCountdown = 0;
            WriteBoundary(_lastResultWon ? "won" : "lost");
        }
    }

    private void WriteBoundary(string phase)
    {
        if (_report is null)
        {
            return;
        }
        // Compacting the large-object heap too keeps its free gaps (big arrays grown and dropped) out of the figure,
        // which otherwise swings it by a fifth from one boundary to the next.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long memory = GC.GetTotalMemory(true);
        // What live objects hold: the heap less its free gaps, which pinned buffers can leave even after compaction.
        GCMemoryInfo heap = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        long live = heap.HeapSizeBytes - heap.FragmentedBytes;
        List<GameObject> objects = FindObjectsOfType<GameObject>(true);
        int components = 0;
        int active = 0;
        foreach (GameObject gameObject in objects)
        {
            components += gameObject.Components.Count;
            if (gameObject.ActiveInHierarchy)
            {
                active++;
            }
        }
        // Parked projectiles and finished explosion copies wait in their pools for the next use: the pools keep what the
        // busiest moment needed, and that high-water mark may rise on a rare burst long into a run (more fireballs once
        // more perks are bought), which is not a pile-up.
        int pooled = ProjectilePool.Current.IdleEffectObjectCount();
        foreach (Projectile projectile in FindObjectsOfType<Projectile>(true))
        {
            if (projectile.IsParked)
            {
                pooled += projectile.GetComponentsInChildren<Transform>(true).Length;
            }
        }
        var line = new StringBuilder(512);
        line.Append(CultureInfo.InvariantCulture,
            $"soak level={_results} phase={phase} index={_levelIndex} frame={Time.FrameCount} seconds={_clock.Elapsed.TotalSeconds:0.000} ");
        line.Append(CultureInfo.InvariantCulture,
            $"memory={memory} live={live} objects={objects.Count} pooled={pooled} active={active} components={components} errors={_logCounts?.Errors ?? 0} warnings={_logCounts?.Warnings ?? 0} listeners=");
        for (int i = 0; i < EventBusRegistry.Count; i++)
        {
            if (i > 0)
            {
                line.Append(',');
            }
            line.Append(Extensions.GetFormattedName(EventBusRegistry.EventTypeAt(i))).Append(':')
                .Append(EventBusRegistry.ListenerCountAt(i).ToString(CultureInfo.InvariantCulture));
        }
        // What the save store holds now: every write is committed when it returns, so these survive a kill after this line.
        line.Append(" saved=");
        for (int i = 0; i < SavedKeys.Length; i++)
        {
            if (i > 0)
            {
                line.Append(',');
            }
            line.Append(SavedKeys[i].Name).Append(':').Append(Preferences.GetInt(SavedKeys[i].Key, -1).ToString(CultureInfo.InvariantCulture));
        }
        _report.WriteLine(line.ToString());
    }

    /// <summary>Counts the errors and warnings of the run.</summary>
    private sealed class CountingLogSink : ILogSink
    {
        public int Errors { get; private set; }

        public int Warnings { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Errors++;
            }
            else if (level == LogLevel.Warning)
            {
                Warnings++;
            }
        }
    }
}
