namespace Dunmarrow.Engine;

/// <summary>Plays nothing: headless runs, tests, and windows without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Prepare(SoundEffect effect)
    {
    }

    public void Play(SoundEffect effect, float volume, float pitch)
    {
    }

    public void Dispose()
    {
    }
}
