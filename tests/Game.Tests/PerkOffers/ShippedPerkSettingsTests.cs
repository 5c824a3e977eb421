/*
 * Checks the perk content in the repository and the icons painted for it. One test boots the
 * framework and game assemblies on the real resource folder, then walks the perk ids, draws offers
 * and unlocks a gift perk. The other paints each icon kind and compares the pictures pair by pair.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane;
using Xunit;

namespace Dunmarrow.Game.Tests.PerkOffers;

/// <summary>The perk settings the game ships boot with the registry, with painted icons and sound offers.</summary>
public sealed class ShippedPerkSettingsTests
{
    [Fact]
    public void ShippedPerkSettingsLoadWithADistinctPaintedIconPerPerk()
    {
        using var world = new TestWorld();
        // Keeps unlocks in memory, so the test neither reads nor changes saved preferences.
        Preferences.UseStore(new MemoryPreferenceStore());
        // The roots must be set before Start, which loads the registered settings from them.
        Resources.SetRoots(FindRepositoryResources());
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);

        PerkSettings settings = PerkSettings.Instance;
        Assert.Equal(3, settings.PerkOfferCount);
        var icons = new HashSet<Sprite>();
        var names = new HashSet<string>();
        for (int id = 0; id < settings.PerkCount; id++)
        {
            Sprite? icon = settings.GetPerkIcon(id);
            Assert.NotNull(icon);
            // Add returns false for an icon already in the set, which exposes two perks sharing
            // one.
            Assert.True(icons.Add(icon!), "perk " + id + " shares its icon");
            Assert.True(names.Add(settings.GetPerkName(id)), "perk " + id + " shares its name, and with it its unlock key");
        }
        // The stage count is checked as well because All is true for an empty array.
        Assert.True(settings.UpgradablePassivePerks.All(perk => perk.StageCount > 0 && perk.PerkStages.All(stage => stage.Perk is not null && stage.Description != "Empty")));

        // Every perk but the gift-locked one can be drawn, and a level-up finds enough of them.
        PerkManager manager = new GameObject("Perk Manager").AddComponent<PerkManager>();
        Assert.True(manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
        Assert.Equal(3, offers.Length);
        // This is an index among the passive perks, or -1 if none is locked; adding the active
        // count below turns it into a perk id.
        int locked = Array.FindIndex(settings.UpgradablePassivePerks, perk => perk.UnlockedWithGift);
        Assert.True(locked >= 0);
        Assert.False(settings.UpgradablePassivePerks[locked].IsUnlocked);
        settings.UnlockGift(settings.UpgradableActivePerks.Length + locked);
        Assert.Equal(1, Preferences.GetInt(settings.UpgradablePassivePerks[locked].PerkName!, 0));
    }

    [Fact]
    public void PaintedIconsDifferFromEachOther()
    {
        using var world = new TestWorld();
        PerkIconKind[] kinds = Enum.GetValues<PerkIconKind>();
        var pictures = new List<byte[]>();
        foreach (PerkIconKind kind in kinds)
        {
            Sprite icon = PerkIcons.Paint(kind);
            Assert.Equal(PerkIcons.Size, icon.Texture.Width);
            // The corners stay transparent (a round badge) and the centre region carries the glyph or the badge.
            Assert.Equal(0f, icon.Texture.GetPixel(0, 0).W);
            Assert.Equal(1f, icon.Texture.GetPixel(PerkIcons.Size / 2, PerkIcons.Size / 2).W, 2);
            pictures.Add(icon.Texture.Pixels.ToArray());
        }
        for (int a = 0; a < pictures.Count; a++)
        {
            for (int b = a + 1; b < pictures.Count; b++)
            {
                int differing = 0;
                // Steps one pixel of four values at a time and compares the first two, so a
                // difference only in the others does not count.
                for (int i = 0; i < pictures[a].Length; i += 4)
                {
                    differing += pictures[a][i] != pictures[b][i] || pictures[a][i + 1] != pictures[b][i + 1] ? 1 : 0;
                }
                // Integer division sets the limit at a tenth of the pixels: 4096 pixels would give
                // 409, so at least 410 must differ.
                Assert.True(differing > pictures[a].Length / 4 / 10, kinds[a] + " and " + kinds[b] + " look alike (" + differing + " pixels differ)");
            }
        }
    }

    /// <summary>
    /// Walks up from the test binaries until a parent has content/Resources with
    /// ModuleRegistry.json in it, so the build output may sit at any depth below the repository
    /// root. Past the top directory Parent is null, and the search ends with an exception.
    /// </summary>
    private static string FindRepositoryResources()
    {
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
