using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>The tutorial level's start screen: a press anywhere on the screen starts play, not only one on the menu.</summary>
public sealed class TutorialLevelStartMenu : LevelStartMenu
{
    protected override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0) && !PauseMenu.HoldsInput)
        {
            EventBus<TappedToPlayEvent>.Emit(this, new TappedToPlayEvent());
        }
    }
}
