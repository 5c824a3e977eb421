/*
 * Checks that player preferences survive a restart and that damaged ones are repaired when a
 * player is created. The round trip writes through the player's properties, disposes the store,
 * opens a second one on the same directory and reads back by key. The repair tests put bad values
 * under those keys and expect a clamped value and a logged warning.
 */
using Dunmarrow.Engine;
using Xunit;
using PlayerComponent = Dunmarrow.Game.World.Player;

namespace Dunmarrow.Game.Tests.Player;

public sealed class PlayerSaveTests
{
    [Fact]
    public void EveryPlayerKey_SurvivesReopeningTheStore()
    {
        // A unique directory keeps leftovers and parallel runs from supplying values this test
        // should have written.
        string directory = Path.Combine(Path.GetTempPath(), "player-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            using (var first = new PlayerFixture(SqlitePreferenceStore.OpenInDirectory(directory)))
            {
                // The values written here differ from the fresh-install defaults, so a lost write
                // shows, and they are in range, so no repair warning is due. 0.625 is exact in
                // binary, which allows a plain equality check.
                PlayerComponent.Gold = 1234;
                PlayerComponent.LastUnlockedSkinIndexPrefs.Value = 1;
                PlayerComponent.LastClaimedGiftPrefs.Value = 3;
                PlayerComponent.SelectedSkinIndexPrefs.Value = 1;
                PlayerComponent.GiftProgressionPrefs.Value = 0.625f;
                PlayerComponent.SizeUpgradeIndexPrefs.Value = 2;
                PlayerComponent.SpeedUpgradeIndexPrefs.Value = 1;
                PlayerComponent.DamageMultiplierUpgradeIndexPrefs.Value = 2;
                // Closes the store before the directory is opened again, so the second fixture
                // reads what was really saved.
                Preferences.Store.Dispose();
            }

            using var second = new PlayerFixture(SqlitePreferenceStore.OpenInDirectory(directory));
            // Reading by literal key catches a renamed key, which a round trip through the
            // properties would miss. The spelling is part of the stored name.
            Assert.Equal(1234, Preferences.GetInt("player_gold"));
            Assert.Equal(1, Preferences.GetInt("player_last_unlocked_skin"));
            Assert.Equal(3, Preferences.GetInt("player_last_claimed_gift"));
            Assert.Equal(1, Preferences.GetInt("player_selected_skin"));
            Assert.Equal(0.625f, Preferences.GetFloat("player_gift_progresssion"));
            Assert.Equal(2, Preferences.GetInt("player_size_upgrade"));
            Assert.Equal(1, Preferences.GetInt("player_speed_upgrade"));
            Assert.Equal(2, Preferences.GetInt("player_damage_multiplier_upgrade"));
            PlayerComponent player = second.CreatePlayer();
            Assert.Equal(1.5f, player.Size);
            Assert.Empty(second.Logs.Entries);
            // Must run before the finally block, as a database file that is still open may block
            // the delete.
            Preferences.Store.Dispose();
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// The limits come from the fixture: skins 0 to 1, sizes and damage 0 to 2, speeds 0 to 1. So
    /// 12 becomes 2, while a claimed gift of -4 stops at -1, its fresh-install value.
    /// </summary>
    [Theory]
    [InlineData("player_gold", -50, 0)]
    [InlineData("player_last_unlocked_skin", 7, 1)]
    [InlineData("player_last_unlocked_skin", -3, 0)]
    [InlineData("player_selected_skin", 9, 1)]
    [InlineData("player_last_claimed_gift", -4, -1)]
    [InlineData("player_size_upgrade", 12, 2)]
    [InlineData("player_speed_upgrade", -1, 0)]
    [InlineData("player_damage_multiplier_upgrade", 99, 2)]
    public void DamagedValue_IsClampedWithAWarningAndTheOthersKept(string key, int stored, int repaired)
    {
        using var fixture = new PlayerFixture();
        Preferences.SetInt("player_gold", 500);
        Preferences.SetInt("player_speed_upgrade", 1);
        // Written last, so it overrides the good gold or speed value when the key is one of those
        // two. The checks below skip the damaged key.
        Preferences.SetInt(key, stored);

        PlayerComponent player = fixture.CreatePlayer();
        fixture.World.Step();

        Assert.Equal(repaired, Preferences.GetInt(key));
        Assert.Contains(fixture.Logs.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains(key) && entry.Message.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (key != "player_gold")
        {
            Assert.Equal(500, PlayerComponent.Gold);
        }
        if (key != "player_speed_upgrade")
        {
            Assert.Equal(1, PlayerComponent.SpeedUpgradeIndexPrefs.Value);
        }
        Assert.True(player.Tornados[0].TornadoVisualParent._Skin.IsPresent());
    }

    /// <summary>
    /// NaN needs its own care: it compares false with both bounds, so a plain clamp would let it
    /// through. Here it has to end at 0.
    /// </summary>
    [Theory]
    [InlineData(1.75f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DamagedGiftProgression_IsClampedIntoTheBar(float stored, float repaired)
    {
        using var fixture = new PlayerFixture();
        Preferences.SetFloat("player_gift_progresssion", stored);

        fixture.CreatePlayer();

        Assert.Equal(repaired, PlayerComponent.GiftProgressionPrefs.Value);
        Assert.Single(fixture.Logs.Entries, entry => entry.Level == LogLevel.Warning);
    }
}
