using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>The game's sound effects, synthesised once when first used (a few milliseconds): short, bright and
/// quiet enough to repeat all level long.</summary>
public static class GameSounds
{
    // Notes of the chimes, in Hz.
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f, G4 = 392f, E4 = 329.63f, C4 = 261.63f, A3 = 220f;

    /// <summary>A piece sucked into the funnel. Dozens are captured a second, so it plays at most every 60 ms.</summary>
    public static SoundEffect CapturePop => Effects[0];

    public static SoundEffect LevelUp => Effects[1];

    public static SoundEffect PerkPicked => Effects[2];

    public static SoundEffect Win => Effects[3];

    public static SoundEffect Fail => Effects[4];

    public static SoundEffect ButtonTap => Effects[5];

    public static IReadOnlyList<SoundEffect> All => Effects;

    private static readonly SoundEffect[] Effects = SynthesizeAll();

    /// <summary>Renders every effect afresh, in the order of <see cref="All"/>.</summary>
    public static SoundEffect[] SynthesizeAll() => new[]
    {
        SoundEffect.Synthesize("Capture Pop", 0.06f,
            new SynthNote(Waveform.Noise, 5000f, 1200f, 0f, 0.03f, 0.35f),
            new SynthNote(Waveform.Sine, 900f, 420f, 0f, 0.05f, 0.45f)),
        SoundEffect.Synthesize("Level Up", 0.2f,
            SynthNote.Tone(Waveform.Square, C5, 0f, 0.09f, 0.18f),
            SynthNote.Tone(Waveform.Square, E5, 0.07f, 0.09f, 0.18f),
            SynthNote.Tone(Waveform.Square, G5, 0.14f, 0.09f, 0.18f),
            SynthNote.Tone(Waveform.Square, C6, 0.21f, 0.3f, 0.2f),
            SynthNote.Tone(Waveform.Sine, C6 * 2f, 0.21f, 0.3f, 0.15f)),
        SoundEffect.Synthesize("Perk Picked", 0.1f,
            new SynthNote(Waveform.Sine, 660f, 1320f, 0f, 0.12f, 0.5f),
            SynthNote.Tone(Waveform.Triangle, 1320f, 0.09f, 0.2f, 0.35f)),
        SoundEffect.Synthesize("Win", 0.5f,
            SynthNote.Tone(Waveform.Triangle, G4, 0f, 0.16f, 0.5f),
            SynthNote.Tone(Waveform.Triangle, C5, 0.12f, 0.16f, 0.5f),
            SynthNote.Tone(Waveform.Triangle, E5, 0.24f, 0.16f, 0.5f),
            SynthNote.Tone(Waveform.Triangle, G5, 0.36f, 0.6f, 0.55f),
            SynthNote.Tone(Waveform.Square, G5 * 0.5f, 0.36f, 0.6f, 0.12f)),
        SoundEffect.Synthesize("Fail", 0.5f,
            SynthNote.Tone(Waveform.Square, G4, 0f, 0.2f, 0.2f),
            SynthNote.Tone(Waveform.Square, E4, 0.18f, 0.2f, 0.2f),
            SynthNote.Tone(Waveform.Square, C4, 0.36f, 0.2f, 0.2f),
            new SynthNote(Waveform.Square, A3, A3 * 0.8f, 0.54f, 0.5f, 0.22f)),
        SoundEffect.Synthesize("Button Tap", 0.03f,
            new SynthNote(Waveform.Sine, 1400f, 900f, 0f, 0.045f, 0.5f),
            new SynthNote(Waveform.Noise, 6000f, 3000f, 0f, 0.012f, 0.15f)),
    };
}
