using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Loop;

/// <summary>The claim of a full gift bar is several writes. A run killed between any two of them may leave the gift
/// claimable once more, but must never leave the bar emptied or the gift marked claimed without the gift given.</summary>
public sealed class GiftClaimInterruptionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_kill_during_the_claim_of_a_full_bar_loses_neither_the_bar_nor_the_gift(int writesBeforeTheKill)
    {
        using var loop = new LoopFixture();
        var saved = new MemoryPreferenceStore();
        saved.SetFloat(PlayerPrefsKeys.GiftProgression, 2f / 3f);
        var interrupted = new InterruptedPreferenceStore(saved, writesBeforeTheKill);
        Preferences.UseStore(interrupted);

        bool killed = false;
        try
        {
            LevelSuccessState.TryProgressGift(out _, out _);
        }
        catch (InterruptedPreferenceStore.KilledException)
        {
            killed = true;
        }

        int unlockedSkin = saved.GetInt(PlayerPrefsKeys.LastUnlockedSkin, 0);
        int claimedGift = saved.GetInt(PlayerPrefsKeys.LastClaimedGift, -1);
        float bar = saved.GetFloat(PlayerPrefsKeys.GiftProgression, 0f);
        bool giftGiven = unlockedSkin == 1;
        Assert.True(giftGiven || claimedGift == -1, "gift 0 is marked claimed but its skin was never unlocked");
        Assert.True(giftGiven || bar > 0.6f, "the full bar was emptied but the gift was never given");
        Assert.Equal(writesBeforeTheKill < 3, killed);
        if (!killed)
        {
            Assert.Equal((1, 0, 0f), (unlockedSkin, claimedGift, bar));
        }
        Assert.True(PlayerComponent.HasGift || giftGiven);
    }
}
