using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Number, signed-text and layer-mask helpers.</summary>
public static partial class Extensions
{
    public const string ZeroModuloDetails = "Right-hand side operand a modulo operation cannot be 0.";

    /// <summary>Moves <paramref name="value"/> toward 0 by at most <paramref name="delta"/>, never past 0; a negative
    /// delta moves nothing. A result within float noise of 0 is exactly 0.</summary>
    public static float MoveTowardsZero(this float value, float delta)
    {
        float step = Math.Clamp(delta, 0f, MathF.Abs(value));
        float result = value < 0f ? value + step : value - step;
        return EngineMath.Approximately(result, 0f) ? 0f : result;
    }

    public static float MoveTowards(this float value, float target, float delta) => MoveTowardsZero(value - target, delta) + target;

    public static float ConvertRange(this float value, float curMin, float curMax, float newMin, float newMax)
        => (value - curMin) * (newMax - newMin) / (curMax - curMin) + newMin;

    public static float ConvertRangeFrom01(this float value, float newMin, float newMax) => newMin + (newMax - newMin) * value;

    public static float ConvertRangeTo01(this float value, float curMin, float curMax) => (value - curMin) / (curMax - curMin);

    public static float NormalizeRange(this float value, float curMin, float curMax) => ConvertRangeTo01(value, curMin, curMax);

    /// <summary>The remainder in [0, |mod|): -1 mod 3 is 2, 4 mod -3 is 1.</summary>
    public static float ModuloNonNegative(this float num, float mod)
    {
        if (mod == 0f)
        {
            throw TalvaneCommonException.FromArgumentOutOfRange(nameof(mod), mod, ZeroModuloDetails);
        }
        return (MathF.Abs(mod) + num % mod) % mod;
    }

    /// <summary>The remainder in [0, |mod|): -1 mod 3 is 2, 4 mod -3 is 1.</summary>
    public static int ModuloNonNegative(this int num, int mod)
    {
        if (mod == 0)
        {
            throw TalvaneCommonException.FromArgumentOutOfRange(nameof(mod), mod, ZeroModuloDetails);
        }
        // In 64 bits |mod| + remainder cannot overflow (int.MinValue has no 32-bit absolute value); the result fits.
        long wide = mod;
        return (int)((Math.Abs(wide) + num % wide) % wide);
    }

    /// <summary>"+" before positive numbers; zero has no sign and negatives keep their own minus. Written in the
    /// current culture, since the text is shown to the player. Negative zero is written as plain 0.</summary>
    public static string ToNumberWithSign(this float value)
        => value > 0f ? "+" + value.ToString(CultureInfo.CurrentCulture) : (value == 0f ? 0f : value).ToString(CultureInfo.CurrentCulture);

    public static string ToNumberWithSign(this int value) => (value > 0 ? "+" : string.Empty) + value.ToString(CultureInfo.CurrentCulture);

    public static string ToNumberWithSign(this double value)
        => value > 0d ? "+" + value.ToString(CultureInfo.CurrentCulture) : (value == 0d ? 0d : value).ToString(CultureInfo.CurrentCulture);

    /// <summary>Whether the mask holds layer number <paramref name="rawLayer"/> (0..31).</summary>
    public static bool ContainsLayerRaw(this int mask, int rawLayer) => (mask & (1 << ModuloNonNegative(rawLayer, 32))) != 0;

    /// <summary>Whether every bit of <paramref name="shiftedLayer"/> is set in the mask; an empty one always is.</summary>
    public static bool ContainsLayerShifted(this int mask, int shiftedLayer) => (mask & shiftedLayer) == shiftedLayer;
}
