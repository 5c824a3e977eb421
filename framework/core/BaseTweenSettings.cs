using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Duration, delay and easing of something a component animates, set in content. The owner creates its tween
/// with <see cref="Duration"/> and then calls <see cref="ApplySettings"/> for the rest.</summary>
[Serializable]
public sealed class BaseTweenSettings
{
    /// <summary>Seconds the owner passes when it creates the tween (a speed in speed-based mode).</summary>
    public float Duration;

    [Setting] private float delay;
    [Setting] private bool speedBased;
    [Setting] private bool customCurve;
    [Setting] private Ease ease;
    [Setting] private AnimationCurve? curve;

    public float Delay { get => delay; set => delay = value; }

    public bool SpeedBased { get => speedBased; set => speedBased = value; }

    public bool CustomCurve { get => customCurve; set => customCurve = value; }

    public Ease Ease { get => ease; set => ease = value; }

    public AnimationCurve? Curve { get => curve; set => curve = value; }

    /// <summary>Sets the start delay, the easing (the curve when <c>customCurve</c>, else the named ease) and, when asked,
    /// speed-based mode; returns the same tween. The duration is left alone.</summary>
    public TweenHandle ApplySettings(TweenHandle tween)
    {
        tween.SetDelay(delay);
        if (customCurve)
        {
            tween.SetEase(curve ?? throw new TalvaneCommonException("BaseTweenSettings: customCurve is set but curve is missing; give it a curve or clear customCurve."));
        }
        else
        {
            tween.SetEase(ease);
        }
        if (speedBased)
        {
            tween.SetSpeedBased();
        }
        return tween;
    }
}
