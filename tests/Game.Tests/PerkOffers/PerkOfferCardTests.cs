/*
 * Exercises the level-up screen from end to end: the manager draws offers, the panel's cards show
 * them, and a tapped card emits PerkOfferAcceptedEvent. That one event reaches the manager, the
 * slot row, a PerkOwner if the test made one, and the recorder in CardScene. Tests either go
 * through Show and Tap, or emit the event themselves to check the slot row alone. The panel must
 * be active before it is given offers.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Xunit;

namespace Dunmarrow.Game.Tests.PerkOffers;

public sealed class PerkOfferCardTests
{
    /// <summary>A screen canvas with the built panel and slot row, perk settings of two active and three passive
    /// perks (four stages each), a manager, and a recorder of accepted offers.</summary>
    private sealed class CardScene : IDisposable
    {
        private readonly EventListener<PerkOfferAcceptedEvent> _record;

        /// <summary>
        /// The world comes first because the rest creates engine objects in it, and the settings
        /// come before the user interface and the manager that work from them.
        /// </summary>
        public CardScene(int offerCount = 3, int activeSlots = 2)
        {
            Game = new GameWorld();
            // Two active and three passive perks give ids 0 to 4, with id 2 the first passive one.
            Settings = PerkFixture.Install(offerCount, activeSlots, 3, new[] { 4, 4 }, new[] { 4, 4, 4 });
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1080f, 1920f);
            scaler.MatchWidthOrHeight = 0.5f;
            Sprites = PerkCardSprites.Paint();
            Panel = PerkOfferPanelBuilder.BuildPanel(canvasObject.Transform, Sprites);
            Slots = PerkOfferPanelBuilder.BuildSlotRow(canvasObject.Transform, Sprites);
            Manager = PerkFixture.CreateManager();
            // Keeps the sender with the offer so that a test can tell which card announced it.
            _record = (sender, e) => Accepted.Add((sender, e.PerkOffer));
            EventBus<PerkOfferAcceptedEvent>.AddListener(_record);
        }

        public GameWorld Game { get; }

        public PerkSettings Settings { get; }

        public PerkCardSprites Sprites { get; }

        public PerkOfferUI Panel { get; }

        public ActivePerkSlotManager Slots { get; }

        public PerkManager Manager { get; }

        public List<(object Sender, PerkOffer Offer)> Accepted { get; } = new();

        /// <summary>What the play state does on a full level bar: draw, show the panel, hand it the offers.</summary>
        public PerkOffer[] Show()
        {
            Assert.True(Manager.TryGetRandomPerkOffers(out PerkOffer[] offers));
            // The panel refuses offers until it has been active once, so this must come before
            // UpdateOffers.
            Panel.GameObject.SetActive(true);
            Panel.UpdateOffers(offers);
            Game.World.Step();
            // The manager can hand out the same array again, so the caller gets a copy that a
            // later draw cannot change.
            return offers.ToArray();
        }

        public void Hide() => Panel.GameObject.SetActive(false);

        public Vector2 CentreOf(int card) => Panel.PerkOfferButtons[card].GetComponent<RectTransform>()!.ScreenRect.Center;

        /// <summary>
        /// Feeds all the taps before a single step, so Tap(2, 0) puts both in one frame while two
        /// calls spread them over two.
        /// </summary>
        public void Tap(params int[] cards)
        {
            foreach (int card in cards)
            {
                Input.Feed.Tap(card, CentreOf(card));
            }
            Game.World.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TappedCardAnnouncesItsOfferOnceAndTheNextShowingIsTappableAgain()
    {
        using var scene = new CardScene();
        PerkOffer[] offers = scene.Show();
        Assert.Equal(3, scene.Panel.PerkOfferButtons.Count);

        scene.Tap(1);
        // The panel is still showing a frame later, yet this second tap must be ignored.
        scene.Tap(0);

        Assert.Single(scene.Accepted);
        Assert.Same(scene.Panel.PerkOfferButtons[1], scene.Accepted[0].Sender);
        Assert.Equal(offers[1], scene.Accepted[0].Offer);
        // The manager heard the same event, so the chosen perk has moved on one stage.
        Assert.Equal(1, scene.Manager.GetStageNumber(offers[1].PerkID));

        // Hiding and showing the panel makes its cards tappable again after a choice.
        scene.Hide();
        PerkOffer[] next = scene.Show();
        scene.Tap(2);

        Assert.Equal(2, scene.Accepted.Count);
        Assert.Equal(next[2], scene.Accepted[1].Offer);
    }

    [Fact]
    public void TappedActivePerkIsLiveUnderTheOwnerAndFillsTheFirstSlot()
    {
        using var scene = new CardScene();
        PerkOwner owner = new GameObject("Player").AddComponent<PerkOwner>();
        owner.SetDamageMultiplier(2f);
        PerkSettings.ActivePerkUpgradeData data = scene.Settings.UpgradableActivePerks[1];
        PerkOffer[] offers = scene.Show();
        // The draw is random, so the first card is given a known offer: the first stage of active
        // perk 1. Only the copy from Show changes, not the manager's array.
        offers[0] = new PerkOffer(data.PerkStages[0].Perk, 1, 0, data.StageCount, data.Icon, data.PerkName, data.PerkStages[0].Description);
        scene.Panel.UpdateOffers(offers);

        scene.Tap(0);

        // Only one perk was taken, so the 1 here is its perk id and not a position.
        MarkerActivePerk live = Assert.IsType<MarkerActivePerk>(owner.ActivePerks[1]);
        Assert.Same(owner.Transform, live.Transform.Parent);
        // The marker perk starts with 10 damage, and the owner's multiplier of 2 makes it 20.
        Assert.Equal(20f, live.Damage);
        Assert.Same(data.Icon, scene.Slots.Slots[0].perkIconImage!.Sprite);
        Assert.True(scene.Slots.Slots[0].IsFilled);
        Assert.Equal(1, scene.Manager.GetStageNumber(1));
        Assert.Equal(1, scene.Manager.UsedActivePerkSlotCount);
    }

    [Fact]
    public void TwoTapsOnTwoCardsInOneFrameAcceptOneOffer()
    {
        using var scene = new CardScene();
        PerkOffer[] offers = scene.Show();

        // The taps are fed in this order, and the first one fed wins.
        scene.Tap(2, 0);

        Assert.Single(scene.Accepted);
        Assert.Equal(offers[2], scene.Accepted[0].Offer);
    }

    [Fact]
    public void CardsStackInsideTheScreenWithoutOverlapping()
    {
        using var scene = new CardScene();
        scene.Show();
        var screen = new RectangleF(0, 0, Screen.Width, Screen.Height);
        for (int i = 0; i < 3; i++)
        {
            RectangleF rect = scene.Panel.PerkOfferButtons[i].GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), "card " + i + " at " + rect + " leaves the screen");
            if (i > 0)
            {
                RectangleF above = scene.Panel.PerkOfferButtons[i - 1].GetComponent<RectTransform>()!.ScreenRect;
                // Cards run from top to bottom with y growing upwards, so each card's top edge
                // must lie under the lower edge of the one before; touching edges fail. Checking
                // neighbours is enough, as the order carries over to cards 0 and 2.
                Assert.True(rect.YMax < above.Y, "card " + i + " overlaps card " + (i - 1));
            }
        }
    }

    /// <summary>
    /// The current fill is stage / stageCount and the next fill is (stage + 1) / stageCount, so
    /// stage 3 of 4 gives 0.75 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true, "Level 0", 0f, 0.25f)]
    [InlineData(3, 4, true, "Level 3", 0.75f, 1f)]
    [InlineData(1, 3, false, "Level 1", 1f / 3f, 2f / 3f)]
    public void CardShowsTheOfferWithItsStageFills(int stage, int stageCount, bool active, string levelText, float currentFill, float nextFill)
    {
        using var scene = new CardScene();
        scene.Panel.GameObject.SetActive(true);
        PerkOfferButton card = scene.Panel.PerkOfferButtons[0];
        // The perk only decides the background; the level text and fills must come from the
        // offer's stage numbers, so the first stage's perk serves in all rows.
        IPerk perk = active ? scene.Settings.UpgradableActivePerks[0].PerkStages[0].Perk! : scene.Settings.UpgradablePassivePerks[0].PerkStages[0].Perk!;
        Sprite icon = scene.Settings.GetPerkIcon(active ? 0 : 2)!;

        card.UpdateOffer(new PerkOffer(perk, active ? 0 : 2, stage, stageCount, icon, "Blizzard", "Freezes what it touches"));

        Assert.Same(active ? scene.Sprites.ActiveBackground : scene.Sprites.PassiveBackground, card.backgroundImage!.Sprite);
        Assert.Equal("Blizzard", card.perkNameLabel!.Text);
        Assert.Equal("Freezes what it touches", card.perkDescriptionLabel!.Text);
        Assert.Same(icon, card.perkIcon!.Sprite);
        Assert.Equal(levelText, card.perkLevelNumberLabel!.Text);
        Assert.Equal(currentFill, card.perkLevelCurrentFill!.FillAmount, 5);
        Assert.Equal(nextFill, card.perkLevelNextFill!.FillAmount, 5);
    }

    /// <summary>Offers shown at a level-up in play: the cards' stage labels come from texts made with the cards, so
    /// showing offers of other stages allocates nothing.</summary>
    [Fact]
    public void ShowingOffersOfOtherStagesAllocatesNothing()
    {
        using var scene = new CardScene();
        scene.Panel.GameObject.SetActive(true);
        PerkOfferButton card = scene.Panel.PerkOfferButtons[0];
        IPerk perk = scene.Settings.UpgradableActivePerks[0].PerkStages[0].Perk!;
        Sprite icon = scene.Settings.GetPerkIcon(0)!;
        // An unmeasured first call keeps one-time costs, such as compiling the method, out of the
        // count.
        card.UpdateOffer(new PerkOffer(perk, 0, 0, 4, icon, "Blizzard", "Freezes what it touches"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int stage = 1; stage < 4; stage++)
        {
            // The offer is built inside the measured loop, so the test also relies on PerkOffer
            // being a value type.
            card.UpdateOffer(new PerkOffer(perk, 0, stage, 4, icon, "Blizzard", "Freezes what it touches"));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the label really changed, since a card that ignored the offers would allocate
        // nothing too.
        Assert.Equal("Level 3", card.perkLevelNumberLabel!.Text);
    }

    [Fact]
    public void FirstStagesOfActivePerksFillTheSlotsInOrder()
    {
        using var scene = new CardScene();
        IReadOnlyList<ActivePerkSlotUI> slots = scene.Slots.Slots;
        Assert.Equal(2, slots.Count);
        Assert.All(slots, slot => Assert.False(slot.IsFilled));
        PerkSettings.ActivePerkUpgradeData second = scene.Settings.UpgradableActivePerks[1];
        PerkSettings.ActivePerkUpgradeData first = scene.Settings.UpgradableActivePerks[0];

        // Perk 1 goes first on purpose, to show that slots fill in order of acceptance and not by
        // id.
        Accept(new PerkOffer(second.PerkStages[0].Perk, 1, 0, 4, second.Icon, second.PerkName, null));
        // A later stage of a perk that already has a slot must not take another.
        Accept(new PerkOffer(second.PerkStages[1].Perk, 1, 1, 4, second.Icon, second.PerkName, null));
        // Passive perks have no place in this row, so the second slot stays empty.
        Accept(new PerkOffer(scene.Settings.UpgradablePassivePerks[0].PerkStages[0].Perk, 2, 0, 4, scene.Settings.GetPerkIcon(2), "P0", null));

        Assert.True(slots[0].IsFilled);
        Assert.Same(second.Icon, slots[0].perkIconImage!.Sprite);
        Assert.False(slots[1].IsFilled);

        Accept(new PerkOffer(first.PerkStages[0].Perk, 0, 0, 4, first.Icon, first.PerkName, null));
        Assert.Same(first.Icon, slots[1].perkIconImage!.Sprite);
        Assert.Equal(2, scene.Slots.SlotIndex);
    }

    /// <summary>The row outlasts the levels (it is part of the game scene's menus) while every level starts with no perk
    /// taken: the next level's first active perk must get the first slot, not a warning that the row is full.</summary>
    [Fact]
    public void ALoadedLevelStartsWithEmptySlots()
    {
        using var scene = new CardScene();
        IReadOnlyList<ActivePerkSlotUI> slots = scene.Slots.Slots;
        PerkSettings.ActivePerkUpgradeData first = scene.Settings.UpgradableActivePerks[0];
        PerkSettings.ActivePerkUpgradeData second = scene.Settings.UpgradableActivePerks[1];
        Accept(new PerkOffer(first.PerkStages[0].Perk, 0, 0, 4, first.Icon, first.PerkName, null));
        Accept(new PerkOffer(second.PerkStages[0].Perk, 1, 0, 4, second.Icon, second.PerkName, null));
        // Both slots are full, so without a reset the next first stage would find no room.
        Assert.All(slots, slot => Assert.True(slot.IsFilled));

        EventBus<LevelLoadCompletedEvent>.Emit(this, new LevelLoadCompletedEvent(0, 1, false, 0, 1));
        Assert.All(slots, slot => Assert.False(slot.IsFilled));
        // The same perk is accepted again as a first stage, as in a new level, and must land in
        // slot 0.
        Accept(new PerkOffer(second.PerkStages[0].Perk, 1, 0, 4, second.Icon, second.PerkName, null));

        Assert.Same(second.Icon, slots[0].perkIconImage!.Sprite);
        Assert.Equal(1, scene.Slots.SlotIndex);
        Assert.Empty(scene.Game.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void PanelHidesCardsWithoutAnOfferAndRefusesMoreOffersThanCards()
    {
        using var scene = new CardScene();
        scene.Panel.GameObject.SetActive(true);
        PerkOffer[] offers = scene.Show();

        // Two offers for three cards leave the last card, index 2, without one.
        scene.Panel.UpdateOffers(offers[..2]);
        Assert.True(scene.Panel.PerkOfferButtons[1].GameObject.ActiveSelf);
        Assert.False(scene.Panel.PerkOfferButtons[2].GameObject.ActiveSelf);

        // The entries are blank, so the refusal has to come from the count alone.
        var error = Assert.Throws<ArgumentException>(() => scene.Panel.UpdateOffers(new PerkOffer[4]));
        Assert.Contains("has 3 cards", error.Message);
    }

    [Fact]
    public void OffersBeforeThePanelWasEverShownFailWithTheFix()
    {
        using var scene = new CardScene();
        // Three offers would fit the three cards, so only the missing activation can cause this
        // error.
        var error = Assert.Throws<ArgumentException>(() => scene.Panel.UpdateOffers(new PerkOffer[3]));
        Assert.Contains("activate the panel before passing it offers", error.Message);
    }

    /// <summary>
    /// The helper is static and has no instance to send, so the test type stands as the sender.
    /// </summary>
    private static void Accept(PerkOffer offer) => EventBus<PerkOfferAcceptedEvent>.Emit(typeof(PerkOfferCardTests), new PerkOfferAcceptedEvent(offer));
}
