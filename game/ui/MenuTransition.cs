using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Eases a screen in every time it is shown: fade, pop or slide (<see cref="style"/>), through a canvas group
/// on the same object. It runs on unscaled time, so screens shown while the game is paused (the perk offer) animate too.
/// Hiding keeps the owner's behaviour (the menu manager deactivates a closed menu at once); a hide mid-animation
/// completes the tween so the next showing starts from the screen's resting state.</summary>
public sealed class MenuTransition : Behaviour
{
    public MenuTransitionStyle style = MenuTransitionStyle.Fade;

    /// <summary>Seconds the easing takes.</summary>
    public float duration = 0.3f;

    /// <summary>Canvas units a slide travels.</summary>
    public float slideDistance = 90f;

    /// <summary>Scale a pop starts from.</summary>
    public float popScale = 0.85f;

    private CanvasGroup? _group;
    private RectTransform? _rect;
    private Vector2 _restPosition;
    private Vector3 _restScale;
    private bool _rested;
    // Made once: lambdas over locals made a closure and two delegates every time the screen was shown.
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Func<Vector2>? _getPosition;
    private Action<Vector2>? _setPosition;

    public bool IsAnimating => Tween.IsTweening(this);

    protected override void OnEnable()
    {
        _group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _rect ??= GameObject.GetComponent<RectTransform>();
        if (!_rested)
        {
            _restPosition = _rect?.AnchoredPosition ?? Vector2.Zero;
            _restScale = Transform.LocalScale;
            _rested = true;
        }
        Tween.Kill(this, complete: true);
        _group.Alpha = 0f;
        _getAlpha ??= () => _group!.Alpha;
        _setAlpha ??= value => _group!.Alpha = value;
        Tween.To(_getAlpha, _setAlpha, 1f, duration * 0.8f).SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(this);
        switch (style)
        {
            case MenuTransitionStyle.Pop:
                Transform.LocalScale = _restScale * popScale;
                Transform.TweenScale(_restScale, duration).SetEase(Ease.OutBack).SetUnscaledTime().SetTarget(this);
                break;
            case MenuTransitionStyle.SlideDown:
            case MenuTransitionStyle.SlideUp:
                if (_rect is not null)
                {
                    float offset = style == MenuTransitionStyle.SlideDown ? slideDistance : -slideDistance;
                    _rect.AnchoredPosition = _restPosition + new Vector2(0f, offset);
                    _getPosition ??= () => _rect!.AnchoredPosition;
                    _setPosition ??= value => _rect!.AnchoredPosition = value;
                    Tween.To(_getPosition, _setPosition, _restPosition, duration)
                        .SetEase(Ease.OutCubic).SetUnscaledTime().SetTarget(this);
                }
                break;
        }
    }

    protected override void OnDisable() => Tween.Kill(this, complete: true);
}
