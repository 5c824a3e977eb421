/*
 * Tells InputSystem.Apply which state change a queued input event makes.
 */
namespace Dunmarrow.Engine;

internal enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    PointerCancel,
    MouseMove,
    KeyDown,
    KeyUp,
}
