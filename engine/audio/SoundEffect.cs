namespace Dunmarrow.Engine;

/// <summary>A short sound held as mono samples in [-1, 1], made once (usually synthesised at start-up) and played
/// through <see cref="Audio.Play"/>. <see cref="MinimumInterval"/> throttles an effect that events may ask for many
/// times a second: a play within that many real seconds of the last one is dropped.</summary>
public sealed class SoundEffect
{
    private readonly float[] _samples;

    public SoundEffect(string name, float[] samples, int sampleRate, float minimumInterval = 0f, float gain = 1f)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A sound effect needs a name (it appears in logs and errors).", nameof(name));
        }
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("Sound effect '" + name + "' has no samples.", nameof(samples));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            if (!(samples[i] >= -1f && samples[i] <= 1f))
            {
                throw new ArgumentException("Sound effect '" + name + "': sample " + i + " is " + samples[i] + ", outside [-1, 1].", nameof(samples));
            }
        }
        if (sampleRate < 1000 || sampleRate > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sound effect '" + name + "': the sample rate must be between 1000 and 192000 Hz.");
        }
        if (!float.IsFinite(minimumInterval) || minimumInterval < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(minimumInterval), minimumInterval, "Sound effect '" + name + "': the minimum interval must be zero or more seconds.");
        }
        if (!float.IsFinite(gain) || gain < 0f || gain > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(gain), gain, "Sound effect '" + name + "': the gain must be between 0 and 1.");
        }
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        MinimumInterval = minimumInterval;
        Gain = gain;
    }

    /// <summary>Synthesises the effect from <paramref name="notes"/> at <see cref="SoundSynthesizer.SampleRate"/>.</summary>
    public static SoundEffect Synthesize(string name, float minimumInterval, params SynthNote[] notes)
        => new(name, SoundSynthesizer.Render(notes), SoundSynthesizer.SampleRate, minimumInterval);

    public string Name { get; }

    /// <summary>The samples; backends copy them when they prepare the effect.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int SampleRate { get; }

    public float MinimumInterval { get; }

    /// <summary>This effect's loudness relative to the others, applied under the master volume.</summary>
    public float Gain { get; }

    public float DurationSeconds => (float)_samples.Length / SampleRate;

    public override string ToString() => "SoundEffect '" + Name + "'";
}
