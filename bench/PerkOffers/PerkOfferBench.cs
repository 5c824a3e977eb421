/*
 * Times three separate costs of perk offers: picking them, keeping their panel on screen and
 * painting the icons. Setup fills the perk settings, starts the modules with them and only then
 * adds the PerkManager. It also draws one set of offers and leaves the panel open with them, which
 * FrameWithOfferPanelOpen relies on. DrawOffers uses the same manager, while PaintTwelveIcons
 * calls on neither the manager nor the panel.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Bench.PerkOffers;

/// <summary>Drawing three offers from the game's twelve perks (seven active, five passive, four stages each, two of
/// them gift-locked), a frame with the offer panel open, and painting the twelve perk icons at start-up.</summary>
[MemoryDiagnoser]
public class PerkOfferBench
{
    private TestWorld _world = null!;
    private PerkManager _manager = null!;

    /// <summary>A stand-in active perk: the draw only reads the template reference.</summary>
    public sealed class BenchActivePerk : ActivePerk
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        // Both arrays start with null entries, and the loops below fill each one before Bootstrap
        // gets the settings.
        var settings = new PerkSettings
        {
            PerkOfferCount = 3,
            ActivePerkSlotCount = 3,
            PassivePerkSlotCount = 3,
            UpgradableActivePerks = new PerkSettings.ActivePerkUpgradeData[7],
            UpgradablePassivePerks = new PerkSettings.PassivePerkUpgradeData[5],
        };
        for (int i = 0; i < 7; i++)
        {
            var stages = new PerkSettings.PerkUpgradeStage<ActivePerk>[4];
            for (int s = 0; s < 4; s++)
            {
                // Each stage gets a template of its own, 7 * 4 = 28 in all; the four of one perk
                // share a name.
                stages[s] = new PerkSettings.PerkUpgradeStage<ActivePerk> { Perk = GameObject.CreateTemplate("Active " + i).AddComponent<BenchActivePerk>() };
            }
            // The condition marks indices 5 and 6, the two gift-locked perks.
            settings.UpgradableActivePerks[i] = new PerkSettings.ActivePerkUpgradeData { PerkName = "Active " + i, PerkStages = stages, UnlockedWithGift = i >= 5 };
        }
        for (int j = 0; j < 5; j++)
        {
            var stages = new PerkSettings.PerkUpgradeStage<PassivePerk>[4];
            for (int s = 0; s < 4; s++)
            {
                // Stages 0 to 3 get multipliers of about 1.1, 1.2, 1.3 and 1.4.
                stages[s] = new PerkSettings.PerkUpgradeStage<PassivePerk> { Perk = new RadiusPerk { radiusMultiplier = 1.1f + s * 0.1f } };
            }
            settings.UpgradablePassivePerks[j] = new PerkSettings.PassivePerkUpgradeData { PerkName = "Passive " + j, PerkStages = stages };
        }
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false }, settings).Bootstrap();
        _manager = new GameObject("Perk Manager").AddComponent<PerkManager>();

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        PerkCardSprites sprites = PerkCardSprites.Paint();
        PerkOfferUI panel = PerkOfferPanelBuilder.BuildPanel(canvasObject.Transform, sprites);
        PerkOfferPanelBuilder.BuildSlotRow(canvasObject.Transform, sprites);
        _manager.TryGetRandomPerkOffers(out PerkOffer[] offers);
        panel.GameObject.SetActive(true);
        panel.UpdateOffers(offers);
        // Lets three frames pass with the panel open, so that work done in its first frames is not
        // measured.
        _world.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// The drawn offers are discarded, so the panel is not updated and the cost is that of the draw
    /// alone.
    /// </summary>
    [Benchmark]
    public bool DrawOffers() => _manager.TryGetRandomPerkOffers(out _);

    [Benchmark]
    public void FrameWithOfferPanelOpen() => _world.Step();

    [Benchmark]
    public int PaintTwelveIcons()
    {
        int pixels = 0;
        // Follows the enum, so a kind added to PerkIconKind is painted and timed here too.
        foreach (PerkIconKind kind in Enum.GetValues<PerkIconKind>())
        {
            pixels += PerkIcons.Paint(kind).Texture.Width;
        }
        // The sum of the texture widths; returning it makes the painted results count as used.
        return pixels;
    }
}
