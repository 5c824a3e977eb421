namespace Dunmarrow.Engine;

/// <summary>One note of a synthesised sound: a waveform sweeping from <see cref="StartFrequency"/> to
/// <see cref="EndFrequency"/> (Hz) over <see cref="Duration"/> seconds, starting <see cref="Start"/> seconds into the
/// sound, shaped by a short linear attack and a decay that reaches silence exactly at the note's end.</summary>
public readonly record struct SynthNote(
    Waveform Waveform,
    float StartFrequency,
    float EndFrequency,
    float Start,
    float Duration,
    float Gain = 0.5f,
    float Attack = 0.004f)
{
    /// <summary>A note that holds one pitch.</summary>
    public static SynthNote Tone(Waveform waveform, float frequency, float start, float duration, float gain = 0.5f)
        => new(waveform, frequency, frequency, start, duration, gain);
}
