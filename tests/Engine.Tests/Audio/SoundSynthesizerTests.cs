/*
 * Renders short note recipes through SoundSynthesizer and checks the resulting float buffers:
 * length, silent ends, peak level, decay and repeatability. Two further tests feed it bad input
 * and read the exception text, one through Render and one through the SoundEffect constructor. The
 * tests share no state; the recipe table supplies the theory's inputs, and the Peak helper serves
 * the decay check.
 */
using Xunit;

namespace Dunmarrow.Engine.Tests.Sound;

public sealed class SoundSynthesizerTests
{
    /// <summary>
    /// Expected lengths follow 22050 samples per second: 0.1 s gives 2205, and 0.06 s gives 1323. A
    /// delay counts towards the length, so 0.05 s plus 0.1 s gives 3307. In the arpeggio the second
    /// note stops at 0.2 s (4410), but the first runs to 0.3 s, so 6615 is expected. The sweep and
    /// the chord both last a nominal 5512.5 samples yet expect 5512 and 5513, so a change in
    /// rounding shows up here.
    /// </summary>
    public static TheoryData<string, SynthNote[], int> Recipes => new()
    {
        { "one sine", new[] { SynthNote.Tone(Waveform.Sine, 440f, 0f, 0.1f) }, 2205 },
        { "square sweep", new[] { new SynthNote(Waveform.Square, 200f, 800f, 0f, 0.25f, 0.8f) }, 5512 },
        { "delayed triangle", new[] { SynthNote.Tone(Waveform.Triangle, 330f, 0.05f, 0.1f) }, 3307 },
        { "noise burst", new[] { new SynthNote(Waveform.Noise, 4000f, 500f, 0f, 0.06f, 1f) }, 1323 },
        // Four full-gain notes on top of each other would reach 4: the mix must be scaled back under the headroom.
        {
            "loud chord",
            new[]
            {
                SynthNote.Tone(Waveform.Square, 262f, 0f, 0.2f, 1f), SynthNote.Tone(Waveform.Square, 330f, 0f, 0.2f, 1f),
                SynthNote.Tone(Waveform.Square, 392f, 0f, 0.2f, 1f), SynthNote.Tone(Waveform.Noise, 3000f, 0.1f, 0.15f, 1f),
            },
            5513
        },
        { "arpeggio, an earlier note ends last", new[] { SynthNote.Tone(Waveform.Sine, 523f, 0f, 0.3f), SynthNote.Tone(Waveform.Sine, 659f, 0.1f, 0.1f) }, 6615 },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Buffers_last_as_long_as_their_latest_note_start_and_end_in_silence_and_never_clip(string recipe, SynthNote[] notes, int expectedLength)
    {
        float[] samples = SoundSynthesizer.Render(notes);

        Assert.True(expectedLength == samples.Length, recipe + ": " + samples.Length + " samples");
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        float peak = 0f;
        foreach (float sample in samples)
        {
            Assert.True(float.IsFinite(sample), recipe);
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        Assert.True(peak <= SoundSynthesizer.Headroom, recipe + ": peak " + peak);
        // A lower bound is needed as well, because a buffer of zeros would pass the length, end
        // and headroom checks.
        Assert.True(peak > 0.05f, recipe + ": nearly silent, peak " + peak);
    }

    [Fact]
    public void The_envelope_dies_away_towards_the_end()
    {
        float[] samples = SoundSynthesizer.Render(new[] { SynthNote.Tone(Waveform.Square, 440f, 0f, 0.2f, 0.8f) });
        // For 0.2 s this is 441 of 4410 samples; the peak of the last 441 must be under a tenth of
        // the peak of the first 441.
        int tenth = samples.Length / 10;
        Assert.True(Peak(samples, samples.Length - tenth, samples.Length) < Peak(samples, 0, tenth) * 0.1f);
    }

    [Fact]
    public void The_same_notes_render_the_same_samples()
    {
        // Noise is the waveform where a generator seeded differently per call would show, and the
        // arrays are compared sample by sample.
        var notes = new[] { new SynthNote(Waveform.Noise, 3000f, 300f, 0f, 0.05f) };
        Assert.Equal(SoundSynthesizer.Render(notes), SoundSynthesizer.Render(notes));
    }

    [Theory]
    [InlineData(0f, 440f, 0f, 0.1f, 0.5f, "frequencies")]
    [InlineData(440f, float.NaN, 0f, 0.1f, 0.5f, "frequencies")]
    [InlineData(440f, 440f, -0.1f, 0.1f, 0.5f, "Start")]
    [InlineData(440f, 440f, 0f, 0f, 0.5f, "Duration")]
    [InlineData(440f, 440f, 0f, 60f, 0.5f, "Duration")]
    [InlineData(440f, 440f, 0f, 0.1f, 1.5f, "Gain")]
    public void Bad_notes_are_refused_naming_the_note_and_the_field(float from, float to, float start, float duration, float gain, string field)
    {
        // The valid note comes first so that the bad one sits at index 1; a message that always
        // named the first note would fail.
        var notes = new[] { SynthNote.Tone(Waveform.Sine, 440f, 0f, 0.1f), new SynthNote(Waveform.Sine, from, to, start, duration, gain) };
        var error = Assert.Throws<ArgumentException>(() => SoundSynthesizer.Render(notes));
        Assert.Contains("notes[1]", error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Effects_refuse_samples_outside_the_unit_range()
    {
        var error = Assert.Throws<ArgumentException>(() => new SoundEffect("Pop", new[] { 0f, 1.2f, 0f }, 22050));
        Assert.Contains("'Pop'", error.Message, StringComparison.Ordinal);
        Assert.Contains("sample 1", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Largest absolute value in the half-open range from..to, or 0 when the range is empty.
    /// </summary>
    private static float Peak(float[] samples, int from, int to)
    {
        float peak = 0f;
        for (int i = from; i < to; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        return peak;
    }
}
