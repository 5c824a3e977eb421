namespace Dunmarrow.Engine;

/// <summary>Metrics for headless runs and tests: every character advances the same share of the font size, so
/// layouts are predictable (with the defaults a character of a 20-unit font is 10 wide and a line is 24 high).</summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public FixedAdvanceFontMetrics(float advance = 0.5f, float lineHeight = 1.2f)
    {
        if (!(advance > 0f) || !(lineHeight > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(advance), "Fixed font advance and line height must be positive, got " + advance + " and " + lineHeight + ".");
        }
        Advance = advance;
        LineHeightFactor = lineHeight;
    }

    /// <summary>Advance of one character as a share of the font size.</summary>
    public float Advance { get; }

    public float LineHeightFactor { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;

    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;
}
