namespace Dunmarrow.SDK;

/// <summary>One stored progression event: when (UTC), its status, the progression name, and whether the fail was
/// sent because the level was abandoned.</summary>
public readonly record struct AnalyticsEventRow(DateTime TimeUtc, ProgressionStatus Status, string Name, bool Abandoned);
