/*
 * Tests the gift bar that won levels fill, from the stored progress to the success screen.
 * TryProgressGift adds a third per win; when the bar is full it gives the gift, records it as
 * claimed and empties the stored bar, yet still reports 1 so that the screen can show a full bar.
 * Most tests set the stored preferences to the moment of interest and then win one level, either
 * by calling that method or by playing a level through LoopFixture. Gift and skin indexes count
 * from 0, and skin 0 is the default.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.EventBus;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

public sealed class GiftTests
{
    [Fact]
    public void Three_won_levels_fill_the_bar_and_claim_the_next_skin_without_selecting_it()
    {
        using var loop = new LoopFixture();
        PlayerComponent.SelectedSkinIndexPrefs.Value = 0;
        float[] shown = new float[3];
        for (int level = 0; level < 3; level++)
        {
            Assert.True(LevelSuccessState.TryProgressGift(out shown[level], out Sprite? icon));
            Assert.Same(loop.Skins[1].Icon, icon);
        }
        Assert.Equal(new[] { 1f / 3f, 2f / 3f, 1f }, shown, new FloatComparer());
        // The third win reported 1, but the stored bar is already back at 0 for the next gift.
        Assert.Equal(0f, PlayerComponent.GiftProgressionPrefs.Value);
        Assert.Equal(0, PlayerComponent.LastClaimedGiftPrefs.Value);
        Assert.Equal(1, PlayerComponent.LastUnlockedSkinIndexPrefs.Value);
        // Unlocking must not change what the player wears.
        Assert.Equal(0, PlayerComponent.SelectedSkinIndexPrefs.Value);

        // The next won level starts the next gift, a perk, from a third.
        Assert.True(LevelSuccessState.TryProgressGift(out float next, out Sprite? perkIcon));
        Assert.Equal(1f / 3f, next, 4);
        Assert.Same(loop.Perks.GetPerkIcon(1), perkIcon);
    }

    [Fact]
    public void Perk_gift_unlocks_its_perk_and_leaves_the_skins_alone()
    {
        using var loop = new LoopFixture();
        // Gift 0 counts as claimed, so the perk at index 1 is next, and a bar at two thirds needs
        // one more win.
        PlayerComponent.LastClaimedGiftPrefs.Value = 0;
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 1;
        PlayerComponent.GiftProgressionPrefs.Value = 2f / 3f;
        Assert.Equal(0, Preferences.GetInt(LoopFixture.GiftPerkName, 0));

        Assert.True(LevelSuccessState.TryProgressGift(out float progress, out _));
        Assert.Equal(1f, progress);
        Assert.Equal(1, Preferences.GetInt(LoopFixture.GiftPerkName, 0));
        Assert.Equal(1, PlayerComponent.LastUnlockedSkinIndexPrefs.Value);
        Assert.Equal(1, PlayerComponent.LastClaimedGiftPrefs.Value);
    }

    [Fact]
    public void Success_screen_animates_the_gift_bar_from_the_stored_fill_to_full()
    {
        using var loop = new LoopFixture();
        PlayerComponent.GiftProgressionPrefs.Value = 2f / 3f;
        loop.BuildLevel(voxelObjects: 1);
        loop.TapToPlay();
        // Reports the level's single voxel object as destroyed, which wins the level and opens the
        // success screen.
        EventBus<VoxelObjectDestroyed>.Emit(this, default);
        GiftUI gift = loop.Menus!.Success.GiftUI!;
        Assert.True(gift.GameObject.ActiveInHierarchy);
        // Two thirds is 66.67 percent; the label cuts it to 66.
        Assert.Equal("%66", gift.progressionLabel!.Text);
        Assert.Same(loop.Skins[1].Icon, gift.IconImages[0].Sprite);
        loop.World.StepSeconds(1f);
        Assert.Equal("%100", gift.progressionLabel.Text);
        Assert.Equal(1f, gift.slider!.Value);
        // Storage is settled even though the screen still shows a full bar, so the animation works
        // from values it was given.
        Assert.Equal(0f, PlayerComponent.GiftProgressionPrefs.Value);
        Assert.Equal(0, PlayerComponent.LastClaimedGiftPrefs.Value);
    }

    [Fact]
    public void With_every_skin_unlocked_the_gift_panel_is_hidden_and_the_bar_stays()
    {
        using var loop = new LoopFixture();
        // Skin 3 is the last one in the fixture, so no skin is left to give.
        PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 3;
        PlayerComponent.GiftProgressionPrefs.Value = 0.25f;
        loop.BuildLevel(voxelObjects: 1);
        loop.TapToPlay();
        EventBus<VoxelObjectDestroyed>.Emit(this, default);
        Assert.False(loop.Menus!.Success.GiftUI!.GameObject.ActiveSelf);
        Assert.Equal(0.25f, PlayerComponent.GiftProgressionPrefs.Value);
    }

    /// <summary>
    /// The setting counts levels from 1 and the index from 0: with gifts enabled at level 5, index
    /// 3 (level 4) gives nothing and index 4 is the first to advance the bar.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void Gifts_start_at_their_configured_level(int virtualLevelIndex, bool advances)
    {
        using var loop = new LoopFixture();
        loop.Gifts.GiftEnabledAtLevel = 5;
        loop.Loader.VirtualCurrentLevelIndex = virtualLevelIndex;
        Assert.Equal(advances, LevelSuccessState.TryProgressGift(out float progress, out Sprite? icon));
        Assert.Equal(advances ? 1f / 3f : 0f, progress, 4);
        Assert.Equal(advances, icon is not null);
        Assert.Equal(advances ? 1f / 3f : 0f, PlayerComponent.GiftProgressionPrefs.Value, 4);
    }

    [Fact]
    public void A_gift_list_shorter_than_the_locked_skins_leaves_the_bar_alone_and_says_so()
    {
        using var loop = new LoopFixture();
        // Points past the end of the gift list while skins are still locked, which is a
        // configuration mistake and so must be logged.
        PlayerComponent.LastClaimedGiftPrefs.Value = 3;
        Assert.False(LevelSuccessState.TryProgressGift(out _, out _));
        Assert.Contains(loop.Logs.Entries, entry => entry.Message.Contains("add a NextSkin gift for every skin"));
    }

    [Fact]
    public void Gift_panel_counts_whole_percent_and_stops_where_it_stands_when_hidden()
    {
        using var loop = new LoopFixture();
        LevelMenusBuilder.Menus menus = loop.BuildMenus();
        LevelSuccessMenu.Open();
        GiftUI gift = menus.Success.GiftUI!;
        gift.progressionTweenSettings.Duration = 1f;
        gift.AnimateProgression(0.4f, 0.6f);
        Assert.Equal("%40", gift.progressionLabel!.Text);
        Assert.Equal(0.4f, gift.slider!.Value);
        loop.World.StepSeconds(1.1f);
        Assert.Equal("%60", gift.progressionLabel.Text);
        Assert.Equal(0.6f, gift.slider.Value, 5);

        gift.AnimateProgression(0f, 0.999f);
        loop.World.StepSeconds(0.3f);
        float halfway = gift.slider.Value;
        // Hiding the panel has to stop the tween: a further second passes and the slider stays
        // where it was.
        LevelSuccessMenu.Close();
        loop.World.StepSeconds(1f);
        Assert.Equal(halfway, gift.slider.Value);
        LevelSuccessMenu.Open();
        gift.AnimateProgression(0.999f, 0.999f);
        // 99.9 percent shows as 99, so the label reads 100 only for a full bar.
        Assert.Equal("%99", gift.progressionLabel.Text);
    }

    /// <summary>
    /// Adding thirds as floats need not give exactly 2/3 or 1, so values within 0.0001 count as
    /// equal. The constant hash keeps the rule that equal values share a hash code, which no hash
    /// of the raw bits could do here.
    /// </summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        public int GetHashCode(float obj) => 0;
    }
}
