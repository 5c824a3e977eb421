namespace Dunmarrow.Engine;

/// <summary>A UI component told when the pointer that went down on it was released (wherever it is now). The event system looks for the handler on the hit object, then on its parents.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
