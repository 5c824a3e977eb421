namespace Dunmarrow.Engine;

/// <summary>A tappable control: <see cref="OnClick"/> runs when a pointer goes down and up on it while it is
/// interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Setting] private UIEvent onClick = new();

    public UIEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button from code (the autoplay bot, keyboard shortcuts), as a tap would.</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            Audio.PlayButtonTap();
            onClick.Invoke();
        }
    }
}
