using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Base of the controls (button, toggle, slider, drop-down): the interactable flag and the tint of its
/// target graphic (normal, pressed, disabled). A control reacts only while <see cref="IsInteractable"/>: its own
/// flag is set, it is active and enabled, and no canvas group above turns interaction off. A non-interactable
/// control still catches pointers, so taps on it do not fall through to what lies below.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Setting] private bool interactable = true;
    [Setting] private Graphic? targetGraphic;
    [Setting] private Vector4 normalColor = Vector4.One;
    [Setting] private Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [Setting] private Vector4 disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private RectTransform? _rectTransform;
    private int _pressingPointer = int.MinValue;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that is tinted; by default the graphic on the control's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    public Vector4 NormalColor
    {
        get => normalColor;
        set => normalColor = value;
    }

    public Vector4 PressedColor
    {
        get => pressedColor;
        set => pressedColor = value;
    }

    public Vector4 DisabledColor
    {
        get => disabledColor;
        set => disabledColor = value;
    }

    /// <summary>True while a pointer that went down on the control is held.</summary>
    public bool IsPressed => _pressingPointer != int.MinValue;

    public RectTransform RectTransform => _rectTransform is not null && _rectTransform.IsPresent() ? _rectTransform : (_rectTransform = UiObjects.RequireRectTransform(GameObject));

    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled)
            {
                continue;
            }
            if (!group.Interactable)
            {
                return false;
            }
            if (group.IgnoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressingPointer = eventData.PointerId;
            ApplyTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pressingPointer)
        {
            _pressingPointer = int.MinValue;
            ApplyTint();
        }
    }

    protected override void OnCreate()
    {
        _ = RectTransform;
        if (targetGraphic is null)
        {
            targetGraphic = GetComponent<Graphic>();
        }
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressingPointer = int.MinValue;
        if (targetGraphic.IsPresent())
        {
            targetGraphic!.Tint = Vector4.One;
        }
    }

    /// <summary>Canvas groups above may change at any time; the tint follows them once a frame.</summary>
    protected override void OnLateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (targetGraphic is null && Created)
        {
            // The graphic may have been added after the control.
            targetGraphic = GetComponent<Graphic>();
        }
        if (!targetGraphic.IsPresent())
        {
            return;
        }
        bool usable = IsInteractable();
        if (!usable)
        {
            _pressingPointer = int.MinValue;
        }
        targetGraphic!.Tint = !usable ? disabledColor : IsPressed ? pressedColor : normalColor;
    }
}
