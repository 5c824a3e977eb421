namespace Dunmarrow.Engine;

/// <summary>A UI component told when the pointer went down on its element or a child. The event system looks for the handler on the hit object, then on its parents.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
