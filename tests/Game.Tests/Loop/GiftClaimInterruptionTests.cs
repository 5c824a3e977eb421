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
        var interrupted = new InterruptedStore(saved, writesBeforeTheKill);
        Preferences.UseStore(interrupted);

        bool killed = false;
        try
        {
            LevelSuccessState.TryProgressGift(out _, out _);
        }
        catch (InterruptedStore.KilledException)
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

    /// <summary>Passes writes to the saved store until the kill, then fails every write as a dead process would.</summary>
    private sealed class InterruptedStore : IPreferenceStore
    {
        private readonly IPreferenceStore _saved;
        private int _writesLeft;

        public InterruptedStore(IPreferenceStore saved, int writesBeforeTheKill)
        {
            _saved = saved;
            _writesLeft = writesBeforeTheKill;
        }

        public bool HasKey(string key) => _saved.HasKey(key);

        public int GetInt(string key, int defaultValue) => _saved.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue) => _saved.GetFloat(key, defaultValue);

        public string? GetString(string key, string? defaultValue) => _saved.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Write();
            _saved.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Write();
            _saved.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Write();
            _saved.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Write();
            _saved.DeleteKey(key);
        }

        public void DeleteAll()
        {
            Write();
            _saved.DeleteAll();
        }

        public void Save()
        {
        }

        public void Dispose()
        {
        }

        private void Write()
        {
            if (_writesLeft-- <= 0)
            {
                throw new KilledException();
            }
        }

        public sealed class KilledException : Exception
        {
        }
    }
}
