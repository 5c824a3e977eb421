using Dunmarrow.Engine;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Flow;

/// <summary>A tutorial step that is done at the first press of the screen (first touch or left mouse button) while it
/// shows. The press that completed the previous step does not count for this one: a step only reacts to presses
/// from the frame after it appeared.</summary>
public sealed class TutorialUntilInputStep : TutorialStep
{
    private int _shownFrame;

    protected override void OnEnable()
    {
        base.OnEnable();
        _shownFrame = Time.FrameCount;
    }

    protected override void OnUpdate()
    {
        // A press on the pause menu is not the player's answer to the step.
        if (!_completed && Time.FrameCount > _shownFrame && Input.GetMouseButtonDown(0) && !PauseMenu.HoldsInput)
        {
            CompleteStepControlled();
        }
    }
}
