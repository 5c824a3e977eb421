using Dunmarrow.Engine;

namespace Dunmarrow.Game.Flow;

/// <summary>Root of one tutorial instruction (its texts, arrows, highlights). Its subclass decides when the player has
/// done what it asks and then calls <see cref="CompleteStepControlled"/>.</summary>
public class TutorialStep : Behaviour
{
    protected bool _completed;

    /// <summary>Raised once each time the step is completed.</summary>
    public event Action? StepCompleted;

    public bool IsCompleted => _completed;

    protected override void OnEnable() => _completed = false;

    /// <summary>Marks the step done and tells the tutorial.</summary>
    protected void CompleteStepControlled()
    {
        _completed = true;
        StepCompleted?.Invoke();
    }
}
