using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The analytics service of the desktop build: progression events are appended to the local
/// <see cref="AnalyticsStore"/>, in the save directory next to the preference store (in memory when the saves are
/// not on disk). A store that cannot be written is reported and the run goes on keeping its events in memory.</summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk, IDisposable
{
    private readonly string? _directory;
    private readonly Func<DateTime> _clock;
    private bool _logEvents = true;

    /// <param name="directory">Where the store file goes; null puts it next to the run's preference store.</param>
    /// <param name="clock">The UTC time of each event; null uses the system clock.</param>
    public LocalAnalyticsSdk(string? directory = null, Func<DateTime>? clock = null)
    {
        _directory = directory;
        _clock = clock ?? (static () => DateTime.UtcNow);
    }

    /// <summary>The store the events go to; null until <see cref="Initialize"/>.</summary>
    public AnalyticsStore? Store { get; private set; }

    public bool IsInitialized => Store is not null;

    public void Initialize(AnalyticsSdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _logEvents = settings.logEvents;
        if (Store is not null)
        {
            Log.Warning("AnalyticsSdk (local): initialised again; the store '" + Store.FilePath + "' stays open.");
            return;
        }
        string? directory = _directory ?? SaveDirectory();
        if (directory is null)
        {
            Store = AnalyticsStore.OpenInMemory();
            Log.Info("AnalyticsSdk (local): the saves are not on disk; this run's events are kept in memory.");
            return;
        }
        try
        {
            Store = AnalyticsStore.OpenInDirectory(directory);
        }
        catch (AnalyticsStoreException error)
        {
            Store = AnalyticsStore.OpenInMemory();
            Log.Error("AnalyticsSdk (local): " + error.Message + " This run's events are kept in memory only.");
            return;
        }
        Log.Info("AnalyticsSdk (local): recording progression events in '" + Store.FilePath + "'.");
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression, bool abandoned)
    {
        ArgumentException.ThrowIfNullOrEmpty(progression);
        if (Store is null)
        {
            throw new InvalidOperationException("AnalyticsSdk (local): progression event '" + progression +
                                                "' sent before Initialize; the analytics wrapper initialises the service when it is created.");
        }
        if (_logEvents)
        {
            Log.Info("AnalyticsSdk (local): " + AnalyticsStore.StatusText(status) + " " + progression + (abandoned ? " (abandoned)" : ""));
        }
        try
        {
            Store.Append(_clock(), status, progression, abandoned);
        }
        catch (AnalyticsStoreException error)
        {
            // Losing one analytics row must not stop the game; the error says which event and why.
            Log.Error("AnalyticsSdk (local): " + error.Message);
        }
    }

    public void Dispose()
    {
        Store?.Dispose();
        Store = null;
    }

    private static string? SaveDirectory() =>
        Preferences.Store is SqlitePreferenceStore onDisk ? Path.GetDirectoryName(onDisk.FilePath) : null;
}
