namespace Dunmarrow.Engine;

/// <summary>A UI component told when a drag starts (the pointer moved past the drag threshold). The event system looks for the handler on the hit object, then on its parents.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
