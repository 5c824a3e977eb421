using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Breathes its object's scale up and down while shown, to draw the eye to a call to action.</summary>
public sealed class PulseScale : Behaviour
{
    /// <summary>Largest scale, as a factor of the resting scale.</summary>
    public float amount = 1.08f;

    /// <summary>Seconds from rest to the largest scale.</summary>
    public float period = 0.6f;

    private System.Numerics.Vector3 _restScale;
    private bool _rested;

    protected override void OnEnable()
    {
        if (!_rested)
        {
            _restScale = Transform.LocalScale;
            _rested = true;
        }
        Transform.LocalScale = _restScale;
        Transform.TweenScale(_restScale * amount, period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime().SetTarget(this);
    }

    protected override void OnDisable()
    {
        Tween.Kill(this);
        Transform.LocalScale = _restScale;
    }
}
