namespace Dunmarrow.Engine;

/// <summary>A UI component told when the pointer went down and up on it without a drag taking over. The event system looks for the handler on the hit object, then on its parents.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
