using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Game.Flow;

/// <summary>The lost level: the fail screen is open while this state is current.</summary>
public sealed class LevelFailState : State
{
    protected override void OnEnter() => LevelFailMenu.Open();

    protected override void OnExit() => LevelFailMenu.Close();
}
