/*
 * Checks the gift settings from two sides: the shipped content must be consistent, and a broken
 * setting must be refused. The first test starts a world on the real content/Resources folder and
 * compares the gifts with the perk and skin tables loaded beside them. The second passes a bare
 * GiftSettings to a ModuleRegistry and expects Bootstrap to throw.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class ShippedGiftSettingsTests
{
    [Fact]
    public void Shipped_gifts_unlock_every_skin_and_name_a_gift_locked_perk()
    {
        using var world = new TestWorld();
        Resources.SetRoots(ShippedResources());
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        GiftSettings gifts = GiftSettings.Instance;
        int skinGifts = 0;
        foreach (GiftSettings.Gift gift in gifts.Gifts)
        {
            if (gift.Type == GiftType.NextSkin)
            {
                skinGifts++;
                continue;
            }
            // Perk indices count the active perks first and then the passive ones. With 3 active
            // perks, index 4 gives passive perk 1, and index 2 gives -1, an active perk that needs
            // no gift flag.
            int passiveIndex = gift.perkIndex - PerkSettings.Instance.UpgradableActivePerks.Length;
            Assert.InRange(gift.perkIndex, 0, PerkSettings.Instance.PerkCount - 1);
            Assert.True(passiveIndex < 0 || PerkSettings.Instance.UpgradablePassivePerks[passiveIndex].UnlockedWithGift);
        }
        // One skin needs no gift, so four skins call for exactly three skin gifts.
        Assert.Equal(SkinDatabase.Instance.SkinCount - 1, skinGifts);
        Assert.True(gifts.GiftProgressCompletionLevelCount > 0);
    }

    [Fact]
    public void Gift_settings_that_never_fill_the_bar_fail_at_load()
    {
        using var world = new TestWorld();
        var settings = new GiftSettings { Name = "Broken gifts" };
        var error = Assert.Throws<InvalidOperationException>(() => new ModuleRegistry(settings).Bootstrap());
        Assert.Contains("GiftProgressCompletionLevelCount is 0", error.Message);
    }

    private static string ShippedResources()
    {
        // Climbs from the test's output folder towards the drive root, where Parent is null and
        // the loop ends.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory + ".");
    }
}
