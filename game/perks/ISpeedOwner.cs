namespace Dunmarrow.Game.Perks;

/// <summary>A live perk whose speed follows the owner's speed multiplier.</summary>
public interface ISpeedOwner
{
    float Speed { get; set; }
}
