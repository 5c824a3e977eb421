namespace Dunmarrow.Game.Flow;

/// <summary>The game's persisted preference keys, in one place so every reader and writer spells them alike. The
/// stored names are part of every player's save and must never change.</summary>
public static class PlayerPrefsKeys
{
    public const string Gold = "player_gold";
    public const string LastUnlockedSkin = "player_last_unlocked_skin";
    public const string LastClaimedGift = "player_last_claimed_gift";
    public const string SelectedSkin = "player_selected_skin";
    public const string GiftProgression = "player_gift_progresssion";
    public const string SizeUpgrade = "player_size_upgrade";
    public const string SpeedUpgrade = "player_speed_upgrade";
    public const string DamageMultiplierUpgrade = "player_damage_multiplier_upgrade";
}
