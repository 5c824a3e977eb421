/*
 * Breaks a label's text into line ranges and measures them, at a fixed font size or at the largest
 * whole size that fits. Update compares its inputs with those of the last build and returns early
 * when they match. Otherwise it calls Build once, or repeatedly as a binary search under best fit.
 * Build splits the text at newlines and hands each paragraph to WrapParagraph or straight to
 * AddLine. Each Build overwrites the same line array, font size and line height, so the results
 * belong to the latest one.
 */
namespace Dunmarrow.Engine;

/// <summary>The lines of one label's text, broken to fit its width, and the font size chosen by best fit. Kept by
/// the label and rebuilt only when the text, a text setting, the rectangle's size or the metrics change.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Grows by doubling and is kept between builds; entries from LineCount on are leftovers of
    /// earlier builds.
    /// </summary>
    private TextLine[] _lines = new TextLine[4];

    /// <summary>
    /// The inputs of the last build. The null text matches no string, and NaN equals nothing, so
    /// the first Update builds.
    /// </summary>
    private string? _text;
    private float _width = float.NaN;
    private float _height = float.NaN;
    private int _settingsVersion = -1;
    private IFontMetrics? _metrics;

    public int LineCount { get; private set; }

    /// <summary>
    /// A view into the reused array: read it before the next Update, which may overwrite the lines
    /// or move to a larger array.
    /// </summary>
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, LineCount);

    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>How many times the lines were computed (tests see the cache at work).</summary>
    public int BuildCount { get; private set; }

    /// <summary>
    /// The settings are compared through settingsVersion alone, so a change to the label's
    /// wrapping, spacing or font sizes is noticed here when that number changes.
    /// </summary>
    public void Update(string text, float width, float height, int settingsVersion, Label label, IFontMetrics metrics)
    {
        if (string.Equals(text, _text, StringComparison.Ordinal) && width == _width && height == _height && settingsVersion == _settingsVersion && ReferenceEquals(metrics, _metrics))
        {
            return;
        }
        _text = text;
        _width = width;
        _height = height;
        _settingsVersion = settingsVersion;
        _metrics = metrics;
        BuildCount++;
        if (!label.BestFit)
        {
            Build(text, width, label.FontSize, label, metrics, out _);
            return;
        }
        // Largest whole size in [min, max] whose lines fit the rectangle without breaking a word.
        int low = Math.Max(1, (int)MathF.Floor(label.MinFontSize));
        // A maximum below the minimum is raised to it, which leaves one size to try.
        int high = Math.Max(low, (int)MathF.Floor(label.MaxFontSize));
        // Stays the result when no size fits, so text too large for the rectangle is laid out at
        // the minimum size.
        int best = low;
        // Binary search, which relies on a size above a failing one failing too. From 10 to 40 it
        // tries 25; if that fits it goes on with 26 to 40, otherwise with 10 to 24.
        while (low <= high)
        {
            int middle = (low + high) / 2;
            Build(text, width, middle, label, metrics, out bool brokeWord);
            // The small tolerance keeps float rounding from rejecting text that fits exactly. A
            // broken word counts as a failure even though its pieces fit the width.
            bool fits = !brokeWord && LineCount * LineHeight <= height + 0.001f && MaxLineWidth() <= width + 0.001f;
            if (fits)
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        // The last size tried may have been one that failed, so the lines are built again for the
        // chosen size.
        Build(text, width, best, label, metrics, out _);
    }

    private float MaxLineWidth()
    {
        float widest = 0f;
        for (int i = 0; i < LineCount; i++)
        {
            widest = MathF.Max(widest, _lines[i].Width);
        }
        return widest;
    }

    private void Build(string text, float width, float fontSize, Label label, IFontMetrics metrics, out bool brokeWord)
    {
        FontSize = fontSize;
        LineHeight = metrics.LineHeight(fontSize) * label.LineSpacing;
        LineCount = 0;
        brokeWord = false;
        int paragraphStart = 0;
        // The <= lets an empty text, or the empty rest after a final newline, still give a line:
        // "a\n" gives "a" and an empty line.
        while (paragraphStart <= text.Length)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            // Drops the carriage return of a "\r\n" ending so that it is neither measured nor
            // drawn.
            int end = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (label.Wrap)
            {
                brokeWord |= WrapParagraph(text, paragraphStart, end, width, fontSize, metrics);
            }
            else
            {
                AddLine(paragraphStart, end - paragraphStart, metrics.MeasureWidth(text.AsSpan(paragraphStart, end - paragraphStart), fontSize));
            }
            if (newline < 0)
            {
                break;
            }
            paragraphStart = newline + 1;
        }
    }

    /// <summary>Greedy word wrap of text[start, end); a word wider than the line is broken between characters.</summary>
    private bool WrapParagraph(string text, int start, int end, float width, float fontSize, IFontMetrics metrics)
    {
        bool brokeWord = false;
        int lineStart = start;
        if (start == end)
        {
            // The loop below would add nothing for an empty paragraph, and the blank line would
            // lose its height.
            AddLine(start, 0, 0f);
            return false;
        }
        while (lineStart < end)
        {
            int lineEnd = lineStart;
            float lineWidth = 0f;
            int scan = lineStart;
            while (scan < end)
            {
                // Takes the spaces before a word together with the word, so each step tests the
                // line as it would stand with one more word.
                int wordEnd = scan;
                while (wordEnd < end && text[wordEnd] == ' ')
                {
                    wordEnd++;
                }
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }
                // Measures from the start of the line rather than adding up word widths, and
                // leaves trailing spaces out so that they cannot push a word to the next line.
                float candidate = metrics.MeasureWidth(text.AsSpan(lineStart, TrimmedLength(text, lineStart, wordEnd)), fontSize);
                if (candidate <= width + 0.001f || lineEnd == lineStart)
                {
                    if (candidate > width + 0.001f)
                    {
                        // The first word alone does not fit: break it where the line is full.
                        int fit = FitCharacters(text, lineStart, wordEnd, width, fontSize, metrics);
                        lineEnd = lineStart + fit;
                        lineWidth = metrics.MeasureWidth(text.AsSpan(lineStart, fit), fontSize);
                        brokeWord = true;
                        break;
                    }
                    lineEnd = wordEnd;
                    lineWidth = candidate;
                    scan = wordEnd;
                    continue;
                }
                break;
            }
            AddLine(lineStart, TrimmedLength(text, lineStart, lineEnd), lineWidth);
            lineStart = lineEnd;
            // Spaces at a wrap are swallowed, so the next line starts with a word; spaces that
            // open the paragraph are kept.
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
        return brokeWord;
    }

    private static int FitCharacters(string text, int start, int end, float width, float fontSize, IFontMetrics metrics)
    {
        // At least one character is taken even if it is too wide; with 0 the wrap loop would not
        // advance and would never end.
        int fit = 1;
        for (int count = 2; count <= end - start; count++)
        {
            if (metrics.MeasureWidth(text.AsSpan(start, count), fontSize) > width + 0.001f)
            {
                break;
            }
            fit = count;
        }
        return fit;
    }

    private static int TrimmedLength(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }
        return end - start;
    }

    private void AddLine(int start, int length, float width)
    {
        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }
        _lines[LineCount++] = new TextLine(start, length, width);
    }
}
