/*
 * Turns a pointer position or a number from code into a stored value and shows it through anchors
 * or a fill amount. A press or drag runs from SetFromPointer through NormalizedValue and Value to
 * Set, which limits, stores, draws and then reports the value. The setters for the limits and for
 * whole numbers push the current value through Set again, so they can change it and raise the
 * event. The setters for direction and the two rectangles call UpdateVisuals alone, because they
 * leave the value as it is.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle and, while
/// interactable, set by pressing or dragging along it. The fill is stretched by its anchors, or, when the fill is a
/// filled image, by its fill amount.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    /// <summary>
    /// May be larger than maxValue: Set sorts the two before clamping, and NormalizedValue then
    /// runs from the larger number down to the smaller.
    /// </summary>
    [Setting] private float minValue;
    [Setting] private float maxValue = 1f;
    [Setting] private bool wholeNumbers;
    [Setting] private float value;
    [Setting] private SliderDirection direction = SliderDirection.LeftToRight;
    [Setting] private RectTransform? fillRect;
    [Setting] private RectTransform? handleRect;
    [Setting] private UIEvent<float> onValueChanged = new();

    public UIEvent<float> OnValueChanged => onValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Raising the minimum from 0 to 0.5 while the value is 0.2 moves the value to 0.5 and
            // notifies listeners.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the limits.</summary>
    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. With limits 10 and 20 a value of 15
        // gives 0.5; with limits 20 and 10 a value of 12 gives -8 / -10 = 0.8.
        get => EngineMath.Approximately(minValue, maxValue) ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Still clamps, rounds and redraws; the event alone is left out, so a listener that writes the
    /// value back does not trigger itself.
    /// </summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            // Asks for dragging without a start distance, so that small movements after the press
            // already move the value.
            eventData.UseDragThreshold = false;
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Brings the configured value within the limits and places the fill and handle, without
        // telling listeners about a change nobody made.
        Set(value, notify: false);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The handle's parent is the track the handle's anchors refer to, so it is measured first;
        // the fill's parent and then the slider's own rectangle stand in when it is absent.
        RectTransform area = (handleRect?.ParentRect ?? fillRect?.ParentRect) ?? RectTransform;
        if (!area.ScreenPointToLocal(screenPoint, out Vector2 local))
        {
            return;
        }
        RectangleF rect = area.Rect;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Share of the track before the pointer: with rect.X = -100, width 200 and local.X = 50 it
        // is 0.75, which a right-to-left slider turns into 0.25. Positions beyond the ends are
        // clamped by NormalizedValue.
        float along = horizontal
            ? (rect.Width <= 0f ? 0f : (local.X - rect.X) / rect.Width)
            : (rect.Height <= 0f ? 0f : (local.Y - rect.Y) / rect.Height);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            along = 1f - along;
        }
        NormalizedValue = along;
    }

    private void Set(float newValue, bool notify)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        // NaN is replaced by the lower limit, since Math.Clamp would pass it through.
        float clamped = float.IsNaN(newValue) ? low : Math.Clamp(newValue, low, high);
        if (wholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            clamped = MathF.Round(clamped);
        }
        bool changed = clamped != value;
        value = clamped;
        // Runs even when the value is unchanged, because a new limit moves the handle too. It
        // comes before the event so that listeners find the value and the visuals already updated.
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(clamped);
        }
    }

    /// <summary>
    /// At n = 0.25 a plain fill spans anchors 0 to 0.25 on the slider's axis, and a reversed one
    /// 0.75 to 1; the other axis spans 0 to 1.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (fillRect.IsPresent())
        {
            Image? fillImage = fillRect!.GameObject.GetComponent<Image>();
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (fillImage is not null && fillImage.Type == ImageType.Filled)
            {
                // The image crops itself, so its anchors stay at the full 0 to 1; narrowing them
                // as well would apply the value twice.
                fillImage.FillAmount = n;
            }
            else if (reversed)
            {
                min = WithAxis(min, axis, 1f - n);
            }
            else
            {
                max = WithAxis(max, axis, n);
            }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.IsPresent())
        {
            float place = reversed ? 1f - n : n;
            // Both anchors get the same place on the slider's axis, while the other axis keeps its
            // configured anchors.
            handleRect!.AnchorMin = WithAxis(handleRect.AnchorMin, axis, place);
            handleRect.AnchorMax = WithAxis(handleRect.AnchorMax, axis, place);
        }
    }

    private static Vector2 WithAxis(Vector2 vector, int axis, float component) => axis == 0 ? vector with { X = component } : vector with { Y = component };
}
