namespace Dunmarrow.Engine;

/// <summary>A Jitter shape that stands for one of our colliders, so tree hits and contacts lead back to it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Fixed when the shape is built (a collider that changes its trigger flag gets a new shape), so the
    /// broad-phase filters on Jitter's worker threads can read it without racing the main thread.</summary>
    bool IsTrigger { get; }
}
