namespace Dunmarrow.Game.Flow;

/// <summary>New pieces were collected this frame: the tornado level index and its bar fill.</summary>
public readonly record struct TornadoLevelProgressionChangedEvent(int CurrentTornadoLevelIndex, float TornadoLevelProgression);
