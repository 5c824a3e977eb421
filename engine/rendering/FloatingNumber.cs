using System.Globalization;
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The look of a floating number (a damage number): put it on a template object and call
/// <see cref="Spawn"/>. Spawned numbers are pooled entries of <see cref="FloatingNumbers"/>, not objects: they rise
/// by <see cref="riseDistance"/> over <see cref="lifetime"/> seconds of game time, fading out over the last
/// <see cref="fadeFraction"/> of it, and the backend draws them as text at their world point.</summary>
public sealed class FloatingNumber : Component
{
    private const int TextCacheLimit = 4096;

    /// <summary>Whole numbers from 0 whose texts <see cref="PrepareTexts"/> makes: damage values reach a few hundred.</summary>
    public const int PreparedWholeNumbers = 1000;
    private const int InitialTextCacheCapacity = 256;

    public Vector4 color = new(1f, 0.9f, 0.2f, 1f);

    /// <summary>Font size in pixels.</summary>
    public float fontSize = 36f;

    public float lifetime = 1f;

    /// <summary>World units risen over the lifetime.</summary>
    public float riseDistance = 1.5f;

    /// <summary>Share of the lifetime at the end over which the number fades out.</summary>
    public float fadeFraction = 0.5f;

    /// <summary>Composite format with {0} for the number (for example "-{0}").</summary>
    public string format = "{0}";

    /// <summary>Decimal places shown; 0 rounds to a whole number.</summary>
    public int decimals;

    private NumberTexts? _preparedTexts;
    private Dictionary<int, string>? _wholeNumberTexts;

    /// <summary>Makes the texts of the whole numbers below <see cref="PreparedWholeNumbers"/> now (while a level
    /// starts), so the first showing of each value in play allocates nothing.</summary>
    public void PrepareTexts()
    {
        if (decimals == 0)
        {
            NumberTexts.Ensure(ref _preparedTexts, format, 0, PreparedWholeNumbers, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows <paramref name="number"/> at a world position.</summary>
    public void Spawn(Vector3 position, float number) => RenderWorld.Current.FloatingNumbers.Spawn(this, position, number);

    /// <summary>The text for a number; whole numbers are cached so repeated damage values do not allocate.</summary>
    public string FormatNumber(float number)
    {
        if (decimals > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, format, Math.Round(number, decimals, MidpointRounding.AwayFromZero).ToString("F" + decimals, CultureInfo.InvariantCulture));
        }
        int whole = (int)MathF.Round(number, MidpointRounding.AwayFromZero);
        if (_preparedTexts is not null && (uint)whole < (uint)_preparedTexts.Count && _preparedTexts.Matches(format, CultureInfo.InvariantCulture))
        {
            return _preparedTexts.Get(whole);
        }
        // Sized for a level's worth of distinct values at once: growing it came in play, with the numbers.
        _wholeNumberTexts ??= new Dictionary<int, string>(InitialTextCacheCapacity);
        if (_wholeNumberTexts.TryGetValue(whole, out string? text))
        {
            return text;
        }
        text = string.Format(CultureInfo.InvariantCulture, format, whole);
        if (_wholeNumberTexts.Count < TextCacheLimit)
        {
            _wholeNumberTexts.Add(whole, text);
        }
        return text;
    }
}
