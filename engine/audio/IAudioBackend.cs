namespace Dunmarrow.Engine;

/// <summary>Where sound goes: the window's audio device, nowhere (headless runs, no device) or a recorder in tests.
/// <see cref="Audio"/> owns the backend it is given and disposes it when it is replaced or the run ends.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Makes the effect ready to play (device buffers). Called once per effect and backend, before any play.</summary>
    void Prepare(SoundEffect effect);

    /// <summary>Starts the effect at <paramref name="volume"/> (0-1, master volume already applied) and
    /// <paramref name="pitch"/> (1 = as rendered). Must not allocate: it runs from game events every frame.</summary>
    void Play(SoundEffect effect, float volume, float pitch);
}
