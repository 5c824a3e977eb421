/*
 * Stands in for a sound device by appending each call to a list, while enforcing the order that
 * AudioSystem keeps: an effect is prepared once, before its first play, and neither call follows
 * disposal. A breach throws at the offending call.
 */
namespace Dunmarrow.Engine;

/// <summary>Keeps every play it receives, so tests can check which effects the game asked for and when.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> _played = new(64);
    private readonly List<SoundEffect> _prepared = new();

    public IReadOnlyList<PlayedSound> Played => _played;

    public IReadOnlyList<SoundEffect> Prepared => _prepared;

    public bool IsDisposed { get; private set; }

    /// <summary>How many times <paramref name="effect"/> was played.</summary>
    public int CountOf(SoundEffect effect)
    {
        int count = 0;
        foreach (PlayedSound played in _played)
        {
            // Matches by identity, so two effects sharing a name are counted apart.
            if (ReferenceEquals(played.Effect, effect))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Prepared effects stay listed; forgetting them would make the next play throw, since
    /// AudioSystem prepares an effect once per backend.
    /// </summary>
    public void Clear() => _played.Clear();

    public void Prepare(SoundEffect effect)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_prepared.Contains(effect))
        {
            throw new InvalidOperationException(effect + " was prepared twice on the same backend.");
        }
        _prepared.Add(effect);
    }

    public void Play(SoundEffect effect, float volume, float pitch)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!_prepared.Contains(effect))
        {
            throw new InvalidOperationException(effect + " was played before it was prepared.");
        }
        // Through Audio, the volume is already the product: 0.5 asked, gain 1, master 0.8 records
        // 0.4.
        _played.Add(new PlayedSound(effect, volume, pitch, Time.UnscaledTime));
    }

    public void Dispose() => IsDisposed = true;
}
