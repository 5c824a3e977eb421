using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>One pressed pointer (a touch or a mouse button) in the current frame. Positions are screen pixels with
/// the origin at the bottom-left corner.</summary>
public readonly record struct Pointer(
    int Id,
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    PointerPhase Phase,
    bool PressedThisFrame,
    bool ReleasedThisFrame,
    bool IsPrimary)
{
    /// <summary>True while the pointer is held (not released or cancelled this frame).</summary>
    public bool IsHeld => Phase is not (PointerPhase.Ended or PointerPhase.Canceled);
}
