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
        CanvasGroup group = _group;
        group.Alpha = 0f;
        Tween.To(() => group.Alpha, value => group.Alpha = value, 1f, duration * 0.8f).SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(this);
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
                    RectTransform rect = _rect;
                    float offset = style == MenuTransitionStyle.SlideDown ? slideDistance : -slideDistance;
                    rect.AnchoredPosition = _restPosition + new Vector2(0f, offset);
                    Tween.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, _restPosition, duration)
                        .SetEase(Ease.OutCubic).SetUnscaledTime().SetTarget(this);
                }
                break;
        }
    }

    protected override void OnDisable() => Tween.Kill(this, complete: true);
}
