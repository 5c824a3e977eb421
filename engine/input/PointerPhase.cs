namespace Dunmarrow.Engine;

/// <summary>What a pointer did in the current frame.</summary>
public enum PointerPhase
{
    /// <summary>Pressed this frame (it may also have been released in the same frame: see <see cref="Pointer.ReleasedThisFrame"/>).</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>Released this frame; the pointer is gone next frame.</summary>
    Ended,
    /// <summary>Lost without a release (the window lost focus, the system took the touch); no click follows.</summary>
    Canceled,
}
