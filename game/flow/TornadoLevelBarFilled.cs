namespace Dunmarrow.Game.Flow;

/// <summary>The tornado level bar finished animating to full after a level-up.</summary>
public readonly record struct TornadoLevelBarFilled;
