using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>Waits on the start screen for the tap, announces the start of the level and moves on.</summary>
public class LevelStartState : State
{
    private EventListener<TappedToPlayEvent>? _onTapped;

    protected override void OnEnter()
    {
        EventBus<TappedToPlayEvent>.AddListener(_onTapped ??= OnTappedToPlay);
        LevelStartMenu.Open();
    }

    protected override void OnExit()
    {
        EventBus<TappedToPlayEvent>.RemoveListener(_onTapped ??= OnTappedToPlay);
        LevelStartMenu.Close();
    }

    private void OnTappedToPlay(object sender, TappedToPlayEvent e)
    {
        EventBus<LevelStartEvent>.Emit(this, LevelStartEvent.CurrentLevel);
        StateMachine!.TransitionToNextState();
    }
}
