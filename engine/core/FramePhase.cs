namespace Dunmarrow.Engine;

/// <summary>The steps of one frame that <see cref="FramePhaseTimer"/> measures, in the order the frame runs them.</summary>
public enum FramePhase
{
    /// <summary>Time and input, scene operations and pending starts.</summary>
    Input,

    /// <summary>Fixed steps: fixed updates, the physics step and its callbacks.</summary>
    Fixed,

    /// <summary>Updates, routines, then systems such as tweens and particles.</summary>
    Update,

    /// <summary>Late updates, then the cameras.</summary>
    Late,

    /// <summary>The backend's drawing (the draw list included).</summary>
    Render,

    /// <summary>End-of-frame routines and pending destructions.</summary>
    EndOfFrame,
}
