/*
 * Checks which perks PerkManager offers, how evenly it draws them, and how accepted offers, slots
 * and gift unlocks change the choice. The tests install settings through PerkFixture, create a
 * manager, and report choices by emitting PerkOfferAcceptedEvent, which the manager counts as
 * stages taken. Since draws are random, the helpers Offer and CandidateIds draw repeatedly to find
 * one perk or to collect the ids that can appear. Settings must be installed before a manager
 * draws.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;

namespace Dunmarrow.Game.Tests.PerkOffers;

public sealed class PerkManagerTests
{
    /// <summary>
    /// A candidate needs a stage left and, if not yet started, a free slot of its own kind. In the
    /// seed 4 row perk 1 has no stages and perk 3 has taken 3 of 3, leaving 0, 2, 4 and 5. In the
    /// seed 6 row there are no active slots, which drops perk 0, and perks 1 and 2 fill both
    /// passive slots, which drops perk 3.
    /// </summary>
    public static TheoryData<int, int[], int[], int[], int, int, int[]> DrawCases => new()
    {
        // seed, active stages, passive stages, stages taken (per id), active slots, passive slots, expected candidate ids
        { 1, new[] { 2, 2, 2 }, new[] { 3, 3 }, new[] { 0, 0, 0, 0, 0 }, 2, 2, new[] { 0, 1, 2, 3, 4 } },
        { 2, new[] { 2, 2, 2 }, new[] { 3, 3 }, new[] { 1, 1, 0, 0, 0 }, 2, 2, new[] { 0, 1, 3, 4 } },
        // A completed perk keeps its slot: perks 0 and 1 fill both active slots, so perk 2 cannot start.
        { 3, new[] { 2, 2, 2 }, new[] { 3, 3 }, new[] { 2, 1, 0, 1, 0 }, 2, 2, new[] { 1, 3, 4 } },
        { 4, new[] { 2, 0, 2 }, new[] { 3, 3, 1 }, new[] { 0, 0, 0, 3, 0, 0 }, 3, 3, new[] { 0, 2, 4, 5 } },
        { 5, new[] { 1, 1, 1 }, new[] { 1 }, new[] { 0, 0, 0, 0 }, 3, 1, new[] { 0, 1, 2, 3 } },
        { 6, new[] { 3 }, new[] { 2, 2, 2 }, new[] { 0, 1, 1, 0 }, 0, 2, new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void OffersAreDifferentCandidatesEachAtItsNextStage(int seed, int[] activeStages, int[] passiveStages, int[] taken, int activeSlots, int passiveSlots, int[] candidates)
    {
        using var game = new GameWorld();
        // A fixed seed makes a failing case repeat.
        Rand.Seed(seed);
        const int offerCount = 2;
        PerkFixture.Install(offerCount, activeSlots, passiveSlots, activeStages, passiveStages);
        PerkManager manager = PerkFixture.CreateManager();
        Take(manager, taken);

        var seen = new HashSet<int>();
        // With five candidates and two offers, one candidate misses a draw with chance 3/5, so
        // missing all 200 is practically impossible.
        for (int draw = 0; draw < 200; draw++)
        {
            Assert.True(manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
            Assert.Equal(offerCount, offers.Length);
            Assert.NotEqual(offers[0].PerkID, offers[1].PerkID);
            foreach (PerkOffer offer in offers)
            {
                Assert.Contains(offer.PerkID, candidates);
                // Ids below the active count index the active array; the rest are shifted down by
                // that count.
                int stages = offer.PerkID < activeStages.Length ? activeStages[offer.PerkID] : passiveStages[offer.PerkID - activeStages.Length];
                // Stage numbers start at 0, so the number of stages already taken is also the
                // number of the next one.
                Assert.Equal(taken[offer.PerkID], offer.StageNumber);
                Assert.Equal(stages, offer.StageCount);
                Assert.Equal(offer.PerkID < activeStages.Length, offer.Perk!.IsActivePerk);
                Assert.Equal(PerkSettings.Instance.GetPerkIcon(offer.PerkID), offer.Icon);
                Assert.Equal(offer.PerkName + " stage " + offer.StageNumber, offer.Description);
                seen.Add(offer.PerkID);
            }
        }
        // The loop shows that nothing outside the list is offered; this shows that nothing on it
        // is left out.
        Assert.Equal(candidates.OrderBy(id => id), seen.OrderBy(id => id));
    }

    [Fact]
    public void DrawIsUniformOverTheCandidates()
    {
        using var game = new GameWorld();
        // Five slots of each kind keep the slot limits from narrowing the five candidates.
        PerkFixture.Install(3, 5, 5, new[] { 1, 1 }, new[] { 1, 1, 1 });
        PerkManager manager = PerkFixture.CreateManager();
        var counts = new int[5];
        // Indexed by place in the offer array, then by perk id, to catch a draw that is fair
        // overall but favours some perks for the first card.
        var positions = new int[3, 5];
        const int draws = 6000;
        for (int draw = 0; draw < draws; draw++)
        {
            Assert.True(manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
            for (int k = 0; k < offers.Length; k++)
            {
                counts[offers[k].PerkID]++;
                positions[k, offers[k].PerkID]++;
            }
        }
        // Each of five candidates is in 3/5 of the offers and at each position 1/5 of the time (±5 standard deviations).
        foreach (int count in counts)
        {
            // The deviation is √(6000 × 0.6 × 0.4) ≈ 38, and five of them make 190.
            Assert.InRange(count, 3600 - 190, 3600 + 190);
        }
        for (int k = 0; k < 3; k++)
        {
            for (int id = 0; id < 5; id++)
            {
                // Here it is √(6000 × 0.2 × 0.8) ≈ 31, so 160 is slightly more than five
                // deviations.
                Assert.InRange(positions[k, id], 1200 - 160, 1200 + 160);
            }
        }
    }

    [Fact]
    public void ExactlyAsManyCandidatesAsOffersAreAllOfferedAndTooFewOfferNothing()
    {
        using var game = new GameWorld();
        PerkFixture.Install(3, 3, 3, new[] { 1, 2 }, new[] { 1 });
        PerkManager manager = PerkFixture.CreateManager();

        Assert.True(manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
        Assert.Equal(new[] { 0, 1, 2 }, offers.Select(o => o.PerkID).OrderBy(id => id));
        // The failed draw below hands back this same array, so without a copy the last comparison
        // would test the array against itself.
        PerkOffer[] before = offers.ToArray();

        // Perk 0 has a single stage, so accepting it completes it and leaves two candidates for
        // three offers.
        Accept(manager, offers.First(o => o.PerkID == 0));
        Assert.False(manager.TryGetRandomPerkOffers(out PerkOffer[] again));
        Assert.Same(offers, again);
        Assert.Equal(before, again);
    }

    [Fact]
    public void SlotsLimitNewPerksButTakenOnesStayOnOfferUntilComplete()
    {
        using var game = new GameWorld();
        PerkFixture.Install(1, 2, 1, new[] { 2, 2, 2 }, new[] { 2, 2 });
        PerkManager manager = PerkFixture.CreateManager();

        Accept(manager, Offer(manager, 0));
        Accept(manager, Offer(manager, 1));
        // Id 3 is the first passive perk; it fills the only passive slot and so shuts out perk 4.
        Accept(manager, Offer(manager, 3));
        Assert.Equal(2, manager.UsedActivePerkSlotCount);
        Assert.Equal(1, manager.UsedPassivePerkSlotCount);
        Assert.Equal(new[] { 0, 1, 3 }, CandidateIds(manager));

        // A second stage keeps the slot counts; a completed perk leaves the offers for good.
        Accept(manager, Offer(manager, 0));
        Assert.Equal(2, manager.UsedActivePerkSlotCount);
        Assert.Equal(2, manager.GetStageNumber(0));
        // Perk 0 is complete at 2 of 2 but still holds its slot, so perk 2 stays out.
        Assert.Equal(new[] { 1, 3 }, CandidateIds(manager));
    }

    [Fact]
    public void ZeroOffersSucceedWithNothingDrawn()
    {
        using var game = new GameWorld();
        PerkFixture.Install(0, 1, 1, new[] { 1 }, Array.Empty<int>());
        PerkManager manager = PerkFixture.CreateManager();

        // Asking for no offers counts as success, unlike having too few candidates.
        Assert.True(manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
        Assert.Empty(offers);
    }

    [Fact]
    public void GiftLockedPerkIsOfferedOnlyAfterItsUnlockWhichSurvivesARestart()
    {
        // The directory is made outside both worlds so that the second one opens the store the
        // first one wrote.
        string directory = Path.Combine(Path.GetTempPath(), "perk-unlock-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameWorld())
            {
                Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(directory));
                PerkFixture.Install(1, 1, 1, new[] { 1 }, new[] { 1 }, giftLocked: new[] { false, true });
                PerkManager manager = PerkFixture.CreateManager();
                Assert.Equal(new[] { 0 }, CandidateIds(manager));

                // With one active perk, id 1 is passive perk "P0". The existing manager must pick
                // up the unlock without being made again.
                PerkSettings.Instance.UnlockGift(1);

                Assert.Equal(1, Preferences.GetInt("P0", 0));
                Assert.Equal(new[] { 0, 1 }, CandidateIds(manager));
            }
            // The first world is disposed before this one opens. The settings are locked again as
            // at first, so perk 1 can only become a candidate through the stored value.
            using (var game = new GameWorld())
            {
                Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(directory));
                PerkFixture.Install(1, 1, 1, new[] { 1 }, new[] { 1 }, giftLocked: new[] { false, true });
                Assert.Equal(new[] { 0, 1 }, CandidateIds(PerkFixture.CreateManager()));
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Only the integer 1 unlocks: 0, 2 and the text "1" all leave the perk locked.
    /// </summary>
    [Theory]
    [InlineData(0, null, false)]
    [InlineData(1, null, true)]
    [InlineData(2, null, false)]
    [InlineData(0, "1", false)]
    public void UnlockKeyIsTheBarePerkNameHoldingTheInteger1(int storedInt, string? storedString, bool unlocked)
    {
        using var game = new GameWorld();
        PerkFixture.Install(1, 1, 1, new[] { 1 }, Array.Empty<int>(), giftLocked: new[] { true });
        if (storedString is not null)
        {
            Preferences.SetString("A0", storedString);
        }
        else
        {
            Preferences.SetInt("A0", storedInt);
        }
        // The preference was written after the settings booted, so the unlock state must not be
        // fixed at start-up.
        Assert.Equal(unlocked, PerkSettings.Instance.UpgradableActivePerks[0].IsUnlocked);
    }

    [Fact]
    public void PerkIdsCountActivePerksFirstThenPassivePerks()
    {
        using var game = new GameWorld();
        PerkSettings settings = PerkFixture.Install(1, 1, 1, new[] { 1, 1 }, new[] { 1, 1 });

        Assert.Same(settings.UpgradableActivePerks[1].Icon, settings.GetPerkIcon(1));
        Assert.Same(settings.UpgradablePassivePerks[0].Icon, settings.GetPerkIcon(2));
        // Id 2 minus two active perks is passive index 0, so the key is "P0"; an id off by one
        // would have written "A1".
        settings.UnlockGift(2);
        Assert.Equal(1, Preferences.GetInt("P0", 0));
        Assert.False(Preferences.HasKey("A1"));

        // Four perks have ids 0 to 3, which makes 4 the first id out of range.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => settings.UnlockGift(4));
        Assert.Contains("perk ids run from 0 to 3 (2 active perks, then 2 passive perks)", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetPerkIcon(-1));
    }

    [Fact]
    public void GiftLockedPerkWithoutANameFailsAtStartUp()
    {
        using var game = new GameWorld();
        // Built by hand because the fixture gives each perk a name. The name serves as the unlock
        // key, so a gift-locked perk cannot do without one.
        var settings = new PerkSettings
        {
            Name = "Nameless",
            UpgradablePassivePerks = new[] { new PerkSettings.PassivePerkUpgradeData { UnlockedWithGift = true } },
        };
        var error = Assert.Throws<InvalidOperationException>(() => new Talvane.Common.ModuleManagement.ModuleRegistry(settings).Bootstrap());
        Assert.Contains("UpgradablePassivePerks[0] is unlocked with a gift but has no PerkName", error.Message);
    }

    [Fact]
    public void ManagerListensForItsWholeLifeEnabledOrNot()
    {
        using var game = new GameWorld();
        PerkFixture.Install(1, 1, 1, new[] { 2 }, Array.Empty<int>());
        PerkManager manager = PerkFixture.CreateManager();
        // Disabling must not stop the counting, or a stage accepted meanwhile would be lost; only
        // destroying the manager ends its listening.
        manager.Enabled = false;
        Accept(manager, Offer(manager, 0));
        Assert.Equal(1, manager.GetStageNumber(0));

        EngineObject.DestroyImmediate(manager.GameObject);
        Assert.Empty(EventBus<PerkOfferAcceptedEvent>.Listeners);
    }

    [Fact]
    public void ManagerThatWasNeverActiveSaysSoWhenAskedForOffers()
    {
        using var game = new GameWorld();
        PerkFixture.Install(1, 1, 1, new[] { 1 }, Array.Empty<int>());
        var holder = new GameObject("Level");
        // Deactivated before the component is added, so the manager never becomes active.
        holder.SetActive(false);
        PerkManager manager = holder.AddComponent<PerkManager>();

        var error = Assert.Throws<InvalidOperationException>(() => manager.TryGetRandomPerkOffers(out _));
        Assert.Contains("activate it before asking for offers", error.Message);
    }

    /// <summary>
    /// Reports taken stages one by one in order: { 2, 1 } emits perk 0 stage 0, perk 0 stage 1,
    /// then perk 1 stage 0. The offers carry no perk, icon or text, so the manager has to count
    /// without them.
    /// </summary>
    private static void Take(PerkManager manager, int[] taken)
    {
        for (int id = 0; id < taken.Length; id++)
        {
            for (int s = 0; s < taken[id]; s++)
            {
                Accept(manager, new PerkOffer(null, id, s, 0, null, null, null));
            }
        }
    }

    /// <summary>
    /// Draws until the wanted perk turns up, so it needs at least as many candidates as offers; a
    /// refused draw fails the test at once.
    /// </summary>
    private static PerkOffer Offer(PerkManager manager, int id)
    {
        for (int attempt = 0; attempt < 500; attempt++)
        {
            Assert.True(manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
            foreach (PerkOffer offer in offers)
            {
                if (offer.PerkID == id)
                {
                    return offer;
                }
            }
        }
        throw new Xunit.Sdk.XunitException("perk " + id + " was never offered");
    }

    /// <summary>
    /// Gathers the ids seen over 300 draws in ascending order, as the expected arrays are written.
    /// Refused draws are skipped, so too few candidates give an empty array. With one offer from
    /// three candidates, missing a given one has chance (2/3)^300.
    /// </summary>
    private static int[] CandidateIds(PerkManager manager)
    {
        var seen = new SortedSet<int>();
        for (int attempt = 0; attempt < 300; attempt++)
        {
            if (manager.TryGetRandomPerkOffers(out PerkOffer[] offers))
            {
                foreach (PerkOffer offer in offers)
                {
                    seen.Add(offer.PerkID);
                }
            }
        }
        return seen.ToArray();
    }

    private static void Accept(PerkManager manager, PerkOffer offer) => EventBus<PerkOfferAcceptedEvent>.Emit(manager, new PerkOfferAcceptedEvent(offer));
}
