namespace Dunmarrow.SDK;

/// <summary>The game-analytics service as the game uses it: initialise once, then progression events.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the service with the settings object copied from the wrapper's template.</summary>
    void Initialize(AnalyticsSdkSettings settings);

    /// <summary>Sends one progression event. <paramref name="abandoned"/> marks a fail sent because the level was
    /// left without a result; services that know no such thing report it as a plain fail.</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression, bool abandoned);
}
