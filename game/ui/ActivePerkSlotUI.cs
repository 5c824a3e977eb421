using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>One slot of the row of active perks taken in this level; empty (as its template) until filled.</summary>
public sealed class ActivePerkSlotUI : Behaviour
{
    /// <summary>Shown once the slot holds a perk.</summary>
    public GameObject? goToActivate;

    public Image? perkIconImage;

    public bool IsFilled => goToActivate.IsPresent() && goToActivate!.ActiveSelf;

    /// <summary>Back to the template's empty look, for the next level.</summary>
    public void Clear()
    {
        if (goToActivate.IsPresent())
        {
            goToActivate!.SetActive(false);
        }
        if (perkIconImage.IsPresent())
        {
            perkIconImage!.Sprite = null;
        }
    }

    public void SetIcon(Sprite? perkIcon)
    {
        if (goToActivate.IsPresent())
        {
            goToActivate!.SetActive(true);
        }
        if (perkIconImage.IsPresent())
        {
            perkIconImage!.Sprite = perkIcon;
        }
    }
}
