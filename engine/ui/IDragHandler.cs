namespace Dunmarrow.Engine;

/// <summary>A UI component told when the pointer that pressed it moves (after the drag threshold). The event system looks for the handler on the hit object, then on its parents.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
