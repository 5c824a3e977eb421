/*
 * Turns level events into text lines so that tests can compare a whole load, including its order,
 * with a list of strings. The constructor subscribes to the start, load completion and level
 * completion events, and the handlers append to Lines in the order of arrival. Load events also
 * carry a snapshot of the active loader, which shows whether its indices had changed by then.
 */
using System.Globalization;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Talvane.Tests.Levels;

/// <summary>Writes every level event, with the loader's indices and IsLoading at the moment it arrives, as one line.</summary>
internal sealed class LevelEventRecorder
{
    public LevelEventRecorder()
    {
        EventBus<LevelLoadStartedEvent>.AddListener(OnStarted);
        EventBus<LevelLoadCompletedEvent>.AddListener(OnCompleted);
        EventBus<LevelCompletedEvent>.AddListener(OnLevelCompleted);
    }

    public List<string> Lines { get; } = new();

    public List<LevelCompletedEvent> Completions { get; } = new();

    /// <summary>
    /// Reads the loader while the event is being handled, giving text such as "[loading True, index
    /// 0, virtual 0]". A loader must be registered by the time a load event arrives.
    /// </summary>
    private static string Loader()
    {
        var loader = LevelServiceLocator.Instance.ActiveLoader!;
        return string.Format(CultureInfo.InvariantCulture, "[loading {0}, index {1}, virtual {2}]", loader.IsLoading, loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex);
    }

    private void OnStarted(object sender, LevelLoadStartedEvent e) => Lines.Add(string.Format(CultureInfo.InvariantCulture,
        "started {0}->{1} reload {2} virtual {3}->{4} {5}", e.CurrentLevelIndexBeforeLoad, e.CurrentLevelIndexAfterLoad, e.IsReload,
        e.VirtualLevelIndexBeforeLoad, e.VirtualLevelIndexAfterLoad, Loader()));

    private void OnCompleted(object sender, LevelLoadCompletedEvent e) => Lines.Add(string.Format(CultureInfo.InvariantCulture,
        "completed {0}->{1} reload {2} virtual {3}->{4} {5} {6}", e.CurrentLevelIndexBeforeLoad, e.CurrentLevelIndexAfterLoad, e.IsReload,
        e.VirtualLevelIndexBeforeLoad, e.VirtualLevelIndexAfterLoad, e.CurrentLevelNameAfterLoad, Loader()));

    private void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        // The event itself is kept too, for tests that need its values and not the formatted line.
        Completions.Add(e);
        Lines.Add(string.Format(CultureInfo.InvariantCulture, "level completed {0} virtual {1} success {2} score {3}", e.LevelIndex, e.VirtualLevelIndex, e.IsSuccess, e.Score));
    }
}
