using System.Globalization;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>One level of the level bar: its one-based number, and markers for a bonus level and for the level whose
/// completion fills the gift bar.</summary>
public sealed class LevelBarElement : Behaviour
{
    public Label? levelNumberLabel;
    public Image? giftIcon;
    public GameObject? bonusLevelIndicator;
    public Animator? animator;
    public int unlockedAnimParam = Animator.StringToHash("Unlocked");
    public int unlockAnimParam = Animator.StringToHash("Unlock");

    public void Prepare(int levelCount, bool unlocked, bool isBonusLevel, bool giftOnComplete)
    {
        if (levelNumberLabel.IsPresent())
        {
            levelNumberLabel!.Text = levelCount.ToString(CultureInfo.CurrentCulture);
        }
        if (unlocked && animator.IsPresent())
        {
            animator!.SetTrigger(unlockedAnimParam);
        }
        if (bonusLevelIndicator.IsPresent())
        {
            bonusLevelIndicator!.SetActive(isBonusLevel);
        }
        if (giftIcon.IsPresent())
        {
            giftIcon!.GameObject.SetActive(giftOnComplete);
        }
    }

    public void PlayUnlockAnim()
    {
        if (animator.IsPresent())
        {
            animator!.SetTrigger(unlockAnimParam);
        }
    }
}
