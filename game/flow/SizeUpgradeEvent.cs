namespace Dunmarrow.Game.Flow;

/// <summary>The tornado's uniform scale changes to a new size (a size purchase or a tornado level-up).</summary>
public readonly record struct SizeUpgradeEvent(float NewSize);
