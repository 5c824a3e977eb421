namespace Dunmarrow.Engine;

/// <summary>Renders notes into a mono sample buffer in [-1, 1]. Every note is enveloped so it starts and ends at
/// silence (no clicks); where notes overlap, the mix is scaled down so its peak stays within <see cref="Headroom"/>.
/// Rendering is deterministic: the same notes give the same samples (the noise generator is seeded per render).</summary>
public static class SoundSynthesizer
{
    /// <summary>Enough for short effects, and half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    /// <summary>The highest peak a rendered buffer reaches.</summary>
    public const float Headroom = 0.95f;

    /// <summary>Longer sounds are not effects; a typo in a duration should not allocate minutes of samples.</summary>
    public const float MaximumSeconds = 10f;

    public static float[] Render(ReadOnlySpan<SynthNote> notes)
    {
        if (notes.Length == 0)
        {
            throw new ArgumentException("SoundSynthesizer.Render needs at least one note.", nameof(notes));
        }
        int length = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            Validate(notes[i], i);
            length = Math.Max(length, StartSample(notes[i]) + NoteSamples(notes[i]));
        }
        var samples = new float[length];
        uint noiseState = 0x9E3779B9u;
        for (int i = 0; i < notes.Length; i++)
        {
            AddNote(samples, notes[i], ref noiseState);
        }
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        if (peak > Headroom)
        {
            float scale = Headroom / peak;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }
        return samples;
    }

    private static int StartSample(SynthNote note) => (int)MathF.Round(note.Start * SampleRate);

    // At least two samples, so the envelope can rise from and return to silence.
    private static int NoteSamples(SynthNote note) => Math.Max(2, (int)MathF.Round(note.Duration * SampleRate));

    private static void AddNote(float[] samples, SynthNote note, ref uint noiseState)
    {
        int start = StartSample(note);
        int count = NoteSamples(note);
        int attack = Math.Max(1, (int)MathF.Round(note.Attack * SampleRate));
        float ratio = note.EndFrequency / note.StartFrequency;
        double phase = 0.0;
        float held = 0f;
        for (int k = 0; k < count; k++)
        {
            float u = (float)k / (count - 1);
            // Exponential sweep: equal musical intervals per unit of time.
            float frequency = note.StartFrequency * MathF.Pow(ratio, u);
            double previousPhase = phase;
            phase += frequency / SampleRate;
            float value;
            switch (note.Waveform)
            {
                case Waveform.Sine:
                    value = MathF.Sin((float)(2.0 * Math.PI * (phase - Math.Floor(phase))));
                    break;
                case Waveform.Square:
                    value = phase - Math.Floor(phase) < 0.5 ? 1f : -1f;
                    break;
                case Waveform.Triangle:
                    value = 4f * MathF.Abs((float)(phase - Math.Floor(phase)) - 0.5f) - 1f;
                    break;
                default:
                    if (k == 0 || Math.Floor(phase) != Math.Floor(previousPhase))
                    {
                        held = NextNoise(ref noiseState);
                    }
                    value = held;
                    break;
            }
            float rise = k < attack ? (float)k / attack : 1f;
            float fall = 1f - u;
            samples[start + k] += value * note.Gain * rise * fall * fall;
        }
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Validate(SynthNote note, int index)
    {
        string name = "notes[" + index + "]";
        if (!float.IsFinite(note.StartFrequency) || note.StartFrequency <= 0f || !float.IsFinite(note.EndFrequency) || note.EndFrequency <= 0f)
        {
            throw new ArgumentException(name + ": frequencies must be positive (got " + note.StartFrequency + " to " + note.EndFrequency + " Hz).", "notes");
        }
        if (!float.IsFinite(note.Start) || note.Start < 0f)
        {
            throw new ArgumentException(name + ": Start must be zero or more seconds (got " + note.Start + ").", "notes");
        }
        if (!float.IsFinite(note.Duration) || note.Duration <= 0f || note.Start + note.Duration > MaximumSeconds)
        {
            throw new ArgumentException(name + ": Duration must be positive and the note must end within " + MaximumSeconds + " s (got start " + note.Start + ", duration " + note.Duration + ").", "notes");
        }
        if (!float.IsFinite(note.Gain) || note.Gain < 0f || note.Gain > 1f)
        {
            throw new ArgumentException(name + ": Gain must be between 0 and 1 (got " + note.Gain + ").", "notes");
        }
        if (!float.IsFinite(note.Attack) || note.Attack < 0f)
        {
            throw new ArgumentException(name + ": Attack must be zero or more seconds (got " + note.Attack + ").", "notes");
        }
    }
}
