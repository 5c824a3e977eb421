using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The analytics service's own settings object; the analytics wrapper creates a copy of its template at
/// start-up and hands it to the service.</summary>
public sealed class AnalyticsSdkSettings : Behaviour
{
    /// <summary>Write every progression event to the log as well.</summary>
    public bool logEvents = true;
}
