/*
 * Supplies the damage multiplier's saved index, costs, values and change event to the shared
 * upgrade button, with costs and values read from one settings table by the same index.
 */
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>Buys the next level of the tornado's damage multiplier from <see cref="GameDesignSettings.DamageMultiplierUpgrades"/>.</summary>
public sealed class DamageMultiplierUpgradeButton : UpgradeButton
{
    public override int UpgradeIndex
    {
        // The index lives in the player's preference, not in this button, so every read and write
        // goes straight there.
        get => Player.DamageMultiplierUpgradeIndexPrefs.Value;
        set => Player.DamageMultiplierUpgradeIndexPrefs.Value = value;
    }

    public override int GetCost(int upgradeIndex) => TableCost(GameDesignSettings.Instance.DamageMultiplierUpgrades, upgradeIndex, nameof(GameDesignSettings.DamageMultiplierUpgrades));

    public override float GetValue(int upgradeIndex) => TableValue(GameDesignSettings.Instance.DamageMultiplierUpgrades, upgradeIndex, nameof(GameDesignSettings.DamageMultiplierUpgrades));

    public override int GetUpgradeCount() => GameDesignSettings.Instance.DamageMultiplierUpgrades.Length;

    /// <summary>
    /// Only announces the multiplier found at this index; it neither charges the cost nor moves
    /// UpgradeIndex.
    /// </summary>
    public override void Upgrade(int upgradeIndex) => EventBus<DamageMultiplierUpgradedEvent>.Emit(this, new DamageMultiplierUpgradedEvent(GetValue(upgradeIndex)));
}
