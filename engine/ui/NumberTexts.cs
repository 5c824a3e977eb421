using System.Globalization;

namespace Dunmarrow.Engine;

/// <summary>The texts of a range of whole numbers in one composite format ("Level {0}"), made once, so that a label
/// showing a level, a stage or a damage value allocates nothing when the number changes in play. Numbers outside the
/// range are formatted when asked.</summary>
public sealed class NumberTexts
{
    private readonly string[] _texts;

    /// <summary>Formats the <paramref name="count"/> numbers from <paramref name="first"/> on now.</summary>
    public NumberTexts(string format, int first, int count, IFormatProvider? provider = null)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if ((long)first + count - 1 > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "The range from " + first + " must end at or below int.MaxValue.");
        }
        Format = format;
        First = first;
        Provider = provider ?? CultureInfo.InvariantCulture;
        _texts = new string[count];
        try
        {
            for (int i = 0; i < count; i++)
            {
                _texts[i] = string.Format(Provider, format, first + i);
            }
        }
        catch (FormatException exception)
        {
            throw new FormatException("The number format \"" + format + "\" is not a valid composite format; use {0} for the number, as in \"Level {0}\".", exception);
        }
    }

    /// <summary>The texts in <paramref name="texts"/> when they are those of <paramref name="format"/> in
    /// <paramref name="provider"/>, else new ones made now and kept there: for a label whose format setting may change.</summary>
    public static NumberTexts Ensure(ref NumberTexts? texts, string format, int first, int count, IFormatProvider provider)
    {
        if (texts is null || !texts.Matches(format, provider))
        {
            texts = new NumberTexts(format, first, count, provider);
        }
        return texts;
    }

    public string Format { get; }

    public int First { get; }

    public int Count => _texts.Length;

    public IFormatProvider Provider { get; }

    /// <summary>True when these are the texts of <paramref name="format"/> in <paramref name="provider"/>, so a label
    /// whose format setting changed can tell that it needs new ones.</summary>
    public bool Matches(string format, IFormatProvider provider) => string.Equals(Format, format, StringComparison.Ordinal) && ReferenceEquals(Provider, provider);

    /// <summary>The text of <paramref name="number"/>: made in advance when in range, else formatted now.</summary>
    public string Get(int number)
    {
        long index = (long)number - First;
        return (ulong)index < (ulong)_texts.Length ? _texts[index] : string.Format(Provider, Format, number);
    }
}
