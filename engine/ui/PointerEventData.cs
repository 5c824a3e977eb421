using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>What a pointer handler is told: the pointer's id, where it is and where it went down (screen pixels,
/// origin bottom-left), how far it moved since the last event, and what it pressed and drags. The event system keeps
/// one per pointer and reuses it; copy what you need to keep.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
    }

    public EventSystem EventSystem { get; }

    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame's event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The graphic under the pointer when it went down (null outside the UI).</summary>
    public Graphic? PressRaycast { get; set; }

    /// <summary>The object that received the pointer down (or will receive the click).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object that receives the drags.</summary>
    public GameObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>When true (the default) a drag begins only after the pointer moved the event system's drag threshold;
    /// a handler that must follow every move (a joystick) clears it in its pointer-down.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether releasing on the pressed object still counts as a click (a drag that took over cancels it).</summary>
    public bool EligibleForClick { get; set; }

    internal void Reset(int pointerId)
    {
        PointerId = pointerId;
        Position = default;
        Delta = default;
        PressPosition = default;
        PressRaycast = null;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        UseDragThreshold = true;
        EligibleForClick = false;
    }
}
