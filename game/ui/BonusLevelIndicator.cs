/*
 * Decides the label's visibility each time the component is enabled, from the level index and
 * database that the level service locator holds at that moment.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Game.UI;

/// <summary>Shows its label only while the loaded level is a bonus level.</summary>
public sealed class BonusLevelIndicator : Behaviour
{
    public Graphic? label;

    protected override void OnEnable()
    {
        if (!label.IsPresent())
        {
            throw new InvalidOperationException("BonusLevelIndicator '" + GameObject.Name + "' has no label; assign the graphic to show on bonus levels.");
        }
        LevelServiceLocator locator = LevelServiceLocator.Instance;
        int current = locator.ActiveLoader?.CurrentLevelIndex ?? -1;
        var database = locator.ActiveDatabase;
        // The unsigned comparison rejects negative indexes and those past the end, so the lookup
        // after it stays in range; with 10 levels, index 10 hides the label.
        label!.Enabled = current != -1 && database is not null && (uint)current < (uint)database.LevelCount
            && database[current].LevelType == LevelType.Bonus;
    }
}
