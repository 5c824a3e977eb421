namespace Dunmarrow.Game.Perks;

/// <summary>A live perk whose damage per action follows the owner's damage multiplier.</summary>
public interface IDamageOwner
{
    float Damage { get; set; }
}
