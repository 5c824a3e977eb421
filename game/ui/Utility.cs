using System.Globalization;

namespace Dunmarrow.Game.UI;

/// <summary>The game's short number format for gold amounts: three significant digits' worth of a count with a unit
/// suffix (K, M, B, T, then aa, ab, ... az, ba, ...).</summary>
public static class Utility
{
    private const int charA = 97;

    private static readonly string[] units = { string.Empty, "K", "M", "B", "T" };

    private static readonly double LogOfThousand = Math.Log(1000d);

    /// <summary>The short form of <paramref name="value"/>, rounded down to two decimals of its unit so it never shows
    /// more than the player has: 999999 reads 999.99K, not 1M. Values below 1 (and NaN) read "0".</summary>
    public static string FormatNumber(double value)
    {
        if (!(value >= 1d))
        {
            return "0";
        }
        int key = (int)(Math.Log(value) / LogOfThousand);
        double scale = Math.Pow(1000d, key);
        // The logarithm can land just below a whole power (log(1e15)/log(1000) = 4.999...): take the next unit then,
        // so a whole power always reads 1 of its own unit.
        if (value / scale >= 1000d)
        {
            key++;
            scale *= 1000d;
        }
        else if (value < scale)
        {
            key--;
            scale /= 1000d;
        }
        string suffix = key < units.Length
            ? units[key]
            : string.Concat((char)(charA + (key - units.Length) / 26), (char)(charA + (key - units.Length) % 26));
        // value / scale * 100 loses the last bit on amounts like 1290 (1.29 * 100 = 128.999...) and would show 1.28K;
        // scaling first keeps whole amounts exact, and the tolerance only absorbs rounding, never a real hundredth.
        double shown = Math.Floor(value * 100d / scale + 1e-9) / 100d;
        return shown.ToString("0.##", CultureInfo.CurrentCulture) + suffix;
    }
}
