/*
 * Turns a tween's linear progress into eased progress with closed-form formulas. Evaluate settles
 * both ends first, then picks a formula by the Ease value; Pow supplies whole-number powers and
 * OutBounce the curve that the three bounce cases share. No state is kept, so a result depends
 * only on the arguments.
 */
namespace Dunmarrow.Engine;

/// <summary>The standard (Penner) easing equations. Every function maps 0 to 0 and 1 to 1 exactly; Back and
/// Elastic overshoot in between.</summary>
public static class Easing
{
    /// <summary>
    /// With this factor InBack dips to about -0.1 near t = 0.42 before it rises, and OutBack
    /// mirrors that, peaking at about 1.1 near t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// The sine's argument is 10t times this, so a full swing takes 3 / 10 = 0.3 of the tween; the
    /// in-out constant goes with 20t, giving 4.5 / 20 = 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress for <paramref name="t"/> in [0, 1]; values outside are clamped.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends return before the formulas because some would miss them: InExpo at 0 gives
        // 2^-10, about 0.001. NaN fails both tests and reaches the switch.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The in-out cases run an in curve up to the midpoint and an out curve after it,
            // meeting at 0.5. Here t = 0.75 gives 1 - 0.5 * 0.5 * 0.5 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) * 0.5f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) * 0.5f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) * 0.5f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) * 0.5f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InOutBack:
                {
                    float u = 2f * t;
                    return t < 0.5f
                        ? u * u * ((BackOvershootInOut + 1f) * u - BackOvershootInOut) * 0.5f
                        : ((u - 2f) * (u - 2f) * ((BackOvershootInOut + 1f) * (u - 2f) + BackOvershootInOut) + 2f) * 0.5f;
                }
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                // The 0.75 shift puts the sine at -1 when t = 0, which cancels the + 1 and starts
                // the curve at 0.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) * 0.5f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not a known easing; use one of the Ease values.");
        }
    }

    /// <summary>
    /// Multiplies repeatedly, so power must be at least 1; a power of 0 would return value itself.
    /// </summary>
    private static float Pow(float value, int power)
    {
        float result = value;
        for (int i = 1; i < power; i++)
        {
            result *= value;
        }
        return result;
    }

    /// <summary>
    /// Four parabolas that meet at height 1: 7.5625 is 2.75 squared, so the first reaches 1 at t =
    /// 1 / 2.75. The later ones shift t to their centre and add their lowest height; t = 0.5 falls
    /// in the second and gives 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
