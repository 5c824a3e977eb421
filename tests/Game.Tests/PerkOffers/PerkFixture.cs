/*
 * Builds perk settings in memory and boots them through a ModuleRegistry, after which the tests
 * reach them as PerkSettings.Instance. A test opens a GameWorld, calls Install, and then makes a
 * manager, which draws from those settings. Perk ids run through the active perks first and then
 * the passive ones, and the gift locks follow the same numbering.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.Tests.PerkOffers;

/// <summary>An active perk with no behaviour of its own, carrying a damage value so rescaling shows.</summary>
public sealed class MarkerActivePerk : ActivePerk, IDamageOwner
{
    /// <summary>
    /// Starts at 10, so an owner multiplier of 2 shows as 20 on the live perk.
    /// </summary>
    public float damage = 10f;

    public float Damage
    {
        get => damage;
        set => damage = value;
    }
}

/// <summary>Perk settings for the tests: active perks "A0", "A1" … and passive perks "P0", "P1" …, each with the
/// given number of stages (one template or asset per stage) and an icon of its own.</summary>
internal static class PerkFixture
{
    /// <summary>
    /// giftLocked is indexed by perk id, so it needs an entry for each active and passive perk; a
    /// shorter array throws, and null locks nothing.
    /// </summary>
    public static PerkSettings Install(int offerCount, int activeSlots, int passiveSlots, int[] activeStages, int[] passiveStages, bool[]? giftLocked = null)
    {
        var settings = new PerkSettings
        {
            Name = "Test perk settings",
            PerkOfferCount = offerCount,
            ActivePerkSlotCount = activeSlots,
            PassivePerkSlotCount = passiveSlots,
            UpgradableActivePerks = new PerkSettings.ActivePerkUpgradeData[activeStages.Length],
            UpgradablePassivePerks = new PerkSettings.PassivePerkUpgradeData[passiveStages.Length],
        };
        for (int i = 0; i < activeStages.Length; i++)
        {
            var data = new PerkSettings.ActivePerkUpgradeData { PerkName = "A" + i, Icon = Icon("A" + i), UnlockedWithGift = giftLocked?[i] ?? false };
            data.PerkStages = new PerkSettings.PerkUpgradeStage<ActivePerk>[activeStages[i]];
            // A stage count of 0 leaves an empty array, which gives a perk that can never be
            // offered.
            for (int s = 0; s < activeStages[i]; s++)
            {
                GameObject template = GameObject.CreateTemplate("A" + i + " stage " + s);
                data.PerkStages[s] = new PerkSettings.PerkUpgradeStage<ActivePerk> { Perk = template.AddComponent<MarkerActivePerk>(), Description = "A" + i + " stage " + s };
            }
            settings.UpgradableActivePerks[i] = data;
        }
        for (int j = 0; j < passiveStages.Length; j++)
        {
            // With three active perks, the first passive perk has id 3.
            int id = activeStages.Length + j;
            var data = new PerkSettings.PassivePerkUpgradeData { PerkName = "P" + j, Icon = Icon("P" + j), UnlockedWithGift = giftLocked?[id] ?? false };
            data.PerkStages = new PerkSettings.PerkUpgradeStage<PassivePerk>[passiveStages[j]];
            for (int s = 0; s < passiveStages[j]; s++)
            {
                data.PerkStages[s] = new PerkSettings.PerkUpgradeStage<PassivePerk> { Perk = new DamagePerk { damageMultiplierIncrement = 0.1f }, Description = "P" + j + " stage " + s };
            }
            settings.UpgradablePassivePerks[j] = data;
        }
        // Bootstrapping comes after the arrays are filled because it validates them, for example
        // rejecting a gift-locked perk without a name.
        new ModuleRegistry(settings).Bootstrap();
        return settings;
    }

    public static PerkManager CreateManager() => new GameObject("Perk Manager").AddComponent<PerkManager>();

    /// <summary>
    /// Each call makes a new sprite, so tests can tell icons apart by reference.
    /// </summary>
    private static Sprite Icon(string name) => Sprite.Create(new Texture2D(2, 2, name), name);
}
