/*
 * Shows the player's gold by listening to Player.GoldPrefs between OnEnable and OnDisable, with
 * both the first draw and later changes going through UpdateLabel.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.UI;

/// <summary>The gold counter: follows every write of the player's gold while it is shown.</summary>
public sealed class MoneyUI : Behaviour
{
    public Label? label;

    public void UpdateLabel(int moneyCount)
    {
        if (!label.IsPresent())
        {
            throw new InvalidOperationException("MoneyUI '" + GameObject.Name + "' has no label; assign the label that shows the gold.");
        }
        label!.Text = Utility.FormatNumber(moneyCount);
    }

    protected override void OnEnable()
    {
        Player.GoldPrefs.OnValueSet += OnGoldSet;
        // Writes made while this was disabled went unheard, so the current value is drawn at once.
        UpdateLabel(Player.GoldPrefs.Value);
    }

    protected override void OnDisable() => Player.GoldPrefs.OnValueSet -= OnGoldSet;

    private void OnGoldSet(int oldValue, int newValue) => UpdateLabel(newValue);
}
