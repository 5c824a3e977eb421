/*
 * Holds an on/off state and mirrors it in the checkmark's Enabled flag. A click on an interactable
 * toggle goes through the IsOn setter, which updates the checkmark and then raises the event.
 */
namespace Dunmarrow.Engine;

/// <summary>An on/off control: a tap flips <see cref="IsOn"/>, shows or hides its checkmark graphic and raises
/// <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Setting] private bool isOn;
    [Setting] private Graphic? checkmark;
    [Setting] private UIEvent<bool> onValueChanged = new();

    public UIEvent<bool> OnValueChanged => onValueChanged;

    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the current state again raises no event, which also stops listeners that
            // write the same state back from looping.
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            ShowCheckmark();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        // Redraws even when the state is unchanged, and leaves listeners uninformed.
        isOn = value;
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Applies the configured state to the checkmark before any click, without an event.
        ShowCheckmark();
    }

    private void ShowCheckmark()
    {
        // A toggle without a checkmark still switches and notifies.
        if (checkmark.IsPresent())
        {
            checkmark!.Enabled = isOn;
        }
    }
}
