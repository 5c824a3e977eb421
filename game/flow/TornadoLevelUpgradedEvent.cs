namespace Dunmarrow.Game.Flow;

/// <summary>The tornado's experience bar filled; the new tornado level index.</summary>
public readonly record struct TornadoLevelUpgradedEvent(int CurrentTornadoLevelIndex);
