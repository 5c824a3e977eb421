using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.SDK;

/// <summary>Reports level progression to the analytics service: a start for every <see cref="LevelStartEvent"/>, a
/// complete or fail for every <see cref="LevelCompletedEvent"/>, named after the level number ("level_001" for
/// index 0). A level started and left without a result (the wrapper is disabled, also at shut-down) is reported as
/// a fail. The real level index is used, not the virtual one.</summary>
public sealed class AnalyticsSdkWrapper : GlobalSingleton<AnalyticsSdkWrapper>
{
    /// <summary>No started, uncompleted level.</summary>
    public const int NoLevel = -1;

    public AnalyticsSdkSettings? analyticsSdkTemplate;

    public bool enableInEditor;

    private int _uncompletedLevelIndex = NoLevel;
    private bool _running;

    /// <summary>The started level without a result yet, or <see cref="NoLevel"/>.</summary>
    public int UncompletedLevelIndex => _uncompletedLevelIndex;

    /// <summary>The copy of <see cref="analyticsSdkTemplate"/> handed to the service.</summary>
    public AnalyticsSdkSettings? Settings { get; private set; }

    /// <summary>"level_" and the one-based level number in at least three digits: 0 gives level_001, 1233 level_1234.</summary>
    public static string ProgressionName(int levelIndex)
    {
        if (levelIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, "A progression name needs a level index of 0 or more.");
        }
        // Widened first, so the last index still gets its own number instead of wrapping to a negative one.
        return "level_" + ((long)levelIndex + 1).ToString("D3", CultureInfo.InvariantCulture);
    }

    public void FireProgressionEvent(ProgressionStatus status, int levelIndex) => Fire(status, levelIndex, abandoned: false);

    public void OnLevelStart(object sender, LevelStartEvent e)
    {
        if (IsUnloadedLevel(e.LevelIndex, nameof(LevelStartEvent)))
        {
            return;
        }
        if (_uncompletedLevelIndex != NoLevel)
        {
            // A start without a result for the previous level: that level was left, so it counts as failed.
            Fire(ProgressionStatus.Fail, _uncompletedLevelIndex, abandoned: true);
        }
        _uncompletedLevelIndex = e.LevelIndex;
        FireProgressionEvent(ProgressionStatus.Start, e.LevelIndex);
    }

    public void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        if (IsUnloadedLevel(e.LevelIndex, nameof(LevelCompletedEvent)))
        {
            return;
        }
        _uncompletedLevelIndex = NoLevel;
        FireProgressionEvent(e.IsSuccess ? ProgressionStatus.Complete : ProgressionStatus.Fail, e.LevelIndex);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!SdkEditorCheck.Passes(this, enableInEditor))
        {
            return;
        }
        if (analyticsSdkTemplate is null)
        {
            throw new InvalidOperationException("AnalyticsSdkWrapper on '" + Name + "': analyticsSdkTemplate is not set; point it at the analytics settings template in the wrapper's content.");
        }
        Settings = Instantiate(analyticsSdkTemplate, Transform);
        SdkProviders.Current.Analytics.Initialize(Settings);
        _running = true;
    }

    protected override void OnEnable()
    {
        // A duplicate or an editor-disabled wrapper is on its way out and must not report anything meanwhile.
        if (!_running)
        {
            return;
        }
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<LevelCompletedEvent>.AddListener(OnLevelCompleted);
        Application.Quitting += ReportAbandonedLevel;
    }

    protected override void OnDisable()
    {
        if (!_running)
        {
            return;
        }
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<LevelCompletedEvent>.RemoveListener(OnLevelCompleted);
        Application.Quitting -= ReportAbandonedLevel;
        ReportAbandonedLevel();
    }

    /// <summary>A level started and left without a result counts as failed: on disable, and as soon as the
    /// application is asked to quit (the process may end before the objects are torn down).</summary>
    private void ReportAbandonedLevel()
    {
        if (_uncompletedLevelIndex == NoLevel)
        {
            return;
        }
        int abandoned = _uncompletedLevelIndex;
        _uncompletedLevelIndex = NoLevel;
        Fire(ProgressionStatus.Fail, abandoned, abandoned: true);
    }

    /// <summary>An event for "no level" (index -1, before the first load) names no progression; reporting it would
    /// fail inside the emitter's frame, so it is logged and skipped.</summary>
    private static bool IsUnloadedLevel(int levelIndex, string eventName)
    {
        if (levelIndex >= 0)
        {
            return false;
        }
        Log.Error("AnalyticsSdkWrapper: " + eventName + " for level index " + levelIndex + " names no level; nothing was reported. Emit it after a level has loaded.");
        return true;
    }

    private static void Fire(ProgressionStatus status, int levelIndex, bool abandoned) =>
        SdkProviders.Current.Analytics.AddProgressionEvent(status, ProgressionName(levelIndex), abandoned);
}
