namespace Dunmarrow.Engine;

/// <summary>Measures text for layout. The window backend implements it over its font; headless runs use
/// <see cref="FixedAdvanceFontMetrics"/>. Sizes scale linearly with the font size.</summary>
public interface IFontMetrics
{
    /// <summary>Width of a run of characters on one line at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}
