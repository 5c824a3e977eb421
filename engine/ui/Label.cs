namespace Dunmarrow.Engine;

/// <summary>A text label: text, font size (canvas units), colour, alignment, word wrap and best fit. The lines are
/// measured with the UI's <see cref="IFontMetrics"/> and kept until the text, a text setting or the rectangle's size
/// changes. Lines that run past the rectangle are still drawn (they are not cut off). Labels do not catch pointers
/// by default, so a tap on a button's caption reaches the button.</summary>
public sealed class Label : Graphic
{
    [Setting] private string text = string.Empty;
    [Setting] private float fontSize = 24f;
    [Setting] private TextAlignment alignment = TextAlignment.UpperLeft;
    [Setting] private bool wrap = true;
    [Setting] private bool bestFit;
    [Setting] private float minFontSize = 10f;
    [Setting] private float maxFontSize = 40f;
    [Setting] private float lineSpacing = 1f;

    private readonly TextLayout _layout = new();
    private int _settingsVersion;

    public Label()
        : base(raycastTargetByDefault: false)
    {
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public float FontSize
    {
        get => fontSize;
        set => SetPositive(ref fontSize, value, nameof(FontSize));
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            _settingsVersion++;
        }
    }

    /// <summary>Chooses the largest whole font size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/>
    /// at which the text fits the rectangle.</summary>
    public bool BestFit
    {
        get => bestFit;
        set
        {
            bestFit = value;
            _settingsVersion++;
        }
    }

    public float MinFontSize
    {
        get => minFontSize;
        set => SetPositive(ref minFontSize, value, nameof(MinFontSize));
    }

    public float MaxFontSize
    {
        get => maxFontSize;
        set => SetPositive(ref maxFontSize, value, nameof(MaxFontSize));
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetPositive(ref lineSpacing, value, nameof(LineSpacing));
    }

    /// <summary>The lines as laid out for the current rectangle (computed on demand, then cached).</summary>
    public ReadOnlySpan<TextLine> Lines
    {
        get
        {
            UpdateLayout();
            return _layout.Lines;
        }
    }

    /// <summary>The font size in use: <see cref="FontSize"/>, or the best-fit size.</summary>
    public float ResolvedFontSize
    {
        get
        {
            UpdateLayout();
            return _layout.FontSize;
        }
    }

    public float LineHeight
    {
        get
        {
            UpdateLayout();
            return _layout.LineHeight;
        }
    }

    internal int LayoutBuildCount => _layout.BuildCount;

    internal TextLayout Layout
    {
        get
        {
            UpdateLayout();
            return _layout;
        }
    }

    private void UpdateLayout()
    {
        RectangleF rect = RectTransform.Rect;
        _layout.Update(text, rect.Width, rect.Height, _settingsVersion, this, UiSystem.Current.FontMetrics);
    }

    private void SetPositive(ref float field, float value, string property)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(property, value, property + " of label '" + Name + "' must be positive.");
        }
        field = value;
        _settingsVersion++;
    }
}
