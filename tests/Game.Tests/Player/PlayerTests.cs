/*
 * Checks the player component through the events and calls that drive it: creation from stored
 * upgrades, level-ups, level start, skin changes and gold. A typical test starts a PlayerFixture,
 * creates a player, steps the world so that startup work has run, then emits on an EventBus and
 * reads the player and its tornados. Some effects show at once; others need stepped time because
 * they are tweened or end with the frame.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Player;

public sealed class PlayerTests
{
    [Fact]
    public void FreshInstall_HasTheDocumentedDefaults()
    {
        using var fixture = new PlayerFixture();
        Assert.Equal(0, PlayerComponent.Gold);
        Assert.Equal(0, PlayerComponent.LastUnlockedSkinIndexPrefs.Value);
        Assert.Equal(0, PlayerComponent.SelectedSkinIndexPrefs.Value);
        Assert.Equal(-1, PlayerComponent.LastClaimedGiftPrefs.Value);
        Assert.Equal(0f, PlayerComponent.GiftProgressionPrefs.Value);
        Assert.Equal((0, 0, 0), (PlayerComponent.SizeUpgradeIndexPrefs.Value, PlayerComponent.SpeedUpgradeIndexPrefs.Value, PlayerComponent.DamageMultiplierUpgradeIndexPrefs.Value));
        Assert.True(PlayerComponent.HasGift);
        // The fixture has two skins, so index 1 is the last. With it unlocked nothing is left to
        // give, and HasGift turns false.
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 1;
        Assert.False(PlayerComponent.HasGift);
    }

    [Fact]
    public void Creation_SizesFromTheUpgradeAndDressesTheMainTornado()
    {
        using var fixture = new PlayerFixture();
        // Both indices must be stored before CreatePlayer, because the player reads them as it
        // starts. Index 2 picks size 1.5 and index 1 the Fire skin.
        PlayerComponent.SizeUpgradeIndexPrefs.Value = 2;
        PlayerComponent.SelectedSkinIndexPrefs.Value = 1;

        PlayerComponent player = fixture.CreatePlayer();
        fixture.World.Step();

        Assert.Equal(1.5f, player.Size);
        Assert.Equal(Vector3.One * 1.5f, player.Transform.LocalScale);
        // The radius follows the size while the base multiplier stays 1, so 1 × 1.5 = 1.5.
        Assert.Equal(1.5f, player.RadiusMultiplier);
        Assert.Equal(1f, player.BaseRadiusMultiplier);
        Tornado tornado = Assert.Single(player.Tornados);
        TornadoSkin skin = tornado.TornadoVisualParent._Skin!;
        // The skin is a copy of the template, hence the Clone suffix, and it turns at the speed
        // set on the tornado's physics.
        Assert.Equal("Fire(Clone)", skin.GameObject.Name);
        Assert.Equal(PlayerFixture.TornadoRotationSpeed, skin.RotationSpeed);
        // The first frame re-dresses the tornado; the replaced copy is gone once that frame has ended.
        Assert.Equal(1, tornado.TornadoVisualParent.Transform.ChildCount);
    }

    [Fact]
    public void LevelUp_GrowsThePlayerDissolvesThePiecesAndSwitchesCollectionOff()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.SizeUpgradeIndexPrefs.Value = 2;
        PlayerComponent player = fixture.CreatePlayer(dissolveDuration: 0.5f, sizeIncrease: 0.25f);
        fixture.World.Step();
        TornadoPhysic physic = player.Tornados[0].TornadoPhysic;
        GameObject piece = PlayerFixture.Capture(physic);
        fixture.World.Step();
        float? announcedSize = null;
        // Kept in a variable because RemoveListener needs the same delegate. The bus is static, so
        // the listener could otherwise outlast the test.
        EventListener<SizeUpgradeEvent> probe = (_, e) => announcedSize = e.NewSize;
        EventBus<SizeUpgradeEvent>.AddListener(probe);

        EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(1));

        // The event arrives during the emit with 1.5 + 0.25 = 1.75. Size and radius change at once
        // too, but the scale is tweened over 0.5 s and is compared only after 0.6 s.
        Assert.Equal(1.75f, announcedSize);
        Assert.Equal(1.75f, player.Size);
        Assert.Equal(1.75f, player.RadiusMultiplier, 5);
        Assert.False(physic.Collect);
        fixture.World.StepSeconds(0.6f);
        Assert.False(piece.IsPresent());
        // Dissolving empties the tornado's own count, yet the player's total still includes the
        // piece, so a level-up does not lose what was collected.
        Assert.Equal(0, physic.CollectedParticleCount);
        Assert.Equal(1, player.GetCollectedParticleCount());
        Assert.True(Vector3.Distance(Vector3.One * 1.75f, player.Transform.LocalScale) < 1e-4f);

        // Accepting an offer switches collection back on. The perk does nothing, so the change
        // must come from the event.
        EventBus<PerkOfferAcceptedEvent>.Emit(this, new PerkOfferAcceptedEvent(new PerkOffer(new NoOpPerk(), 5, 0, 1, null, "Boost", "")));
        Assert.True(physic.Collect);
        EventBus<SizeUpgradeEvent>.RemoveListener(probe);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void LevelBarFilledWithoutAnOffer_ResumesCollecting(float timeScaleAfterFill, bool collecting)
    {
        using var fixture = new PlayerFixture();
        PlayerComponent player = fixture.CreatePlayer();
        fixture.World.Step();
        EventBus<TornadoLevelUpgradedEvent>.Emit(this, new TornadoLevelUpgradedEvent(1));

        EventBus<TornadoLevelBarFilled>.Emit(this, default);
        // Set after the event, so the player has to look at the time scale in a later frame.
        // Deciding during the emit would miss the 0 of the second row, where the game stands still
        // and collection must stay off.
        Time.TimeScale = timeScaleAfterFill;
        fixture.World.StepFrames(2);

        Assert.Equal(collecting, player.Tornados[0].TornadoPhysic.Collect);
    }

    [Fact]
    public void DamageMultiplier_ScalesEveryTornadoIncludingLateOnes()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent.DamageMultiplierUpgradeIndexPrefs.Value = 1;
        PlayerComponent player = fixture.CreatePlayer();
        fixture.World.Step();

        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent(0, 0));
        Tornado mini = PlayerFixture.CreateTornado("Mini Tornado", null);
        player.AddTornado(mini);
        // The base of 10 times the upgrade value 2 gives 20. The mini tornado joined after level
        // start, so AddTornado must apply the multiplier in force.
        Assert.Equal(20f, player.Tornados[0].TornadoPhysic.Dps);
        Assert.Equal(20f, mini.TornadoPhysic.Dps);

        // Replaces the upgrade's multiplier instead of stacking on it: 10 × 3 = 30, not 10 × 2 × 3
        // = 60.
        player.SetDamageMultiplier(3f);
        Assert.Equal(30f, player.Tornados[0].TornadoPhysic.Dps, 4);
        Assert.Equal(30f, mini.TornadoPhysic.Dps, 4);
        player.RemoveTornado(mini);
        Assert.Single(player.Tornados);
    }

    [Fact]
    public void Speed_ComesFromTheUpgradeAtLevelStartAndFollowsTheSpeedMultiplier()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent player = fixture.CreatePlayer();
        // Stored after the player was created, so the speed of 6 shows that the upgrade is read at
        // level start.
        PlayerComponent.SpeedUpgradeIndexPrefs.Value = 1;

        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent(0, 0));
        Assert.Equal(6f, player.tornadoController!.Speed);

        // Unlike damage, this multiplier scales the upgraded value: 6 × 1.5 = 9.
        player.SetSpeedMultiplier(1.5f);
        Assert.Equal(9f, player.tornadoController.Speed);
    }

    [Fact]
    public void SkinChanged_RedressesEveryTornadoLeavingOneSkinEach()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent player = fixture.CreatePlayer();
        Tornado mini = PlayerFixture.CreateTornado("Mini Tornado", null);
        player.AddTornado(mini);
        fixture.World.Step();

        // The event and the direct call name the same skin within one frame. After the step each
        // tornado must hold one copy, not one for each request.
        EventBus<SkinChangedEvent>.Emit(this, new SkinChangedEvent(fixture.Skins[1]));
        player.ChangeSkin(fixture.Skins[1].Template!);
        fixture.World.Step();

        foreach (Tornado tornado in player.Tornados)
        {
            Assert.Equal(1, tornado.TornadoVisualParent.Transform.ChildCount);
            Assert.Equal("Fire(Clone)", tornado.TornadoVisualParent._Skin!.GameObject.Name);
        }
    }

    [Fact]
    public void Start_KeepsTheSkinCopiedWhenTheTornadoJoinedAndChangesItOnlyForAnotherTemplate()
    {
        using var fixture = new PlayerFixture();
        PlayerComponent player = fixture.CreatePlayer();
        Tornado mini = PlayerFixture.CreateTornado("Mini Tornado", null);
        player.AddTornado(mini);
        TornadoSkin joined = mini.TornadoVisualParent._Skin!;
        // This first step runs the startup work, which must see that the skin already comes from
        // the wanted template and leave the copy alone. Dressing again would replace the object
        // held in joined.
        fixture.World.Step();

        Assert.Same(joined, mini.TornadoVisualParent._Skin);
        Assert.True(joined.IsPresent());
        Assert.Equal(1, mini.TornadoVisualParent.Transform.ChildCount);

        player.ChangeSkin(fixture.Skins[1].Template!);
        // A different template does replace the copy, and the step lets the old one go before it
        // is checked.
        fixture.World.Step();
        Assert.False(joined.IsPresent());
        Assert.Equal("Fire(Clone)", mini.TornadoVisualParent._Skin!.GameObject.Name);
    }

    [Fact]
    public void Gold_RefusesANegativeAmountAndNotifiesWrites()
    {
        using var fixture = new PlayerFixture();
        (int, int)? change = null;
        PlayerComponent.GoldPrefs.OnValueSet += Record;
        PlayerComponent.Gold = 250;
        // GoldPrefs is static, so the handler is taken off again. It receives the old value first
        // and then the new one, hence (0, 250).
        PlayerComponent.GoldPrefs.OnValueSet -= Record;

        Assert.Equal((0, 250), change);
        // The refused write must throw and leave the stored 250 untouched.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerComponent.Gold = -1);
        Assert.Equal(250, PlayerComponent.Gold);

        void Record(int oldValue, int newValue) => change = (oldValue, newValue);
    }

    private sealed class NoOpPerk : PassivePerk
    {
        public override IPerk Activate(PerkOwner perkOwner) => this;
    }
}
