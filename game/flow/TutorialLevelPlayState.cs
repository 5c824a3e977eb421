using System.Collections;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Flow;

/// <summary>The tutorial level's play state: an explicit completion waits <see cref="levelCompletionDelay"/> seconds
/// of game time before the machine moves on, so the player sees the result. Everything else is the play state's.</summary>
public sealed class TutorialLevelPlayState : LevelPlayState
{
    public float levelCompletionDelay = 4f;

    private bool _completed;
    private Routine? _completion;

    public bool IsCompleting => _completed;

    protected override void CompleteLevel()
    {
        if (_completed)
        {
            return;
        }
        _completed = true;
        _completion = StartRoutine(CompleteAfterDelay());
    }

    /// <summary>Asks for the delayed completion, as the level's own logic does.</summary>
    public void RequestCompletion() => CompleteLevel();

    protected override void OnExit()
    {
        base.OnExit();
        // A completion still waiting when the state is left (won, lost or reloaded meanwhile) would move the machine
        // on from a state that is no longer this one.
        if (_completion is not null)
        {
            StopRoutine(_completion);
            _completion = null;
        }
    }

    private IEnumerator CompleteAfterDelay()
    {
        yield return Wait.Seconds(levelCompletionDelay);
        _completion = null;
        base.CompleteLevel();
    }
}
