namespace Dunmarrow.Game.Flow;

/// <summary>A speed upgrade was bought; applied when the next level starts.</summary>
public readonly record struct SpeedUpgradeEvent(float NewSpeed);
