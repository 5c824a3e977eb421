namespace Dunmarrow.Game.Perks;

/// <summary>A live perk whose reach in world units follows the owner's radius multiplier.</summary>
public interface IRadiusOwner
{
    float Radius { get; set; }
}
