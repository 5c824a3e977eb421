namespace Dunmarrow.Engine;

/// <summary>A UI component told when the dragging pointer was released or lost. The event system looks for the handler on the hit object, then on its parents.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
