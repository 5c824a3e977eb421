namespace Dunmarrow.Engine;

/// <summary>One play a <see cref="RecordingAudioBackend"/> received.</summary>
public readonly record struct PlayedSound(SoundEffect Effect, float Volume, float Pitch, float UnscaledTime);
