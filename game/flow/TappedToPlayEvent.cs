namespace Dunmarrow.Game.Flow;

/// <summary>The player tapped the start screen.</summary>
public readonly record struct TappedToPlayEvent;
