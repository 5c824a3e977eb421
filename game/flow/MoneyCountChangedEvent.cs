namespace Dunmarrow.Game.Flow;

/// <summary>The player's gold changed from one amount to another.</summary>
public readonly record struct MoneyCountChangedEvent(float OldCount, float NewCount);
