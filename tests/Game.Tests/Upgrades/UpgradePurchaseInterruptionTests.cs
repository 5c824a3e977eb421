/*
 * Cuts a speed purchase off after zero, one or two writes to the preference store and checks what
 * was saved. The button is built and given its gold first; only then is the interrupting store put
 * in place, so the limit counts nothing but the purchase's own writes.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Tests.Player;
using Dunmarrow.Game.UI;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Upgrades;

/// <summary>A purchase is two writes, the level and the gold. A run killed between them must not have taken the gold
/// for nothing.</summary>
public sealed class UpgradePurchaseInterruptionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_kill_during_a_purchase_never_takes_the_gold_without_the_level(int writesBeforeTheKill)
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.Gold = 250;
        var root = new GameObject("Speed");
        root.SetActive(false);
        root.AddComponent<Animator>();
        Button tap = root.AddComponent<Button>();
        SpeedUpgradeButton speed = root.AddComponent<SpeedUpgradeButton>();
        speed.upgradeButton = tap;
        speed.costLabel = new GameObject("Cost").AddComponent<Label>();
        speed.animator = root.GetComponent<Animator>();
        root.SetActive(true);

        // Outlives the simulated kill and holds what a restarted game would find.
        var saved = new MemoryPreferenceStore();
        saved.SetInt(PlayerPrefsKeys.Gold, 250);
        Preferences.UseStore(new InterruptedPreferenceStore(saved, writesBeforeTheKill));
        bool killed = false;
        try
        {
            speed.OnUpgradeButtonClicked();
        }
        catch (InterruptedPreferenceStore.KilledException)
        {
            killed = true;
        }

        int gold = saved.GetInt(PlayerPrefsKeys.Gold, -1);
        int level = saved.GetInt(PlayerPrefsKeys.SpeedUpgrade, 0);
        // A level without payment is accepted, gold taken without the level is not. With one write
        // allowed, this holds only if the level is written before the gold.
        Assert.True(gold == 250 || level == 1, "the price was taken (gold " + gold + ") but the speed level stayed " + level);
        // Being stopped at a limit of one but not of two means the purchase makes exactly two
        // writes.
        Assert.Equal(writesBeforeTheKill < 2, killed);
        if (!killed)
        {
            Assert.Equal((150, 1), (gold, level));
        }
    }
}
