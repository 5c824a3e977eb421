namespace Dunmarrow.Game.UI;

/// <summary>What a gift unlocks.</summary>
public enum GiftType
{
    NextSkin = 0,
    Perk = 1,
}
