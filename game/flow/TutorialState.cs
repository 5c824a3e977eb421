using Dunmarrow.Engine;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>Shows the tutorial's steps one after another, each until it is completed; after the last one the level's
/// state machine moves on. No step shows before the state is entered or after it is left.</summary>
public sealed class TutorialState : State
{
    public TutorialStep[] tutorialSteps = Array.Empty<TutorialStep>();

    private int _stepIndex;
    private Action? _onStepCompleted;

    public int StepIndex => _stepIndex;

    protected override void OnCreate()
    {
        _onStepCompleted = OnStepCompleted;
        for (int i = 0; i < tutorialSteps.Length; i++)
        {
            RequireStep(i);
            DeactivateStep(i);
        }
    }

    protected override void OnEnter()
    {
        _stepIndex = 0;
        // A tutorial without steps has nothing to show; it must not hold the level up.
        if (tutorialSteps.Length == 0)
        {
            StateMachine!.TransitionToNextState();
            return;
        }
        ActivateCurrentStep();
    }

    protected override void OnExit()
    {
        if (tutorialSteps.Length > 0)
        {
            DeactivateStep(_stepIndex);
        }
    }

    public void ActivateCurrentStep()
    {
        TutorialStep step = RequireStep(_stepIndex);
        // Off, then on: a step left subscribed from an earlier visit reports to this state exactly once.
        step.StepCompleted -= _onStepCompleted;
        step.StepCompleted += _onStepCompleted;
        step.GameObject.SetActive(true);
    }

    public void DeactivateStep(int stepIndex)
    {
        TutorialStep step = RequireStep(stepIndex);
        step.StepCompleted -= _onStepCompleted;
        step.GameObject.SetActive(false);
    }

    public void OnStepCompleted()
    {
        if (_stepIndex + 1 >= tutorialSteps.Length)
        {
            StateMachine!.TransitionToNextState();
            return;
        }
        _stepIndex++;
        DeactivateStep(_stepIndex - 1);
        ActivateCurrentStep();
    }

    private TutorialStep RequireStep(int index)
    {
        TutorialStep? step = tutorialSteps[index];
        if (!step.IsPresent())
        {
            throw new InvalidOperationException("TutorialState '" + GameObject.Name + "': tutorialSteps[" + index + "] is missing or destroyed; assign a TutorialStep to every entry.");
        }
        return step!;
    }
}
