namespace Dunmarrow.Engine;

/// <summary>The shape of one synthesised note.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,

    /// <summary>White noise held for one period of the note's frequency: lower frequencies sound duller.</summary>
    Noise,
}
