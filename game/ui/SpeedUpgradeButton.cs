/*
 * Ties the purchase flow of UpgradeButton to the stored speed level and the speed table, so
 * affordability, payment and button state are all handled in the base class.
 */
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;

namespace Dunmarrow.Game.UI;

/// <summary>Buys the next level of the tornado's movement speed from <see cref="GameDesignSettings.SpeedUpgrades"/>.</summary>
public sealed class SpeedUpgradeButton : UpgradeButton
{
    public override int UpgradeIndex
    {
        get => Player.SpeedUpgradeIndexPrefs.Value;
        set => Player.SpeedUpgradeIndexPrefs.Value = value;
    }

    public override int GetCost(int upgradeIndex) => TableCost(GameDesignSettings.Instance.SpeedUpgrades, upgradeIndex, nameof(GameDesignSettings.SpeedUpgrades));

    /// <summary>
    /// A negative index has no fallback value here: -1 fails the range check in Entry and throws,
    /// as does an index equal to the table length.
    /// </summary>
    public override float GetValue(int upgradeIndex) => TableValue(GameDesignSettings.Instance.SpeedUpgrades, upgradeIndex, nameof(GameDesignSettings.SpeedUpgrades));

    public override int GetUpgradeCount() => GameDesignSettings.Instance.SpeedUpgrades.Length;

    public override void Upgrade(int upgradeIndex) => EventBus<SpeedUpgradeEvent>.Emit(this, new SpeedUpgradeEvent(GetValue(upgradeIndex)));
}
