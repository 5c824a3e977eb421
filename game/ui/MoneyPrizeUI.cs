/*
 * Writes the prize text whenever a LevelCompletedEvent arrives. The subscription lasts from
 * OnCreate to OnDestroy, not from enable to disable, so hiding the object in between does not end
 * it.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>The gold prize of the finished level on the result screens; the completion event's score is the prize.</summary>
public sealed class MoneyPrizeUI : Behaviour
{
    public Label? prizeAmountLabel;
    public string prizeAmountFormat = "+{0}";

    private EventListener<LevelCompletedEvent>? _onLevelCompleted;

    protected override void OnCreate()
    {
        // Kept in a field so that OnDestroy hands RemoveListener the same delegate.
        _onLevelCompleted = OnLevelCompleted;
        EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted);
    }

    protected override void OnDestroy()
    {
        if (_onLevelCompleted is not null)
        {
            EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted);
        }
    }

    private void OnLevelCompleted(object sender, LevelCompletedEvent e)
    {
        if (!prizeAmountLabel.IsPresent())
        {
            throw new InvalidOperationException("MoneyPrizeUI '" + GameObject.Name + "' has no prizeAmountLabel; assign the label that shows the prize.");
        }
        // The number is formatted first and then placed in the pattern: if FormatNumber gives
        // "250", the default pattern shows "+250".
        prizeAmountLabel!.Text = string.Format(CultureInfo.CurrentCulture, prizeAmountFormat, Utility.FormatNumber(e.Score));
    }
}
