using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>An on-screen stick that appears where a finger presses inside its area (this object's rectangle, which
/// needs a graphic that catches pointers, usually a transparent image) and follows that finger until it lifts.
/// The axes are the finger's offset from the press point divided by the stick's radius (half the background's
/// size), clamped to length 1; below <see cref="DeadZone"/> they read zero. The handle is drawn at that offset,
/// at most <see cref="HandleRange"/> radii away. Other fingers are ignored while one holds the stick. When no
/// finger holds it and a <see cref="Keyboard"/> stick is set, its keys steer instead.</summary>
public sealed class FloatingJoystick : Behaviour, IJoystick, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    [Setting] private RectTransform? background;
    [Setting] private RectTransform? handle;
    [Setting] private float handleRange = 1f;
    [Setting] private float deadZone;
    [Setting] private bool snapHorizontal;
    [Setting] private bool snapVertical;
    [Setting] private bool hideWhenReleased = true;
    [Setting] private KeyboardJoystick? keyboard;

    private Vector2 _input;
    private int _pointerId = NoPointer;

    /// <summary>The ring that appears under the press; its size sets the radius.</summary>
    public RectTransform? Background
    {
        get => background;
        set
        {
            background = value;
            ShowBackground(IsHeld || !hideWhenReleased);
        }
    }

    public RectTransform? Handle
    {
        get => handle;
        set => handle = value;
    }

    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Max(0f, value);
    }

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Snapping turns an axis into -1, 0 or 1 (off by default).</summary>
    public bool SnapHorizontal
    {
        get => snapHorizontal;
        set => snapHorizontal = value;
    }

    public bool SnapVertical
    {
        get => snapVertical;
        set => snapVertical = value;
    }

    public bool HideWhenReleased
    {
        get => hideWhenReleased;
        set
        {
            hideWhenReleased = value;
            ShowBackground(IsHeld || !value);
        }
    }

    public KeyboardJoystick? Keyboard
    {
        get => keyboard;
        set => keyboard = value;
    }

    public bool IsHeld => _pointerId != NoPointer;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    public Vector2 Direction
    {
        get
        {
            if (!IsHeld && keyboard.IsPresent())
            {
                return keyboard!.Direction;
            }
            return new Vector2(snapHorizontal ? Snap(_input.X) : _input.X, snapVertical ? Snap(_input.Y) : _input.Y);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld || !background.IsPresent())
        {
            return;
        }
        _pointerId = eventData.PointerId;
        eventData.UseDragThreshold = false;
        PlaceBackground(eventData.PressPosition);
        ShowBackground(true);
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId)
        {
            Follow(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId)
        {
            Release();
        }
    }

    protected override void OnCreate()
    {
        _ = UiObjects.RequireRectTransform(GameObject);
        ShowBackground(!hideWhenReleased);
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        _pointerId = NoPointer;
        _input = Vector2.Zero;
        if (handle.IsPresent())
        {
            handle!.AnchoredPosition = Vector2.Zero;
        }
        ShowBackground(!hideWhenReleased);
    }

    private void Follow(Vector2 screenPoint)
    {
        RectTransform ring = background!;
        RectangleF screenRect = ring.ScreenRect;
        Vector2 radius = new(screenRect.Width * 0.5f, screenRect.Height * 0.5f);
        if (radius.X <= 0f || radius.Y <= 0f)
        {
            _input = Vector2.Zero;
            return;
        }
        Vector2 input = (screenPoint - screenRect.Center) / radius;
        float magnitude = input.Length();
        _input = magnitude <= deadZone ? Vector2.Zero : magnitude > 1f ? input / magnitude : input;
        if (handle.IsPresent())
        {
            handle!.AnchoredPosition = _input * (ring.Size * 0.5f) * handleRange;
        }
    }

    /// <summary>Centres the ring on the press point.</summary>
    private void PlaceBackground(Vector2 screenPoint)
    {
        RectTransform ring = background!;
        RectTransform? area = ring.ParentRect;
        if (area is null || !area.ScreenPointToLocal(screenPoint, out Vector2 local))
        {
            return;
        }
        RectangleF parentRect = area.Rect;
        Vector2 anchor = ring.AnchorMin;
        Vector2 size = ring.SizeDelta;
        // Anchors collapsed to one point, so the size stays the ring's own; the pivot goes where the ring's centre lands.
        Vector2 reference = parentRect.Min + anchor * (parentRect.Max - parentRect.Min);
        Vector2 centreOffset = (ring.Pivot - new Vector2(0.5f)) * size;
        ring.SetLayout(anchor, anchor, ring.Pivot, local - reference + centreOffset, size);
    }

    private void ShowBackground(bool visible)
    {
        if (background.IsPresent() && background!.GameObject.ActiveSelf != visible)
        {
            background.GameObject.SetActive(visible);
        }
    }

    private static float Snap(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;
}
