/*
 * Checks how a Label breaks text into lines, when it rebuilds that layout, how best fit picks a
 * size, and where the text lands in the UI draw list. CreateLabel puts a label of a given size at
 * the canvas's bottom-left corner with font size 20; reading Lines, ResolvedFontSize or the draw
 * list then makes the label lay itself out, so no test has to step the world.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.UI;

public sealed class LabelLayoutTests
{
    // Fixed-advance metrics: at font size 20 every character is 10 wide and a line 24 high.
    [Theory]
    [InlineData("hello world", 100f, new[] { "hello", "world" })]
    [InlineData("hello world", 109f, new[] { "hello", "world" })]
    [InlineData("hello world", 110f, new[] { "hello world" })]
    [InlineData("a bb ccc dddd", 60f, new[] { "a bb", "ccc", "dddd" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo three", 300f, new[] { "one", "two three" })]
    [InlineData("trailing   \n\nblank", 300f, new[] { "trailing", "", "blank" })]
    [InlineData("", 100f, new[] { "" })]
    public void WrapsBetweenWordsAndBreaksWordsThatDoNotFit(string text, float width, string[] expected)
    {
        using var world = new TestWorld();
        Label label = CreateLabel(text, width, 200f);

        // A line is a start and a length into the original text, so cutting it out shows that
        // spaces at a break and newlines belong to no line. Eleven characters need 110 units: a
        // width of 110 keeps one line, 109 gives two.
        string[] lines = Array.ConvertAll(label.Lines.ToArray(), line => text.Substring(line.Start, line.Length));
        Assert.Equal(expected, lines);
        Assert.Equal(24f, label.LineHeight, 4);
    }

    [Fact]
    public void LayoutIsCachedUntilTextSizeOrRectangleChange()
    {
        using var world = new TestWorld();
        Label label = CreateLabel("hello world", 100f, 200f);
        _ = label.Lines;
        _ = label.Lines;
        // Assigning equal text must keep the cached layout. The count of 1 also shows that the
        // setters in CreateLabel build nothing; the first read of Lines does.
        label.Text = "hello " + "world";
        _ = label.Lines;
        Assert.Equal(1, label.LayoutBuildCount);

        // At 200 wide the 110 units fit on one line, which is the second build. Size 40 doubles
        // the text to 220, so it wraps again in the third.
        label.RectTransform.SizeDelta = new Vector2(200f, 200f);
        Assert.Equal(1, label.Lines.Length);
        label.FontSize = 40f;
        Assert.Equal(2, label.Lines.Length);
        Assert.Equal(3, label.LayoutBuildCount);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        using var world = new TestWorld();
        Label label = CreateLabel("hello world", 100f, 50f);
        label.BestFit = true;
        label.MinFontSize = 8f;
        label.MaxFontSize = 60f;

        // Two lines of "hello" need 5 x 0.5 x size <= 100 and 2 x 1.2 x size <= 50: size 20.
        Assert.Equal(20f, label.ResolvedFontSize);
        Assert.Equal(2, label.Lines.Length);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 176f)]
    [InlineData(TextAlignment.MiddleCenter, 25f, 88f)]
    [InlineData(TextAlignment.LowerRight, 50f, 0f)]
    public void DrawListPlacesLinesByAlignmentAndScalesThemToTheScreen(TextAlignment alignment, float x, float y)
    {
        using var world = new TestWorld();
        // Twice the reference resolution in both directions, so the canvas scale is 2 and font
        // size 20 is drawn at 40.
        Screen.Set(1080, 1920);
        Label label = CreateLabel("hello", 100f, 200f, referenceResolution: new Vector2(540, 960));
        label.Alignment = alignment;

        UiDrawList list = UiSystem.Current.BuildDrawList();
        UiDrawItem item = Assert.Single(list.Items.ToArray());
        UiTextRun run = Assert.Single(list.TextRunsOf(item).ToArray());
        Assert.Equal("hello", run.Characters.ToString());
        Assert.Equal(40f, run.FontSize);
        // Screen twice the reference: the 100x200 label covers 200x400 pixels at the origin.
        RectTransformLayoutTests.AssertRect(new RectangleF(x * 2f, y * 2f, 100f, 48f), run.Box);
    }

    private static Label CreateLabel(string text, float width, float height, Vector2? referenceResolution = null)
    {
        Canvas canvas = UiFixture.ScreenCanvas(referenceResolution: referenceResolution);
        // Zero anchors, pivot and position put the label's corner at the canvas origin, so a
        // line's offset in the label is also its place on the canvas.
        RectTransform rect = UiFixture.Element(canvas, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        Label label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = text;
        return label;
    }
}
