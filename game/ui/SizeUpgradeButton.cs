/*
 * Ties the shared purchase flow of UpgradeButton to the stored size level and the size table; the
 * base class decides when to buy and calls these members.
 */
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>Buys the next level of the tornado's tornado size from <see cref="GameDesignSettings.SizeUpgrades"/>.</summary>
public sealed class SizeUpgradeButton : UpgradeButton
{
    public override int UpgradeIndex
    {
        get => Player.SizeUpgradeIndexPrefs.Value;
        set => Player.SizeUpgradeIndexPrefs.Value = value;
    }

    public override int GetCost(int upgradeIndex) => TableCost(GameDesignSettings.Instance.SizeUpgrades, upgradeIndex, nameof(GameDesignSettings.SizeUpgrades));

    /// <summary>
    /// A negative index returns 1 without touching the table, while GetCost throws for it; both
    /// throw at or past the table's length.
    /// </summary>
    public override float GetValue(int upgradeIndex) => upgradeIndex < 0 ? 1f : TableValue(GameDesignSettings.Instance.SizeUpgrades, upgradeIndex, nameof(GameDesignSettings.SizeUpgrades));

    public override int GetUpgradeCount() => GameDesignSettings.Instance.SizeUpgrades.Length;

    public override void Upgrade(int upgradeIndex) => EventBus<SizeUpgradeEvent>.Emit(this, new SizeUpgradeEvent(GetValue(upgradeIndex)));
}
