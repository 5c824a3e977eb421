using Dunmarrow.SDK;

namespace Dunmarrow.Game.Tests.Sdk;

/// <summary>An analytics service that records what it is asked, one line per call.</summary>
internal sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public List<string> Calls { get; } = new();

    public void Initialize(AnalyticsSdkSettings settings) => Calls.Add("init");

    public void AddProgressionEvent(ProgressionStatus status, string progression, bool abandoned) =>
        Calls.Add(status + " " + progression + (abandoned ? " abandoned" : ""));
}
