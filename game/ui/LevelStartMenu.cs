using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.MenuManagement;

namespace Dunmarrow.Game.UI;

/// <summary>The start screen of a level: any press on it is the tap that starts play.</summary>
public class LevelStartMenu : Menu<LevelStartMenu>, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => EventBus<TappedToPlayEvent>.Emit(this, new TappedToPlayEvent());
}
