namespace Dunmarrow.Engine;

/// <summary>One line of a label to draw: characters [Start, Start + Length) of <see cref="Text"/>, in a line box
/// (same units as the item's rectangle; the box's width is the measured width of the line).</summary>
public struct UiTextRun
{
    public string Text;
    public int Start;
    public int Length;
    public RectangleF Box;
    public float FontSize;

    public readonly ReadOnlySpan<char> Characters => Text.AsSpan(Start, Length);
}
